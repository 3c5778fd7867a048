/*
 * Checks what the reduced motion preference does to sequences, frame animations, the shared
 * animation clock and the easing curves. UserPreferences.ReducedMotion is static, so each test
 * that sets it puts it back to false in a finally block; otherwise a failed assertion would leave
 * later tests running at the faster speed. Where time matters, an AnimationFixture steps the host
 * in fixed frames, and GlobalAnimationController.DeltaTime shows the scaled and pausable time of a
 * frame.
 */
using System.Numerics;
using Framework;
using Tessel.Game.Visuals;
using static Tessel.Game.Tests.Visuals.Animation.AnimationFixture;
using TweenType = Tessel.Game.Visuals.AnimationTween.AnimationTweenType;

namespace Tessel.Game.Tests.Visuals.Animation;

/// <summary>With reduced motion chosen, the UI's tweens, frame animations and pausable waits end four times sooner.</summary>
public class ReducedMotionTests
{
    /// <summary>
    /// One second of motion takes four frames of 0.25, or a single one when time runs four times as
    /// fast: 0.25 × 4 = 1. The element starts 100 below its place and must be exactly there on that
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 1)]
    public void ASecondLongRise_EndsAfterItsShareOfQuarterSecondFrames(bool reduced, int frames)
    {
        using var fx = new AnimationFixture(frameStep: 0.25f);
        UserPreferences.ReducedMotion = reduced;
        try
        {
            var element = Element("Item", 0, 100);
            var go = new Engine.GameObject("Sequences");
            var player = go.AddComponent<AnimationSequencePlayer>();
            var sequence = go.AddComponent<AnimationSequence>();
            sequence.Name = "Rise";
            sequence.Tweens.Add(new AnimationTween { Transform = element, TweenType = TweenType.FromOffset, Vec2Value = new Vector2(0, -100) });
            player.Sequences.Add(sequence);
            var frame = Player(playOnLoad: true, loop: false, Track(Element("Framed"), Key(0), Key(32, x: 100, stop: true)));

            player.Play("Rise");
            fx.Host.Step(frames);
            Assert.Equal(new Vector2(0, 100), element.AnchoredPosition);
            Assert.False(player.IsPlaying);
            // The 32-frame track at 32 frames a second, a second of motion too, started a frame later on its own Start.
            fx.Host.Step();
            Assert.False(frame.IsPlaying);
        }
        finally { UserPreferences.ReducedMotion = false; }
    }

    /// <summary>
    /// The pause is checked first because it must win over the speed: a scaled zero stays 0. Once
    /// it is lifted, a frame of 0.25 is multiplied by REDUCED_MOTION_SPEED.
    /// </summary>
    [Fact]
    public void ReducedMotion_LeavesThePauseInCharge()
    {
        using var fx = new AnimationFixture(frameStep: 0.25f);
        UserPreferences.ReducedMotion = true;
        try
        {
            GlobalAnimationController.PauseAllAnimations = true;
            Assert.Equal(0f, GlobalAnimationController.DeltaTime);
            GlobalAnimationController.PauseAllAnimations = false;
            fx.Host.Step();
            Assert.Equal(0.25f * GlobalAnimationController.REDUCED_MOTION_SPEED, GlobalAnimationController.DeltaTime, 4);
        }
        finally { UserPreferences.ReducedMotion = false; }
    }

    /// <summary>
    /// Needs no host, as Easing.Sample works out a value from the curve's number and a position
    /// between 0 and 1.
    /// </summary>
    [Fact]
    public void ReducedMotion_TakesTheBounceOutOfTheElasticCurve()
    {
        // Samples 0, 0.01 and so on up to 1, both ends included. Being a local function, it
        // samples afresh on each call, so the same code measures the curve before and after the
        // preference changes.
        float Highest() => Enumerable.Range(0, 101).Max(i => Easing.Sample((int)AnimationTween.AnimationCurveType.EaseOutElastic, i / 100f));
        Assert.True(Highest() > 1.01f, "the elastic curve overshoots by design");
        UserPreferences.ReducedMotion = true;
        try
        {
            Assert.True(Highest() <= 1f, "with reduced motion the curve still overshoots");
            // Taking out the overshoot must not stop the curve short, or tweens would end away
            // from their target.
            Assert.Equal(1f, Easing.Sample((int)AnimationTween.AnimationCurveType.EaseOutElastic, 1f), 4);
        }
        finally { UserPreferences.ReducedMotion = false; }
    }

    /// <summary>
    /// Twelve frames of 0.1 last longer than the one-second loop, so both the top and the bottom of
    /// the sine are seen. At normal speed the sampled scale runs from about 1.01 to 1.49, a swing
    /// of 0.48 against the 0.3 asked for. With reduced motion every frame must show the element's
    /// own scale of 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoopingPulse_RestsAtItsOwnSize_WithReducedMotion(bool reduced)
    {
        using var fx = new AnimationFixture(frameStep: 0.1f);
        UserPreferences.ReducedMotion = reduced;
        try
        {
            var element = Element("Button", 0, 0);
            var go = new Engine.GameObject("Sequences");
            var player = go.AddComponent<AnimationSequencePlayer>();
            var pulse = go.AddComponent<AnimationSequence>();
            pulse.Name = "Pulse";
            pulse.Tweens.Add(new AnimationTween
            {
                Transform = element, TweenProperty = AnimationTween.AnimationTweenProperty.Scale, Vec2Value = new Vector2(1.5f),
                CurveType = AnimationTween.AnimationCurveType.SineWave, Duration = 1f, Loop = true,
            });
            player.Sequences.Add(pulse);
            player.Play("Pulse");
            var seen = new List<float>();
            for (int i = 0; i < 12; i++)
            {
                fx.Host.Step();
                seen.Add(element.LocalScale.X);
            }
            if (reduced) Assert.All(seen, s => Assert.Equal(1f, s, 3));
            else Assert.True(seen.Max() - seen.Min() > 0.3f, "the pulse did not swell");
        }
        finally { UserPreferences.ReducedMotion = false; }
    }
}
