using System.Security.Cryptography;
using System.Text;

namespace Coaster.Backend;

/// <summary>Hashing and random values for credentials. Secrets are stored only as hashes.</summary>
internal static class Secrets
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static (byte[] Hash, byte[] Salt) HashPassword(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Pbkdf2(password, salt, iterations), salt);
    }

    public static bool VerifyPassword(string password, byte[] hash, byte[] salt, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Pbkdf2(password, salt, iterations), hash);

    private static byte[] Pbkdf2(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    /// <summary>A hash for high-entropy secrets (session tokens, anonymous ids, reset codes), which need no salt or stretching.</summary>
    public static string Sha256(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A reset code that is easy to type: ten letters and digits without look-alikes (about 50 bits).</summary>
    public static string NewResetCode()
    {
        const string alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        return string.Create(10, 0, (span, _) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        });
    }
}
