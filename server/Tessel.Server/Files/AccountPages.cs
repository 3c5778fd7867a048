/*
 * Answers the two steps a mailed link leads to, with TrainingApi making the decisions and
 * HtmlPage.Render building each reply. Verification is a single call. A reset takes two requests:
 * ResetForm carries the token in a hidden field, and the posted form reaches ResetAsync, which
 * shows the form again through ResetForm if the change is refused. No state is kept here between
 * the requests; the token travels with the form.
 */
using Tessel.Server.Accounts;
using Tessel.Server.Api;

namespace Tessel.Server.Files;

/// <summary>The pages behind the e-mailed links: verifying an address and choosing a new password.</summary>
public static class AccountPages
{
    public static async Task<IResult> VerifyAsync(TrainingApi api, string? token) =>
        await api.VerifyTokenAsync(token)
            ? HtmlPage.Render("Address confirmed", "<p class=\"note\">Your e-mail address is confirmed. You can now sign in to Tessel.</p>")
            : HtmlPage.Render("Link not valid", "<p class=\"note bad\">This link is not valid any more. It may have been used already or be too old. " +
                "Ask for a new message from the sign-in screen.</p>", 400);

    public static IResult ResetForm(string? token, string? error = null)
    {
        // This check has to turn null away too: ResetAsync passes null to get this page, and
        // token! below relies on it.
        if (!SecretToken.LooksValid(token))
            return HtmlPage.Render("Link not valid", "<p class=\"note bad\">This link is not valid. Ask for a new one from the sign-in screen.</p>", 400);
        var message = error is null ? "" : $"<p class=\"note bad\">{HtmlPage.Encode(Describe(error))}</p>";
        // The length limits in the input only guide the browser; ResetPasswordAsync gives the
        // verdict on what is posted. A first showing answers 200, a showing after a refused
        // password 400.
        return HtmlPage.Render("Choose a new password", message +
            $"<p>Choose a password of {AccountRules.MIN_PASSWORD_LENGTH} to {AccountRules.MAX_PASSWORD_LENGTH} characters.</p>" +
            "<form method=\"post\" action=\"/account/reset\">" +
            $"<input type=\"hidden\" name=\"token\" value=\"{HtmlPage.Encode(token!)}\">" +
            "<label for=\"password\">New password</label>" +
            $"<input type=\"password\" id=\"password\" name=\"password\" minlength=\"{AccountRules.MIN_PASSWORD_LENGTH}\" maxlength=\"{AccountRules.MAX_PASSWORD_LENGTH}\" autocomplete=\"new-password\" required>" +
            "<button type=\"submit\">Set password</button></form>", error is null ? 200 : 400);
    }

    public static async Task<IResult> ResetAsync(TrainingApi api, HttpRequest request)
    {
        if (!request.HasFormContentType) return ResetForm(null);
        var form = await request.ReadFormAsync(ApiFields.FormLimits);
        string? token = form["token"], password = form["password"];
        // A missing password field is passed on as an empty string, so the API decides on it like
        // any other password.
        var error = await api.ResetPasswordAsync(token, password ?? "");
        // With a dead link another try is pointless, so the token is dropped and no form is
        // offered. Any other error keeps the token, so the user can try again from the same link.
        if (error is ErrorCode.ResetLinkInvalid) return ResetForm(null);
        if (error is not null) return ResetForm(token, error);
        return HtmlPage.Render("Password changed", "<p class=\"note\">Your password is changed. Sign in to Tessel with the new one; " +
            "other devices are signed out.</p>");
    }

    /// <summary>
    /// Codes without their own sentence get the general one, so a raw error code never reaches the
    /// page.
    /// </summary>
    static string Describe(string code) => code switch
    {
        ErrorCode.PasswordTooShort => $"The password must have at least {AccountRules.MIN_PASSWORD_LENGTH} characters.",
        ErrorCode.PasswordTooLong => $"The password must not be longer than {AccountRules.MAX_PASSWORD_LENGTH} characters.",
        ErrorCode.PasswordTooWeak => "This password is too easy to guess. Please choose a stronger one.",
        _ => "The password could not be changed.",
    };
}
