/*
 * Checks the camera's conversions between world, screen and viewport points, its rays, its
 * matrices and the static camera lists. Each test starts a headless host first, whose size serves
 * as the screen, then builds cameras through MakeCamera. Expected values are either worked out by
 * hand or obtained by converting a point there and back. Screen points have their origin at the
 * bottom left, and their Z is the distance along the camera's forward axis.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using static Tessel.TestSupport.Approx;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Sets both the orthographic size and the field of view, so a test can switch projection
    /// afterwards and still have a defined view.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false, string name = "cam")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 3;
        cam.FieldOfView = 50;
        return cam;
    }

    [Fact]
    public void WorldToScreenPoint_MatchesHandWorkedProjection()
    {
        using var host = new HeadlessHost(200, 100);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // At depth 1 the half-width is 2 and the half-height 1, so (1, 0.5) lands halfway out on
        // both axes: 100 + 50 = 150 and 50 + 25 = 75.
        cam.FieldOfView = 90;
        // tan 45° = 1 and aspect 2: x spans ±2z, y spans ±z.
        Near(new Vector3(150, 75, 1), cam.WorldToScreenPoint(new Vector3(1, 0.5f, 1)));
        Near(new Vector3(100, 50, 4), cam.WorldToScreenPoint(new Vector3(0, 0, 4)));

        cam.Orthographic = true;
        // The size is half the visible height, so the half-width is 4: x = 1 gives 100 + 25 = 125
        // and y = -1 gives 50 - 25 = 25. The depth of 7 has no influence on either.
        cam.OrthographicSize = 2;
        Near(new Vector3(125, 25, 7), cam.WorldToScreenPoint(new Vector3(1, -1, 7)));
    }

    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        { false, new(0, 0, -5), new(0, 0, 0), new(1.5f, -0.7f, 2) },
        { false, new(3, 2, 1), new(20, 135, 10), new(-2, 1, -4) },
        { false, new(0, 1, 0), new(-30, 0, 0), new(4, -3, -6) },      // behind the camera
        { true, new(0, 0, -5), new(0, 0, 0), new(2.5f, -1, 3) },
        { true, new(3, 2, 1), new(20, 135, 10), new(-2, 1, -4) },
        { true, new(1, 1, 1), new(0, 90, 0), new(-5, 0, 0) },          // behind the camera
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ScreenAndWorldPoints_RoundTrip(bool orthographic, Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        using var host = new HeadlessHost(1280, 720);
        var cam = MakeCamera(camPos, camEuler, orthographic);
        var screen = cam.WorldToScreenPoint(world);
        // Z is signed, so it is negative for the points behind the camera; keeping that sign is
        // what lets the way back find them.
        Assert.Equal(Vector3.Dot(world - camPos, cam.Transform.Forward), screen.Z, 3);
        Near(world, cam.ScreenToWorldPoint(screen));
        var viewport = cam.WorldToViewportPoint(world);
        // Viewport coordinates are screen pixels divided by the screen size, with the same Z in
        // world units.
        Near(new Vector3(screen.X / 1280, screen.Y / 720, screen.Z), viewport, 1e-5f);
        Near(world, cam.ViewportToWorldPoint(viewport));
    }

    /// <summary>
    /// A ray only runs forward from the near plane, so these rows hold no point behind the camera.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> PointsInFront => new()
    {
        { false, new(0, 0, -5), new(0, 0, 0), new(1.5f, -0.7f, 2) },
        { false, new(3, 2, 1), new(20, 135, 10), new(5, 0, -3) },
        { true, new(0, 0, -5), new(0, 0, 0), new(2.5f, -1, 3) },
        { true, new(3, 2, 1), new(20, 135, 10), new(5, 0, -3) },
    };

    [Theory]
    [MemberData(nameof(PointsInFront))]
    public void ScreenPointToRay_StartsOnTheNearPlaneAndPassesThroughThePointShown(bool orthographic, Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        using var host = new HeadlessHost(1280, 720);
        var cam = MakeCamera(camPos, camEuler, orthographic);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > cam.NearClipPlane);
        var ray = cam.ScreenPointToRay(screen);
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - camPos, cam.Transform.Forward), 4);
        // Projects the point onto the ray. GetPoint gives the point back only if the ray really
        // passes through it and its direction has length 1.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        Near(world, ray.GetPoint(along));
        if (orthographic) Near(cam.Transform.Forward, ray.Direction, 1e-5f);
    }

    [Fact]
    public void ScreenPointToRay_OffCentrePixelsFanOutByTheFieldOfView()
    {
        using var host = new HeadlessHost(1280, 720);
        // A yaw of 90° turns the forward axis to +X, which the centre ray must then match.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        cam.FieldOfView = 60;
        var top = cam.ScreenPointToRay(new Vector3(640, 720, 0)).Direction;
        var centre = cam.ScreenPointToRay(new Vector3(640, 360, 0)).Direction;
        Near(Vector3.UnitX, centre, 1e-5f);
        // The top edge is half the vertical field of view above the forward axis.
        Assert.Equal(30f, MathF.Acos(Vector3.Dot(top, centre)) * MathEx.Rad2Deg, 3);
        Assert.True(top.Y > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ViewProjection_PutsTheNearAndFarPlanesAtGlDepthsAndAgreesWithTheViewport(bool orthographic)
    {
        using var host = new HeadlessHost(640, 480);
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(10, -40, 5), orthographic);
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 50;
        var viewProjection = cam.ViewMatrix * cam.ProjectionMatrix;
        // The viewport Z is a distance: 0.5 is the near plane and must give depth -1, 50 is the
        // far plane and must give 1. NaN marks the point in between, whose depth differs between
        // the two projections and is not checked.
        foreach (var (viewport, depth) in new[] { (new Vector3(0.2f, 0.9f, 0.5f), -1f), (new Vector3(0.7f, 0.1f, 50), 1f), (new Vector3(0.5f, 0.5f, 9), float.NaN) })
        {
            var world = cam.ViewportToWorldPoint(viewport);
            // Vectors are rows here, so the view matrix stands on the left and applies first.
            var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // Viewport 0 to 1 maps to -1 to 1, so 0.2 becomes -0.6.
            Assert.Equal(viewport.X * 2 - 1, ndc.X, 4);
            Assert.Equal(viewport.Y * 2 - 1, ndc.Y, 4);
            if (!float.IsNaN(depth)) Assert.Equal(depth, ndc.Z, 4);
            Assert.True(clip.W > 0);
        }
    }

    [Fact]
    public void Main_PrefersTheTaggedCamera_AndAllCamerasSortsEnabledOnesByDepth()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var a = MakeCamera(Vector3.Zero, Vector3.Zero, name: "a");
        var b = MakeCamera(Vector3.Zero, Vector3.Zero, name: "b");
        var c = MakeCamera(Vector3.Zero, Vector3.Zero, name: "c");
        Assert.Same(a, Camera.Main);
        c.Tag = "MainCamera";
        Assert.Same(c, Camera.Main);

        // The lowest depth comes first. a and c tie at 5 and stay in the order they were made.
        a.Depth = 5; b.Depth = -1; c.Depth = 5;
        Assert.Equal([b, a, c], Camera.AllCameras);

        // Disabling the component and deactivating its object both take a camera out, and the tag
        // does not help c while it is disabled.
        c.Enabled = false;
        a.GameObject.SetActive(false);
        Assert.Same(b, Camera.Main);
        Assert.Equal([b], Camera.AllCameras);

        a.GameObject.SetActive(true);
        Assert.Equal([b, a], Camera.AllCameras);
        // a is main again although b has the lower depth and was enabled all along: without an
        // enabled tagged camera, the earliest made one wins.
        Assert.Same(a, Camera.Main);
    }

    [Fact]
    public void TargetSize_ReplacesTheScreenForAspectAndPixels()
    {
        using var host = new HeadlessHost(1280, 720);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(1280f / 720f, cam.Aspect, 5);
        cam.SetTargetSize(512, 512);
        Assert.Equal(1f, cam.Aspect);
        Near(new Vector3(256, 256, 3), cam.WorldToScreenPoint(new Vector3(0, 0, 3)));
        // Two zeros hand the size back to the screen; a single zero, as in the next call, is
        // refused.
        cam.SetTargetSize(0, 0);
        Assert.Equal(1280, cam.PixelWidth);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.SetTargetSize(100, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.NearClipPlane = 0);
    }
}
