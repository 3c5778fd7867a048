using Engine.Platform;

namespace Tessel.App;

/// <summary>The window's size and full-screen state at its last close, kept in the preferences, for the next start.</summary>
/// <remarks>A size or full-screen setting given at start wins over what is remembered.</remarks>
public static class WindowMemory
{
    public const string PREF_WIDTH = "WindowWidth";
    public const string PREF_HEIGHT = "WindowHeight";
    public const string PREF_FULL_SCREEN = "WindowFullScreen";

    public static int Width(int fallback) => Preferences.GetInt(PREF_WIDTH, fallback);
    public static int Height(int fallback) => Preferences.GetInt(PREF_HEIGHT, fallback);
    public static bool FullScreen => Preferences.GetInt(PREF_FULL_SCREEN, 0) == 1;

    /// <summary>Stores the size the window had when it was last not full screen, and whether it ended full screen.</summary>
    public static void Remember((int Width, int Height) windowed, bool fullScreen)
    {
        if (windowed.Width > 0 && windowed.Height > 0)
        {
            Preferences.SetInt(PREF_WIDTH, windowed.Width);
            Preferences.SetInt(PREF_HEIGHT, windowed.Height);
        }
        Preferences.SetInt(PREF_FULL_SCREEN, fullScreen ? 1 : 0);
        Preferences.Save();
    }
}
