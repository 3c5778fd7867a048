using Engine.Audio;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Plays clips on raylib's audio device. Each clip becomes one sound, made once; every voice is an alias
/// of it, so one-shots of the same clip overlap. Loops are restarted from <see cref="Update"/> when they end.
/// </summary>
/// <remarks>Create it only once <c>IsAudioDeviceReady()</c> holds; disposing unloads every sound but leaves the device open.</remarks>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    int next = 1;

    sealed class Voice(Sound alias, bool loop)
    {
        public readonly Sound Alias = alias;
        public readonly bool Loop = loop;
        public bool Paused;
    }

    public bool Available => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            if (Raylib.IsWaveValid(wave))
            {
                sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }
            else Debug.LogWarning($"Sound '{clip.Name}' cannot be played: it holds no samples the device accepts.");
            sounds[clip] = sound;
        }
        // An alias of a sound without a buffer would crash the device thread; such a voice is over at once.
        if (!Raylib.IsSoundValid(sound)) return next++;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        voices[next] = new Voice(alias, loop);
        return next++;
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return;
        Raylib.PauseSound(v.Alias);
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
        Raylib.ResumeSound(v.Alias);
        v.Paused = false;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || Raylib.IsSoundPlaying(v.Alias));

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void Update()
    {
        // Removing the current entry while enumerating a dictionary is allowed and allocates nothing.
        foreach (var (id, v) in voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else
            {
                Raylib.UnloadSoundAlias(v.Alias);
                voices.Remove(id);
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        voices.Clear();
        foreach (var sound in sounds.Values) if (Raylib.IsSoundValid(sound)) Raylib.UnloadSound(sound);
        sounds.Clear();
    }
}
