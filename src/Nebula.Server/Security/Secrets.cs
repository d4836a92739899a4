using System.Security.Cryptography;
using System.Text;

namespace Nebula.Server.Security;

/// <summary>Account secrets are 256 random bits, so a plain SHA-256 is enough to keep them out of the database.</summary>
public static class Secrets
{
    public static string NewSecret() => TokenService.Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static bool Matches(string secret, string storedHash) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(secret)), Encoding.ASCII.GetBytes(storedHash));
}
