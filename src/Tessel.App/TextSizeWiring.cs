using Engine;
using Engine.UI;
using Framework;

namespace Tessel.App;

/// <summary>Every label follows the learner's text size: read as each scene loads, and at once when the setting changes;
/// each scene gets the room-maker that grows what the larger sizes outgrow.</summary>
public static class TextSizeWiring
{
    /// <summary>Installing twice changes nothing.</summary>
    public static void Install()
    {
        SceneManager.SceneLoaded -= Loaded;
        SceneManager.SceneLoaded += Loaded;
        UserPreferences.Changed -= Apply;
        UserPreferences.Changed += Apply;
        if (SceneManager.ActiveScene is { IsLoaded: true }) EnsureRoom();
        Apply();
    }

    static void Loaded(Scene scene)
    {
        EnsureRoom();
        Apply();
    }

    // Labels the larger sizes outgrow get room in the scene they are in.
    static void EnsureRoom()
    {
        if (Component.FindObjectOfType<TextRoom>() is null) new GameObject("TextRoom").AddComponent<TextRoom>();
    }

    static void Apply()
    {
        float scale = UserPreferences.TextScale;
        if (scale == Text.Scale) return;
        Text.Scale = scale;
        foreach (var text in Component.FindObjectsOfType<Text>(includeInactive: true)) text.SetAllDirty();
    }
}
