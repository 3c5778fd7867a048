using Engine.Platform;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.Content;
using Framework.UI;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>A menu page that shows a whole text resource in the current language, and the build's version.</summary>
/// <remarks>Each language's text sits beside the English one, named after the language code: "Text/Credits" and
/// "Text/Credits.fre". A language without its own file shows the English text.</remarks>
public abstract class MenuDialog_TextPage : MenuDialog
{
    public Button? btnClose;
    /// <summary>The page text.</summary>
    public Text? lblText;
    /// <summary>The build's version text; optional.</summary>
    public Text? LblVersion;

    /// <summary>The English text resource the page shows; the other languages are found from it.</summary>
    protected abstract string TextResource { get; }

    /// <summary>The resource holding the page in <paramref name="language"/>; English is the base resource itself.</summary>
    public static string ResourceFor(string baseResource, LocalizationManager.LanguageKeys language) =>
        language == LocalizationManager.LanguageKeys.eng ? baseResource : baseResource + "." + language;

    protected override void Awake()
    {
        TextSizeValidator.ValidateTextAndReturn(LblVersion, BuildSettings.VersionString);
        btnClose?.OnClick.AddListener(BtnClose_CLICK);
    }

    // Read on every opening, and again on a language change while open, so the page never shows a language the menu has left.
    protected override void OnEnable()
    {
        var localization = LocalizationManager.Get();
        localization.LanguageChanged += LocalizationManager_OnLanguageChanged;
        ShowText(localization.GetCurrentLanguage());
    }

    protected override void OnDisable()
    {
        if (ServicesContainer.HasInstance) LocalizationManager.Get().LanguageChanged -= LocalizationManager_OnLanguageChanged;
    }

    protected override void OnDestroy() => btnClose?.OnClick.RemoveListener(BtnClose_CLICK);

    void LocalizationManager_OnLanguageChanged(LocalizationManager.LanguageKeys language) => ShowText(language);

    void ShowText(LocalizationManager.LanguageKeys language)
    {
        var resources = Framework.Content.ResourceManager.Get();
        var page = resources.Load<TextAsset>(ResourceFor(TextResource, language));
        if (page is null && language != LocalizationManager.LanguageKeys.eng)
        {
            Logger.LogWarning($"The text resource '{ResourceFor(TextResource, language)}' is missing; the English text is shown.");
            page = resources.Load<TextAsset>(TextResource);
        }
        if (page is null) Logger.LogError("The text resource '" + TextResource + "' is missing");
        TextSizeValidator.ValidateTextAndReturn(lblText, page?.Text.Replace("\r\n", "\n").TrimEnd() ?? "");
    }

    public void BtnClose_CLICK() => UIMain?.PopDialog();
}

/// <summary>The credits: who made the game and whose work it uses.</summary>
public sealed class MenuDialog_Credits : MenuDialog_TextPage
{
    public const string TEXT_RESOURCE = "Text/Credits";
    protected override string TextResource => TEXT_RESOURCE;
}

/// <summary>The privacy policy: what the game and the training service keep, and why.</summary>
public sealed class MenuDialog_PrivacyPolicy : MenuDialog_TextPage
{
    public const string TEXT_RESOURCE = "Text/PrivacyPolicy";
    protected override string TextResource => TEXT_RESOURCE;
}
