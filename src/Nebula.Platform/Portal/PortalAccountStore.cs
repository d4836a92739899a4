using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nebula.Platform.Portal;

/// <summary>The portal account kept on this device: its id, nickname and secret.</summary>
public sealed record PortalAccount(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("nickname")] string Nickname,
    [property: JsonPropertyName("secret")] string Secret)
{
    // The secret never goes into logs, not even through a record's printed form.
    public override string ToString() => $"PortalAccount {{ Id = {Id}, Nickname = {Nickname} }}";
}

/// <summary>
/// Keeps the account in one file in the data folder, readable by the owner only (mode 600 where the system has
/// modes), replaced in one rename so a crash leaves the old copy or the new one.
/// </summary>
public sealed class PortalAccountStore
{
    public const string FileName = "portal-account.json";

    /// <summary>The account last logged out on this device, offered again by the sign-in dialog.</summary>
    public const string SignedOutFileName = "portal-account-signed-out.json";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public PortalAccountStore(string dataFolder, string fileName = FileName) =>
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), fileName);

    public string FilePath { get; }

    public bool Exists => File.Exists(FilePath);

    /// <summary>The stored account, or null when there is none or the file is not a usable account.</summary>
    public PortalAccount? Load(out string? problem)
    {
        problem = null;
        if (!File.Exists(FilePath)) return null;
        try
        {
            TightenMode(FilePath);
            var account = JsonSerializer.Deserialize<PortalAccount>(File.ReadAllBytes(FilePath));
            if (account == null || !IsId(account.Id) || string.IsNullOrEmpty(account.Secret) || account.Nickname == null)
            {
                problem = "the stored portal account is incomplete";
                return null;
            }
            return account;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Only the kind of failure: the message of a JSON error can quote the file, secret included.
            problem = "the stored portal account could not be read (" + e.GetType().Name + ")";
            return null;
        }
    }

    public void Save(PortalAccount account)
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        var temp = FilePath + ".tmp";
        // A leftover from an interrupted write keeps its old mode when reopened: start from a new file.
        if (File.Exists(temp)) File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (var fs = new FileStream(temp, options))
        {
            JsonSerializer.Serialize(fs, account);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    public void Delete()
    {
        if (File.Exists(FilePath)) File.Delete(FilePath);
    }

    internal static bool IsId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 19 && id.All(char.IsAsciiDigit) && long.TryParse(id, out var v) && v >= 1;

    private static void TightenMode(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
    }
}
