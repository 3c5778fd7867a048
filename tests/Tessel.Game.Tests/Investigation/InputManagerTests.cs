/*
 * Checks how the input manager turns scripted mouse, key and touch input into gestures, one host
 * frame at a time. A test writes its whole script ahead against frame numbers counted from
 * Script.NextFrame, then calls Step, which runs one frame and returns the gesture that frame
 * produced. The first Step therefore answers for frame f, the second for f + 1. Scripted positions
 * count y from the bottom of a 720 pixel high screen while gestures count it from the top, so an
 * expected y is 720 minus the scripted one.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Tessel.Game.Investigation;
using Tessel.Game.Tests.Framework;

namespace Tessel.Game.Tests.Investigation;

public sealed class InputManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// constructor creates the game object.
    /// </summary>
    readonly FrameworkHost fw = new();
    readonly InputManager input;

    public InputManagerTests() => input = new GameObject("Input").AddComponent<InputManager>();

    public void Dispose() => fw.Dispose();

    ScriptedInput Script => fw.Host.Input;

    GestureInfo? Step()
    {
        fw.Host.Step();
        return input.GetGesture();
    }

    [Fact]
    public void TheMouse_IsOneFinger_CountedFromTheTop_BeganMovedStationaryEnded()
    {
        int f = Script.NextFrame;
        Script.Move(f, 100, 700).Press(f).Move(f + 1, 110, 690).Release(f + 3);

        var began = Step()!;
        Assert.Equal((GestureType.Touch, GesturePhase.Begin), (began.Type, began.Phase));
        // The scripted y of 700 becomes 720 − 700 = 20, and the time step is one frame at 60 per
        // second.
        Assert.Equal(new TouchInfo(new Vector2(100, 20), TouchInfo.EMULATED_FINGER, 1f / 60, Vector2.Zero, TouchPhase.Began, 0), began.Touches[0]);
        var moved = Step()!;
        // The scripted y drops from 700 to 690, which counted from the top is 20 to 30, hence +10.
        Assert.Equal((GesturePhase.Changed, new Vector2(10, 10)), (moved.Phase, moved.Touches[0].DeltaPosition));
        // Nothing is scripted for f + 2, so the held finger reports Stationary; the release at f +
        // 3 then gives End.
        Assert.Equal(GesturePhase.Stationary, Step()!.Phase);
        Assert.Equal(GesturePhase.End, Step()!.Phase);
        Assert.Null(Step());
        Assert.Equal(0, input.NumTouches);
    }

    [Fact]
    public void APressAndReleaseInOneFrame_BeginsThenEnds()
    {
        int f = Script.NextFrame;
        Script.Move(f, 50, 50).Press(f).Release(f);

        // Both events fall on frame f, yet the end is reported one step later, so a reader polling
        // once per frame sees both phases.
        Assert.Equal(GesturePhase.Begin, Step()!.Phase);
        Assert.Equal(GesturePhase.End, Step()!.Phase);
        Assert.Null(Step());
    }

    [Fact]
    public void ASecondFingerMidDrag_SwitchesToAPinch_WhoseFirstRecordBeginsWithoutDeltas()
    {
        int f = Script.NextFrame;
        Script.Move(f, 400, 360).Press(f).Move(f + 1, 420, 360).KeyDown(f + 2, Key.LeftControl).Move(f + 3, 380, 360);
        Step();
        Step();

        var first = Assert.IsType<PinchGestureInfo>(Step());
        Assert.Equal(GesturePhase.Begin, first.Phase);
        Assert.Equal((0f, Vector2.Zero, 0f), (first.DeltaDistance, first.DeltaCenter, first.DeltaRotation));
        // The second finger mirrors the first through the screen's centre.
        Assert.Equal([new Vector2(420, 360), new Vector2(860, 360)], first.Touches.Select(t => t.Position));
        Assert.Equal([InputManager.FIRST_EMULATED_FINGER, InputManager.SECOND_EMULATED_FINGER], first.Touches.Select(t => t.FingerId));
        // The mouse is at x = 420 and its mirror at 1280 − 420 = 860, so they start 440 apart.
        Assert.Equal(440f, first.StartDistance);
        Assert.Equal(new Vector2(640, 360), first.StartCenter);

        var next = Assert.IsType<PinchGestureInfo>(Step());
        Assert.Equal(GesturePhase.Changed, next.Phase);
        // At x = 380 the mirror is at 900, 520 apart. The centre stays put because the fingers
        // move symmetrically.
        Assert.Equal(520f - 440f, next.DeltaDistance);
        Assert.Equal(Vector2.Zero, next.DeltaCenter);
    }

    [Fact]
    public void TheRightButton_MovesBothEmulatedFingersTogether()
    {
        int f = Script.NextFrame;
        Script.KeyDown(f, Key.LeftControl).Move(f, 500, 400).Press(f, MouseButton.Right).Move(f + 1, 530, 380);
        var pinch = Assert.IsType<PinchGestureInfo>(Step());
        var second = pinch.Touches[1].Position;

        pinch = Assert.IsType<PinchGestureInfo>(Step());

        // Scripted y goes from 400 to 380, so from the top it goes from 320 to 340.
        Assert.Equal(second + new Vector2(30, 20), pinch.Touches[1].Position);
        Assert.Equal(0f, pinch.DeltaDistance, 3);
        Assert.Equal(new Vector2(30, 20), pinch.DeltaCenter);
    }

    [Fact]
    public void TheScreensOwnTouches_AreUsedWhenThereAreAny_InTheSameTopLeftConvention()
    {
        int f = Script.NextFrame;
        Script.TouchAt(f, new Touch(7, new Vector2(200, 700), Vector2.Zero, TouchPhase.Began))
              .TouchAt(f + 1, new Touch(7, new Vector2(230, 690), new Vector2(30, -10), TouchPhase.Moved));

        var began = Step()!;
        Assert.Equal((7, new Vector2(200, 20)), (began.Touches[0].FingerId, began.Touches[0].Position));
        var moved = Step()!;
        Assert.Equal((GesturePhase.Changed, new Vector2(30, 10)), (moved.Phase, moved.Touches[0].DeltaPosition));
    }

    [Fact]
    public void SetTouchSimMode_DropsThisFramesTouches()
    {
        int f = Script.NextFrame;
        Script.Move(f, 10, 10).Press(f);
        Step();

        input.SetTouchSimMode(InputManager.TouchEmulationMode.None);

        Assert.Equal(0, input.NumTouches);
        // The script still holds the button down, but with emulation off the mouse yields no new
        // gesture.
        Assert.Null(Step());
    }
}
