/*
 * Routes the clicks of the main buttons to UIMainMenu, which does the navigation. Awake and
 * OnDestroy attach and detach the same handlers, and OnOpen decides from the unlock mode which
 * optional buttons are visible. Only back and logout also touch PersistantData, to leave the
 * current mode or end the session.
 */
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>The main buttons: play, tutorial, leaderboard, the learner's classes, back to the mode selection and logout.</summary>
public sealed class MenuDialog_MainMenu : MenuDialog
{
    public Button? BtnLogout;
    public Button? BtnTutorial;
    public Button? BtnLeaderboard;
    public Button? BtnClasses;
    public Button? BtnPlay;
    public Button? BtnBack;

    /// <summary>
    /// Null under any other kind of UIMain; the navigation clicks then do nothing.
    /// </summary>
    UIMainMenu? Menu => UIMain as UIMainMenu;

    protected override void Awake()
    {
        BtnPlay?.OnClick.AddListener(BtnPlay_CLICK);
        BtnTutorial?.OnClick.AddListener(BtnTutorial_CLICK);
        BtnLeaderboard?.OnClick.AddListener(BtnLeaderboard_CLICK);
        BtnClasses?.OnClick.AddListener(BtnClasses_CLICK);
        BtnBack?.OnClick.AddListener(BtnBack_CLICK);
        BtnLogout?.OnClick.AddListener(BtnLogout_CLICK);
    }

    protected override void OnDestroy()
    {
        BtnPlay?.OnClick.RemoveListener(BtnPlay_CLICK);
        BtnTutorial?.OnClick.RemoveListener(BtnTutorial_CLICK);
        BtnLeaderboard?.OnClick.RemoveListener(BtnLeaderboard_CLICK);
        BtnClasses?.OnClick.RemoveListener(BtnClasses_CLICK);
        BtnBack?.OnClick.RemoveListener(BtnBack_CLICK);
        BtnLogout?.OnClick.RemoveListener(BtnLogout_CLICK);
    }

    /// <summary>The leaderboard and the classes are offered only in the modes that play signed in, and only where the menu has them.</summary>
    public override void OnOpen()
    {
        // Read again at each opening, so a mode changed while the dialog stays open shows on the
        // buttons only at the next OnOpen. In TrainerMode with a classes dialog but no leaderboard
        // dialog, for example, only BtnClasses is shown; in OfflineTrainerMode both are hidden.
        var mode = PersistantData.Get().GetUnlockMode();
        bool signedInMode = mode is not (PersistantData.UnlockMode.None or PersistantData.UnlockMode.OfflineTrainerMode);
        BtnLeaderboard?.GameObject.SetActive(signedInMode && Menu?.LeaderboardDialog is not null);
        BtnClasses?.GameObject.SetActive(signedInMode && Menu?.ClassesDialog is not null);
    }

    public void BtnPlay_CLICK() => Menu?.GotoState(MainMenuState.SkillSelect);

    public void BtnTutorial_CLICK() => Menu?.PlayTutorialScenario();

    public void BtnLeaderboard_CLICK() => Menu?.GotoLeaderboard();

    public void BtnClasses_CLICK() => Menu?.GotoClasses();

    public void BtnBack_CLICK()
    {
        var data = PersistantData.Get();
        // The menu is given the current profile before BackToMain runs, so it gets the profile as
        // it stood when the button was clicked.
        Menu?.SetUser(data.CurrentProfile);
        data.BackToMain();
    }

    public void BtnLogout_CLICK()
    {
        Menu?.SetUser(null);
        PersistantData.Get().Logout(true);
    }
}
