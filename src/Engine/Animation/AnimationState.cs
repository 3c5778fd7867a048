namespace Engine.Animation;

/// <summary>The playback of one clip on an <see cref="Animation"/>: its time, speed, wrap mode and whether it plays.</summary>
public sealed class AnimationState
{
    internal ClipBinding? binding;
    internal ClipPose? pose;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Seconds of play; keeps growing past the end for looping and held clips.</summary>
    public float Time { get; set; }

    /// <summary><see cref="Time"/> over <see cref="Length"/> (0 for an empty clip).</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    /// <summary>Multiplies the frame time; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    public float Length => Clip.Length;

    /// <summary>This state's wrap mode; <see cref="WrapMode.Default"/> follows the clip's.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    /// <summary>The wrap mode in force: the state's, else the clip's, else <see cref="WrapMode.Once"/>.</summary>
    public WrapMode EffectiveWrapMode =>
        WrapMode != WrapMode.Default ? WrapMode : Clip.WrapMode != WrapMode.Default ? Clip.WrapMode : WrapMode.Once;

    /// <summary>True while it plays; playing sets it, the end of a <see cref="WrapMode.Once"/> clip clears it.</summary>
    public bool Enabled { get; set; }

    /// <summary>How far the pose moves from where the objects are toward the clip's pose (0..1).</summary>
    public float Weight { get; set => field = Math.Clamp(value, 0, 1); } = 1f;

    /// <summary>The binding to the animated tree, made again when the clip's curves change.</summary>
    internal ClipBinding Bind(GameObject root, bool retryMissing)
    {
        if (binding is null || binding.Version != Clip.Version || (retryMissing && binding.Missing))
        {
            binding = new ClipBinding(Clip, root);
            pose = binding.NewPose();
        }
        return binding;
    }

    public override string ToString() => $"AnimationState({Name}, {Time:0.###} s{(Enabled ? ", playing" : "")})";
}
