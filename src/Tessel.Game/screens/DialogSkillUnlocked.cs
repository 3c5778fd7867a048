using System.Globalization;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.UI;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>The main menu's pop-up that tells the learner a new skill tier is open, naming the tier passed and the tier reached.</summary>
public sealed class DialogSkillUnlocked : Dialog
{
    public DialogManager? DialogManager;
    public GameObject? ModalDialog;
    public Text? ModalDialogTitle, ModalDialogText;
    /// <summary>The title's key: a format whose {0} is the tier reached.</summary>
    public string TitleStringID = "SKILL_UNLOCKED_TITLE";
    /// <summary>The text's key: a format whose {0} is the tier passed and {1} the tier reached.</summary>
    public string TextStringID = "SKILL_UNLOCKED_TEXT";
    public Button? BtnClose;
    /// <summary>The persistent data the tiers are read from; the service when unset.</summary>
    public PersistantData? Session;

    protected override void Awake() => BtnClose?.OnClick.AddListener(BtnClose_CLICK);

    protected override void OnDestroy() => BtnClose?.OnClick.RemoveListener(BtnClose_CLICK);

    public override void OnOpen() => SetTitleAndText(TitleStringID, TextStringID);

    public override void OnClose()
    {
        TextSizeValidator.ValidateTextAndReturn(ModalDialogTitle, "");
        TextSizeValidator.ValidateTextAndReturn(ModalDialogText, "");
    }

    /// <summary>Fills the title and the text from their keys with the names of the current tier and the next.</summary>
    public void SetTitleAndText(string titleKey, string textKey)
    {
        var data = Session ?? PersistantData.Get();
        var scenario = data.GetCurrentScenario();
        var group = data.GetScenarioGroupForScenario(scenario);
        if (group is null) Logger.LogError("ScenarioGroup is null!");
        var unlocked = data.GetNextScenarioGroup(scenario);
        if (unlocked is null) Logger.LogError("unlockScenarioGroup is null!");
        var localization = LocalizationManager.Get();
        string current = NameOf(group, localization), next = NameOf(unlocked, localization);

        if (ModalDialogTitle is not null)
            TextSizeValidator.ValidateTextAndReturn(ModalDialogTitle,
                GameDialogManager.ReplaceBreaks(Format(localization.GetString(titleKey), next).ToUpperInvariant()));
        if (ModalDialogText is not null)
            TextSizeValidator.ValidateTextAndReturn(ModalDialogText,
                GameDialogManager.ReplaceBreaks(Format(localization.GetString(textKey), current, next)));
    }

    // A missing tier has no name: the sentence is shown with a gap rather than not at all.
    static string NameOf(ScenarioGroup? group, LocalizationManager localization) => group is null ? "" : localization.GetString(group.Name);

    /// <summary>The text with its placeholders filled; a translation with broken braces is shown as written.</summary>
    static string Format(string format, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (FormatException)
        {
            Logger.LogError("Bad placeholders in: " + format);
            return format;
        }
    }

    public void BtnClose_CLICK()
    {
        if (DialogManager is not null && DialogManager.CurrentDialog == this) DialogManager.PopDialog();
    }
}
