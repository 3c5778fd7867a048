using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>What the verbs share: the repository, a Release build of the game, and timing a run of frames.</summary>
static class BenchSupport
{
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessel.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Tessel.sln above the benchmark.");
    }

    public static bool BuildApp(string root)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = root };
        foreach (var a in new[] { "build", "src/Tessel.App/Tessel.App.csproj", "-c", "Release", "-v", "quiet", "-nologo", "-clp:ErrorsOnly;NoSummary" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0) Console.Error.WriteLine("Building the game in Release failed.");
        return process.ExitCode == 0;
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
