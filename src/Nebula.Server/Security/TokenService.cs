using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Nebula.Server.Security;

/// <summary>
/// Session tokens: "v1.{player}.{epoch}.{expiry}.{mac}" with an HMAC-SHA256 over the first four parts.
/// The epoch is the account's session counter; log-out raises it, which voids every earlier token.
/// </summary>
public sealed class TokenService
{
    public const string KeyFileName = "token.key";

    private readonly byte[] _key;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _lifetime;

    public TokenService(byte[] key, TimeProvider clock, TimeSpan lifetime)
    {
        if (key.Length < 32) throw new ArgumentException("the token key needs at least 32 bytes");
        _key = key;
        _clock = clock;
        _lifetime = lifetime;
    }

    public sealed record Claims(long PlayerId, long Epoch, long ExpiresAt);

    public (string Token, long ExpiresAt) Issue(long playerId, long epoch)
    {
        var exp = _clock.GetUtcNow().Add(_lifetime).ToUnixTimeSeconds();
        var body = string.Create(CultureInfo.InvariantCulture, $"v1.{playerId}.{epoch}.{exp}");
        return (body + "." + Mac(body), exp);
    }

    public Claims? Validate(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256) return null;
        var cut = token.LastIndexOf('.');
        if (cut <= 0) return null;
        var body = token[..cut];
        var mac = token[(cut + 1)..];
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(mac), Encoding.ASCII.GetBytes(Mac(body)))) return null;
        var parts = body.Split('.');
        if (parts.Length != 4 || parts[0] != "v1") return null;
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var player) || player <= 0) return null;
        if (!long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var epoch)) return null;
        if (!long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var exp)) return null;
        if (exp <= _clock.GetUtcNow().ToUnixTimeSeconds()) return null;
        return new Claims(player, epoch, exp);
    }

    /// <summary>
    /// Tells whether two servers hold the same key without showing it: a MAC over a text that no token body can be
    /// (bodies start with "v1."), so it cannot stand in for a token's MAC either.
    /// </summary>
    public string KeyFingerprint => Base64Url(HMACSHA256.HashData(_key, "token key fingerprint"u8));

    private string Mac(string body) => Base64Url(HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body)));

    internal static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The key from the setting when given, else the one kept in the data folder (created on first start,
    /// readable by the owner only). The key itself is never logged.
    /// </summary>
    public static byte[] LoadOrCreateKey(string? setting, string? dataDir)
    {
        if (!string.IsNullOrEmpty(setting))
        {
            if (setting.Length < 32) throw new ArgumentException("the token key setting needs at least 32 characters");
            return Encoding.UTF8.GetBytes(setting);
        }
        if (string.IsNullOrEmpty(dataDir)) throw new ArgumentException("a token key setting is needed when there is no data folder");
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, KeyFileName);
        if (File.Exists(path)) return ReadKey(path);
        var key = RandomNumberGenerator.GetBytes(32);
        var tmp = path + ".tmp";
        var opts = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) opts.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(tmp, opts))
        {
            f.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(key)));
            f.Flush(true);
        }
        try
        {
            // Two instances starting at once on one folder: the first key written wins.
            File.Move(tmp, path, overwrite: false);
        }
        catch (IOException)
        {
            File.Delete(tmp);
        }
        return ReadKey(path);
    }

    private static byte[] ReadKey(string path)
    {
        var key = Convert.FromBase64String(File.ReadAllText(path).Trim());
        if (key.Length < 32) throw new InvalidDataException($"{KeyFileName} is too short");
        return key;
    }
}
