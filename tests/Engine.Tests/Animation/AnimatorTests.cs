/*
 * Exercises the Animator, which holds named states, shows one at a time and can fade from one to
 * the next. Setup gives it three one-second states on a host stepping 0.25 s, and the tests drive
 * it with Play or CrossFade followed by host.Step. Position x tells how far a state has run, and
 * the yaw curve shows that rotations blend too. Play switches at once and samples the new state
 * straight away, while CrossFade needs steps to pass before its target has taken over.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    static AnimationClip Clip(string name, float x0, float x1, WrapMode mode = WrapMode.Once, float yaw0 = 0, float yaw1 = 0)
    {
        var clip = new AnimationClip(name) { WrapMode = mode };
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, x0, 1, x1));
        clip.SetCurve("", "localEulerAngles.y", AnimationCurve.Linear(0, yaw0, 1, yaw1));
        return clip;
    }

    static (HeadlessHost host, Animator animator) Setup()
    {
        var host = new HeadlessHost(frameStep: 0.25f);
        var animator = new GameObject("panel").AddComponent<Animator>();
        animator.AddState("Hidden", Clip("hidden", 0, 0));
        animator.AddState("TweenIn", Clip("in", 0, 10));
        animator.AddState("Spin", Clip("spin", 10, 20, WrapMode.Loop, 0, 90));
        return (host, animator);
    }

    static float X(Component c) => c.Transform.LocalPosition.X;

    [Fact]
    public void Play_SwitchesAtOnce_AndANonLoopingStateHoldsItsLastFrame()
    {
        var (host, animator) = Setup();
        using var _ = host;
        // No DefaultState is set in Setup, so nothing is current until the first Play.
        Assert.Null(animator.GetCurrentStateName());
        // The second argument starts the state part-way: 0.5 into the clip puts x at 5 before any
        // frame has run.
        animator.Play("TweenIn", 0.5f);
        Assert.Equal("TweenIn", animator.GetCurrentStateName());
        Assert.Equal(5f, X(animator), 4);
        host.Step(6);
        Assert.Equal(10f, X(animator), 4);
        // Six frames after the start at 0.5 the state has seen 2 s, twice its length. It stays
        // current at its last pose, and NormalizedTime of at least 1 is how a caller can tell that
        // it is over.
        var info = animator.GetCurrentStateInfo();
        Assert.True(info.IsName("TweenIn") && info.NormalizedTime >= 1 && !info.Loops);

        animator.Play("Spin");
        host.Step(5); // 1.25 s into a one-second loop
        Assert.Equal(12.5f, X(animator), 4);
        Assert.Equal("Spin", animator.GetCurrentStateName());
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void CrossFade_BlendsFromTheCurrentPoseToTheMovingTarget()
    {
        var (host, animator) = Setup();
        using var _ = host;
        animator.Play("Hidden");
        host.Step();
        animator.CrossFade("Spin", 1f);
        Assert.True(animator.IsInTransition);
        // The target counts as the current state from the start of the fade, not from its end.
        Assert.Equal("Spin", animator.GetCurrentStateName());
        host.Step(2);
        // Half-way: the target is at x 15 and 45°; the blend is half-way from x 0 and 0°.
        Assert.Equal(7.5f, X(animator), 3);
        var expected = Quaternion.Slerp(Quaternion.Identity, MathEx.Euler(0, 45, 0), 0.5f);
        // A quaternion and its negative are the same rotation, so the dot product is compared
        // without its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, animator.Transform.LocalRotation)) > 0.99999f);
        Assert.True(animator.IsInTransition);
        // The fade has now lasted its full second. Spin's clock ran on during it, so the target
        // does not start afresh when the fade ends.
        host.Step(2);
        Assert.False(animator.IsInTransition);
        Assert.Equal(10f, X(animator), 3); // the loop has wrapped to its start
        host.Step();
        Assert.Equal(12.5f, X(animator), 3);
    }

    [Fact]
    public void DisabledAnimator_StopsSampling_AndResumesWhereItWas()
    {
        var (host, animator) = Setup();
        using var _ = host;
        animator.Play("TweenIn");
        // One frame brings x to 2.5; the three frames spent disabled must add nothing, so the next
        // enabled one gives 5.
        host.Step();
        animator.Enabled = false;
        host.Step(3);
        Assert.Equal(2.5f, X(animator), 4);
        animator.Enabled = true;
        host.Step();
        Assert.Equal(5f, X(animator), 4);
    }

    [Fact]
    public void Speed_DefaultState_AndUnknownStates()
    {
        var host = new HeadlessHost(frameStep: 0.25f);
        using var _ = host;
        var animator = new GameObject("panel").AddComponent<Animator>();
        animator.AddState("Idle", Clip("idle", 3, 3));
        animator.AddState("TweenIn", Clip("in", 0, 10), speed: 2);
        // The default state is taken up on the first step, without a call to Play.
        animator.DefaultState = "Idle";
        host.Step();
        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.Equal(3f, X(animator), 4);

        animator.Speed = 0.5f;
        // The animator's speed and the state's speed multiply, so this frame is worth a full 0.25
        // s of clip time and x reaches 2.5.
        animator.Play("TweenIn");
        host.Step(); // 0.25 s × 0.5 × 2
        Assert.Equal(2.5f, X(animator), 4);

        var warnings = 0;
        void Listen(LogChannel channel, string _) { if (channel == LogChannel.Warning) warnings++; }
        Debug.MessageLogged += Listen;
        // An unknown name warns and is otherwise ignored: the state that was playing stays
        // current, with either call.
        animator.Play("Nope");
        animator.CrossFade("Nope", 0.5f);
        Debug.MessageLogged -= Listen;
        Assert.Equal(2, warnings);
        Assert.Equal("TweenIn", animator.GetCurrentStateName());
    }

    [Fact]
    public void EventOnTheLastFrame_IsSentOnce_ThoughTheStateHoldsThere()
    {
        var (host, animator) = Setup();
        using var _ = host;
        var glow = animator.GameObject.AddComponent<Glow>();
        var tweenIn = Clip("in", 0, 10);
        tweenIn.AddEvent(new AnimationEvent(1f, "Pulse"));
        // Setup has already added a TweenIn; adding the name again replaces that state, so the
        // clip with the event is the one that plays.
        animator.AddState("TweenIn", tweenIn);
        animator.Play("TweenIn");
        // Three frames reach 0.75 s, short of the event at 1 s. The five after them reach it and
        // then hold there, which must not send it again.
        host.Step(3);
        Assert.Equal(0, glow.Calls);
        host.Step(5);
        Assert.Equal(1, glow.Calls);
        // Playing the state that is already current starts it over, which arms the event again.
        // Animation.Play differs here, as it carries on with a running clip.
        animator.Play("TweenIn");
        host.Step(4);
        Assert.Equal(2, glow.Calls);
    }
}
