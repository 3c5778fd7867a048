using Engine;
using Engine.Platform;
using Tessel.Game.Tests.Framework;

namespace Tessel.Game.Tests.DataStore;

/// <summary>A framework host over a fresh persistent data folder, deleted on dispose; records the game's log lines.</summary>
sealed class DeviceFolder : IDisposable
{
    public DeviceFolder()
    {
        Fw = new FrameworkHost();
        Preferences.Reset();
        Directory.CreateDirectory(Path);
        Application.SetPersistentDataPath(Path);
        Preferences.Reset();
    }

    public FrameworkHost Fw { get; }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessel-j-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>Every game log line since the host was made, without colour tags.</summary>
    public List<string> Log => Fw.Lines.Select(l => RichText.Strip(l.Text)).ToList();

    public static byte[] Hex(string spaced) => Convert.FromHexString(string.Concat(spaced.Where(c => !char.IsWhiteSpace(c))));

    public void Dispose()
    {
        Preferences.Reset();
        Fw.Dispose();
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
