/*
 * Checks that the settings controls and the stored preferences follow each other in both
 * directions. Screen builds the controls and binds them to a SettingsControls component; a test
 * then changes either a control or a UserPreferences value, steps a frame and reads the other
 * side. Preferences, the data path and the audio backend are static, so the constructor points
 * them at a private folder and Dispose resets what later tests would otherwise inherit.
 */
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.Sound;
using Tessel.Game.Screens;
using Tessel.Game.Tests.Framework;

namespace Tessel.Game.Tests.Screens;

public sealed class SettingsControlsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, so runs at the same time do not read or delete each
    /// other's preferences.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tessel-settings-" + Guid.NewGuid().ToString("N"));
    readonly FrameworkHost fw = new();

    public SettingsControlsTests()
    {
        Directory.CreateDirectory(folder);
        Application.SetPersistentDataPath(folder);
        // The reset comes after the path is set, so values held from an earlier test are dropped
        // once the new folder is in force.
        Preferences.Reset();
    }

    public void Dispose()
    {
        fw.Dispose();
        AudioOutput.Backend = new SilentAudioBackend();
        Preferences.Reset();
        Directory.Delete(folder, recursive: true);
    }

    static T Control<T>(string name, Transform parent) where T : Component, new()
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    /// <summary>A screen with each control the settings bind, built as a scene recipe would.</summary>
    static SettingsControls Screen()
    {
        using (World.Build())
        {
            var screen = new GameObject("Settings", new RectTransform());
            var readAloud = Control<UIToggleSwitch>("ReadAloud", screen.Transform);
            readAloud.GameObject.AddComponent<Button>();
            var controls = screen.AddComponent<SettingsControls>();
            controls.Sound = Control<UIToggleSwitch>("Sound", screen.Transform);
            controls.Volume = Control<Slider>("Volume", screen.Transform);
            controls.ReadAloud = readAloud;
            controls.ReadAloudReason = new GameObject("Reason", new RectTransform());
            controls.ReadAloudReason.Transform.SetParent(screen.Transform, false);
            controls.ReducedMotion = Control<UIToggleSwitch>("Motion", screen.Transform);
            // Buttons follow the order of TextSizePercents, and the marks below follow the order
            // of the buttons, so one index means the same size in both arrays.
            controls.TextSizes = SettingsControls.TextSizePercents.Select(p => Control<Button>("Size" + p, screen.Transform)).ToArray();
            controls.TextSizeMarks = controls.TextSizes.Select(b => Control<Image>("Mark", b.Transform).GameObject).ToArray();
            return controls;
        }
    }

    static bool[] Marks(SettingsControls c) => c.TextSizeMarks.Select(m => m.ActiveSelf).ToArray();

    [Fact]
    public void EachControl_WritesItsPreference()
    {
        var c = Screen();
        fw.Host.Step();

        c.Volume!.Value = 0.4f;
        // Sound starts on and is the inverse of Muted, so one toggle stores Muted = true.
        c.Sound!.Toggle();
        c.ReducedMotion!.Toggle();
        c.TextSizes[2].Press();
        fw.Host.Step();

        Assert.Equal((0.4f, true, true, 150), (UserPreferences.Volume, UserPreferences.Muted, UserPreferences.ReducedMotion, UserPreferences.TextSizePercent));
        // Muting silences the listener but leaves the stored volume at 0.4, so the level is there
        // again when sound returns.
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(new[] { false, false, true }, Marks(c));
    }

    [Fact]
    public void ChoicesMadeElsewhere_ShowOnTheNextFrame()
    {
        var c = Screen();
        fw.Host.Step();
        Assert.Equal((true, 1f, false), (c.Sound!.IsToggled, c.Volume!.Value, c.ReducedMotion!.IsToggled));
        Assert.Equal(new[] { true, false, false }, Marks(c));

        UserPreferences.Muted = true;
        UserPreferences.Volume = 0.25f;
        UserPreferences.ReducedMotion = true;
        UserPreferences.TextSizePercent = 125;
        // One frame is enough for the controls to pick up values written behind their back.
        fw.Host.Step();

        Assert.Equal((false, 0.25f, true), (c.Sound.IsToggled, c.Volume.Value, c.ReducedMotion.IsToggled));
        Assert.Equal(new[] { false, true, false }, Marks(c));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReadAloud_IsGreyedWithItsReason_ExactlyWhenTheLanguageHasNoVoice(bool installed)
    {
        UserPreferences.ReadAloud = true;
        // A path to a file that does not exist makes the voice unavailable. It is set before the
        // screen is built, so the first frame already sees it.
        if (!installed) ReadAloud.Get().Executable = Path.Combine(folder, "no-espeak-ng");
        var c = Screen();
        fw.Host.Step();

        var button = c.ReadAloud!.GetComponent<Button>()!;
        Assert.Equal(installed, button.Interactable);
        // The switch shows off without a voice although the preference is on: it displays what is
        // in effect, not what is stored.
        Assert.Equal(installed, c.ReadAloud.IsToggled);
        Assert.Equal(!installed, c.ReadAloudReason!.ActiveSelf);
        // The stored choice is kept for a language or a machine that has the voice.
        Assert.True(UserPreferences.ReadAloud);
    }
}
