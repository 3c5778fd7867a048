using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tessel.TestSupport;

/// <summary>What the verbs share: the game the bench's build made, and timing a run of frames.</summary>
static class BenchSupport
{
    /// <summary>The game's program (Tessel.dll) built with the bench, or the one at <c>--app PATH</c>; null, said on the
    /// error stream, when that one is not there.</summary>
    public static string? AppPath(Options options)
    {
        var path = options.Text("app") ?? BuildOutputs.Of(typeof(BenchSupport).Assembly, "Tessel.App");
        if (File.Exists(path)) return path;
        Console.Error.WriteLine($"{path} does not exist.");
        return null;
    }

    /// <summary>Runs <paramref name="warmUp"/> frames, then times <paramref name="frames"/> more and counts what they allocate.</summary>
    /// <param name="settle">Runs between warm-up and measuring, for first uses that are not steady state.</param>
    public static (double nsPerFrame, double bytesPerFrame) Measure(int frames, int warmUp, Action<int> step, Action? settle = null)
    {
        step(warmUp);
        settle?.Invoke();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        step(frames);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (clock.Elapsed.TotalNanoseconds / frames, allocated / (double)frames);
    }
}

/// <summary>A backend that keeps nothing, so a figure shows the frame's own cost, not a recorder's copies. Text is measured with the real fonts.</summary>
sealed class NullGraphics : IGraphicsBackend
{
    public int Width => 1280;
    public int Height => 720;
    public void BeginFrame(Color clear) { }
    public void EndFrame() { }
    public void FillRect(Rect rect, Color color) { }
    public void FillRoundedRect(Rect rect, float radius, Color color) { }
    public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Normal) { }
    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) => PlainText.Measure(Font.Default, text, size, style);
    public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Material? material = null) { }
    public void DrawGlyphs(ReadOnlySpan<GlyphDraw> glyphs) { }
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
