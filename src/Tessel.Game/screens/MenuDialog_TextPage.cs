using Engine.Platform;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.Content;
using Framework.UI;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>A menu page that shows a whole text resource (plain text, not localized) and the build's version.</summary>
public abstract class MenuDialog_TextPage : MenuDialog
{
    public Button? btnClose;
    /// <summary>The page text.</summary>
    public Text? lblText;
    /// <summary>The build's version text; optional.</summary>
    public Text? LblVersion;

    /// <summary>The text resource the page shows.</summary>
    protected abstract string TextResource { get; }

    protected override void Awake()
    {
        var page = Framework.Content.ResourceManager.Get().Load<TextAsset>(TextResource);
        if (page is null) Logger.LogError("The text resource '" + TextResource + "' is missing");
        TextSizeValidator.ValidateTextAndReturn(lblText, page?.Text.Replace("\r\n", "\n").TrimEnd() ?? "");
        TextSizeValidator.ValidateTextAndReturn(LblVersion, BuildSettings.VersionString);
        btnClose?.OnClick.AddListener(BtnClose_CLICK);
    }

    protected override void OnDestroy() => btnClose?.OnClick.RemoveListener(BtnClose_CLICK);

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
