/*
 * Tests the 3D leaf scene by three routes. Scripted clicks, drags and wheel turns go to a headless
 * host, which is stepped frame by frame before its recorded draw calls and texts are read. A bare
 * game loop runs over backends that keep nothing, so that the frames' own allocations can be
 * counted. The last tests run the game as a process and check the colours of the PNGs it writes,
 * with colour predicates shared by the pixel checks. Input is queued from the next frame on, so
 * nothing happens until the host is stepped.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Tessel.App.Scenes;

namespace Tessel.EndToEnd;

/// <summary>The 3D demo: headless for its input and stamping, in a window for what GL really draws.</summary>
public sealed class Demo3DTests
{
    /// <summary>
    /// Limit for the self-test process; a run that reaches it fails on TimedOut before any image is
    /// read.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The caller owns the host and must dispose it. The view can be looked up only once the scene
    /// is loaded, and no frame is stepped here, so a test's first Step is its first scripted frame.
    /// </summary>
    static HeadlessHost Demo(out LeafSampleView view)
    {
        var host = new HeadlessHost();
        SceneManager.Register(Demo3DScene.Name, Demo3DScene.Build);
        host.LoadScene(Demo3DScene.Name);
        view = Component.FindObjectOfType<LeafSampleView>()!;
        return host;
    }

    /// <summary>Where the middle of the leaf's blade is on screen (bottom-left origin).</summary>
    static Vector2 LeafCentre(LeafSampleView view)
    {
        // Projects the centre of the world-space bounds and drops the depth. The leaf turns with
        // the turntable, so the point must be taken again after a drag.
        var p = view.Camera.WorldToScreenPoint(view.Leaf.Bounds.Center);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void ClickingTheLeaf_StampsOneLesionIntoItsSpotLayer_WhereTheRayHitIt_AndPuffsSpores()
    {
        using var host = Demo(out var view);
        var at = LeafCentre(view);
        host.Input.Click(host.Input.NextFrame, at.X, at.Y);
        // Pressed on the first frame, released (and stamped) on the second, whose calls the recorder keeps.
        host.Step(2);

        Assert.Equal(1, view.SpotCount);
        // Single demands exactly one immediate draw into the spot layer, so a click that stamped
        // twice in the frame would fail here.
        var stamp = Assert.Single(host.Renderer.Records, r => r.Kind == RenderRecordKind.Immediate && r.Target == view.Spots);
        Assert.Equal("Lesion Stamp", stamp.MaterialName);
        var uv = view.LastStamp!.Value;
        Assert.InRange(uv.X, 0.05f, 0.95f);
        Assert.InRange(uv.Y, 0.05f, 0.95f);
        // The stamp is centred on the hit's texture coordinate, its second coordinate set saying where it lands.
        var centre = stamp.Vertices.Aggregate(Vector2.Zero, (sum, v) => sum + v.Uv2) / stamp.Vertices.Length;
        // The corners lie evenly about the middle, so their average is the centre. For a square of
        // two triangles from u 0.4 to 0.6, the six values 0.4, 0.6, 0.6, 0.4, 0.6, 0.4 average
        // 0.5.
        Assert.True(Vector2.Distance(uv, centre) < 1e-4f, $"stamp centred on {centre}, hit at {uv}");
        Assert.True(view.Spores.ParticleCount > 0);
        // The leaf's material lays the spot layer over its own texture.
        var leafMaterial = view.Leaf.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Compared by reference: the material must sample the very texture the stamp was drawn
        // into, or the lesion would exist without showing. The next check makes sure a mesh is
        // really drawn with that material.
        Assert.Same(view.Spots, leafMaterial.GetTexture("_OverlayTex"));
        Assert.Contains(host.Renderer.MeshDraws, r => r.Material == leafMaterial);
    }

    [Fact]
    public void ClickingBesideTheLeaf_StampsNothing_AndSaysSo()
    {
        using var host = Demo(out var view);
        // The origin is at the bottom left, so (20, 20) is in the lower left corner of the screen,
        // away from the leaf.
        host.Input.Click(host.Input.NextFrame, 20, 20);
        host.Step(3);

        Assert.Equal(0, view.SpotCount);
        Assert.DoesNotContain(host.Renderer.Records, r => r.Target == view.Spots && r.Kind == RenderRecordKind.Immediate);
        // Commands that draw no text have a null Text, hence the comparison with true. Matching
        // the start alone leaves the rest of the message free to change.
        Assert.Contains(host.Graphics.Commands, c => c.Text?.StartsWith("No leaf under the pointer", StringComparison.Ordinal) == true);
    }

    [Fact]
    public void DraggingTurnsTheSpecimen_WithoutStamping_AndTheWheelZooms()
    {
        using var host = Demo(out var view);
        var start = LeafCentre(view);
        var yaw = view.Turntable.LocalEulerAngles.Y;
        // The drag starts on the leaf, where a plain click would stamp, so the movement is all
        // that tells the two apart. It takes ten frames; the fourteen steps leave a few for the
        // release.
        host.Input.Drag(host.Input.NextFrame, start, start + new Vector2(200, 0), frames: 10);
        host.Step(14);

        Assert.Equal(0, view.SpotCount);
        // DeltaAngle takes the short way round, so a turn from 350 to 30 degrees counts as 40 and
        // not 320. Abs accepts a turn in either direction.
        Assert.True(MathF.Abs(MathEx.DeltaAngle(yaw, view.Turntable.LocalEulerAngles.Y)) > 30, "the drag did not turn the specimen");

        // Measured after the drag, so that the wheel alone accounts for the change. Three notches
        // must bring the camera more than a fifth nearer to the fixed point: from 2 units to under
        // 1.6, say.
        float distance = Vector3.Distance(view.Camera.Transform.Position, new Vector3(0, 0.33f, 0));
        host.Input.Wheel(host.Input.NextFrame, 3);
        host.Step(2);
        Assert.True(Vector3.Distance(view.Camera.Transform.Position, new Vector3(0, 0.33f, 0)) < distance * 0.8f);
    }

    [Fact]
    public void HoveringTheLeaf_SaysWhichSideOfTheLeafIsUnderThePointer_AndNoDeveloperData()
    {
        using var host = Demo(out var view);
        host.Step(2);
        // ToList runs the query now, before the pointer moves. Left lazy, it would run at the
        // assertions below, after the later frames.
        var offLeaf = host.Graphics.Commands.Where(c => c.Text is not null).Select(c => c.Text!).ToList();
        var at = LeafCentre(view);
        host.Input.Move(host.Input.NextFrame, at.X, at.Y);
        host.Step(2);

        var texts = host.Graphics.Commands.Where(c => c.Text is not null).Select(c => c.Text!).ToList();
        // With no leaf under the pointer the readout shows a dash, so the side named below must
        // come from the hover.
        Assert.Contains("–", offLeaf);
        Assert.Contains(texts, t => t is "Upper side of the leaf" or "Underside of the leaf");
        // These are the forms developer data would take: a texture coordinate, a triangle's number
        // out of the mesh's total, and its label.
        Assert.DoesNotContain(texts, t => t.StartsWith("u 0.", StringComparison.Ordinal) || t.Contains(" of " + view.LeafMesh.TriangleCount) || t == "Triangle");
        Assert.InRange(view.LeafMesh.TriangleCount, 2000, 4000);
    }

    /// <summary>Backends that keep nothing, so the frames' own allocations can be measured.</summary>
    sealed class Discarding : IGraphicsBackend, IRenderBackend, Engine.Input.IInputSource
    {
        public int Width => 1280;
        public int Height => 720;
        public int TrianglesLastFrame => 0;
        public int DrawCallsLastFrame => 0;
        /// <summary>
        /// Counts mesh draws, the one thing this backend remembers, to prove that the measured
        /// frames drew something.
        /// </summary>
        public int Meshes;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public void FillRect(Rect rect, Color color) { }
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Normal) { }
        /// <summary>
        /// Gives text a plausible size without a font or an allocation: ten characters at size 16
        /// measure 80 by 16.
        /// </summary>
        public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) => new(text.Length * size * 0.5f, size);
        public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Material? material = null) { }
        public void DrawGlyphs(ReadOnlySpan<GlyphDraw> glyphs) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public void BeginFrame() { }
        public void BeginCamera(in CameraPass pass) { }
        public void EndCamera() { }
        public void Clear(RenderTexture? target, bool color, bool depth, Color background) { }
        public void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, in Matrix4x4 localToWorld) => Meshes++;
        public void DrawImmediate(RenderTexture? target, Material material, int pass, in Matrix4x4 matrix, ReadOnlySpan<ImmediateVertex> triangles) { }
        public void ReadPixels(RenderTexture source, Texture2D into) { }
        public void Release(Texture texture) { }
        /// <summary>
        /// Set by the test and copied into the input state at each poll, so a new value takes
        /// effect on the next frame polled.
        /// </summary>
        public Vector2 Pointer;
        public void Poll(Engine.Input.InputState state) => state.MousePosition = Pointer;
    }

    [Fact]
    public void SteadyFrames_WithThePointerOnTheLeaf_AllocateNothing()
    {
        // The engine's state is static and outlives a test, so it is reset before the run, and
        // again in the finally block even when an assertion fails.
        GameLoop.ResetEngine();
        try
        {
            var backend = new Discarding();
            // One object serves as graphics, renderer and input, so no recorder adds allocations
            // of its own to the count.
            var loop = new GameLoop(backend, backend, backend);
            SceneManager.Register(Demo3DScene.Name, Demo3DScene.Build);
            SceneManager.LoadScene(Demo3DScene.Name);
            float t = 0;
            // The clock moves on before it is passed, so the first frame runs at 1/60 s and time
            // keeps rising across separate calls.
            void Frames(int n) { for (int i = 0; i < n; i++) loop.RunFrame(1f / 60f, t += 1f / 60f); }
            Frames(3);
            var view = Component.FindObjectOfType<LeafSampleView>()!;
            backend.Pointer = LeafCentre(view);
            // Thirty frames with the pointer already on the leaf let first-time work, such as
            // caches filling and the readout changing, finish before the count starts.
            Frames(30);

            // This counter grows with every allocation on this thread and does not fall when
            // garbage is collected, so the difference is exact even if a collection runs in
            // between.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(120);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // Guards against a hollow pass: an empty scene would allocate nothing either. The
            // total must exceed 480 draws, and it includes those of the warm-up frames.
            Assert.True(backend.Meshes > 120 * 4, "the scene was not drawn");
        }
        finally
        {
            GameLoop.ResetEngine();
        }
    }

    /// <summary>
    /// Unpacks 0xRRGGBB and compares channel by channel. 0xFF1000 counts as red (255, 0, 0) at the
    /// default tolerance, its green being 16 off, but not at a tolerance of 8.
    /// </summary>
    static bool Is(uint rgb, int r, int g, int b, int tolerance = 40) =>
        Math.Abs((int)(rgb >> 16 & 0xFF) - r) <= tolerance && Math.Abs((int)(rgb >> 8 & 0xFF) - g) <= tolerance && Math.Abs((int)(rgb & 0xFF) - b) <= tolerance;

    /// <summary>
    /// Nearly exact, at 8 per channel, and stops at the first pixel that differs, naming it. The
    /// region's right and bottom bounds are exclusive.
    /// </summary>
    static void AllAre(Screenshot shot, Region region, int r, int g, int b, string what)
    {
        for (int y = region.Y; y < region.Y + region.Height; y++)
            for (int x = region.X; x < region.X + region.Width; x++)
                Assert.True(Is(shot[x, y], r, g, b, 8), $"{what}: pixel ({x}, {y}) is {shot[x, y]:X6}");
    }

    [WindowFact]
    public void RenderTextures_ReadBackTheRightWayUp_ByEveryRoute()
    {
        using var game = new GameProcess();
        var dir = Path.Combine(game.Root, "selftest");
        var run = game.Run(Timeout, "--scene", Demo3DScene.Name, "--rt-selftest", dir, "--hidden", "--max-frames", "120");

        Assert.False(run.TimedOut, run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("rt-selftest: wrote", run.Output);
        Assert.DoesNotContain("[error]", run.Errors);
        // Kept before any pixel is checked, so that a failing comparison still leaves its images
        // to look at.
        foreach (var file in new[] { "stamp.png", "blit.png", "camera.png" }) GameProcess.KeepArtifact(Path.Combine(dir, file));

        // Stamps on a 64 × 32 layer, rows counted from the top: red at u < 0.25, v > 0.5 (upper left), green at
        // u > 0.75, v < 0.5 (lower right); the quarter-turned blue|yellow square has its blue half below.
        var stamp = Screenshot.Load(Path.Combine(dir, "stamp.png"));
        Assert.Equal((64, 32), (stamp.Width, stamp.Height));
        // A quarter of 64 columns and half of 32 rows give 16 × 16 pixels, and v > 0.5 is the
        // upper half, so red starts at row 0.
        AllAre(stamp, new Region(0, 0, 16, 16), 255, 0, 0, "red stamp");
        AllAre(stamp, new Region(48, 16, 16, 16), 0, 255, 0, "green stamp");
        // The regions of the turned square stay clear of its rim and of the seam between its
        // halves, where colours may blend.
        AllAre(stamp, new Region(25, 9, 14, 6), 255, 255, 0, "upper half of the turned stamp");
        AllAre(stamp, new Region(25, 17, 14, 6), 0, 0, 255, "lower half of the turned stamp");
        // The two empty corners catch a flip: an upside-down readback would put red here and green
        // in the upper right.
        AllAre(stamp, new Region(0, 16, 16, 16), 0, 0, 0, "unstamped lower left");
        AllAre(stamp, new Region(48, 0, 16, 16), 0, 0, 0, "unstamped upper right");

        var blit = Screenshot.Load(Path.Combine(dir, "blit.png"));
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                var c = RenderTextureSelfTest.BlitPattern(x, y);
                // Compared exactly, with no tolerance. The colour is packed as 0xRRGGBB to match
                // the screenshot's pixels.
                Assert.Equal((uint)(c.R << 16 | c.G << 8 | c.B), blit[x, y]);
            }

        // The camera sees the stamp layer on a quad filling its view (stretched to 64 × 64), a blue quad nearer in the
        // upper right, nothing of the quad facing away (lower left) nor of the magenta one behind.
        var camera = Screenshot.Load(Path.Combine(dir, "camera.png"));
        // Stretching 32 rows to 64 doubles heights: red's 16 × 16 becomes 16 × 32, less one pixel
        // on every side. Likewise rows 9 to 14 of the turned stamp become 18 to 29.
        AllAre(camera, new Region(1, 1, 14, 30), 255, 0, 0, "red stamp seen by the camera");
        AllAre(camera, new Region(49, 1, 14, 14), 0, 0, 255, "nearer blue quad");
        AllAre(camera, new Region(49, 33, 14, 30), 0, 255, 0, "green stamp seen by the camera");
        AllAre(camera, new Region(25, 18, 14, 12), 255, 255, 0, "upper half of the turned stamp seen by the camera");
        AllAre(camera, new Region(25, 34, 14, 12), 0, 0, 255, "lower half of the turned stamp seen by the camera");
        AllAre(camera, new Region(1, 49, 14, 14), 0, 0, 0, "the back-facing quad is culled");
        Assert.Equal(0.0, camera.Fraction(new Region(0, 0, 64, 64), p => Is(p, 255, 0, 255, 60)));
    }

    /// <summary>
    /// Green must lead both other channels by more than 25: (90, 130, 60) passes, (120, 130, 60)
    /// does not.
    /// </summary>
    static bool Leafy(uint p)
    {
        int r = (int)(p >> 16 & 0xFF), g = (int)(p >> 8 & 0xFF), b = (int)(p & 0xFF);
        return g > r + 25 && g > b + 25;
    }

    /// <summary>The lesion's necrotic browns and its yellow halo: red over green over blue, unlike leaf or soil nearby.</summary>
    static bool Lesion(uint p)
    {
        int r = (int)(p >> 16 & 0xFF), g = (int)(p >> 8 & 0xFF), b = (int)(p & 0xFF);
        // The first half takes the browns, such as (120, 80, 50); the second takes the yellow,
        // such as (200, 190, 80), where red may fall just short of green. A leaf green of (90,
        // 130, 60) meets neither.
        return (r > g + 12 && g > b + 8 && r < 170) || (r > 150 && g > 140 && b < 110 && r > g - 12);
    }

    /// <summary>scripts/demo3d.txt shoots the leaf untouched, then clicks it at window pixel (700, 330) and shoots again.</summary>
    [WindowFact]
    public void ClickedLeaf_ShowsTheLesionWhereItWasClicked_OnTheLitLeaf()
    {
        using var game = new GameProcess();
        // Must equal the point the script clicks, since the region searched for the lesion is
        // built around it.
        const int x = 700, y = 330;
        game.Play("demo3d.txt", "--scene", Demo3DScene.Name);
        var untouchedPng = game.Shot("demo3d.png", "demo3d.png");
        var clickedPng = game.Shot("demo3d-clicked.png", "demo3d-clicked.png");
        var untouched = Screenshot.Load(untouchedPng);
        var clicked = Screenshot.Load(clickedPng);

        Assert.Equal((1280, 720), (clicked.Width, clicked.Height));
        var middle = new Region(400, 120, 480, 480);
        // Bounded on both sides: too little green means the leaf is missing or out of place, too
        // much that it fills the view.
        Assert.InRange(clicked.Fraction(middle, Leafy), 0.2, 0.8);
        Assert.True(clicked.DistinctColours(middle) > 500, "the leaf looks flat: no shading or texture");

        // Covers 30 × 30 pixels, columns 685 to 714 and rows 315 to 344, so 0.3 means more than
        // 270 lesion-coloured pixels.
        var spot = new Region(x - 15, y - 15, 30, 30);
        Assert.True(clicked.Fraction(spot, Lesion) > 0.3, $"no lesion at the click: {clicked.Fraction(spot, Lesion):P0} lesion-coloured");
        // The untouched shot is the control: without it, a leaf already brown at that point would
        // pass for a stamped one.
        Assert.True(untouched.Fraction(spot, Lesion) < 0.05, "the unclicked leaf already looks spotted there");
        Assert.True(untouched.Fraction(spot, Leafy) > 0.9, "the click point is not on the leaf");
        // The readout panel in the top-left corner holds light text on a dark panel.
        Assert.InRange(clicked.Fraction(new Region(30, 30, 300, 120), p => Screenshot.Luminance(p) > 170), 0.01, 0.3);

        // The whole-image comparisons come last, so that a broken lesion or leaf fails first with
        // a message that says what is wrong.
        ReferenceImages.Committed.AssertMatches(untouchedPng, "demo3d");
        ReferenceImages.Committed.AssertMatches(clickedPng, "demo3d-clicked");
    }
}
