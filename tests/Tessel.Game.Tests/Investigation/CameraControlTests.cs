/*
 * Drives the investigation scene with scripted mouse and keyboard input and checks how the sample
 * turns, tilts and pans and how the camera zooms. Input is queued for coming frames from NextFrame
 * on and takes effect only as the host steps, so each test queues, steps, and then lets the scene
 * settle before reading the result. Zoom tests look at both the target distance and the distance
 * or position the camera really reaches.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Tessel.Game.Investigation;

namespace Tessel.Game.Tests.Investigation;

/// <summary>Turning, panning and zooming the sample with the scripted mouse.</summary>
public sealed class CameraControlTests
{
    static float YawOf(Quaternion rotation) => MathEx.ToEuler(rotation).Y;

    /// <summary>
    /// Both q and -q stand for the same rotation, so the sign of the dot product is dropped. The
    /// clamp keeps rounding just above 1 from making Acos return NaN. The result is the shortest
    /// angle, from 0 to 180 degrees.
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * MathEx.Rad2Deg;

    [Theory]
    [InlineData(0.25f, 90f)]
    [InlineData(0.5f, 180f)]
    [InlineData(-0.25f, -90f)]
    public void AHorizontalDrag_TurnsTheSampleAboutItsUpAxis_AScreenWidthAFullTurn(float widths, float degrees)
    {
        using var scene = new InvestigationScene();
        scene.Settle();
        var part = scene.Part(0).Transform;
        // Centres the drag on the middle of the 1280-pixel screen: half a width runs from x = 320
        // to x = 960.
        var start = new Vector2(640 - widths * 1280 / 2, 360);

        scene.Drag(start, start + new Vector2(widths * 1280, 0), frames: 8);
        scene.Settle(60);

        // The side facing the camera follows the pointer: a drag to the right turns it right, a negative yaw.
        Assert.True(MathF.Abs(MathEx.DeltaAngle(-degrees, YawOf(part.Rotation))) < 0.1f, $"yaw {YawOf(part.Rotation)}");
        // Follows a point on the side that faced the camera: after a quarter turn to the right it
        // lies at positive X.
        Assert.Equal(MathF.Sign(widths), MathF.Sign(part.TransformPoint(new Vector3(0, 0, -0.1f)).X));
        Assert.Equal(ActionState.None, scene.Manager.ActionState);
        Assert.False(scene.Menu.IsOpen);
    }

    [Fact]
    public void ADragOfOneScreenWidth_TurnsTheSampleAllTheWayRound()
    {
        using var scene = new InvestigationScene();
        scene.Settle();
        var part = scene.Part(0).Transform;
        // A full turn ends where it began, so the final rotation can't tell it from no turn at
        // all. Summing the angle of each frame can: 16 frames of about 22.5 degrees stay far below
        // the 180 that AngleBetween can measure.
        var turned = new List<float>();

        scene.Host.Input.Drag(scene.Host.Input.NextFrame, new Vector2(0, 360), new Vector2(1280, 360), frames: 16);
        Quaternion previous = scene.Manager.ViewRotation!.Rotation;
        // Two steps more than the drag's 16 frames, so that its start and end are covered too.
        for (int i = 0; i < 18; i++)
        {
            scene.Host.Step();
            var now = scene.Manager.ViewRotation!.Rotation;
            turned.Add(AngleBetween(previous, now));
            previous = now;
        }
        scene.Settle(60);

        Assert.Equal(360f, turned.Sum(), 1);
        Assert.True(AngleBetween(Quaternion.Identity, part.Rotation) < 0.5f);
    }

    [Fact]
    public void AVerticalDrag_TiltsTheSample_ButNeverOverTheTop()
    {
        using var scene = new InvestigationScene();
        scene.Settle();

        scene.Drag(new Vector2(640, 700), new Vector2(640, 20), frames: 12);
        scene.Settle(60);

        var up = scene.Part(0).Transform.Up;
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(up, Vector3.UnitY), -1, 1)) * MathEx.Rad2Deg;
        // The drag crosses 680 pixels, enough to reach the stop. Beyond 90 degrees the sample
        // would be upside down; the extra half degree is tolerance.
        Assert.InRange(tilt, 60f, 90.5f);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-40f)]
    public void TheWheel_ZoomsInNotches_AndNeverLeavesTheLimits(float notches)
    {
        using var scene = new InvestigationScene();
        scene.Settle();
        // Aside, so nothing is ahead of the camera to stop it short.
        scene.Manager.SetCamera(Vector3.Zero, 0.8f, new Vector3(0.6f, 0, 0));
        scene.Settle(30);

        scene.Host.Input.Wheel(scene.Host.Input.NextFrame, 1);
        scene.Host.Step();
        // One notch moves the target by 0.05, here from 0.8 to 0.75. A positive notch zooms in.
        Assert.Equal(0.8f - 0.05f, scene.Manager.CameraZoomTarget, 4);

        // One notch per frame. Forty notches ask for a change of 2, more than the whole range from
        // 0.1 to 1, so either direction ends at its limit.
        for (int i = 0; i < Math.Abs(notches); i++) scene.Host.Input.Wheel(scene.Host.Input.NextFrame + i, Math.Sign(notches));
        scene.Settle(60);
        Assert.Equal(notches > 0 ? 0.1f : 1f, scene.Manager.CameraZoomTarget, 4);
        Assert.Equal(notches > 0 ? 0.1f : 1f, scene.Manager.CameraZoom, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APinch_ZoomsWithinTheLimits(bool spread)
    {
        using var scene = new InvestigationScene();
        scene.Settle();
        scene.Manager.SetCamera(Vector3.Zero, 0.5f, new Vector3(0.6f, 0, 0));
        scene.Settle(30);
        var input = scene.Host.Input;

        // Control makes the mouse two fingers mirrored through the centre: moving away from it spreads them.
        for (int round = 0; round < 4; round++)
        {
            // Control goes down one frame before the drag and up at f + 9, the last of the ten
            // frames stepped below, so each round starts with the key released.
            int f = input.NextFrame;
            input.KeyDown(f, Key.LeftControl);
            // Spreading moves the pointer from 40 to 560 pixels off the centre at x = 640; the
            // other case runs the same path backwards.
            input.Drag(f + 1, spread ? new Vector2(600, 360) : new Vector2(1200, 360), spread ? new Vector2(1200, 360) : new Vector2(600, 360), frames: 6);
            input.KeyUp(f + 9, Key.LeftControl);
            scene.Host.Step(10);
            Assert.InRange(scene.Manager.CameraZoomTarget, 0.1f, 1f);
        }
        Assert.Equal(spread ? 0.1f : 1f, scene.Manager.CameraZoomTarget, 4);
    }

    [Fact]
    public void ZoomingInOnTheSample_StopsTheCameraShortOfItsSurface()
    {
        using var scene = new InvestigationScene();
        scene.Settle();
        float closest = float.MaxValue;

        // A notch every second frame for 60 frames, 1.5 in total, would carry the camera through
        // the sample if nothing stopped it.
        for (int i = 0; i < 30; i++) scene.Host.Input.Wheel(scene.Host.Input.NextFrame + i * 2, 1);
        // The minimum is taken on every frame, because a camera that dipped too close and was
        // pushed back would look right at the end.
        for (int i = 0; i < 120; i++)
        {
            scene.Host.Step();
            // The panel's front face lies at z = −0.01.
            closest = MathF.Min(closest, -0.01f - scene.Camera.Transform.Position.Z);
        }

        Assert.True(closest >= GameCamera.DEFAULT_RAY_ZOOM_BUFFER - 0.01f, $"the camera came within {closest} of the surface");
        // The upper bound proves that the camera did move in; the check above would also pass if
        // it had stayed put.
        Assert.True(closest < 0.3f, $"the zoom stopped far short, at {closest}");
    }

    [Fact]
    public void TheGuard_PushesACameraThatIsTooCloseBackOut()
    {
        using var scene = new InvestigationScene();
        scene.Settle();

        // Sets a distance below the 0.1 at which the wheel stops, so only the guard can bring it
        // out again.
        scene.Manager.SetZoom(0.02f);
        scene.Settle(60);

        // The nearest surface on the camera's line (which runs through the origin) is the "Vein" hot spot's, 0.014 out.
        Assert.Equal(0.014f + GameCamera.DEFAULT_RAY_ZOOM_BUFFER, scene.Manager.CameraZoomTarget, 3);
        // The camera sits on the negative Z side, so its Z is minus the distance: 0.014 plus a
        // buffer of 0.15.
        Assert.Equal(-0.164f, scene.Camera.Transform.Position.Z, 2);
    }

    [Fact]
    public void APinchThatMovesTogether_PansTheSampleWithThePointer()
    {
        using var scene = new InvestigationScene();
        scene.Settle();
        var input = scene.Host.Input;
        var before = scene.Part(0).Transform.Position;

        int f = input.NextFrame;
        input.KeyDown(f, Key.LeftControl);
        // With Control held, the right button makes the two fingers move together instead of
        // mirrored, which pans instead of zooming.
        input.Move(f, 700, 360).Press(f + 1, MouseButton.Right);
        for (int i = 1; i <= 6; i++) input.Move(f + 1 + i, 700 + 20 * i, 360 + 10 * i);
        input.Release(f + 8, MouseButton.Right).KeyUp(f + 9, Key.LeftControl);
        scene.Host.Step(12);
        scene.Settle(40);

        var moved = scene.Part(0).Transform.Position - before;
        // 120 pixels right and 60 up at the part's depth, a little over a tenth of the view's width.
        Assert.True(moved.X > 0.05f && moved.Y > 0.025f, moved.ToString());
        // The pointer moves 20 pixels across for every 10 up, so the sample must move twice as far
        // in X as in Y.
        Assert.Equal(2 * moved.Y, moved.X, 2);
    }

    [Fact]
    public void TheMiddleButton_PansToo()
    {
        using var scene = new InvestigationScene();
        scene.Settle();
        var input = scene.Host.Input;

        int f = input.NextFrame;
        input.Move(f, 640, 360).Press(f, MouseButton.Middle).Move(f + 1, 740, 360).Move(f + 2, 840, 360).Release(f + 3, MouseButton.Middle);
        scene.Host.Step(4);
        scene.Settle(40);

        Assert.True(scene.Part(0).Transform.Position.X > 0.05f);
        // The pointer stays at y = 360, so the pan must leave the height alone.
        Assert.Equal(0, scene.Part(0).Transform.Position.Y, 3);
    }
}
