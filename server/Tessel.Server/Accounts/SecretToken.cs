using System.Security.Cryptography;
using System.Text;

namespace Tessel.Server.Accounts;

/// <summary>Random 256-bit tokens handed out once; only their SHA-256 is stored.</summary>
public static class SecretToken
{
    public static string Create() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] HashOf(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>Whether a token has the shape of one of ours, before touching the database.</summary>
    public static bool LooksValid(string? token) =>
        token is { Length: 43 } && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
