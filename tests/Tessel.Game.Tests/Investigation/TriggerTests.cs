/*
 * Checks three pieces that react when a plant part is used: a trigger that notifies other objects,
 * an event that starts an animation, and the placing of the bacteria stream. The tests build their
 * objects by hand in a headless host, call the entry point directly and read the resulting state.
 * No plant part or issue record is involved.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Tessel.Game.Investigation;
using Tessel.Game.Tests.Framework;

namespace Tessel.Game.Tests.Investigation;

public sealed class TriggerTests : IDisposable
{
    readonly FrameworkHost fw = new();

    public void Dispose() => fw.Dispose();

    sealed class Listener : Behaviour
    {
        public int Heard;
        /// <summary>
        /// Reached by name as a message, which is why it can be private. Renaming it would leave
        /// Heard at 0.
        /// </summary>
        void InteractionTrigger() => Heard++;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void ATrigger_MessagesItsTargets_ShowsOthers_AndLogs_OnceOrEveryTime(bool once, int times)
    {
        var listener = new GameObject("Listener").AddComponent<Listener>();
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var trigger = new GameObject("Lever").AddComponent<InteractiveObjectTrigger>();
        trigger.OnlyTriggerOnce = once;
        trigger.TriggerTargets.Add(listener.GameObject);
        trigger.ActivateTriggerTargets.Add(hidden);

        // Three calls are heard once when OnlyTriggerOnce is set and three times otherwise, and
        // the log follows the same count. HasTriggered is expected to stay false for a trigger
        // that may repeat.
        for (int i = 0; i < 3; i++) trigger.Trigger();

        Assert.Equal(times, listener.Heard);
        Assert.True(hidden.ActiveSelf);
        Assert.Equal(times, fw.TextsOn(LogChannel.Info).Count(t => t == "Triggered: Lever"));
        Assert.Equal(once, trigger.HasTriggered);
    }

    [Fact]
    public void PlayAnimation_StartsItsClipFromTheEndWhenAsked()
    {
        var go = new GameObject("Cut");
        var player = go.AddComponent<Animation>();
        // Automatic play is off, so IsPlaying at the end can only come from the trigger event.
        player.PlayAutomatically = false;
        var clip = new AnimationClip("Open");
        // The curve runs from 0 to 2 seconds, which makes the clip 2 seconds long. Starting at the
        // end therefore means Time = 2, and the speed of -1 plays it backwards from there.
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, 2, 1));
        player.AddClip(clip, "Open");
        var play = go.AddComponent<TriggerEvent_PlayAnimation>();
        play.Animation = player;
        play.AnimationName = "Open";
        play.TimePos = AnimationTimePosition.End;
        play.Speed = -1;
        play.WrapMode = WrapMode.Once;

        play.InteractionTrigger();

        Assert.Equal((2f, -1f, WrapMode.Once), (player["Open"]!.Time, player["Open"]!.Speed, player["Open"]!.WrapMode));
        Assert.True(player.IsPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void StreamSockets_PlaceOneFullStreamOrTwoHalves(int sockets)
    {
        var effect = new GameObject("Stream").AddComponent<BacteriaStream>();
        effect.FullStream = new GameObject("Full");
        effect.HalfStream1 = new GameObject("Half1");
        effect.HalfStream2 = new GameObject("Half2");
        // Socket i stands at x = i + 1, so no socket is at the origin and a piece that was never
        // moved cannot pass the position checks.
        var places = Enumerable.Range(0, sockets).Select(i => new GameObject("Socket" + i) { Transform = { Position = new Vector3(i + 1, 0, 0) } }).ToArray();

        effect.SetStreamSockets(places);
        fw.Host.Step();

        // With no sockets the effect has nowhere to go and removes its own object; with one or
        // more it must survive the frame.
        Assert.Equal(sockets == 0, effect.GameObject.IsDestroyed);
        if (sockets == 1)
        {
            Assert.Equal((true, false, false), (effect.FullStream.ActiveSelf, effect.HalfStream1.ActiveSelf, effect.HalfStream2.ActiveSelf));
            Assert.Equal(new Vector3(1, 0, 0), effect.FullStream.Transform.Position);
        }
        if (sockets == 2)
        {
            Assert.Equal((false, true, true), (effect.FullStream.ActiveSelf, effect.HalfStream1.ActiveSelf, effect.HalfStream2.ActiveSelf));
            // The second half goes to the second socket, at x = 2.
            Assert.Equal(new Vector3(2, 0, 0), effect.HalfStream2.Transform.Position);
        }
        // With three sockets none of the pieces is switched off.
        if (sockets == 3) Assert.True(effect.FullStream.ActiveSelf && effect.HalfStream1.ActiveSelf && effect.HalfStream2.ActiveSelf);
    }
}
