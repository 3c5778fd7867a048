using Engine;
using Engine.Platform;
using Engine.UI.Controls;
using Tessel.Game.Progress;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>
/// The offer of the tutorial to a newcomer: a "Start here" badge with a tapping hand on the main menu's Tutorial
/// button, shown until the tutorial has been started once on this device or any level has been played.
/// </summary>
public sealed class UITutorialOffer : Behaviour
{
    /// <summary>Set once the tutorial has been started from the menu on this device.</summary>
    public const string PREF_TUTORIAL_STARTED = "TutorialStarted";

    public GameObject? Badge;
    public Button? BtnTutorial;

    protected override void Awake() => BtnTutorial?.OnClick.AddListener(Taken);

    protected override void OnDestroy() => BtnTutorial?.OnClick.RemoveListener(Taken);

    protected override bool NeedsFrames => false;

    /// <summary>Whether the offer still stands: the tutorial never started here, no level kept, and a tutorial to play.</summary>
    public static bool IsDue => Preferences.GetInt(PREF_TUTORIAL_STARTED, 0) == 0 && !PersistantData.HasPlayedTutorial
        && PersistantData.Get().GameData.TutorialScenario is not null;

    protected override void OnEnable()
    {
        if (Badge is null) return;
        bool due = IsDue;
        Badge.SetActive(due);
        if (due) foreach (var player in Badge.GetComponentsInChildren<AnimationPlayer2D>()) player.GotoAndPlay(0);
    }

    void Taken()
    {
        Preferences.SetInt(PREF_TUTORIAL_STARTED, 1);
        Badge?.SetActive(false);
    }
}
