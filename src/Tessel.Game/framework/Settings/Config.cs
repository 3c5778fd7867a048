namespace Framework;

/// <summary>Static settings. The addresses default to the local training service; the app overrides them from its settings at start-up.</summary>
public static class Config
{
    public const string DEFAULT_LOCALIZATION_URL = "http://127.0.0.1:5080/files/Localization.txt";
    public const string DEFAULT_DIGITAL_MANUAL_URL = "http://127.0.0.1:5080/files/Tessel_Manual.pdf";

    /// <summary>Name of the downloaded localization table in the persistent data folder.</summary>
    public const string LocalizationFileName = "Localization.txt";
    /// <summary>Name of the downloaded user manual in the persistent data folder.</summary>
    public const string DigitalManualFileName = "Tessel_Manual.pdf";

    static string localizationUrl = DEFAULT_LOCALIZATION_URL;
    static string digitalManualUrl = DEFAULT_DIGITAL_MANUAL_URL;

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

    internal static void ResetForTests()
    {
        localizationUrl = DEFAULT_LOCALIZATION_URL;
        digitalManualUrl = DEFAULT_DIGITAL_MANUAL_URL;
    }
}
