using System.Security.Cryptography;
using System.Text;
using Tessel.Server.Accounts;
using Tessel.Server.Storage;

namespace Tessel.Server.Trainer;

/// <summary>A browser's sign-in to the pages: the session token in an HttpOnly cookie, and the form tokens that keep other sites' forms out.</summary>
public sealed class WebSession
{
    public const string SessionCookie = "tessel_session";
    /// <summary>Holds the sign-in form's token before there is a session (the form's hidden field must match it).</summary>
    public const string FormCookie = "tessel_form";

    readonly IStore store;
    readonly ServerOptions options;

    public WebSession(IStore store, ServerOptions options)
    {
        this.store = store;
        this.options = options;
    }

    /// <summary>The signed-in account and its token, or null without a valid, unexpired session.</summary>
    public async Task<(UserRecord User, string Token)?> FindAsync(HttpContext context)
    {
        var token = context.Request.Cookies[SessionCookie];
        if (!SecretToken.LooksValid(token)) return null;
        var session = await store.FindSessionAsync(SecretToken.HashOf(token!));
        if (session is null || session.ExpiresAt <= options.Clock.GetUtcNow()) return null;
        return await store.FindUserByIdAsync(session.UserId) is { } user ? (user, token!) : null;
    }

    public void Start(HttpContext context, string token) =>
        context.Response.Cookies.Append(SessionCookie, token, Cookie(context, options.SessionLifetime));

    public void End(HttpContext context) => context.Response.Cookies.Delete(SessionCookie, Cookie(context, null));

    /// <summary>The token a signed-in page's forms carry: bound to the session, unknowable without its cookie.</summary>
    public static string FormToken(string sessionToken) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("tessel-form\n" + sessionToken)));

    /// <summary>A fresh token for the sign-in form, also set as its cookie.</summary>
    public string StartSignInForm(HttpContext context)
    {
        var token = SecretToken.Create();
        context.Response.Cookies.Append(FormCookie, token, Cookie(context, TimeSpan.FromHours(2)));
        return token;
    }

    public static bool SignInFormMatches(HttpContext context, string? field) =>
        Same(context.Request.Cookies[FormCookie], field);

    public static bool Same(string? expected, string? given) =>
        expected is { Length: > 0 } && given is not null
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given));

    /// <summary>A form post sent from another site's page carries that site as its origin; ours or none (older browsers) passes.</summary>
    /// <remarks>Ours is the address the request came to, or the public address, which is what a browser sees behind a proxy
    /// that passes on a host of its own.</remarks>
    public bool FromOwnOrigin(HttpContext context)
    {
        var origin = context.Request.Headers.Origin.ToString();
        if (origin.Length == 0) return true;
        var own = context.Request.Scheme + "://" + context.Request.Host.Value;
        return string.Equals(origin, own, StringComparison.OrdinalIgnoreCase)
            || (Uri.TryCreate(options.LinkBase(), UriKind.Absolute, out var published)
                && string.Equals(origin, published.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase));
    }

    static CookieOptions Cookie(HttpContext context, TimeSpan? lifetime) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps,
        Path = "/",
        MaxAge = lifetime,
        IsEssential = true,
    };
}
