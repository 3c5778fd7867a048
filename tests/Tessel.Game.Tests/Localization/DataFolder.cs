using Engine.Platform;

namespace Tessel.Game.Tests.Localization;

/// <summary>A fresh persistent data folder with empty preferences; deleted, with unsaved preferences dropped, on dispose.</summary>
sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Preferences.Reset();
        Directory.CreateDirectory(Path);
        Application.SetPersistentDataPath(Path);
        Preferences.Reset();
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessel-f-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Writes pending preferences and forgets them, as ending the app does; the next read loads the file.</summary>
    public void SavePreferencesAndForget()
    {
        Assert.True(Preferences.Save());
        Preferences.Reset();
    }

    public void Dispose()
    {
        Preferences.Reset();
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
