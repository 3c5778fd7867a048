namespace Engine.Tests.Platform;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose.</summary>
sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessel-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public string Write(string relative, byte[] bytes)
    {
        var full = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose()
    {
        if (!Directory.Exists(Path)) return;
        if (OperatingSystem.IsWindows()) { Directory.Delete(Path, recursive: true); return; }
        // Tests may leave a folder read-only; give the owner write access back so it can be removed.
        foreach (var dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
            System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(Path, recursive: true);
    }
}

/// <summary>Collects the engine's log lines while alive, and keeps them off the console.</summary>
sealed class LogCapture : IDisposable
{
    readonly bool echo = Debug.EchoToConsole;
    readonly List<(LogChannel Channel, string Text)> lines = new();

    public LogCapture()
    {
        Debug.EchoToConsole = false;
        Debug.MessageLogged += Add;
    }

    public IReadOnlyList<(LogChannel Channel, string Text)> Lines { get { lock (lines) return lines.ToList(); } }

    public IEnumerable<string> On(LogChannel channel) => Lines.Where(l => l.Channel == channel).Select(l => l.Text);

    void Add(LogChannel channel, string text) { lock (lines) lines.Add((channel, text)); }

    public void Dispose()
    {
        Debug.MessageLogged -= Add;
        Debug.EchoToConsole = echo;
    }
}
