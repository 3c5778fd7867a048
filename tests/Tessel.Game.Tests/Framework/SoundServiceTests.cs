/*
 * Tests the sound service against a backend that keeps a record of voices instead of making sound.
 * Tests that play something create the host, call Setup to install the backend and a fake provider
 * with two clips, and only then ask for the service. Music and effects use separate sources, which
 * lets a game pause silence one and leave the other running, while muting pauses both. The last
 * test follows the learner's volume and mute settings through to the listener's master volume.
 */
using Engine;
using Engine.Audio;
using Framework;
using Framework.Content;
using Framework.Sound;
using Engine.Platform;

namespace Tessel.Game.Tests.Framework;

public class SoundServiceTests
{
    /// <summary>Remembers every voice started and whether it is paused.</summary>
    sealed class RecordingAudio : IAudioBackend
    {
        /// <summary>
        /// Voices are added at the end and not removed, so a voice's number stays valid for the
        /// whole test.
        /// </summary>
        public readonly List<Voice> Voices = new();

        public sealed class Voice(AudioClip clip, bool loop)
        {
            public AudioClip Clip { get; } = clip;
            public bool Loop { get; } = loop;
            public bool Paused { get; set; }
            public bool Stopped { get; set; }
        }

        public bool Available => true;
        /// <summary>
        /// The count after adding serves as the voice number, so the first voice is 1; the methods
        /// below subtract 1 to get back to the list index.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop) { Voices.Add(new Voice(clip, loop)); return Voices.Count; }
        public void Pause(int voice) => Voices[voice - 1].Paused = true;
        public void Resume(int voice) => Voices[voice - 1].Paused = false;
        public void Stop(int voice) => Voices[voice - 1].Stopped = true;
        /// <summary>
        /// A voice counts as playing until it is paused or stopped, since clips do not run out
        /// here.
        /// </summary>
        public bool IsPlaying(int voice) => !Voices[voice - 1].Paused && !Voices[voice - 1].Stopped;
        public void SetVolume(int voice, float volume) { }
        public void SetMasterVolume(float volume) { }
        public void Update() { }

        /// <summary>
        /// Compares clips by reference and throws unless the clip was started exactly once, so each
        /// use also checks that it was not played twice.
        /// </summary>
        public Voice Of(AudioClip clip) => Voices.Single(v => v.Clip == clip);
    }

    static readonly AudioClip Music = AudioClip.Create("music", new float[4410]);
    static readonly AudioClip Click = AudioClip.Create("click", new float[441]);

    /// <summary>
    /// The provider knows just these two paths; any other path counts as a missing clip.
    /// </summary>
    static RecordingAudio Setup()
    {
        var audio = new RecordingAudio();
        AudioOutput.Backend = audio;
        new FakeResourceProvider().With("Music/theme", Music).With("Sounds/click", Click).Install();
        return audio;
    }

    [Fact]
    public void Service_PutsAListenerAndTwoSourcesOnTheContainer()
    {
        using var fw = new FrameworkHost();

        var sound = SoundService.Get();

        var container = ServicesContainer.Get()!.GameObject;
        Assert.Same(container, sound.GameObject);
        Assert.Single(container.GetComponents<AudioListener>());
        // Two sources let the music be paused without holding back short effects.
        Assert.Equal(2, container.GetComponents<AudioSource>().Count);
        Assert.NotSame(sound.SoundSource, sound.MusicSource);
    }

    [Fact]
    public void PausingTheGame_PausesTheMusic_ButAClickStillPlays_AndResumingRestartsTheMusic()
    {
        using var fw = new FrameworkHost();
        var audio = Setup();
        var sound = SoundService.Get();
        sound.PlayMusic(new ResourceReference("Music/theme"));
        Assert.True(audio.Of(Music).Loop);

        ServicesContainer.Get()!.SetPaused(true);
        // Played after the pause has begun, which is the case that matters: the click must start
        // and stay unpaused while the music is held.
        sound.PlaySound(new ResourceReference("Sounds/click"));

        Assert.True(audio.Of(Music).Paused);
        Assert.False(audio.Of(Click).Paused);
        Assert.False(audio.Of(Click).Loop);

        ServicesContainer.Get()!.SetPaused(false);
        Assert.False(audio.Of(Music).Paused);
    }

    [Fact]
    public void MuteSounds_PausesBothSources_AndUnmutingResumesBoth()
    {
        using var fw = new FrameworkHost();
        var audio = Setup();
        var sound = SoundService.Get();
        sound.PlayMusic(new ResourceReference("Music/theme"));
        sound.PlaySound(Click);

        sound.MuteSounds(true);
        // Both voices were started above, one from each source, so this covers the music and the
        // effect together.
        Assert.All(audio.Voices, v => Assert.True(v.Paused));

        sound.MuteSounds(false);
        Assert.All(audio.Voices, v => Assert.False(v.Paused));
    }

    [Fact]
    public void MissingClip_PlaysNothing()
    {
        using var fw = new FrameworkHost();
        var audio = Setup();

        SoundService.Get().PlaySound(new ResourceReference("Sounds/none"));

        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void ServiceAskedForInsideASceneRecipe_CanPlayMusicAtOnce()
    {
        using var fw = new FrameworkHost();
        var audio = Setup();
        // The recipe runs while the scene is still loading, so the service is created and used
        // within the same call. Its sources must be ready without waiting for a frame.
        SceneManager.Register("Menu", _ => SoundService.Get().PlayMusic(new ResourceReference("Music/theme")));

        fw.Host.LoadScene("Menu");

        Assert.True(audio.Of(Music).Loop);
        Assert.True(SoundService.Get().MusicSource.IsPlaying);
    }

    /// <summary>
    /// The expected master is the volume when not muted and 0 when muted, whatever the volume: 0.7
    /// with mute on gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.7f, false, 0.7f)]
    [InlineData(0.7f, true, 0f)]
    [InlineData(0f, false, 0f)]
    public void TheLearnersVolumeAndMute_SetTheMasterVolume_AndFollowChanges(float volume, bool muted, float master)
    {
        using var fw = new FrameworkHost();
        Preferences.Reset();
        try
        {
            // Set before the service exists, so the service has to read the stored volume when it
            // is created. Mute is changed afterwards, so the service also has to follow later
            // changes.
            UserPreferences.Volume = volume;
            SoundService.Get();
            UserPreferences.Muted = muted;
            Assert.Equal(master, AudioListener.Volume, 3);

            // Unmuting and raising the volume must bring the master to 1 from each starting row,
            // including the muted one.
            UserPreferences.Muted = false;
            UserPreferences.Volume = 1f;
            Assert.Equal(1f, AudioListener.Volume, 3);
        }
        finally { Preferences.Reset(); }
    }
}
