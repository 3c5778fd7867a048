/*
 * Disposable helpers for tests, each of which holds something for as long as it lives: a folder on
 * disk, a tap on the engine's log, or a simulated full disk. LogCapture and FullDisk change static
 * state of the engine and put it back on dispose, so one that is not disposed affects the tests
 * that follow. FullDisk works by wrapping the stream AtomicFile writes its temporary file to.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose.</summary>
sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path already has its unique name
    /// here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessel-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>
    /// Makes missing parent folders first, so a path such as icons/deeper/c.png needs no
    /// preparation, and returns the full path.
    /// </summary>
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
        // Unix file modes are not supported on Windows, where setting one throws, so that system
        // takes the plain delete.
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
    /// <summary>
    /// Read by the initializer before the constructor switches echoing off, so Dispose can restore
    /// the earlier value.
    /// </summary>
    readonly bool echo = Debug.EchoToConsole;
    readonly List<(LogChannel Channel, string Text)> lines = new();

    public LogCapture()
    {
        Debug.EchoToConsole = false;
        Debug.MessageLogged += Add;
    }

    /// <summary>
    /// Hands out a copy made under the lock, so a test can walk it while another thread is still
    /// logging.
    /// </summary>
    public IReadOnlyList<(LogChannel Channel, string Text)> Lines { get { lock (lines) return lines.ToList(); } }

    public IEnumerable<string> On(LogChannel channel) => Lines.Where(l => l.Channel == channel).Select(l => l.Text);

    void Add(LogChannel channel, string text) { lock (lines) lines.Add((channel, text)); }

    public void Dispose()
    {
        Debug.MessageLogged -= Add;
        Debug.EchoToConsole = echo;
    }
}

/// <summary>While alive, atomic writes fail as on a full disk: the temporary file takes a few bytes, then no more.</summary>
sealed class FullDisk : IDisposable
{
    public const int ENOSPC = 28;

    public FullDisk() => AtomicFile.WrapTemporaryStream = stream => new Filling(stream);

    /// <summary>
    /// Restores the pass-through, not the hook that was set before, so a FullDisk used inside
    /// another hook ends that one too.
    /// </summary>
    public void Dispose() => AtomicFile.WrapTemporaryStream = stream => stream;

    sealed class Filling(Stream inner) : Stream
    {
        const int Room = 3;
        long written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => written;
        public override long Position { get => written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With 11 bytes and nothing written yet, fits is 3, the first three bytes go through
            // and the call throws; a later call finds no room, writes nothing and throws again.
            int fits = (int)Math.Min(buffer.Length, Room - written);
            inner.Write(buffer[..fits]);
            written += fits;
            // The second argument becomes the exception's HResult, which is what a test compares
            // with ENOSPC.
            if (fits < buffer.Length) throw new IOException("No space left on device", ENOSPC);
        }
    }
}
