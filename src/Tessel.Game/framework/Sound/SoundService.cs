using Engine.Audio;
using Framework.Content;

namespace Framework.Sound;

/// <summary>
/// Plays one-shot sounds and one looping music track. Its listener and sources sit on the service
/// container, so they follow the app across scenes.
/// </summary>
public sealed class SoundService : GameService
{
    bool isPaused;
    AudioSource? audioSource;
    AudioSource? musicSource;
    AudioListener? audioListener;

    public static SoundService Get() => ServicesContainer.GetService<SoundService>();

    /// <summary>The source of one-shot sounds.</summary>
    public AudioSource SoundSource { get { EnsureSources(); return audioSource!; } }
    /// <summary>The source of the music loop.</summary>
    public AudioSource MusicSource { get { EnsureSources(); return musicSource!; } }
    public AudioListener Listener { get { EnsureSources(); return audioListener!; } }

    protected override void Awake() => EnsureSources();

    // A service asked for inside a scene recipe is awoken only when the recipe ends, but may be played at once.
    void EnsureSources()
    {
        if (audioSource is not null) return;
        audioListener = GameObject.AddComponent<AudioListener>();
        audioSource = GameObject.AddComponent<AudioSource>();
        musicSource = GameObject.AddComponent<AudioSource>();
        UserPreferences.Changed += ApplyVolume;
        ApplyVolume();
    }

    // Everything that plays goes through the master volume, so the learner's volume and mute reach every sound.
    static void ApplyVolume() => AudioListener.Volume = UserPreferences.EffectiveVolume;

    protected override void OnDestroy() => UserPreferences.Changed -= ApplyVolume;

    /// <summary>Plays the referenced clip once; overlapping sounds are allowed and a missing clip plays nothing.</summary>
    public void PlaySound(ResourceReference reference) => PlaySound(reference.GetResource<AudioClip>());

    public void PlaySound(AudioClip? clip) => SoundSource.PlayOneShot(clip);

    /// <summary>Starts the referenced clip as the looping music track.</summary>
    public void PlayMusic(ResourceReference reference)
    {
        var music = MusicSource;
        music.Clip = reference.GetResource<AudioClip>();
        music.Loop = true;
        music.Play();
    }

    /// <summary>Pauses both sources, or resumes both.</summary>
    public void MuteSounds(bool mute)
    {
        if (mute)
        {
            SoundSource.Pause();
            MusicSource.Pause();
        }
        else
        {
            SoundSource.UnPause();
            MusicSource.UnPause();
        }
    }

    /// <summary>Only the music stops with the game; button clicks in the pause menu still sound.</summary>
    public override void OnPauseStateChanged(bool paused)
    {
        if (paused == isPaused) return;
        isPaused = paused;
        if (paused) MusicSource.Pause();
        else MusicSource.UnPause();
    }
}
