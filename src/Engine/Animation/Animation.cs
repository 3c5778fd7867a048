namespace Engine.Animation;

/// <summary>
/// Plays clips by name on its object's tree, one at a time: playing one stops the others. Each frame
/// the playing state's time moves by the frame time × its speed and the clip is sampled there.
/// <see cref="WrapMode.Once"/> stops at the end (holding the end pose), <see cref="WrapMode.ClampForever"/>
/// holds the end and keeps playing, <see cref="WrapMode.Loop"/> and <see cref="WrapMode.PingPong"/> repeat.
/// </summary>
public sealed class Animation : Behaviour
{
    readonly List<AnimationState> states = new();

    /// <summary>The clip <see cref="Play()"/> plays; it is added as a state of its own name when needed.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Plays <see cref="Clip"/> before the first frame.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public IReadOnlyList<AnimationState> States => states;
    public int ClipCount => states.Count;

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying
    {
        get { foreach (var s in states) if (s.Enabled) return true; return false; }
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get { foreach (var s in states) if (s.Name == name) return s; return null; }
    }

    /// <summary>Adds a clip under a name (its own name by default), replacing a state of that name.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var state = new AnimationState(name, clip);
        int at = IndexOf(name);
        if (at >= 0) states[at] = state; else states.Add(state);
        return state;
    }

    public void RemoveClip(string name)
    {
        int at = IndexOf(name);
        if (at >= 0) states.RemoveAt(at);
    }

    /// <summary>Plays <see cref="Clip"/>; false when there is none.</summary>
    public bool Play()
    {
        if (Clip is null) return false;
        AnimationState? state = null;
        foreach (var s in states) if (s.Clip == Clip) { state = s; break; }
        state ??= AddClip(Clip);
        Play(state);
        return true;
    }

    /// <summary>
    /// Plays the named state from its current time (rewound when it last stopped), stopping the others;
    /// false when there is no such state. The pose is shown at once.
    /// </summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null) return false;
        Play(state);
        return true;
    }

    void Play(AnimationState state)
    {
        foreach (var s in states)
            if (s != state && s.Enabled) { s.Enabled = false; s.Time = 0; }
        state.Enabled = true;
        state.Bind(GameObject, retryMissing: true);
        if (IsActiveAndEnabled) Apply(state, ClipPlayback.LocalTime(state.Time, state.Length, state.EffectiveWrapMode));
    }

    /// <summary>Stops every state and rewinds it; the objects keep their pose.</summary>
    public void Stop()
    {
        foreach (var s in states) { s.Enabled = false; s.Time = 0; }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) { s.Enabled = false; s.Time = 0; }
    }

    /// <summary>Puts every state's time back to 0.</summary>
    public void Rewind() { foreach (var s in states) s.Time = 0; }

    /// <summary>Shows the playing states' poses at their current times, without moving time on.</summary>
    public void Sample()
    {
        foreach (var s in states)
            if (s.Enabled) Apply(s, ClipPlayback.LocalTime(s.Time, s.Length, s.EffectiveWrapMode));
    }

    protected internal override void Start()
    {
        if (PlayAutomatically && Clip is not null && !IsPlaying) Play();
    }

    protected internal override bool NeedsFrames => IsPlaying;

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        // By index: event handlers may add or remove clips.
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            var mode = s.EffectiveWrapMode;
            float length = s.Length;
            float from = s.Time, to = from + dt * s.Speed;
            bool ends = mode == WrapMode.Once && (s.Speed >= 0 ? to >= length : to <= 0);
            float shown;
            if (ends)
            {
                shown = s.Speed >= 0 ? length : 0;
                s.Enabled = false;
                s.Time = 0;
            }
            else
            {
                shown = ClipPlayback.LocalTime(to, length, mode);
                s.Time = to;
            }
            Apply(s, shown);
            ClipPlayback.FireEvents(s.Clip, GameObject, from, to, mode);
        }
    }

    void Apply(AnimationState s, float clipTime)
    {
        var binding = s.Bind(GameObject, retryMissing: false);
        var pose = s.pose!;
        binding.Sample(clipTime, pose);
        if (s.Weight < 1)
        {
            binding.Capture(binding.Scratch);
            ClipBinding.Blend(binding.Scratch, pose, s.Weight);
        }
        binding.Apply(pose);
    }

    int IndexOf(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return i;
        return -1;
    }
}
