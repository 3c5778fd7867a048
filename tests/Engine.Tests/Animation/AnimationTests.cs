/*
 * Exercises the Animation player, which runs named clips on its own object as frames pass. Setup
 * pairs a host that advances 0.25 s per step with a fresh player, and Slide makes a one-second
 * clip moving x from 0 to 10, so one step is worth 2.5 in x. AddClip returns the state that holds
 * time, speed, weight and wrap mode for a clip; Play starts it by name and poses the object at
 * once, and host.Step moves it on. The tests read the pose through X and the progress through the
 * state.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

using Animation = Engine.Animation.Animation;

public class AnimationTests
{
    /// <summary>x goes 0 → 10 over one second.</summary>
    static AnimationClip Slide(string name = "slide", WrapMode mode = WrapMode.Default)
    {
        var clip = new AnimationClip(name) { WrapMode = mode };
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 10));
        return clip;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose of it, which is why the tests bind it to
    /// a using variable straight away.
    /// </summary>
    static (HeadlessHost host, Animation anim) Setup()
    {
        var host = new HeadlessHost(frameStep: 0.25f);
        var anim = new GameObject("animated").AddComponent<Animation>();
        return (host, anim);
    }

    static float X(Component c) => c.Transform.LocalPosition.X;

    /// <summary>
    /// Four frames make one clip length. Loop at 5 frames is 1.25 s, wrapped to 0.25, so x is 2.5;
    /// PingPong at 5 has turned back to 0.75, so x is 7.5. Default ends as Once does, while
    /// ClampForever holds 10 and still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1, 2.5f, true)]
    [InlineData(WrapMode.Once, 4, 10f, false)]
    [InlineData(WrapMode.Once, 7, 10f, false)]
    [InlineData(WrapMode.Default, 5, 10f, false)]
    [InlineData(WrapMode.ClampForever, 7, 10f, true)]
    [InlineData(WrapMode.Loop, 5, 2.5f, true)]
    [InlineData(WrapMode.Loop, 8, 0f, true)]
    [InlineData(WrapMode.PingPong, 5, 7.5f, true)]
    [InlineData(WrapMode.PingPong, 9, 2.5f, true)]
    public void WrapModes_DecideWhatFollowsTheEnd(WrapMode mode, int frames, float x, bool playing)
    {
        var (host, anim) = Setup();
        using var _ = host;
        anim.AddClip(Slide(mode: mode));
        Assert.True(anim.Play("slide"));
        Assert.Equal(0f, X(anim));
        host.Step(frames);
        Assert.Equal(x, X(anim), 4);
        Assert.Equal(playing, anim.IsPlaying);
        // A finished state is rewound to 0, but the object keeps the pose of the last frame, x 10.
        if (!playing) Assert.Equal(0f, anim["slide"]!.Time);
    }

    [Fact]
    public void Play_StopsTheOthers_AndPlaysOnFromWhereAStateIs()
    {
        var (host, anim) = Setup();
        using var _ = host;
        var a = anim.AddClip(Slide("a", WrapMode.Loop));
        var b = anim.AddClip(Slide("b", WrapMode.Loop));
        anim.Play("a");
        host.Step(2);
        Assert.Equal(0.5f, a.Time);
        anim.Play("a"); // already playing: carries on
        host.Step();
        Assert.Equal(0.75f, a.Time);
        anim.Play("b");
        Assert.False(a.Enabled);
        // Starting another clip switches the first off and rewinds it, so a later Play of "a"
        // would begin at its start.
        Assert.Equal(0f, a.Time);
        Assert.True(b.Enabled);
        Assert.False(anim.Play("missing"));
        anim.Stop();
        Assert.False(anim.IsPlaying);
        Assert.Null(anim["missing"]);
    }

    [Fact]
    public void StateSetToItsEndWithNegativeSpeed_PlaysBackwardsAndStopsAtTheStart()
    {
        var (host, anim) = Setup();
        using var _ = host;
        anim.AddClip(Slide(mode: WrapMode.Loop));
        var state = anim["slide"]!;
        // Running backwards needs the time put at the end first: from 0 with speed −1 there would
        // be nothing left to play.
        state.Time = state.Length;
        state.Speed = -1;
        // The state's own mode wins over the clip's Loop, so the run ends at time 0 instead of
        // wrapping round.
        state.WrapMode = WrapMode.Once;
        anim.Play("slide");
        Assert.Equal(10f, X(anim), 4); // shown at once
        host.Step(2);
        Assert.Equal(5f, X(anim), 4);
        host.Step(2);
        Assert.Equal(0f, X(anim), 4);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void DefaultClip_PlaysAutomatically_OrWhenAssignedAndPlayed()
    {
        var (host, anim) = Setup();
        using var _ = host;
        anim.Clip = Slide();
        host.Step(2); // starts on the first frame, before that frame's update
        Assert.True(anim.IsPlaying);
        Assert.Equal(5f, X(anim), 4);

        var cut = new GameObject("cut").AddComponent<Animation>();
        // This has to be set before the next step, which would otherwise be the moment for an
        // automatic start.
        cut.PlayAutomatically = false;
        host.Step();
        var clip = Slide("cut", WrapMode.Loop);
        clip.WrapMode = WrapMode.Once;
        cut.Clip = clip;
        Assert.True(cut.Play());
        // Assigning Clip also puts it among the player's clips, without a call to AddClip.
        Assert.Equal(1, cut.ClipCount);
        host.Step(5);
        Assert.Equal(10f, X(cut), 4);
        Assert.False(cut.IsPlaying);
        Assert.False(new GameObject("empty").AddComponent<Animation>().Play());
    }

    [Fact]
    public void DisabledPlayer_HoldsItsPose()
    {
        var (host, anim) = Setup();
        using var _ = host;
        anim.AddClip(Slide(mode: WrapMode.Loop));
        anim.Play("slide");
        host.Step();
        anim.Enabled = false;
        // Time stands still while the player is off: x stays at 2.5 for these two frames, and the
        // next enabled frame goes on to 5, not to 10.
        host.Step(2);
        Assert.Equal(2.5f, X(anim), 4);
        anim.Enabled = true;
        host.Step();
        Assert.Equal(5f, X(anim), 4);
    }

    [Fact]
    public void Weight_BlendsFromThePoseTheObjectsHave()
    {
        var (host, anim) = Setup();
        using var _ = host;
        anim.Transform.LocalPosition = new Vector3(20, 0, 0);
        anim.AddClip(Slide(mode: WrapMode.ClampForever)).Weight = 0.5f;
        anim.Play("slide");
        Assert.Equal(10f, X(anim), 4); // halfway from 20 toward 0
    }

    [Fact]
    public void Events_FireOnceWhenPassed_AndEveryCycleWhenLooping()
    {
        var (host, anim) = Setup();
        using var _ = host;
        var glow = anim.GameObject.AddComponent<Glow>();
        var starts = 0; var middles = 0; var ends = 0;
        var clip = Slide(mode: WrapMode.Loop);
        clip.AddEvent(new AnimationEvent(0, () => starts++));
        clip.AddEvent(new AnimationEvent(0.5f, () => middles++));
        clip.AddEvent(new AnimationEvent(1f, () => ends++));
        anim.AddClip(clip);
        anim.Play("slide");
        host.Step(9); // to 2.25 s
        // In 2.25 s the start at 0 passes at 0, 1 and 2 s, the middle at 0.5 and 1.5 s, and the
        // end at 1 and 2 s. Play itself must therefore send the event at time 0, and a wrap must
        // send both the end and the new start.
        Assert.Equal((3, 2, 2), (starts, middles, ends));

        var once = Slide("once", WrapMode.Once);
        // This event names a method instead of holding a delegate: PulseWith is looked up on the
        // components of the player's object and gets 7 as its argument.
        once.AddEvent(new AnimationEvent(1f, "PulseWith", 7f));
        anim.AddClip(once);
        anim.Play("once");
        // Ten frames go well past the one-second end, to show that the last event is not sent
        // again once the clip has stopped.
        host.Step(10);
        Assert.Equal(1, glow.Calls);
        Assert.Equal(7f, glow.LastParameter);
    }

    [Fact]
    public void Update_AllocatesNothingInSteadyPlay()
    {
        var (host, anim) = Setup();
        using var _ = host;
        var glow = anim.GameObject.AddComponent<Glow>();
        var clip = Slide(mode: WrapMode.Loop);
        clip.SetCurve("", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90));
        clip.SetCurve("", "Glow.Intensity", AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("", "Glow.Offset.x", AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("", "Glow.Tint.g", AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("", "Glow.Level", AnimationCurve.Linear(0, 0, 1, 1));
        anim.AddClip(clip);
        anim.Play("slide");
        // Warm-up: work done once, such as binding the curves to their members, has to happen
        // before the count starts.
        host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Update is called directly, so that whatever the host allocates in a step stays out of
        // the count. The counter covers this thread alone.
        for (int i = 0; i < 200; i++) anim.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(glow.Intensity, 0f, 1f);
    }
}
