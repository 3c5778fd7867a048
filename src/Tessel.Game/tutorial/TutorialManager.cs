using Engine;
using Framework;
using Framework.Tutorial;
using Tessel.Game.Visuals;

namespace Tessel.Game.Tutorial;

/// <summary>
/// The game's tutorial service: which step is current, the camera movement totals of the turn, pan and pinch
/// steps, and the steps that move on by themselves after their configured time.
/// </summary>
public sealed class TutorialManager : TutorialManagerBase
{
    /// <summary>Running totals of the learner's camera movements; the tutorial never resets them.</summary>
    public float PanAccum, RotateAccum, ZoomAccum;

    float delayDuration;

    public static TutorialManager Get() => ServicesContainer.GetService<TutorialManager>();

    /// <summary>The service if it has been made; nothing is made (for destroy paths during shutdown).</summary>
    public static TutorialManager? Find() => ServicesContainer.FindService<TutorialManager>();

    public TutorialStateData? CurrentState => currentState as TutorialStateData;

    /// <summary>Unpaused seconds spent in the current timed step.</summary>
    public float DelayDuration => delayDuration;

    /// <summary>True only while the tutorial runs and its current step is <paramref name="s"/>.</summary>
    public bool IsState(TutorialState s) => bTutorialActive && CurrentState is { } state && state.State == s;

    public TutorialState GetState() => CurrentState?.State ?? default;

    protected override bool IsDelayPaused => GlobalAnimationController.PauseAllAnimations;

    public override void SetState(TutorialStateDataBase newState)
    {
        delayDuration = 0;
        base.SetState(newState);
    }

    protected override bool NeedsFrames => bTutorialActive;

    protected override void Update()
    {
        if (currentState is not TutorialStateData { Duration: > 0 } state) return;
        if (ServicesContainer.Get() is { IsGamePaused: true }) return;
        delayDuration += Time.DeltaTime;
        if (delayDuration > state.Duration) GotoNextState();
    }
}
