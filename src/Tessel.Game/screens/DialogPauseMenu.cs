using Engine.UI.Controls;
using Framework;
using Framework.UI;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>
/// The pause menu of the game scene: while it is open the services are paused (the play clocks and the tweens stand
/// still); leaving it by any path, a stage change included, resumes them.
/// </summary>
/// <remarks>It opens and closes without a tween: a tween would stand still with everything else while paused.</remarks>
public sealed class DialogPauseMenu : GameDialog
{
    public GameDialogManager? GameDialogManager;
    public Button? BtnResume, BtnSettings, BtnLevels, BtnMainMenu, BtnQuit;
    /// <summary>The learner's settings, opened over the pause menu.</summary>
    public Dialog? DlgSettings;
    /// <summary>Where the player is sent by Levels; the persistent data service when unset.</summary>
    public PersistantData? Session;

    protected override void Awake()
    {
        BtnResume?.OnClick.AddListener(BtnResume_CLICK);
        BtnSettings?.OnClick.AddListener(BtnSettings_CLICK);
        BtnLevels?.OnClick.AddListener(BtnLevels_CLICK);
        BtnMainMenu?.OnClick.AddListener(BtnMainMenu_CLICK);
        BtnQuit?.OnClick.AddListener(BtnQuit_CLICK);
    }

    protected override void OnDestroy()
    {
        BtnResume?.OnClick.RemoveListener(BtnResume_CLICK);
        BtnSettings?.OnClick.RemoveListener(BtnSettings_CLICK);
        BtnLevels?.OnClick.RemoveListener(BtnLevels_CLICK);
        BtnMainMenu?.OnClick.RemoveListener(BtnMainMenu_CLICK);
        BtnQuit?.OnClick.RemoveListener(BtnQuit_CLICK);
    }

    public override void OnOpen() => SetPaused(true);

    /// <summary>Resumes as soon as the menu leaves the stack, before any closing tween could be held up by the pause.</summary>
    public override void OnLoseFocus()
    {
        base.OnLoseFocus();
        if (GameDialogManager is not null && !GameDialogManager.IsOpen(this)) SetPaused(false);
    }

    public override void OnClose() => SetPaused(false);

    public void BtnResume_CLICK()
    {
        if (GameDialogManager is not null && GameDialogManager.CurrentDialog == this) GameDialogManager.PopDialog();
    }

    public void BtnSettings_CLICK()
    {
        if (GameDialogManager is not null && DlgSettings is not null && GameDialogManager.CurrentDialog == this) GameDialogManager.PushDialog(DlgSettings);
    }

    /// <summary>Leaves the level for the level list, without saving the play.</summary>
    public void BtnLevels_CLICK()
    {
        (Session ?? PersistantData.Get()).GotoMainMenu(MainMenuState.LevelSelect);
        SetPaused(false);
    }

    public void BtnMainMenu_CLICK() => GameDialogManager?.OpenLogoutDialog();

    public void BtnQuit_CLICK() => GameDialogManager?.OpenQuitDialog();

    static void SetPaused(bool paused) => ServicesContainer.Get()?.SetPaused(paused);
}
