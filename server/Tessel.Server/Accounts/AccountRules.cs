using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessel.Server.Accounts;

/// <summary>The registration limits of the client's dialog, enforced again here.</summary>
public static class AccountRules
{
    public const int MIN_USERNAME_LENGTH = 3;
    /// <summary>Longest address a mail system accepts; the user name is the e-mail address.</summary>
    public const int MAX_USERNAME_LENGTH = 254;
    // The client's registration dialog asks for the same 8, so the two never disagree.
    public const int MIN_PASSWORD_LENGTH = 8;
    public const int MAX_PASSWORD_LENGTH = 32;

    public static readonly string[] Countries = { "Vietnam", "Cambodia", "Thailand", "Myanmar", "Sri Lanka", "Kenya", "Rwanda", "Jamaica", "Other" };

    const string EmailPattern =
        "^(?(\")(\".+?(?<!\\\\)\"@)|(([0-9a-z]((\\.(?!\\.))|[-!#\\$%&'\\*\\+/=\\?\\^`\\{\\}\\|~\\w])*)(?<=[0-9a-z])@))" +
        "(?(\\[)(\\[(\\d{1,3}\\.){3}\\d{1,3}\\])|(([0-9a-z][-\\w]*[0-9a-z]*\\.)+[a-z0-9][\\-a-z0-9]{0,22}[a-z0-9]))$";

    static readonly Regex Email = new(EmailPattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));
    static readonly Regex Domain = new("(@)(.+)$", RegexOptions.None, TimeSpan.FromMilliseconds(250));

    // The most guessed passwords of the allowed lengths; a trainer's class shares one service.
    static readonly HashSet<string> Common = new(StringComparer.OrdinalIgnoreCase)
    {
        "1234", "12345", "123456", "1234567", "0000", "1111", "qwerty", "abc123", "pass", "test", "letmein", "welcome", "tessel",
        "password", "password1", "password123", "12345678", "123456789", "1234567890", "qwertyui", "qwerty123", "11111111",
        "00000000", "abcdefgh", "iloveyou", "sunshine", "princess", "football", "baseball", "welcome1", "letmein1", "trustno1",
        "passw0rd", "admin123", "12341234", "87654321", "asdfghjk", "zaq12wsx", "1q2w3e4r", "qwertyuiop", "superman", "monkey123",
    };

    /// <summary>Same test as the client: the domain is put into its ASCII form first, then the pattern is matched.</summary>
    public static bool IsValidEmail(string? address)
    {
        // A control character would reach the outbox's mail headers; no real address holds one.
        if (string.IsNullOrEmpty(address) || address.Length > MAX_USERNAME_LENGTH || address.Any(char.IsControl)) return false;
        try
        {
            var normalised = Domain.Replace(address, m =>
            {
                try { return m.Groups[1].Value + new IdnMapping().GetAscii(m.Groups[2].Value); }
                catch (ArgumentException) { return ""; }
            });
            return normalised.Length > 0 && Email.IsMatch(normalised);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>The stored form of an address: trimmed and lower-cased, so one mailbox has one account.</summary>
    public static string NormaliseEmail(string address) => address.Trim().ToLowerInvariant();

    /// <summary>Null when the password may be used, else the error code.</summary>
    public static string? CheckPassword(string password, string email)
    {
        if (password.Length < MIN_PASSWORD_LENGTH) return ErrorCode.PasswordTooShort;
        if (password.Length > MAX_PASSWORD_LENGTH) return ErrorCode.PasswordTooLong;
        var local = email.Split('@')[0];
        if (Common.Contains(password) || password.Distinct().Count() <= 2
            || (local.Length >= 4 && password.Contains(local, StringComparison.OrdinalIgnoreCase)))
            return ErrorCode.PasswordTooWeak;
        return null;
    }
}
