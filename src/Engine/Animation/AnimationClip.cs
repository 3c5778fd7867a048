namespace Engine.Animation;

/// <summary>
/// Curves over time for properties of an object tree, addressed by a path below the animated
/// object ("" for the object itself, "Arm/Hand" for a descendant) and a property name:
/// "localPosition.x|y|z", "localRotation.x|y|z|w" (a quaternion, normalised after sampling),
/// "localEulerAngles.x|y|z" (degrees), "localScale.x|y|z", "GameObject.Active" (on above 0.5), or
/// "ComponentType.Member" with an optional ".x|y|z|w" or ".r|g|b|a" for a float, int, bool, vector,
/// quaternion or colour property or field of a component of that type (for example "CanvasGroup.Alpha").
/// </summary>
public sealed class AnimationClip
{
    internal readonly record struct CurveBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);

    readonly List<CurveBinding> curves = new();
    readonly List<AnimationEvent> events = new();
    float? length;

    public AnimationClip(string name = "Clip") { Name = name ?? throw new ArgumentNullException(nameof(name)); }

    public string Name { get; set; }

    /// <summary>How a player treats the end of this clip unless its state says otherwise.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    /// <summary>Seconds: the latest key or event time unless set; setting a negative value goes back to that.</summary>
    public float Length
    {
        get
        {
            if (length is { } l) return l;
            float end = 0;
            foreach (var c in curves) end = MathF.Max(end, c.Curve.EndTime);
            foreach (var e in events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => length = value >= 0 && float.IsFinite(value) ? value : null;
    }

    /// <summary>Moves on with every change of curves, so players bind again.</summary>
    internal int Version { get; private set; }

    internal IReadOnlyList<CurveBinding> Curves => curves;

    /// <summary>Events by time (equal times in the order added).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Sets, replaces or (with a null curve) removes the curve of one property of one object.</summary>
    /// <exception cref="ArgumentException">The property name is not one of the forms above.</exception>
    public void SetCurve(string relativePath, string property, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var parsed = AnimatedProperty.Parse(property);
        var path = relativePath.Trim('/');
        curves.RemoveAll(c => c.Path == path && c.Property.Text == parsed.Text);
        if (curve is not null) curves.Add(new CurveBinding(path, parsed, curve));
        Version++;
    }

    public void ClearCurves() { curves.Clear(); Version++; }

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > animationEvent.Time) at--;
        events.Insert(at, animationEvent);
    }

    public void ClearEvents() => events.Clear();

    /// <summary>Puts the object tree in the pose of the clip at a time (clamped to the clip); fires no events.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var binding = new ClipBinding(this, root);
        binding.Sample(Math.Clamp(time, 0, Length), binding.Scratch);
        binding.Apply(binding.Scratch);
    }

    public override string ToString() => $"AnimationClip({Name}, {Length} s)";
}
