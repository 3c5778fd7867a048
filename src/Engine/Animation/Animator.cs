namespace Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>: a clip and the speed it plays at.</summary>
public sealed class AnimatorState
{
    internal ClipBinding? binding;
    internal ClipPose? pose, fadeFrom;

    internal AnimatorState(string name, AnimationClip clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; }

    /// <summary>A state repeats when its clip loops or ping-pongs; otherwise it holds its last frame.</summary>
    public bool Loops => Clip.WrapMode is WrapMode.Loop or WrapMode.PingPong;

    internal WrapMode Mode => Clip.WrapMode is WrapMode.Loop or WrapMode.PingPong ? Clip.WrapMode : WrapMode.ClampForever;

    internal ClipBinding Bind(GameObject root, bool retryMissing)
    {
        if (binding is null || binding.Version != Clip.Version || (retryMissing && binding.Missing))
        {
            binding = new ClipBinding(Clip, root);
            pose = binding.NewPose();
            fadeFrom = binding.NewPose();
            binding.Capture(fadeFrom);
        }
        return binding;
    }

    public override string ToString() => $"AnimatorState({Name})";
}

/// <summary>Where an <see cref="Animator"/> is: its state, how far through it, and the clip's length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loops)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays one named state at a time on its object's tree; switches at once (<see cref="Play"/>) or by
/// blending from the current pose over some seconds (<see cref="CrossFade"/>). A state that does not
/// loop holds its last frame. Disabling the component stops sampling.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    AnimatorState? current;
    float time;
    float fadeElapsed, fadeDuration;
    bool inTransition;

    /// <summary>Multiplies the frame time of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state entered before the first frame, when nothing was played by then; null for none.</summary>
    public string? DefaultState { get; set; }

    /// <summary>True while a cross-fade is blending.</summary>
    public bool IsInTransition => inTransition;

    /// <summary>Adds or replaces a state.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        var state = new AnimatorState(name, clip, speed);
        if (current is not null && current.Name == name) { current = state; inTransition = false; }
        states[name] = state;
        return state;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    public AnimatorState? GetState(string name) => states.GetValueOrDefault(name);

    /// <summary>Switches to a state at once, at a fraction of its length; an unknown state is logged and ignored.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!TryGet(state, out var next)) return;
        Enter(next, normalizedTime);
        inTransition = false;
        if (IsActiveAndEnabled)
        {
            var binding = next.Bind(GameObject, retryMissing: false);
            binding.Sample(ClipPlayback.LocalTime(time, next.Clip.Length, next.Mode), next.pose!);
            binding.Apply(next.pose!);
        }
    }

    /// <summary>
    /// Switches to a state, blending from the pose the objects have now to the state's pose over
    /// <paramref name="seconds"/> (positions and scales linearly, rotations along the shortest arc).
    /// </summary>
    public void CrossFade(string state, float seconds, float normalizedTime = 0f)
    {
        if (!(seconds > 0)) { Play(state, normalizedTime); return; }
        if (!TryGet(state, out var next)) return;
        Enter(next, normalizedTime);
        next.binding!.Capture(next.fadeFrom!);
        fadeElapsed = 0;
        fadeDuration = seconds;
        inTransition = true;
    }

    /// <summary>The current state's name, or null before any was played.</summary>
    public string? GetCurrentStateName() => current?.Name;

    public AnimatorStateInfo GetCurrentStateInfo() => current is null
        ? new AnimatorStateInfo("", 0, 0, false)
        : new AnimatorStateInfo(current.Name, current.Clip.Length > 0 ? time / current.Clip.Length : 0, current.Clip.Length, current.Loops);

    void Enter(AnimatorState next, float normalizedTime)
    {
        current = next;
        time = normalizedTime * next.Clip.Length;
        next.Bind(GameObject, retryMissing: true);
    }

    bool TryGet(string name, out AnimatorState state)
    {
        if (states.TryGetValue(name, out state!)) return true;
        Debug.LogWarning($"Animator on '{GameObject.Name}' has no state '{name}'.");
        return false;
    }

    protected internal override void Start()
    {
        if (current is null && DefaultState is not null) Play(DefaultState);
    }

    /// <summary>While a transition runs or the current state has not reached its end (a looping state never does).</summary>
    protected internal override bool NeedsFrames =>
        current is not null && (inTransition || current.Loops || (time < current.Clip.Length && time >= 0));

    protected internal override void Update()
    {
        var state = current;
        if (state is null) return;
        float dt = Engine.Time.DeltaTime * Speed;
        float from = time;
        time += dt * state.Speed;
        var binding = state.Bind(GameObject, retryMissing: false);
        var pose = state.pose!;
        binding.Sample(ClipPlayback.LocalTime(time, state.Clip.Length, state.Mode), pose);
        if (inTransition)
        {
            fadeElapsed += MathF.Abs(dt);
            float weight = Math.Clamp(fadeElapsed / fadeDuration, 0, 1);
            ClipBinding.Blend(state.fadeFrom!, pose, weight);
            if (weight >= 1) inTransition = false;
        }
        binding.Apply(pose);
        ClipPlayback.FireEvents(state.Clip, GameObject, from, time, state.Mode);
    }
}
