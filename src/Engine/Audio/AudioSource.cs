namespace Engine.Audio;

/// <summary>What a host plays sound through. Without a device the silent backend takes every call.</summary>
public interface IAudioBackend
{
    /// <summary>True when sound really reaches a device.</summary>
    bool Available { get; }
    /// <summary>Starts a voice playing the clip; returns a handle for the other calls.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>The master volume, 0..1.</summary>
    void SetMasterVolume(float volume);
    /// <summary>Called once per frame to refill streams and retire finished voices.</summary>
    void Update();
}

/// <summary>A backend that plays nothing but keeps the voice state a real device would, for headless runs.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly Dictionary<int, (AudioClip clip, bool loop, bool paused, float endsAt)> voices = new();
    int next = 1;

    public bool Available => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        voices[next] = (clip, loop, false, Time.RealTimeSinceStart + clip.Length);
        return next++;
    }

    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { paused = true }; }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { paused = false }; }
    public void Stop(int voice) => voices.Remove(voice);
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.paused;
    public void SetVolume(int voice, float volume) { }
    public void SetMasterVolume(float volume) { }

    public void Update()
    {
        // Removing while enumerating is allowed for a dictionary, and copies nothing each frame.
        foreach (var (id, v) in voices)
            if (!v.loop && !v.paused && Time.RealTimeSinceStart >= v.endsAt) voices.Remove(id);
    }
}

/// <summary>The global audio state: the backend in use and the master volume.</summary>
public static class AudioOutput
{
    static IAudioBackend backend = new SilentAudioBackend();
    static float volume = 1f;

    public static IAudioBackend Backend
    {
        get => backend;
        set { backend = value ?? new SilentAudioBackend(); backend.SetMasterVolume(volume); }
    }

    internal static void Reset() { backend = new SilentAudioBackend(); volume = 1f; }

    /// <summary>Master volume 0..1 applied to every voice.</summary>
    public static float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); backend.SetMasterVolume(volume); }
    }
}

/// <summary>The ear of the scene; its <see cref="Volume"/> is the global volume.</summary>
public sealed class AudioListener : Behaviour
{
    public static float Volume { get => AudioOutput.Volume; set => AudioOutput.Volume = value; }
}

/// <summary>Plays a clip (optionally looping) and one-shot sounds that overlap it.</summary>
public sealed class AudioSource : Behaviour
{
    int voice;
    float volume = 1f;
    readonly List<int> oneShots = new();

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); if (voice != 0) AudioOutput.Backend.SetVolume(voice, volume); }
    }

    /// <summary>True while the main clip plays (not paused, not finished).</summary>
    public bool IsPlaying => voice != 0 && AudioOutput.Backend.IsPlaying(voice);
    public bool IsPaused { get; private set; }

    protected internal override void Start() { if (PlayOnAwake) Play(); }

    /// <summary>Starts the main clip from the beginning.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null) return;
        voice = AudioOutput.Backend.Play(Clip, volume, Loop);
        IsPaused = false;
    }

    /// <summary>Plays a clip once, overlapping whatever else plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        oneShots.RemoveAll(static v => !AudioOutput.Backend.IsPlaying(v));
        oneShots.Add(AudioOutput.Backend.Play(clip, volume * volumeScale, false));
    }

    /// <summary>Pauses the main clip and the one-shots still sounding.</summary>
    public void Pause()
    {
        if (voice != 0) AudioOutput.Backend.Pause(voice);
        foreach (var v in oneShots) AudioOutput.Backend.Pause(v);
        IsPaused = true;
    }

    public void UnPause()
    {
        if (voice != 0) AudioOutput.Backend.Resume(voice);
        foreach (var v in oneShots) AudioOutput.Backend.Resume(v);
        IsPaused = false;
    }

    public void Stop()
    {
        if (voice != 0) AudioOutput.Backend.Stop(voice);
        voice = 0;
        IsPaused = false;
    }

    protected internal override void OnDestroy()
    {
        Stop();
        foreach (var v in oneShots) AudioOutput.Backend.Stop(v);
        oneShots.Clear();
    }
}
