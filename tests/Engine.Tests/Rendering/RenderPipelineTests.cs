/*
 * Checks what the pipeline draws, in which order and into which target, by reading the records a
 * headless renderer keeps of each frame. Most tests place cameras and renderers with the shared
 * fixtures, step the host and compare the recorded draws with a hand-worked list. Lighting is
 * queried directly, and immediate drawing runs without a step or a camera object. The last test
 * swaps in CountingBackend, because a recorder's own storage would disturb the measurement of
 * allocated memory.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

public class RenderPipelineTests
{
    /// <summary>
    /// Keeps the order of the records, so comparing the list checks the drawing order as well as
    /// the selection.
    /// </summary>
    static List<string> DrawnMaterials(HeadlessHost host) => host.Renderer.MeshDraws.Select(r => r.MaterialName).ToList();

    [Fact]
    public void OpaqueDrawsFrontToBack_ThenTransparentBackToFront_LowerQueuesFirst()
    {
        using var host = new HeadlessHost();
        Camera("eye", new Vector3(0, 0, -10));
        Renderer("far", new Vector3(0, 0, 5), TestMaterial("far"));
        Renderer("near", new Vector3(0, 0, 1), TestMaterial("near"));
        Renderer("middle", new Vector3(0.5f, 0, 3), TestMaterial("middle"));
        // Nearest to the camera of all, yet drawn after the default queue: the queue is compared
        // before the distance.
        Renderer("cutout", new Vector3(0, 0, -5), TestMaterial("cutout", queue: 2450));
        Renderer("glass near", new Vector3(0, 0, 1), TestMaterial("glass near", queue: 3000));
        // From the eye at z = -10 the glass lies 15 and 11 away, and the farther goes first. The
        // opaque ones, at 11, about 13 and 15, go the other way round.
        Renderer("glass far", new Vector3(0, 0, 5), TestMaterial("glass far", queue: 3000));
        // Farther away than both panes of glass, so sorting by distance alone would draw it before
        // them; queue 4000 puts it last.
        Renderer("overlay", new Vector3(0, 0, 9), TestMaterial("overlay", queue: 4000));

        host.Step();

        Assert.Equal(["near", "middle", "far", "cutout", "glass far", "glass near", "overlay"], DrawnMaterials(host));
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjects_OnLayersTheCameraSees_AndInItsView_AreDrawn()
    {
        using var host = new HeadlessHost();
        var camera = Camera("eye", new Vector3(0, 0, -10));
        // Clears bit 9 alone, so the camera sees every layer except the one "masked" is on.
        camera.CullingMask = ~(1 << 9);
        var seen = Renderer("seen", Vector3.Zero, TestMaterial("seen"));
        var disabled = Renderer("disabled", Vector3.Zero, TestMaterial("disabled"));
        disabled.Enabled = false;
        var inactive = Renderer("inactive", Vector3.Zero, TestMaterial("inactive"));
        inactive.GameObject.SetActive(false);
        var masked = Renderer("masked", Vector3.Zero, TestMaterial("masked"), layer: 9);
        // The camera stands at z = -10 and looks along +Z, so z = -20 is behind it.
        var behind = Renderer("behind", new Vector3(0, 0, -20), TestMaterial("behind"));
        // 50 to the side at a distance of 10 is about 79° off the viewing axis, outside the view.
        var aside = Renderer("aside", new Vector3(50, 0, 0), TestMaterial("aside"));
        Renderer("no material", Vector3.Zero, null);
        var empty = Renderer("no mesh", Vector3.Zero, TestMaterial("no mesh"));
        empty.GetComponent<MeshFilter>()!.SharedMesh = null;

        host.Step();

        Assert.Equal(["seen"], DrawnMaterials(host));
        Assert.True(seen.IsVisible);
        // Being drawn by no camera reads as not visible, whatever the cause: disabled, inactive,
        // masked or out of view.
        Assert.All(new Renderer[] { disabled, inactive, masked, behind, aside }, r => Assert.False(r.IsVisible, r.Name));

        seen.Enabled = false;
        // Visibility is given two frames to lapse after the renderer is disabled.
        host.Step(2);
        Assert.False(seen.IsVisible);
    }

    [Fact]
    public void CamerasDrawIntoTargetsFirst_EachGroupByDepth_ClearingAsTheirFlagsSay()
    {
        using var host = new HeadlessHost();
        var targetA = new RenderTexture(32, 32, name: "A");
        var targetB = new RenderTexture(16, 16, name: "B");
        // The cameras are created out of their drawing order, so the expected list cannot come
        // from creation order.
        var screenLate = Camera("screen late", new Vector3(0, 0, -10), depth: 1);
        screenLate.ClearFlags = CameraClearFlags.Depth;
        var screenEarly = Camera("screen early", new Vector3(0, 0, -10), depth: -1);
        screenEarly.BackgroundColor = Color.Blue;
        // Depth 5 is the highest here, yet this camera draws before both screen cameras because it
        // has a target texture. Depth only orders cameras within their group.
        var late = Camera("into B", new Vector3(0, 0, -10), depth: 5, target: targetB);
        // This camera gets no Clear record at all, whereas the Depth flag gives one with colour
        // False and depth True.
        late.ClearFlags = CameraClearFlags.Nothing;
        Camera("into A", new Vector3(0, 0, -10), depth: 0, target: targetA);
        Renderer("thing", Vector3.Zero, TestMaterial("thing"));

        host.Step();

        // Turns each record into a line of kind, camera and target, with the colour and depth
        // flags added for clears, so one list comparison covers order, target and clearing.
        var records = host.Renderer.Records.Where(r => r.Kind is RenderRecordKind.Camera or RenderRecordKind.Clear or RenderRecordKind.Mesh)
            .Select(r => $"{r.Kind} {r.Camera!.Name} {r.Target?.Name ?? "window"}" + (r.Kind == RenderRecordKind.Clear ? $" {r.ClearColor} {r.ClearDepth}" : ""))
            .ToList();
        Assert.Equal([
            "Camera into A A", "Clear into A A True True", "Mesh into A A",
            "Camera into B B", "Mesh into B B",
            "Camera screen early window", "Clear screen early window True True", "Mesh screen early window",
            "Camera screen late window", "Clear screen late window False True", "Mesh screen late window",
        ], records);
        Assert.Equal(Color.Blue, host.Renderer.Records.First(r => r.Kind == RenderRecordKind.Clear && r.Camera == screenEarly).Background);
    }

    [Fact]
    public void EveryPassIsDrawn_AndMaterialsPastTheLastSubMeshDrawItAgain()
    {
        using var host = new HeadlessHost();
        Camera("eye", new Vector3(0, 0, -10));
        var mesh = Quad();
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);
        var renderer = Renderer("parts", Vector3.Zero, null, mesh);
        // Three slots for two sub-meshes: slot 0 draws sub-mesh 0 in two passes, the empty slot 1
        // draws nothing, and slot 2, past the end, draws the last sub-mesh, 1.
        renderer.SharedMaterials = [TestMaterial("two passes", passes: 2), null, TestMaterial("outline")];

        host.Step();

        var draws = host.Renderer.MeshDraws.Select(r => (r.MaterialName, r.SubMesh, r.Pass)).ToList();
        Assert.Equal([("two passes", 0, 0), ("two passes", 0, 1), ("outline", 1, 0)], draws);
        Assert.All(host.Renderer.MeshDraws, r => Assert.Equal(renderer.Transform.LocalToWorldMatrix, r.Matrix));
        // Each sub-mesh is one triangle, so the three draws count 3 triangles, with repeats
        // included.
        Assert.Equal(3, host.Renderer.TrianglesLastFrame);
    }

    [Fact]
    public void Lighting_IsTheBrightestEnabledLight_ShiningAlongItsForward_PlusAmbient()
    {
        using var host = new HeadlessHost();
        // With no light in the scene the direction is zero and the colour black, so callers must
        // not normalise the direction unchecked.
        Assert.Equal((Vector3.Zero, Color.Black), (RenderSettings.CurrentLighting().DirectionToLight, RenderSettings.CurrentLighting().LightColor));

        // Created before the sun, so choosing the first light found would give the wrong answer.
        var dim = new GameObject("dim").AddComponent<Light>();
        dim.Intensity = 0.2f;
        var sun = new GameObject("sun");
        sun.Transform.Forward = new Vector3(0, -1, 0);
        var bright = sun.AddComponent<Light>();
        bright.Color = new Color(1, 0.5f, 0.5f);
        bright.Intensity = 2;
        RenderSettings.AmbientLight = new Color(0.1f, 0.2f, 0.3f);

        var lighting = RenderSettings.CurrentLighting();
        // The light shines down, so the direction towards it is the opposite of its forward, +Y.
        // The tolerance takes up rounding in the rotation.
        Assert.True(Vector3.Distance(Vector3.UnitY, lighting.DirectionToLight) < 1e-5f, $"towards the light: {lighting.DirectionToLight}");
        // Colour times intensity, (1, 0.5, 0.5) × 2, and the result is not clamped to 1.
        Assert.Equal(new Color(2, 1, 1), lighting.LightColor);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), lighting.Ambient);

        bright.Enabled = false;
        // The disabled sun is passed over although it is still the stronger, leaving the dim light
        // at 0.2 in each channel.
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), RenderSettings.CurrentLighting().LightColor);
    }

    [Fact]
    public void DrawMeshNow_DrawsEveryPassIntoTheActiveTarget_SeenThroughTheImmediateMatrices()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(16, 16, name: "thumbnail");
        var mesh = Quad();
        var place = Matrix4x4.CreateTranslation(0, 0, 2);
        // The target and the matrix are each pushed before use and popped in reverse order, so the
        // state held before the draw comes back afterwards.
        RenderTexture.PushActive(target);
        GL.PushMatrix();
        GL.LoadOrtho();
        Graphics.DrawMeshNow(mesh, place, TestMaterial("preview", passes: 2));
        GL.PopMatrix();
        RenderTexture.PopActive();

        // Both passes share one Camera record: the immediate draw opens a single camera pass
        // around them.
        Assert.Equal([RenderRecordKind.Camera, RenderRecordKind.Mesh, RenderRecordKind.Mesh], host.Renderer.Records.Select(r => r.Kind));
        Assert.All(host.Renderer.Records, r => Assert.Same(target, r.Target));
        Assert.Equal([0, 1], host.Renderer.MeshDraws.Select(r => r.Pass));
        Assert.Equal(place, host.Renderer.MeshDraws[0].Matrix);
        // Without a pass argument every pass is drawn; with one, it must exist, and a one-pass
        // material has only pass 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshNow(mesh, place, TestMaterial("one"), pass: 1));
    }

    /// <summary>Counts calls and keeps nothing, so a frame's own allocations can be measured.</summary>
    sealed class CountingBackend : IRenderBackend
    {
        public int Meshes, Immediates;
        public int TrianglesLastFrame => 0;
        public int DrawCallsLastFrame => 0;
        public void BeginFrame() { }
        public void EndFrame() { }
        public void BeginCamera(in CameraPass pass) { }
        public void EndCamera() { }
        public void Clear(RenderTexture? target, bool color, bool depth, Color background) { }
        public void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, in Matrix4x4 localToWorld) => Meshes++;
        public void DrawImmediate(RenderTexture? target, Material material, int pass, in Matrix4x4 matrix, ReadOnlySpan<ImmediateVertex> triangles) => Immediates++;
        public void ReadPixels(RenderTexture source, Texture2D into) { }
        public void Release(Texture texture) { }
    }

    [Fact]
    public void SteadyFrames_OfCamerasRenderersParticlesAndStamps_AllocateNothing()
    {
        using var host = new HeadlessHost();
        Camera("screen", new Vector3(0, 0, -10));
        Camera("into target", new Vector3(0, 0, -10), target: new RenderTexture(8, 8));
        for (int i = 0; i < 20; i++)
            Renderer("r" + i, new Vector3(i % 5, i / 5, i), TestMaterial("m" + i, queue: i % 2 == 0 ? 2000 : 3000));
        new GameObject("sun").AddComponent<Light>();
        var particles = new GameObject("puff").AddComponent<ParticleSystem>();
        particles.Material = TestMaterial("particles", queue: 3000);
        particles.Emit(50);
        var layer = new RenderTexture(16, 16);
        var stamp = TestMaterial("stamp", passes: 2);
        var backend = new CountingBackend();
        // Stamp is given no backend and goes through this one, while the pipeline calls below
        // receive the same object, so both kinds of draw reach the same counters.
        Graphics.Backend = backend;

        void Frame()
        {
            // 53 steps of 0.001 add up to 0.053 seconds, so the particles hardly age while the
            // test runs.
            particles.Simulate(0.001f);
            Graphics.Stamp(layer, stamp, new Vector2(0.5f, 0.5f), new Vector2(0.1f, 0.1f), 30, new Vector2(1, 2));
            RenderPipeline.RenderFrame(backend);
            RenderPipeline.RenderScreen(backend);
        }
        // Lets lists grow to their full size and first-use costs be paid, so the 50 frames
        // measured next show the steady state.
        for (int i = 0; i < 3; i++) Frame();
        // Counts this thread's allocations only, so work on other threads does not affect the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 3 warm-up and 50 measured frames, 2 cameras and 20 renderers: 2120 draws. This also
        // proves that nothing was culled, which would make the allocation check weaker.
        Assert.Equal(53 * 2 * 20, backend.Meshes);
        // Per frame: two stamp passes, and the particles once per camera.
        Assert.Equal(53 * 4, backend.Immediates);
    }
}
