using Engine;
using Engine.UI.Controls;
using Framework;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>
/// The learner's choices on a settings screen: sound on or off, volume, read-aloud, text size and reduced motion,
/// each written to <see cref="UserPreferences"/> as it changes and shown from there, so the main menu's and the
/// pause menu's screens agree. Read-aloud is greyed out, with the reason shown, while the current language has no voice.
/// </summary>
public sealed class SettingsControls : Behaviour
{
    /// <summary>The text sizes offered, in percent, in the order of <see cref="TextSizes"/>.</summary>
    public static readonly int[] TextSizePercents = [100, 125, 150];

    public UIToggleSwitch? Sound;
    public Slider? Volume;
    public UIToggleSwitch? ReadAloud;
    /// <summary>Says why read-aloud cannot be switched on; shown only then.</summary>
    public GameObject? ReadAloudReason;
    public UIToggleSwitch? ReducedMotion;
    /// <summary>One button per entry of <see cref="TextSizePercents"/>.</summary>
    public Button[] TextSizes = [];
    /// <summary>Beside each text-size button, the mark shown on the chosen one (a shape, not only a colour).</summary>
    public GameObject[] TextSizeMarks = [];

    bool? voiceAvailable;
    LocalizationManager.LanguageKeys voiceLanguage;
    bool dirty = true;

    protected override void Awake()
    {
        Sound?.OnToggle.AddListener(SoundToggled);
        Volume?.OnValueChanged.AddListener(VolumeChanged);
        ReadAloud?.OnToggle.AddListener(ReadAloudToggled);
        ReducedMotion?.OnToggle.AddListener(MotionToggled);
        for (int i = 0; i < TextSizes.Length && i < TextSizePercents.Length; i++)
        {
            int percent = TextSizePercents[i];
            TextSizes[i].OnClick.AddListener(() => UserPreferences.TextSizePercent = percent);
        }
        UserPreferences.Changed += MarkDirty;
    }

    protected override void OnDestroy()
    {
        UserPreferences.Changed -= MarkDirty;
        Sound?.OnToggle.RemoveListener(SoundToggled);
        Volume?.OnValueChanged.RemoveListener(VolumeChanged);
        ReadAloud?.OnToggle.RemoveListener(ReadAloudToggled);
        ReducedMotion?.OnToggle.RemoveListener(MotionToggled);
    }

    protected override void OnEnable()
    {
        // The language may have changed, or espeak-ng been installed, since the screen last showed.
        voiceAvailable = null;
        dirty = true;
        Refresh();
    }

    protected override bool NeedsFrames => false;

    protected override void LateUpdate() => Refresh();

    void MarkDirty() => dirty = true;

    void SoundToggled()
    {
        if (Sound is null || UserPreferences.Muted != Sound.IsToggled) return;
        UserPreferences.Muted = !Sound.IsToggled;
        Framework.Sound.SoundService.Get().MuteSounds(UserPreferences.Muted);
    }

    void VolumeChanged(float value) => UserPreferences.Volume = value;

    void ReadAloudToggled()
    {
        if (ReadAloud is null || UserPreferences.ReadAloud == ReadAloud.IsToggled) return;
        UserPreferences.ReadAloud = ReadAloud.IsToggled;
        // Switching it on says so, in the voice the learner will hear.
        if (ReadAloud.IsToggled) LocalizedSpeech.SpeakKey("SETTINGS_READ_ALOUD");
        else Framework.Sound.ReadAloud.Get().Stop();
    }

    void MotionToggled()
    {
        if (ReducedMotion is not null) UserPreferences.ReducedMotion = ReducedMotion.IsToggled;
    }

    /// <summary>Shows the stored choices and whether read-aloud can be had.</summary>
    public void Refresh()
    {
        var language = LocalizationManager.Get().GetCurrentLanguage();
        if (voiceAvailable is null || voiceLanguage != language)
        {
            voiceLanguage = language;
            voiceAvailable = Framework.Sound.ReadAloud.Get().IsAvailable(language.ToString());
            dirty = true;
        }
        if (!dirty) return;
        dirty = false;

        Sound?.SetWithoutNotify(!UserPreferences.Muted);
        Volume?.SetValueWithoutNotify(UserPreferences.Volume);
        ReducedMotion?.SetWithoutNotify(UserPreferences.ReducedMotion);

        bool canRead = voiceAvailable == true;
        if (ReadAloud is not null)
        {
            // Greyed, it shows off: a voice-less language reads nothing whatever is stored.
            ReadAloud.SetWithoutNotify(canRead && UserPreferences.ReadAloud);
            ReadAloud.Enabled = canRead;
            if (ReadAloud.GetComponent<Button>() is { } button) button.Interactable = canRead;
        }
        if (ReadAloudReason is not null && ReadAloudReason.ActiveSelf == canRead) ReadAloudReason.SetActive(!canRead);

        int chosen = UserPreferences.TextSizePercent;
        for (int i = 0; i < TextSizeMarks.Length && i < TextSizePercents.Length; i++)
        {
            bool on = TextSizePercents[i] == chosen;
            if (TextSizeMarks[i].ActiveSelf != on) TextSizeMarks[i].SetActive(on);
        }
    }
}
