using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// F12 saves what the window shows into the data folder's Screenshots folder under a name no other
/// screenshot has, and logs where. The screen is read on the main thread; the PNG is written on a worker,
/// so the game does not stall while it is encoded.
/// </summary>
/// <remarks>raylib's own F12 capture (numbered files in the working folder, restarting at 000 each run) is kept off by <see cref="BlockBuiltInCapture"/>.</remarks>
sealed class ScreenshotKey
{
    readonly object gate = new();
    readonly List<string> finished = new();
    bool wanted;
    int pending;

    /// <summary>True while a screenshot is being encoded or written.</summary>
    public bool Busy => Volatile.Read(ref pending) > 0;

    /// <summary>raylib captures when it sees F12 go down during its input poll; telling it before each poll that F12 is already down means it never does.</summary>
    public static unsafe void BlockBuiltInCapture()
    {
        const uint KeyDownEvent = 2;
        var e = new AutomationEvent { Type = KeyDownEvent };
        e.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(e);
    }

    /// <summary>True from a request until the frame is read.</summary>
    public bool Wanted => wanted;

    /// <summary>Asks for the next drawn frame to be saved.</summary>
    public void Request() => wanted = true;

    /// <summary>Reads the screen if a screenshot was asked for; call once everything is drawn, before the buffers swap.</summary>
    public unsafe void OnPresenting()
    {
        if (!wanted) return;
        wanted = false;
        var image = Raylib.LoadImageFromScreen();
        byte[] rgba;
        int width = image.Width, height = image.Height;
        try
        {
            if (image.Data == null || width < 1 || height < 1) return;
            rgba = new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Save(rgba, width, height);
    }

    // Apart from the check above: the closure's captures would be allocated on entry, on every frame.
    void Save(byte[] rgba, int width, int height)
    {
        var folder = Path.Combine(Application.PersistentDataPath, "Screenshots");
        var stamp = DateTime.Now;
        Interlocked.Increment(ref pending);
        Task.Run(() =>
        {
            string line;
            try { line = "Screenshot saved: " + Write(folder, stamp, Png.Encode(width, height, rgba, PngFilter.None, System.IO.Compression.CompressionLevel.Fastest)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { line = $"Could not save a screenshot into '{folder}': {e.Message}"; }
            lock (gate) finished.Add(line);
            Interlocked.Decrement(ref pending);
        });
    }

    /// <summary>Logs the screenshots finished since the last call, on the calling (main) thread.</summary>
    public void LogFinished()
    {
        if (Volatile.Read(ref pending) == 0 && finished.Count == 0) return;
        lock (gate)
        {
            foreach (var line in finished)
                if (line.StartsWith("Screenshot saved", StringComparison.Ordinal)) Debug.Log(line); else Debug.LogError(line);
            finished.Clear();
        }
    }

    /// <summary>Writes the file under the first free name of the form screenshot-YYYYMMDD-HHMMSS[-N].png; returns its path.</summary>
    internal static string Write(string folder, DateTime stamp, byte[] png)
    {
        Directory.CreateDirectory(folder);
        var baseName = "screenshot-" + stamp.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? baseName + ".png" : $"{baseName}-{n}.png");
            try
            {
                // CreateNew never replaces a file, even one made by another run at the same second.
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                file.Write(png);
                return path;
            }
            catch (IOException) when (File.Exists(path)) { }
        }
    }
}
