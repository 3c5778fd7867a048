using System.Globalization;
using System.Text.RegularExpressions;
using Framework;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>The e-mail address check of the account dialogs: the domain is put into its ASCII form, then matched against the pattern.</summary>
public static class EmailValidator
{
    public const string ERR_EMAIL_INVALID = "ERR_EMAIL_INVALID";

    // Both expressions are bounded in time: an address is outside input, and the pattern backtracks.
    static readonly TimeSpan Limit = TimeSpan.FromMilliseconds(250);
    static readonly Regex DomainPart = new("(@)(.+)$", RegexOptions.None, Limit);
    static readonly Regex Address = new(
        """^(?(")(".+?(?<!\\)"@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-\w]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$""",
        RegexOptions.IgnoreCase, Limit);

    /// <summary>True for an address the service will take; otherwise <paramref name="errorMessage"/> holds the localized reason.</summary>
    public static bool Validate(string? address, out string errorMessage)
    {
        errorMessage = "";
        // A control character has no place in an address, and one would reach the mail headers unquoted.
        if (!string.IsNullOrEmpty(address) && !address.Any(char.IsControl))
        {
            try
            {
                var normalised = DomainPart.Replace(address, DomainMapper);
                if (normalised.Length > 0 && Address.IsMatch(normalised)) return true;
            }
            catch (RegexMatchTimeoutException)
            {
                Logger.LogWarning("An e-mail address took too long to check; it is refused");
            }
        }
        errorMessage = ServicesContainer.HasInstance ? LocalizationManager.Get().GetString(ERR_EMAIL_INVALID) : ERR_EMAIL_INVALID;
        return false;
    }

    /// <summary>The "@" and the domain in its ASCII (Punycode) form; "" when the domain cannot be converted.</summary>
    public static string DomainMapper(Match match)
    {
        ArgumentNullException.ThrowIfNull(match);
        try
        {
            return match.Groups[1].Value + new IdnMapping().GetAscii(match.Groups[2].Value);
        }
        catch (ArgumentException)
        {
            return "";
        }
    }
}
