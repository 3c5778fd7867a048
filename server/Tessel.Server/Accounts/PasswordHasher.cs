using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tessel.Server.Accounts;

/// <summary>PBKDF2-SHA-256 with a random salt, stored as "pbkdf2-sha256$iterations$salt$hash" (base64).</summary>
public sealed class PasswordHasher
{
    const string Scheme = "pbkdf2-sha256";
    const int SaltBytes = 16, HashBytes = 32;
    readonly int iterations;

    public PasswordHasher(int iterations)
    {
        if (iterations < 100_000) throw new ArgumentOutOfRangeException(nameof(iterations), "at least 100000 iterations");
        this.iterations = iterations;
    }

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
            return false;
        byte[] salt, expected;
        try { salt = Convert.FromBase64String(parts[2]); expected = Convert.FromBase64String(parts[3]); }
        catch (FormatException) { return false; }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, count, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>A hash of a random password, checked against when the account does not exist so that both cases take as long.</summary>
    public string DummyHash => dummyHash ??= Hash(SecretToken.Create());

    string? dummyHash;
}
