using Engine;
using Engine.UI;
using Framework;
using Framework.Tutorial;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>
/// The game scene's header: the time since the level began (wall-clock, so it runs on while the game is paused),
/// the frame counter the console shows and hides, and the pause button.
/// </summary>
public sealed class UITopHeader : Behaviour
{
    public GameDialogManager? DialogManager;
    public PersistantData? persistantData;
    public Text? LblTimer;
    public GameObject? FPSCounter;
    /// <summary>The clock the timer reads; the system's UTC clock unless a test sets another.</summary>
    public Func<DateTime> UtcNow = () => DateTime.UtcNow;

    long shownSeconds = -1;
    // Every "mm:ss" an hour holds, made once, so a running timer allocates nothing.
    static readonly Lazy<string[]> clockFaces = new(() =>
    {
        var faces = new string[3600];
        for (int i = 0; i < faces.Length; i++) faces[i] = TimeSpanExtensions.Format(TimeSpan.FromSeconds(i), "mm:ss");
        return faces;
    });

    protected override void Start()
    {
        persistantData ??= PersistantData.Get();
        // Every digit comes with the label's first glyphs, rather than one new character rasterised each second.
        LblTimer?.Font.RequestCharactersInTexture("0123456789:", LblTimer.FontSize, LblTimer.FontStyle);
    }

    // The timer asks for one frame per second itself.
    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        if (LblTimer is null || persistantData?.LevelResults is not { } results) return;
        var elapsed = UtcNow() - results.StartTime;
        if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero;
        long seconds = (long)elapsed.TotalSeconds;
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            // "mm:ss" drops whole hours, as a clock face does.
            TextSizeValidator.ValidateTextAndReturn(LblTimer, clockFaces.Value[(int)(seconds % 3600)]);
        }
        // The next change is due when the next whole second is reached.
        FrameDemand.RequestAt(Time.RealTimeSinceStart + (float)(1 - (elapsed.TotalSeconds - seconds)));
    }

    /// <summary>The time shown, such as "03:07".</summary>
    public string TimerText => LblTimer?.Value ?? "";

    public void ShowFPS(bool show) => FPSCounter?.SetActive(show);

    /// <summary>Opens the pause menu, except on the tutorial's opening message.</summary>
    public void BtnPause_CLICK()
    {
        if (DialogManager is null) return;
        if (DialogManager.Tutorial.IsState(TutorialState.STATE_MAIN_INTRO)) return;
        DialogManager.OpenPauseMenu();
    }
}
