/*
 * Tests keyframe animation at 32 frames a second: which frame a time falls on, when key frame
 * events fire, and how elements are posed between keys. Tests build tracks and players with the
 * helpers of AnimationFixture, then either step the host, which moves time on by FrameStep, or
 * call SetTime or a track directly to pose without stepping. The frame step is often chosen so
 * that one update crosses many frames or exactly one. Stops, loops, labels, the global pause and
 * the editing of key frames are covered too.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tessel.Game.Visuals;
using static Tessel.Game.Tests.Visuals.Animation.AnimationFixture;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

namespace Tessel.Game.Tests.Visuals.Animation;

public class AnimationPlayer2DTests
{
    [Fact]
    public void KeyFrameSixteen_AtThirtyTwoFps_FiresOnlyOnceTheUpdatePassesFrameSixteen()
    {
        // The time 0.49 s times 32 is 15.68, so the first update ends on frame 15, just before the
        // key.
        using var fx = new AnimationFixture(frameStep: 0.49f);
        var element = Element("Item");
        var sixteen = Key(16, x: 100);
        int fired = 0;
        sixteen.OnTrigger.AddListener(() => fired++);
        var player = Player(playOnLoad: true, loop: false, Track(element, Key(0), sixteen, Key(32)));

        fx.Host.Step();
        Assert.Equal(15, player.CurrentFrame);

        fx.Host.FrameStep = 0.03f;
        fx.Host.Step();
        // Now 0.52 s, or frame 16.64: the player is on the key's frame but has not passed it, so
        // the event waits. The next update reaches 17.6 and fires it.
        Assert.Equal(16, player.CurrentFrame);
        Assert.Equal(0, fired);

        fx.Host.Step();
        Assert.Equal(17, player.CurrentFrame);
        Assert.Equal(1, fired);

        // Runs on past frame 32 to show that an event already fired is not repeated.
        fx.Host.Step(30);
        Assert.Equal(1, fired);
    }

    /// <summary>A dialog's two segments: each ends on a stop key frame that reports the tween's end.</summary>
    static (AnimationPlayer2D Player, RectTransform Element, List<string> Log) DialogSegments()
    {
        var element = Element("Panel");
        element.GameObject.AddComponent<CanvasGroup>();
        var log = new List<string>();
        var inEnd = Key(8, scale: 1, stop: true);
        inEnd.OnTrigger.AddListener(() => log.Add("in"));
        var outEnd = Key(14, scale: 0.5f, alpha: 0, stop: true);
        outEnd.OnTrigger.AddListener(() => log.Add("out"));
        // One track holds both segments: frames 0 to 8 open the panel and 9 to 14 close it. The
        // stop key on 8 keeps the first from running into the second. The player loops, so it is
        // the stop keys, not the end of the track, that halt it.
        var player = Player(playOnLoad: false, loop: true, Track(element,
            Key(0, scale: 0.5f, alpha: 0, label: "TweenIn", curve: Curve.EaseOutElastic), inEnd,
            Key(9, scale: 1, label: "TweenOut"), outEnd));
        return (player, element, log);
    }

    [Fact]
    public void GotoAndPlayTweenIn_PlaysToItsStopKeyFrame_FiresOnce_AndStopsExactlyThere()
    {
        using var fx = new AnimationFixture();
        var (player, element, log) = DialogSegments();
        // The player starts on this step; going to a label is tried only after that.
        fx.Host.Step();

        player.GotoAndPlay("TweenIn");
        // Going to a label poses the element at once: the scale is that of frame 0 before any
        // further step.
        Assert.Equal(0.5f, element.LocalScale.X);
        fx.Host.Step(60);

        Assert.Equal(["in"], log);
        Assert.False(player.IsPlaying);
        Assert.Equal(8, player.CurrentFrame);
        // Compared without tolerance: the stop must leave the time exactly on frame 8, which is
        // 0.25 s, whatever the update had reached.
        Assert.Equal(8 / 32f, player.ElapsedTime);
        Assert.Equal(Vector3.One, element.LocalScale);
        Assert.Equal(1f, element.GetComponent<CanvasGroup>()!.Alpha);

        // The second segment starts from the stopped state, and the log must gain "out" without a
        // second "in".
        player.GotoAndPlay("TweenOut");
        fx.Host.Step(60);

        Assert.Equal(["in", "out"], log);
        Assert.Equal(14, player.CurrentFrame);
        Assert.Equal(0f, element.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void EventsCrossedInOneUpdate_FireInFrameOrder_AndTracksInListOrderOnOneFrame()
    {
        // One update of 0.5 s reaches frame 16, crossing the named keys together and leaving the
        // keys on 20 ahead.
        using var fx = new AnimationFixture(frameStep: 0.5f);
        var order = new List<string>();
        AnimationKeyFrame Named(int frame, string name)
        {
            var key = Key(frame);
            key.OnTrigger.AddListener(() => order.Add(name));
            return key;
        }
        var a = Track(Element("A"), Named(0, "A0"), Named(4, "A4"), Named(6, "A6"), Key(20));
        var b = Track(Element("B"), Key(1), Named(2, "B2"), Named(4, "B4"), Key(20));

        Player(playOnLoad: true, loop: false, a, b);
        fx.Host.Step();

        // Events are merged by frame across tracks; going track by track would put A4 and A6
        // before B2. On frame 4 both tracks fire, and A comes first because it is first in the
        // list.
        Assert.Equal(["A0", "B2", "A4", "B4", "A6"], order);
    }

    [Fact]
    public void StopKeyFrame_SkipsLaterEventsOfTheSameUpdate_ButEventsOnItsFrameStillFire()
    {
        using var fx = new AnimationFixture(frameStep: 0.5f);
        var order = new List<string>();
        var stop = Key(3, stop: true);
        stop.OnTrigger.AddListener(() => order.Add("A3"));
        var sameFrame = Key(3);
        sameFrame.OnTrigger.AddListener(() => order.Add("B3"));
        var later = Key(5);
        later.OnTrigger.AddListener(() => order.Add("B5"));
        // The update would reach frame 16, but the stop on 3 cuts it short there. B3 lies on the
        // stop's own frame and still fires although its track comes later, while B5 is dropped.
        var player = Player(true, false, Track(Element("A"), Key(0), stop, Key(20)), Track(Element("B"), Key(0), sameFrame, later, Key(20)));

        fx.Host.Step();

        Assert.Equal(["A3", "B3"], order);
        Assert.False(player.IsPlaying);
        Assert.Equal(3, player.CurrentFrame);
    }

    [Theory]
    [InlineData(0f, 10f)]           // before the first key frame: its state
    [InlineData(4 / 32f, 10f)]
    [InlineData(6 / 32f, 15f)]
    [InlineData(8 / 32f, 20f)]
    [InlineData(2f, 20f)]           // after the last: its state
    public void SetTime_PosesTheElementBetweenItsKeyFrames(float time, float expectedX)
    {
        using var fx = new AnimationFixture();
        var element = Element("Item");
        var player = Player(false, false, Track(element, Key(4, x: 10, scale: 2, alpha: 0), Key(8, x: 20, scale: 1, alpha: 1)));

        // SetTime poses the element directly, without a host step. For 6/32 s the element is
        // halfway between frames 4 and 8, so x is 15.
        player.SetTime(time);

        Assert.Equal(expectedX, element.AnchoredPosition.X, 3);
        // Scale falls from 2 to 1 while x rises from 10 to 20, so it follows from the expected x:
        // at 15 it is 1.5.
        Assert.Equal(2f - (expectedX - 10f) / 10f, element.LocalScale.X, 3);
        Assert.Equal(1f, element.LocalScale.Z);
    }

    [Fact]
    public void ElasticKeyFrame_OvershootsTheNextPosition_ThenSettlesOnIt()
    {
        using var fx = new AnimationFixture(frameStep: 1f / 32f);
        var element = Element("Item");
        // The curve belongs to the key frame a segment starts from: the first key is elastic and
        // shapes the way to the second. The 32 frames last one second.
        Player(true, false, Track(element, Key(0, x: 0, curve: Curve.EaseOutElastic), Key(32, x: 100)));

        float peak = 0;
        for (int i = 0; i < 40; i++)
        {
            fx.Host.Step();
            peak = MathF.Max(peak, element.AnchoredPosition.X);
            // Index 7 is the eighth step, so the time is 8/32 s.
            if (i == 7) Assert.Equal(114.9f, element.AnchoredPosition.X, 0.1f);    // 0.25 s
        }

        // The peak is the highest value seen at a step, not the curve's true maximum, so it
        // depends on the frame step. The 40 steps run past frame 32, which lets the element settle
        // on 100.
        Assert.InRange(peak, 116f, 118f);
        Assert.Equal(100f, element.AnchoredPosition.X, 3);
    }

    [Fact]
    public void TrackRotation_TurnsTheZAngle_AndKeepsTheOtherAngles()
    {
        using var fx = new AnimationFixture();
        var element = Element("Item");
        element.LocalEulerAngles = new Vector3(20, 0, 0);
        // These key frames are built by hand because the Key helper has no rotation parameter; the
        // scale is therefore given explicitly.
        var player = Player(false, false, Track(element, new AnimationKeyFrame { FrameIndex = 0, Rotation = 0, Scale = Vector2.One },
            new AnimationKeyFrame { FrameIndex = 10, Rotation = 90, Scale = Vector2.One }));

        // Frame 5 is halfway between the keys on 0 and 10, so the Z angle is 45, while the X tilt
        // of 20 set beforehand must survive.
        player.SetTime(5 / 32f);

        Assert.Equal(45f, element.LocalEulerAngles.Z, 2);
        Assert.Equal(20f, element.LocalEulerAngles.X, 2);
    }

    /// <summary>
    /// The sprite index is the whole part of eight times delta: 0.124 gives 0.992 and stays on 0,
    /// 0.125 gives exactly 1, and 1 gives 8, which wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.124f, 0)]
    [InlineData(0.125f, 1)]
    [InlineData(0.5f, 4)]
    [InlineData(0.99f, 7)]
    [InlineData(1f, 0)]             // wraps to the first sprite again
    public void SpriteSequence_ShowsTheSpriteAtEightTimesDelta_Wrapped(float delta, int expected)
    {
        using var fx = new AnimationFixture();
        var texture = new Texture2D(4, 4);
        var sprites = Enumerable.Range(0, 8).Select(i => Sprite.Create(texture, name: "s" + i)).ToList();
        var element = Element("Flipbook");
        var image = element.GameObject.AddComponent<Image>();
        var first = Key(0);
        first.AnimFrames = new AnimationFrames { Frames = sprites };
        var track = Track(element, first, Key(8));

        // Called on the track itself, without a player, so delta is set exactly and not derived
        // from a frame time.
        track.LerpFrame(first, track.KeyFrames[1], delta);

        Assert.Same(sprites[expected], image.Sprite);
    }

    [Fact]
    public void TrackAlpha_GoesToTheImageBeforeTheCanvasGroup_KeepingTheImageColour()
    {
        using var fx = new AnimationFixture();
        var element = Element("Item");
        var image = element.GameObject.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var group = element.GameObject.AddComponent<CanvasGroup>();
        // With both components present only the image takes the alpha and the group stays at 1.
        // The dialog element above has a canvas group and no image, and there the group fades.
        var player = Player(false, false, Track(element, Key(0, alpha: 0.25f)));

        player.SetTime(0);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void LoopingPlayer_RewindsToFrameZero_OnceEveryTrackHasEnded_AndFiresItsEventsAgain()
    {
        using var fx = new AnimationFixture(frameStep: 1f / 32f);
        int starts = 0;
        var start = Key(0, x: 0);
        start.OnTrigger.AddListener(() => starts++);
        int ends = 0;
        var end = Key(8);
        end.OnTrigger.AddListener(() => ends++);
        // The short track ends on frame 4 but has to wait for the long one, so the rewind comes at
        // frame 8.
        var player = Player(true, true, Track(Element("Short"), start, Key(4, x: 40)), Track(Element("Long"), Key(0), end));

        fx.Host.Step(8);
        Assert.Equal(0, player.CurrentFrame);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, ends);              // the last key frame reports before the rewind
        // One step would do: frame 0 is passed again when the second pass reaches frame 1, which
        // fires the start event a second time.
        fx.Host.Step(2);

        Assert.Equal(2, starts);
        // Steps now total 18, so the second pass of eight has ended too and the end event has
        // fired twice.
        fx.Host.Step(8);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void NonLoopingPlayer_HoldsTheLastKeyFrameAndKeepsPlaying()
    {
        using var fx = new AnimationFixture(frameStep: 1f / 32f);
        var element = Element("Item");
        var player = Player(true, false, Track(element, Key(0, x: 0), Key(4, x: 40)));

        // Twenty steps of one frame each go far beyond the last key on frame 4. Time keeps
        // counting while the element holds its last position.
        fx.Host.Step(20);

        Assert.True(player.IsPlaying);
        Assert.Equal(20, player.CurrentFrame);
        Assert.Equal(40f, element.AnchoredPosition.X);
    }

    [Fact]
    public void PlayAfterAStop_ContinuesFromTheNextFrame()
    {
        using var fx = new AnimationFixture();
        var (player, element, log) = DialogSegments();
        fx.Host.Step();
        player.GotoAndPlay("TweenIn");
        // Half a second is twice the length of the opening segment, so the player is resting on
        // its stop key at frame 8.
        fx.Host.Step(30);

        // Play moves past the stop frame immediately: frame and time are both on 9 before the host
        // steps again.
        player.Play();

        Assert.True(player.IsPlaying);
        Assert.Equal(9, player.CurrentFrame);
        Assert.Equal(9 / 32f, player.ElapsedTime);
    }

    [Fact]
    public void Labels_MapToTheirFrames_AndBadLabelsAreLoggedWithoutMoving()
    {
        using var fx = new AnimationFixture();
        var (player, element, _) = DialogSegments();
        fx.Host.Step();
        // Puts the player on frame 8, which carries no label, so a jump to either labelled frame
        // would be noticed.
        player.GotoAndStop(8);

        Assert.Equal(new Dictionary<string, int> { ["TweenIn"] = 0, ["TweenOut"] = 9 }, player.GetFrameLabels());

        player.GotoLabel("Missing");
        Assert.Equal(8, player.CurrentFrame);
        Assert.Contains(fx.Logged, w => w.Contains("Warning: Could not find label: Missing"));

        player.GotoAndPlay("");
        Assert.False(player.IsPlaying);
        Assert.Contains(fx.Logged, e => e.Contains("Error: Could not find label: "));

        player.GotoAndPlay("Missing");      // a missing label still sets the playing state
        Assert.True(player.IsPlaying);
        Assert.Equal(8, player.CurrentFrame);

        player.GotoAndStop("TweenOut");
        Assert.False(player.IsPlaying);
        Assert.Equal(9, player.CurrentFrame);
        // The label on frame 9 was given scale 1, and GotoAndStop poses the element there without
        // a step.
        Assert.Equal(Vector3.One, element.LocalScale);
    }

    [Fact]
    public void DuplicateKeyAndDuplicateLabel_AreLoggedAndTheFirstKept()
    {
        using var fx = new AnimationFixture();
        // A key frame clash is a matter of one track, but labels are shared by the whole player:
        // the two Intro labels sit in different tracks and still collide. The first track's, on
        // frame 0, wins over the one on frame 2.
        var player = Player(false, false,
            Track(Element("A"), Key(0, label: "Intro"), Key(4), Key(4)),
            Track(Element("B"), Key(2, label: "Intro")));
        // Both checks report once the player has started, which happens in this step.
        fx.Host.Step();

        Assert.Contains(fx.Logged, e => e.Contains("Error: Found a duplicate key: frame 4"));
        Assert.Equal(0, player.GetFrameLabels()["Intro"]);
        Assert.Contains(fx.Logged, e => e.Contains("Error: Duplicate label: Intro"));
    }

    [Fact]
    public void GlobalPause_FreezesPlayersSequencesAndWaits_AndTheyResumeAtTheSameTime()
    {
        using var fx = new AnimationFixture(frameStep: 1f / 32f);
        var frameElement = Element("Framed");
        // The track moves 640 units in 64 frames, and the tween below does the same in two
        // seconds. Both therefore advance 10 units a step and can be checked against the same
        // numbers.
        var player = Player(true, false, Track(frameElement, Key(0, x: 0), Key(64, x: 640)));
        var tweened = Element("Tweened");
        var sequencePlayer = new GameObject("Sequences").AddComponent<AnimationSequencePlayer>();
        var sequence = sequencePlayer.GameObject.AddComponent<AnimationSequence>();
        sequence.Name = "Move";
        sequence.Tweens.Add(new AnimationTween { Transform = tweened, Duration = 2, Vec2Value = new Vector2(640, 0) });
        sequencePlayer.Sequences.Add(sequence);
        sequencePlayer.Play("Move");
        bool waited = false;
        // The wait runs as a routine on the player, so the test covers a third kind of timing
        // besides tracks and sequences.
        player.StartRoutine(Wait());
        IEnumerator<object?> Wait()
        {
            yield return AnimationUtils.WaitForSeconds(1f);
            waited = true;
        }

        fx.Host.Step(16);
        // Sixteen steps are half a second, a quarter of the way, hence 160. The raw values are
        // kept so that the comparison after the pause can be exact.
        var frozen = (frameElement.AnchoredPosition.X, tweened.AnchoredPosition.X, player.ElapsedTime, sequencePlayer.ElapsedTime);
        Assert.Equal(160f, frozen.Item1, 2);
        Assert.Equal(160f, frozen.Item2, 2);

        GlobalAnimationController.PauseAllAnimations = true;
        fx.Host.Step(100);
        Assert.Equal(frozen, (frameElement.AnchoredPosition.X, tweened.AnchoredPosition.X, player.ElapsedTime, sequencePlayer.ElapsedTime));
        Assert.False(waited);

        GlobalAnimationController.PauseAllAnimations = false;
        // Brings the unpaused time to one second and both positions to 320; had the 100 paused
        // steps counted, they would be at their ends.
        fx.Host.Step(16);
        Assert.Equal(320f, frameElement.AnchoredPosition.X, 2);
        Assert.Equal(320f, tweened.AnchoredPosition.X, 2);
        Assert.False(waited);
        fx.Host.Step(1);                    // a second of unpaused time was reached on the frame before
        Assert.True(waited);
    }

    [Fact]
    public void AuthoringOperations_KeepKeyFramesInOrder_AndNeverRemoveTheFirst()
    {
        using var fx = new AnimationFixture();
        var element = Element("Item", 5, 6);
        var player = Player(false, false);

        // A new track gets one key frame holding the element's current position, here (5, 6).
        var track = player.AddTrackFor(element);
        Assert.True(player.HasTrackFor(element));
        Assert.False(player.HasTrackFor(Element("Other")));
        Assert.Equal(new Vector2(5, 6), track.KeyFrames.Single().Position);

        // The frame argument decides where the key goes, not the index it was built with: the keys
        // are made for 0 yet land on 10, 4 and 7, sorted despite the order of the calls.
        track.InsertFrame(Key(0), 10);
        track.InsertFrame(Key(0), 4);
        track.InsertFrame(Key(0), 7);
        Assert.Equal([0, 4, 7, 10], track.KeyFrames.Select(k => k.FrameIndex));
        Assert.Equal(2, track.GetKeyframeIndex(7));
        // The result is a position in the list, and -1 when no key lies exactly on the frame.
        Assert.Equal(-1, track.GetKeyframeIndex(5));

        track.RemoveKeyFrameAt(5);          // the one before the first past 5, scanning from the third
        Assert.Equal([0, 7, 10], track.KeyFrames.Select(k => k.FrameIndex));
        track.RemoveKeyFrameAt(99);         // none past it: the last
        track.RemoveKeyFrameAt(99);
        // Three calls meet two removable keys: 10 goes, then 7, and the last call finds only frame
        // 0, which stays.
        track.RemoveKeyFrameAt(99);
        Assert.Equal([0], track.KeyFrames.Select(k => k.FrameIndex));
    }
}
