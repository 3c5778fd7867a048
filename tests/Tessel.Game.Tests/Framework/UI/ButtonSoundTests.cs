/*
 * Checks what a button press does to audio: a configured click sound, no sound when none is set,
 * and a mute toggle that also swaps an icon. Each test creates a FrameworkHost, then calls Setup,
 * which installs the recording backend and the fake clips into shared static state. Presses go
 * straight to the button, and the assertions read the backend's list of started voices.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.Content;
using Framework.UI;

namespace Tessel.Game.Tests.Framework.UI;

public class ButtonSoundTests
{
    /// <summary>Keeps every voice started and whether it is paused.</summary>
    sealed class Voices : IAudioBackend
    {
        /// <summary>
        /// A voice number is its one-based position here. Stop removes nothing, so numbers stay
        /// valid and ended voices would still be listed.
        /// </summary>
        public readonly List<(AudioClip Clip, bool Paused)> All = new();
        public bool Available => true;
        /// <summary>
        /// Count is read after the add, so the first voice is 1. The other methods subtract one to
        /// index the list.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop) { All.Add((clip, false)); return All.Count; }
        public void Pause(int voice) => All[voice - 1] = All[voice - 1] with { Paused = true };
        public void Resume(int voice) => All[voice - 1] = All[voice - 1] with { Paused = false };
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => !All[voice - 1].Paused;
        public void SetVolume(int voice, float volume) { }
        public void SetMasterVolume(float volume) { }
        public void Update() { }
    }

    static readonly AudioClip Click = AudioClip.Create("click", new float[441]);
    static readonly AudioClip Music = AudioClip.Create("music", new float[4410]);

    static Voices Setup()
    {
        var voices = new Voices();
        AudioOutput.Backend = voices;
        new FakeResourceProvider().With("Sounds/click", Click).With("Music/theme", Music).Install();
        return voices;
    }

    static Button NewButton(string name = "button") => new GameObject(name, new RectTransform()).AddComponent<Button>();

    [Fact]
    public void Click_PlaysTheConfiguredSound_EvenWhileTheGameIsPaused()
    {
        using var fw = new FrameworkHost();
        var voices = Setup();
        var button = NewButton();
        button.GameObject.AddComponent<ButtonSound>().SndClick = new ResourceReference("Sounds/click");
        // Music starts before the press, so it is the first entry in the list and the click the
        // second.
        global::Framework.Sound.SoundService.Get().PlayMusic(new ResourceReference("Music/theme"));
        fw.Host.Step();

        ServicesContainer.Get()!.SetPaused(true);
        // No frame runs between the press and the assertion, so the click must start inside Press
        // itself.
        button.Press();

        Assert.Equal([(Music, true), (Click, false)], voices.All);
    }

    [Fact]
    public void ButtonWithoutASound_PlaysNothing()
    {
        using var fw = new FrameworkHost();
        var voices = Setup();
        var button = NewButton();
        button.GameObject.AddComponent<ButtonSound>();
        fw.Host.Step();

        button.Press();

        Assert.Empty(voices.All);
    }

    [Fact]
    public void MuteButton_FlipsSoundVolumeAndSprite_OnEachClick()
    {
        using var fw = new FrameworkHost();
        var voices = Setup();
        global::Framework.Sound.SoundService.Get().PlayMusic(new ResourceReference("Music/theme"));
        var button = NewButton();
        var icon = new GameObject("icon", new RectTransform());
        var image = icon.AddComponent<Image>();
        var mute = button.GameObject.AddComponent<ButtonMute>();
        Sprite Make(string name) => Sprite.Create(new Engine.Rendering.Texture2D(2, 2, name));
        mute.button = icon;
        mute.SpriteMute = Make("mute");
        mute.SpriteUnMute = Make("unmute");
        fw.Host.Step();

        button.Press();
        // The tuple copies the values now, because the second press flips them back before
        // anything is asserted.
        var muted = (mute.isMuted, AudioListener.Volume, image.Sprite, voices.All[0].Paused);
        button.Press();

        // While muted the icon shows SpriteUnMute, and SpriteMute after the second press: it
        // pictures what the next click will do.
        Assert.Equal((true, 0f, mute.SpriteUnMute, true), muted);
        Assert.Equal((false, 1f, mute.SpriteMute, false), (mute.isMuted, AudioListener.Volume, image.Sprite, voices.All[0].Paused));
    }
}
