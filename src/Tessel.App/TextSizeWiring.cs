using Engine;
using Engine.UI;
using Framework;

namespace Tessel.App;

/// <summary>Every label follows the learner's text size: read as each scene loads, and at once when the setting changes.</summary>
public static class TextSizeWiring
{
    /// <summary>Installing twice changes nothing.</summary>
    public static void Install()
    {
        SceneManager.SceneLoaded -= Loaded;
        SceneManager.SceneLoaded += Loaded;
        UserPreferences.Changed -= Apply;
        UserPreferences.Changed += Apply;
        Apply();
    }

    static void Loaded(Scene scene) => Apply();

    static void Apply()
    {
        float scale = UserPreferences.TextScale;
        if (scale == Text.Scale) return;
        Text.Scale = scale;
        foreach (var text in Component.FindObjectsOfType<Text>(includeInactive: true)) text.SetAllDirty();
    }
}
