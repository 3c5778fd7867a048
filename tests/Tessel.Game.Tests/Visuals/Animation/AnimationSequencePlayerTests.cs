/*
 * Checks how a player runs named sequences of tweens over time: delays, curves, loops, the values
 * it writes, errors and completion. A test opens an AnimationFixture first, since its host
 * advances time by frameStep per frame, then builds a player through PlayerWith, calls Play with
 * the sequence's name, steps the host and reads the element. The tweens leave Duration unset and
 * the expected values rest on a one-second run, so a frameStep of 0.25 means a quarter of the
 * motion per frame. Steps of 0.125, 0.25 and 0.5 are exact in binary, which lets positions be
 * compared without a tolerance.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Game.Visuals;
using static Tessel.Game.Tests.Visuals.Animation.AnimationFixture;
using Curve = Tessel.Game.Visuals.AnimationTween.AnimationCurveType;
using Property = Tessel.Game.Visuals.AnimationTween.AnimationTweenProperty;
using TweenType = Tessel.Game.Visuals.AnimationTween.AnimationTweenType;

namespace Tessel.Game.Tests.Visuals.Animation;

public class AnimationSequencePlayerTests
{
    /// <summary>
    /// Puts the player and its one sequence on the same object and lists the sequence in
    /// player.Sequences, because Play looks it up there by name. The tweens keep the order in which
    /// they are passed, which need not be the order of their delays.
    /// </summary>
    static AnimationSequencePlayer PlayerWith(string name, params AnimationTween[] tweens)
    {
        var go = new GameObject("Sequences");
        var player = go.AddComponent<AnimationSequencePlayer>();
        var sequence = go.AddComponent<AnimationSequence>();
        sequence.Name = name;
        sequence.Tweens.AddRange(tweens);
        player.Sequences.Add(sequence);
        return player;
    }

    /// <summary>
    /// ToOffset adds Vec2Value to where the element stands when the tween starts, so the default
    /// moves it 100 to the right and leaves Y alone.
    /// </summary>
    static AnimationTween Move(RectTransform element, float delay, bool setupOnQueue = true, float x = 100) =>
        new() { Transform = element, Delay = delay, SetupOnQueue = setupOnQueue, TweenType = TweenType.ToOffset, Vec2Value = new Vector2(x, 0) };

    /// <summary>
    /// The later tween is listed first, so the test also holds the player to the delays and not to
    /// the order of the list. Frames of 0.125 reach the 0.5 delay on the fourth step exactly,
    /// without rounding.
    /// </summary>
    [Fact]
    public void TweensWithDelaysZeroAndHalf_StartOnTheFirstFrame_AndOnTheFrameTheElapsedTimeReachesHalf()
    {
        using var fx = new AnimationFixture(frameStep: 0.125f);
        var first = Element("First");
        var second = Element("Second");
        var player = PlayerWith("In", Move(second, 0.5f, setupOnQueue: false), Move(first, 0f, setupOnQueue: false));
        player.Play("In");

        fx.Host.Step();
        // One frame is 0.125 of the second: 100 × 0.125 = 12.5, so the tween already moves on the
        // frame it starts.
        Assert.Equal(12.5f, first.AnchoredPosition.X);
        fx.Host.Step(2);
        // Three frames make 0.375, still short of the delay.
        Assert.Equal(0f, second.AnchoredPosition.X);
        fx.Host.Step();                     // elapsed 0.5: starts and runs its first frame
        Assert.Equal(12.5f, second.AnchoredPosition.X);
        Assert.Equal(50f, first.AnchoredPosition.X);
    }

    /// <summary>
    /// FromOffset starts at the resting place plus the offset, here 0 - 100 = -100. With
    /// SetupOnQueue that value is written during Play, before any frame; without it the element
    /// stays at 0 until the delay is over.
    /// </summary>
    [Theory]
    [InlineData(true, -100f)]
    [InlineData(false, 0f)]
    public void SetupOnQueue_ShowsTheStartValueAtOnce_OtherwiseTheElementWaitsForItsDelay(bool setupOnQueue, float yWhileWaiting)
    {
        using var fx = new AnimationFixture(frameStep: 0.1f);
        var element = Element("Item");
        var player = PlayerWith("In", new AnimationTween
        {
            Transform = element, Delay = 0.5f, SetupOnQueue = setupOnQueue,
            TweenType = TweenType.FromOffset, Vec2Value = new Vector2(0, -100),
        });

        player.Play("In");
        Assert.Equal(yWhileWaiting, element.AnchoredPosition.Y);
        // 0.3 seconds have passed, so the 0.5 delay is still running.
        fx.Host.Step(3);
        Assert.Equal(yWhileWaiting, element.AnchoredPosition.Y);
        // 3.3 seconds in all, well past the delay and the motion. The last argument of the next
        // assertion is a number of decimals, since steps of 0.1 do not add up exactly.
        fx.Host.Step(30);
        Assert.Equal(0f, element.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// The element rests at (50, 200) and starts 100 lower: 100 at once, 150 after half a second,
    /// 200 at the end. X has to stay 50 throughout.
    /// </summary>
    [Fact]
    public void FromOffset_RisesTheElementByOneHundredIntoItsPlace_AndTheSequenceEndsOnce()
    {
        using var fx = new AnimationFixture(frameStep: 0.25f);
        var element = Element("Item", 50, 200);
        var tween = new AnimationTween { Transform = element, TweenType = TweenType.FromOffset, Vec2Value = new Vector2(0, -100) };
        int completed = 0;
        tween.OnComplete.AddListener(() => completed++);
        var player = PlayerWith("Rise", tween);

        player.Play("Rise");
        Assert.Equal(new Vector2(50, 100), element.AnchoredPosition);
        fx.Host.Step(2);
        Assert.Equal(new Vector2(50, 150), element.AnchoredPosition);
        fx.Host.Step(2);
        Assert.Equal(new Vector2(50, 200), element.AnchoredPosition);
        Assert.False(player.IsPlaying);
        // Further frames after the end show that a finished tween does not raise OnComplete again.
        fx.Host.Step(4);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The element starts at 0 and the target is 1000, so its X is 1000 times the curve's value
    /// after the given number of quarter seconds. EaseOutElastic may pass its end: 1.149 puts the
    /// element at 1149. EaseInQuad is expected at 0.0625 half way, which is 0.5 to the fourth
    /// power, while EaseOutQuad gives 1 - 0.5² = 0.75. The curve cast from 9 is expected to give 0.
    /// </summary>
    [Theory]
    [InlineData(Curve.EaseOutElastic, 1, 1.149f)]
    [InlineData(Curve.EaseOutElastic, 2, 0.906f)]
    [InlineData(Curve.EaseOutElastic, 3, 1.011f)]
    [InlineData(Curve.EaseOutElastic, 4, 1f)]
    [InlineData(Curve.EaseInQuad, 2, 0.0625f)]
    [InlineData(Curve.EaseOutQuad, 2, 0.75f)]
    [InlineData(Curve.Linear, 3, 0.75f)]
    [InlineData(Curve.SineWave, 1, 1f)]
    [InlineData((Curve)9, 2, 0f)]
    public void Curves_EaseTheValue_WithoutClamping(Curve curve, int quarters, float expected)
    {
        using var fx = new AnimationFixture(frameStep: 0.25f);
        var element = Element("Item");
        var player = PlayerWith("Go", new AnimationTween { Transform = element, CurveType = curve, Vec2Value = new Vector2(1000, 0) });

        player.Play("Go");
        fx.Host.Step(quarters);

        // The float third argument is a tolerance of 1, or 0.001 of the curve's value, which
        // matches the three decimals in the data.
        Assert.Equal(1000f * expected, element.AnchoredPosition.X, 1f);
    }

    /// <summary>
    /// The sine runs from the group's own alpha of 0.2 to the target of 1. It is at its top after a
    /// quarter of the loop, at the middle after a half (0.2 + 0.8 × 0.5 = 0.6), at its bottom after
    /// three quarters and at the middle again at the end. Eight frames cover two loops.
    /// </summary>
    [Fact]
    public void LoopingSineWaveAlpha_PulsesBetweenItsEnds_AndKeepsTheSequencePlaying()
    {
        using var fx = new AnimationFixture(frameStep: 0.25f);
        var element = Element("Glow");
        var group = element.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.2f;
        var player = PlayerWith("Pulse", new AnimationTween
        {
            Transform = element, TweenProperty = Property.Alpha, FloatValue = 1f, CurveType = Curve.SineWave, Loop = true,
        });
        player.Play("Pulse");

        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            fx.Host.Step();
            // Rounded because the sine does not land exactly on these values, while the list below
            // is compared exactly.
            seen.Add(MathF.Round(group.Alpha, 3));
        }

        Assert.Equal([1f, 0.6f, 0.2f, 0.6f, 1f, 0.6f, 0.2f, 0.6f], seen);
        Assert.True(player.IsPlaying);
    }

    /// <summary>
    /// A frame of one second finishes both tweens in a single step. On the element with both
    /// components only the group may change, so its image keeps an alpha of 1. On the other the
    /// offset gives 1 - 0.75 = 0.25 and red, green and blue stay as they were.
    /// </summary>
    [Fact]
    public void AlphaTween_PrefersTheCanvasGroup_ElseFadesTheImageKeepingItsColour()
    {
        using var fx = new AnimationFixture(frameStep: 1f);
        var both = Element("Both");
        var image = both.GameObject.AddComponent<Image>();
        var group = both.GameObject.AddComponent<CanvasGroup>();
        var imageOnly = Element("ImageOnly").GameObject.AddComponent<Image>();
        imageOnly.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        var player = PlayerWith("Fade",
            new AnimationTween { Transform = both, TweenProperty = Property.Alpha, FloatValue = 0f },
            new AnimationTween { Transform = imageOnly.RectTransform, TweenProperty = Property.Alpha, TweenType = TweenType.ToOffset, FloatValue = -0.75f });

        player.Play("Fade");
        fx.Host.Step();

        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), imageOnly.Color);
    }

    /// <summary>
    /// Two tweens of one sequence run on the same element at once. Scale writes X and Y from
    /// Vec2Value, so the unusual Z of 3 shows whether it was overwritten; rotation adds 30 degrees
    /// about Z.
    /// </summary>
    [Fact]
    public void ScaleAndRotationTweens_KeepTheOtherAxes()
    {
        using var fx = new AnimationFixture(frameStep: 1f);
        var element = Element("Item");
        element.LocalScale = new Vector3(1, 1, 3);
        var player = PlayerWith("Go",
            new AnimationTween { Transform = element, TweenProperty = Property.Scale, Vec2Value = new Vector2(2, 0.5f) },
            new AnimationTween { Transform = element, TweenProperty = Property.Rotation, TweenType = TweenType.ToOffset, FloatValue = 30 });

        player.Play("Go");
        fx.Host.Step();

        Assert.Equal(new Vector3(2, 0.5f, 3), element.LocalScale);
        Assert.Equal(30f, element.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// The range comes from the counter's StartValue and EndValue, so the tween itself carries no
    /// value. Play must write the start through the format before the first frame, then half a
    /// second gives 40 of 80.
    /// </summary>
    [Fact]
    public void TextCounterTween_CountsFromStartToEndThroughTheFormat()
    {
        using var fx = new AnimationFixture(frameStep: 0.5f);
        var element = Element("Score");
        var text = element.GameObject.AddComponent<Text>();
        var counter = element.GameObject.AddComponent<TextCounter>();
        counter.StartValue = 0;
        counter.EndValue = 80;
        counter.Format = "{0:0}%";
        var player = PlayerWith("Count", new AnimationTween { Transform = element, TweenProperty = Property.TextCounter, TweenType = TweenType.ToOffset });

        player.Play("Count");
        Assert.Equal("0%", text.Value);
        fx.Host.Step();
        Assert.Equal("40%", text.Value);
        fx.Host.Step();
        Assert.Equal("80%", text.Value);
    }

    /// <summary>
    /// The message has to name the element, here "Bare". A tween that cannot find its component
    /// must still let the sequence end, or IsPlaying would stay true.
    /// </summary>
    [Theory]
    [InlineData(Property.Alpha, "(Bare) Trying to apply alpha tween to gameobject with no Image Component")]
    [InlineData(Property.TextCounter, "(Bare) does not contain a TextCounter component")]
    public void TweenOnAnElementLackingItsTarget_LogsTheError_AndChangesNothing(Property property, string error)
    {
        using var fx = new AnimationFixture();
        var element = Element("Bare", 5, 5);
        var player = PlayerWith("Go", new AnimationTween { Transform = element, TweenProperty = property, FloatValue = 3 });

        player.Play("Go");
        fx.Host.Step(90);

        Assert.Contains(fx.Logged, e => e.Contains("Error: " + error));
        Assert.Equal(new Vector2(5, 5), element.AnchoredPosition);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// The lookup has to fail before the running sequence is touched: the second frame still takes
    /// the element from 25 to 50, where a stopped sequence would have left it at 25.
    /// </summary>
    [Fact]
    public void PlayingAnUnknownName_LogsTheError_AndLeavesTheCurrentSequenceRunning()
    {
        using var fx = new AnimationFixture(frameStep: 0.25f);
        var element = Element("Item");
        var player = PlayerWith("Known", Move(element, 0));
        player.Play("Known");
        fx.Host.Step();

        player.Play("Nope");
        fx.Host.Step();

        Assert.Contains(fx.Logged, e => e.Contains("Error: Could not find sequence: Nope"));
        Assert.Equal("Known", player.CurrentSequence!.Name);
        Assert.Equal(50f, element.AnchoredPosition.X);
    }

    /// <summary>
    /// Nothing calls Play for "A" here; the first Step does so because PlayOnLoad and
    /// DefaultSequence were set before it. The listener then starts "B" while "A" is still ending,
    /// so the end of "A" must not clear the new current sequence.
    /// </summary>
    [Fact]
    public void PlayOnLoad_PlaysTheDefaultSequence_AndACompletionMayStartAnother()
    {
        using var fx = new AnimationFixture(frameStep: 0.5f);
        var element = Element("Item");
        var player = PlayerWith("A", Move(element, 0));
        var second = player.GameObject.AddComponent<AnimationSequence>();
        second.Name = "B";
        second.Tweens.Add(Move(element, 0, x: 10));
        player.Sequences.Add(second);
        player.DefaultSequence = player.Sequences[0];
        player.PlayOnLoad = true;
        player.Sequences[0].Tweens[0].OnComplete.AddListener(() => player.Play("B"));

        fx.Host.Step(2);
        Assert.Equal(100f, element.AnchoredPosition.X);
        Assert.Equal("B", player.CurrentSequence!.Name);
        fx.Host.Step(2);

        // "B" offsets from where "A" left the element: 100 + 10.
        Assert.Equal(110f, element.AnchoredPosition.X);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Six frames are 1.5 seconds, past the end of one pass, so only the loop keeps the player
    /// busy. After the call the element stays where it was and does not return to its start or end.
    /// </summary>
    [Fact]
    public void OnSequenceComplete_StopsALoopingSequence()
    {
        using var fx = new AnimationFixture(frameStep: 0.25f);
        var element = Element("Item");
        var looping = Move(element, 0);
        looping.Loop = true;
        var player = PlayerWith("Loop", looping);
        player.Play("Loop");
        fx.Host.Step(6);
        Assert.True(player.IsPlaying);

        player.OnSequenceComplete();
        var x = element.AnchoredPosition.X;
        fx.Host.Step(3);

        Assert.False(player.IsPlaying);
        Assert.Equal(x, element.AnchoredPosition.X);
    }

    /// <summary>
    /// The five paused frames last 1.25 seconds, more than the whole wait, yet must count for
    /// nothing. The player carries no sequences and only serves as a component that can own the
    /// routine.
    /// </summary>
    [Fact]
    public void WaitForSeconds_EndsOnTheFirstFrameItsUnpausedTimeIsReached()
    {
        using var fx = new AnimationFixture(frameStep: 0.25f);
        var owner = Element("Owner").GameObject.AddComponent<AnimationSequencePlayer>();
        // -1 means the routine has not got past its wait, as the iterator sets the frame number
        // only when it is resumed.
        int doneAt = -1;
        owner.StartRoutine(Wait());
        IEnumerator<object?> Wait()
        {
            yield return AnimationUtils.WaitForSeconds(0.5f);
            doneAt = Time.FrameCount;
        }

        fx.Host.Step();
        GlobalAnimationController.PauseAllAnimations = true;
        fx.Host.Step(5);
        Assert.Equal(-1, doneAt);
        GlobalAnimationController.PauseAllAnimations = false;
        fx.Host.Step(5);

        Assert.Equal(8, doneAt);
    }
}
