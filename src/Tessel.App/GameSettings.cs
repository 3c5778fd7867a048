using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Platform;
using Framework;

namespace Tessel.App;

/// <summary>Hands the app's settings to the game's static configuration.</summary>
public static class GameSettings
{
    public static void Apply(Settings settings)
    {
        // One address names a whole service (without one, the local service on its port); the single
        // addresses below still win over what it implies.
        var service = Address(settings, "service-url") ?? LocalService.AddressAt(LocalService.Port(settings));
        var root = service.EndsWith('/') ? service : service + "/";
        Config.WebApiUrl = root + "api/";
        Config.LocalizationUrl = root + "files/" + Config.LocalizationFileName;
        Config.DigitalManualUrl = root + "files/" + Config.DigitalManualFileName;
        Config.CreditsUrl = root + "credits";
        Config.PhotosUrl = root + "photos";
        Config.PrivacyUrl = root + "privacy";
        if (Address(settings, "web-api-url") is { } api) Config.WebApiUrl = api;
        if (Address(settings, "localization-url") is { } localization) Config.LocalizationUrl = localization;
        if (Address(settings, "manual-url") is { } manual) Config.DigitalManualUrl = manual;
        TrustCertificateAuthorities(settings);
        Config.TrainerCode = AccessCode(settings, "trainer-code", Config.DEFAULT_TRAINER_CODE);
        Config.WorkshopCode = AccessCode(settings, "workshop-code", Config.DEFAULT_WORKSHOP_CODE);
        Config.DemonstrationCode = AccessCode(settings, "demonstration-code", Config.DEFAULT_DEMONSTRATION_CODE);
    }

    /// <summary>An access code: exactly four decimal digits, as the keypad enters them.</summary>
    public static bool IsAccessCode(string value) => value.Length == 4 && value.All(char.IsAsciiDigit);

    static string AccessCode(Settings settings, string key, string fallback)
    {
        var value = settings.Get(key);
        if (value is null) return fallback;
        if (IsAccessCode(value)) return value;
        settings.Refuse(key, $"should be four digits, not '{Settings.Shown(value)}'");
        return fallback;
    }

    // A school that runs its service with a certificate of its own authority names that authority's certificate here.
    static void TrustCertificateAuthorities(Settings settings)
    {
        var file = settings.GetPath("trusted-certificate");
        if (file is null)
        {
            HttpRequest.TrustCertificateAuthorities([]);
            return;
        }
        try
        {
            var authorities = new X509Certificate2Collection();
            authorities.ImportFromPemFile(file);
            if (authorities.Count == 0) authorities.Add(X509CertificateLoader.LoadCertificateFromFile(file));
            HttpRequest.TrustCertificateAuthorities([.. authorities]);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            settings.Refuse("trusted-certificate", $"names '{Settings.Shown(file)}', which cannot be read as a certificate ({e.Message}); only the system's authorities are trusted");
            HttpRequest.TrustCertificateAuthorities([]);
        }
    }

    // A download address must be absolute http(s): anything else would make the client fetch from, or write, somewhere unexpected.
    static string? Address(Settings settings, string key)
    {
        var value = settings.Get(key);
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri.AbsoluteUri;
        settings.Refuse(key, $"should be an http or https address, not '{Settings.Shown(value)}'");
        return null;
    }
}
