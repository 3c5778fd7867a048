namespace Framework;

/// <summary>Static settings. The addresses default to the local training service; the app overrides them from its settings at start-up.</summary>
public static class Config
{
    public const string DEFAULT_LOCALIZATION_URL = "http://127.0.0.1:5080/files/Localization.txt";
    public const string DEFAULT_DIGITAL_MANUAL_URL = "http://127.0.0.1:5080/files/Tessel_Manual.pdf";
    public const string DEFAULT_WEB_API_URL = "http://127.0.0.1:5080/api/";
    public const string DEFAULT_CREDITS_URL = "http://127.0.0.1:5080/credits";
    public const string DEFAULT_PHOTOS_URL = "http://127.0.0.1:5080/photos";
    public const string DEFAULT_PRIVACY_URL = "http://127.0.0.1:5080/privacy";

    public const int DEFAULT_WEB_REQUEST_TIMEOUT_SECONDS = 30;

    public const string DEFAULT_TRAINER_CODE = "5091";
    public const string DEFAULT_WORKSHOP_CODE = "7305";
    public const string DEFAULT_DEMONSTRATION_CODE = "6053";

    /// <summary>Name of the downloaded localization table in the persistent data folder.</summary>
    public const string LocalizationFileName = "Localization.txt";
    /// <summary>Name of the downloaded user manual in the persistent data folder.</summary>
    public const string DigitalManualFileName = "Tessel_Manual.pdf";

    static string localizationUrl = DEFAULT_LOCALIZATION_URL;
    static string digitalManualUrl = DEFAULT_DIGITAL_MANUAL_URL;
    static string webApiUrl = DEFAULT_WEB_API_URL;

    /// <summary>Address of the downloadable localization table.</summary>
    public static string LocalizationUrl
    {
        get => localizationUrl;
        set => localizationUrl = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Address of the user manual (a PDF).</summary>
    public static string DigitalManualUrl
    {
        get => digitalManualUrl;
        set => digitalManualUrl = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The manual's address asking for the manual in a language (the localization table's code, such as "fre"); a service without it sends its only manual.</summary>
    public static string DigitalManualUrlFor(string language)
    {
        var url = digitalManualUrl;
        int fragment = url.IndexOf('#');
        var fragmentText = fragment >= 0 ? url[fragment..] : "";
        if (fragment >= 0) url = url[..fragment];
        return url + (url.Contains('?') ? "&" : "?") + "lang=" + Uri.EscapeDataString(language) + fragmentText;
    }

    /// <summary>Base address of the training web service; method names are appended to it, so it always ends with "/".</summary>
    public static string WebApiUrl
    {
        get => webApiUrl;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            webApiUrl = value.EndsWith('/') ? value : value + "/";
        }
    }

    /// <summary>The service's page of credits.</summary>
    public static string CreditsUrl { get; set; } = DEFAULT_CREDITS_URL;
    /// <summary>The service's page naming the photographers of the pictures.</summary>
    public static string PhotosUrl { get; set; } = DEFAULT_PHOTOS_URL;
    /// <summary>The service's privacy page.</summary>
    public static string PrivacyUrl { get; set; } = DEFAULT_PRIVACY_URL;

    /// <summary>Seconds a web service call may take before it fails as a time-out and the game goes offline.</summary>
    public static int WebRequestTimeoutSeconds { get; set; } = DEFAULT_WEB_REQUEST_TIMEOUT_SECONDS;

    /// <summary>The access codes of the trainer, workshop and demonstration modes: four decimal digits each.</summary>
    public static string TrainerCode { get; set; } = DEFAULT_TRAINER_CODE;
    public static string WorkshopCode { get; set; } = DEFAULT_WORKSHOP_CODE;
    public static string DemonstrationCode { get; set; } = DEFAULT_DEMONSTRATION_CODE;

    internal static void ResetForTests()
    {
        TrainerCode = DEFAULT_TRAINER_CODE;
        WorkshopCode = DEFAULT_WORKSHOP_CODE;
        DemonstrationCode = DEFAULT_DEMONSTRATION_CODE;
        WebRequestTimeoutSeconds = DEFAULT_WEB_REQUEST_TIMEOUT_SECONDS;
        CreditsUrl = DEFAULT_CREDITS_URL;
        PhotosUrl = DEFAULT_PHOTOS_URL;
        PrivacyUrl = DEFAULT_PRIVACY_URL;
        webApiUrl = DEFAULT_WEB_API_URL;
        localizationUrl = DEFAULT_LOCALIZATION_URL;
        digitalManualUrl = DEFAULT_DIGITAL_MANUAL_URL;
    }
}
