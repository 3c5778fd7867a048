using Engine.Platform;
using Framework.DataStore;

namespace Framework;

/// <summary>
/// The learner's own choices from the settings dialog, kept in the device's preferences so they hold
/// across plays: sound, read-aloud, text size and motion. Out-of-range stored values read as the
/// nearest allowed one, so a hand-edited file cannot break a layout.
/// </summary>
public static class UserPreferences
{
    public const string VolumeKey = "pref-volume";
    public const string MutedKey = "pref-muted";
    public const string ReadAloudKey = "pref-read-aloud";
    public const string TextSizeKey = "pref-text-size";
    public const string ReducedMotionKey = "pref-reduced-motion";

    public const int MinTextSizePercent = 100;
    public const int MaxTextSizePercent = 150;

    /// <summary>Raised after any preference here changes, so open screens can follow at once.</summary>
    public static event Action? Changed;

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get
        {
            var v = Preferences.GetFloat(VolumeKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        }
        set => Set(() => Preferences.SetFloat(VolumeKey, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f));
    }

    public static bool Muted
    {
        get => Preferences.GetBool(MutedKey, false);
        set => Set(() => Preferences.SetBool(MutedKey, value));
    }

    /// <summary>Whether hints, briefings, symptom names and feedback are read aloud (where a voice is installed).</summary>
    public static bool ReadAloud
    {
        get => Preferences.GetBool(ReadAloudKey, false);
        set => Set(() => Preferences.SetBool(ReadAloudKey, value));
    }

    /// <summary>Text size in percent, 100 to 150.</summary>
    public static int TextSizePercent
    {
        get => Math.Clamp(Preferences.GetInt(TextSizeKey, MinTextSizePercent), MinTextSizePercent, MaxTextSizePercent);
        set => Set(() => Preferences.SetInt(TextSizeKey, Math.Clamp(value, MinTextSizePercent, MaxTextSizePercent)));
    }

    /// <summary>Text size as a factor, 1 to 1.5.</summary>
    public static float TextScale => TextSizePercent / 100f;

    /// <summary>Tweens shortened and no shaking.</summary>
    public static bool ReducedMotion
    {
        get => Preferences.GetBool(ReducedMotionKey, false);
        set => Set(() => Preferences.SetBool(ReducedMotionKey, value));
    }

    /// <summary>The volume sounds should play at: zero when muted.</summary>
    public static float EffectiveVolume => Muted ? 0f : Volume;

    static void Set(Action write)
    {
        // Written by the frame loop's flush, so a slider dragged across many frames costs no disk write per frame.
        write();
        Changed?.Invoke();
    }
}
