using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Tessel.App;
using Tessel.App.Scenes;
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using Tessel.Game.Investigation;
using Tessel.Game.Screens;

/// <summary>
/// The diagnosis screen at rest at 1280 × 720 on backends that keep nothing (the pointer resting mid-window): the game scene on the shipped scenario 101 with
/// every cause on the board and twenty symptoms in the tray, one group spread out, after the tweens have ended. Per
/// steady frame: wall-clock time of update, UI layout, ray casts and draw submission (no GPU),
/// and the managed bytes the main thread allocates.
/// </summary>
static class DiagnosisBench
{
    const int WarmUpFrames = 300, TrayItems = 20;

    public static int Run(Options options)
    {
        int frames = options.Int("frames", 5_000);
        var data = Directory.CreateTempSubdirectory("tessel-bench-diagnosis-");
        try
        {
            GameLoop.ResetEngine();
            var backend = new Discarding();
            var loop = new GameLoop(backend, backend, backend);
            float t = 0;
            void Step(int n) { for (int i = 0; i < n; i++) loop.RunFrame(1f / 60f, t += 1f / 60f); }
            var settings = Settings.Load(["--scenario", "101", "--data-dir", data.FullName], new Dictionary<string, string?>());
            if (AppStartup.Configure(settings).Problem is { } problem)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            SceneManager.LoadScene(GameScene.Name);
            Step(30);
            var manager = Component.FindObjectOfType<GameManager>()!;
            foreach (var part in manager.PlantParts) part.SymptomManager!.TagAllSymptoms();
            // Twenty tray items: the found symptoms and as many more tagged on the canopy.
            int shown = manager.PlantParts.Sum(p => Math.Max(1, p.SymptomManager!.GenerateSymptomStatusInfo().SelectedSymtoms.Count));
            var canopy = manager.PlantParts[0].SymptomManager!.GetAllHotSpots()[0].Info;
            foreach (var s in Enum.GetValues<SymptomType>().Where(s => !canopy.Symptoms.ContainsKey(s)).Take(TrayItems - shown)) canopy.Symptoms[s] = true;

            var dialogs = Component.FindObjectOfType<GameDialogManager>()!;
            dialogs.UIScreenNav!.SetDiagnoseEnabled(true);
            dialogs.GotoCauseElimination();
            Step(30);
            var board = (DialogCauseElimination)dialogs.DlgCauseElimination!;
            var tray = board.SymptomTray!;
            tray.SymptomGroups[0].Expand();
            Step(WarmUpFrames);

            int items = tray.SymptomGroups.Sum(g => g.Items.Count);
            // Two spans: a one-off in the first (a lazily made object) is not a per-frame cost; the second shows any.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            Step(frames);
            clock.Stop();
            long first = GC.GetAllocatedBytesForCurrentThread() - bytes;
            bytes = GC.GetAllocatedBytesForCurrentThread();
            Step(frames);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

            double ms = clock.Elapsed.TotalMilliseconds / frames;
            Console.WriteLine($"diagnosis: {board.CauseItems.Count} causes, {items} tray items in {tray.SymptomGroups.Count} groups, one spread out; {frames} frames after {WarmUpFrames} warm-up frames, 1280 × 720 on backends that keep nothing");
            Console.WriteLine($"  {ms:F3} ms per frame (update, layout, ray casts, draw submission), {allocated / (double)frames:F2} B per frame ({first} B over the first {frames} frames, {allocated} B over the next {frames})");
            Console.WriteLine($"budget: under 2 ms a frame: {(ms < 2 ? "met" : "MISSED")}; 0 B per steady frame: {(allocated == 0 ? "met" : "MISSED")}");
            return 0;
        }
        finally
        {
            GameLoop.ResetEngine();
            data.Delete(recursive: true);
        }
    }
}

/// <summary>Graphics, render and input backends that keep nothing, so a frame's own cost and allocations show.</summary>
sealed class Discarding : IGraphicsBackend, IRenderBackend, Engine.Input.IInputSource
{
    public int Width => 1280;
    public int Height => 720;
    public int TrianglesLastFrame => 0;
    public int DrawCallsLastFrame => 0;
    public void BeginFrame(Color clear) { }
    public void EndFrame() { }
    public void FillRect(Rect rect, Color color) { }
    public void FillRoundedRect(Rect rect, float radius, Color color) { }
    public void DrawText(string text, System.Numerics.Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Normal) { }
    public System.Numerics.Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) => new(text.Length * size * 0.5f, size);
    public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Material? material = null) { }
    public void DrawGlyphs(ReadOnlySpan<GlyphDraw> glyphs) { }
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void BeginFrame() { }
    public void BeginCamera(in CameraPass pass) { }
    public void EndCamera() { }
    public void Clear(RenderTexture? target, bool color, bool depth, Color background) { }
    public void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, in System.Numerics.Matrix4x4 localToWorld) { }
    public void DrawImmediate(RenderTexture? target, Material material, int pass, in System.Numerics.Matrix4x4 matrix, ReadOnlySpan<ImmediateVertex> triangles) { }
    public void ReadPixels(RenderTexture source, Texture2D into) { }
    public void Release(Texture texture) { }
    public void Poll(Engine.Input.InputState state) => state.MousePosition = new System.Numerics.Vector2(640, 360);
}
