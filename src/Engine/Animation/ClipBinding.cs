/*
 * Connects an animation clip to the live objects its curves move. The constructor does the
 * searching once: transform curves are grouped per object into numbered slots, and curves for
 * other members become value channels. Each frame a player calls Sample to evaluate the curves
 * into a pose, may call Blend to mix in a pose taken earlier by Capture, then calls Apply to write
 * the result to the objects. Poses and bindings are matched by index alone, so a pose must come
 * from NewPose of the binding that uses it.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>A sampled pose: the transform values and other floats of one clip's targets.</summary>
sealed class ClipPose(int transforms, int values)
{
    /// <summary>
    /// Sample leaves a group without curves unwritten, so an entry may be just zeros; the Mask of
    /// the matching target tells whether it carries a driven value.
    /// </summary>
    public readonly Vector3[] Position = new Vector3[transforms];
    public readonly Quaternion[] Rotation = new Quaternion[transforms];
    public readonly Vector3[] Scale = new Vector3[transforms];
    public readonly float[] Values = new float[values];
}

/// <summary>
/// A clip's curves resolved against one object tree: each path found once, each member bound once,
/// so sampling each frame does no look-up and allocates nothing.
/// </summary>
sealed class ClipBinding
{
    const int ChannelCount = 13;
    /// <summary>
    /// Slots run position x, y, z (0-2), quaternion x, y, z, w (3-6), Euler x, y, z (7-9), scale x,
    /// y, z (10-12), and Sample indexes Curves by the same numbers. Curves on position y and scale
    /// x give the mask 2 + 1024 = 1026, which meets PositionBits and ScaleBits only.
    /// </summary>
    const int PositionBits = 0b111, RotationBits = 0b1111 << 3, EulerBits = 0b111 << 7, ScaleBits = 0b111 << 10;

    sealed class TransformTarget(Transform transform)
    {
        public readonly Transform Transform = transform;
        public readonly AnimationCurve?[] Curves = new AnimationCurve?[ChannelCount];
        /// <summary>
        /// Bit n is set when Curves[n] is filled, so one test covers a whole group.
        /// </summary>
        public int Mask;
    }

    readonly TransformTarget[] transforms;
    readonly ValueChannel[] channels;
    /// <summary>
    /// Parallel to channels: the curve at i drives the channel at i.
    /// </summary>
    readonly AnimationCurve[] channelCurves;

    public ClipBinding(AnimationClip clip, GameObject root)
    {
        Clip = clip;
        Version = clip.Version;
        var transformList = new List<TransformTarget>();
        var channelList = new List<ValueChannel>();
        var curveList = new List<AnimationCurve>();
        foreach (var binding in clip.Curves)
        {
            // An empty path means the root itself. A path that is not found is skipped without a
            // log, unlike a member that fails to bind, but it still sets Missing so that a state
            // asked to retry builds a new binding.
            var target = binding.Path.Length == 0 ? root.Transform : root.Transform.Find(binding.Path);
            if (target is null) { Missing = true; continue; }
            var property = binding.Property;
            if (property.IsTransform)
            {
                // Curves for one object share an entry, so each group is written once per Apply
                // with its driven axes together. If two curves name the same channel, the later
                // one replaces the earlier.
                var entry = transformList.Find(t => t.Transform == target);
                if (entry is null) transformList.Add(entry = new TransformTarget(target));
                entry.Curves[(int)property.Channel] = binding.Curve;
                entry.Mask |= 1 << (int)property.Channel;
                continue;
            }
            ValueChannel? channel = null;
            string? problem = null;
            if (property.IsActive) channel = new ActiveChannel(target.GameObject);
            else
            {
                var component = FindComponent(target.GameObject, property.TypeName);
                if (component is null) problem = $"no {property.TypeName} component";
                else channel = ValueChannel.Create(component, property.Member, property.Component, out problem);
            }
            if (channel is null)
            {
                Missing = true;
                Debug.LogWarning($"Animation clip '{clip.Name}': '{binding.Path}' {property.Text} is not animated: {problem}.");
                continue;
            }
            channelList.Add(channel);
            curveList.Add(binding.Curve);
        }
        transforms = transformList.ToArray();
        channels = channelList.ToArray();
        channelCurves = curveList.ToArray();
        // Must follow the array assignments, because NewPose takes its sizes from them.
        Scratch = NewPose();
    }

    public AnimationClip Clip { get; }
    /// <summary>The clip's version when bound; a different one means the curves changed.</summary>
    public int Version { get; }
    /// <summary>Some path or member was not found; binding again may find it once the tree is complete.</summary>
    public bool Missing { get; }
    public ClipPose Scratch { get; }

    public ClipPose NewPose() => new(transforms.Length, channels.Length);

    /// <summary>
    /// Compares the simple type name, without namespace, with the component's class and then its
    /// bases, so a curve that names a base class also finds a derived component. The first matching
    /// component wins.
    /// </summary>
    static Component? FindComponent(GameObject go, string typeName)
    {
        foreach (var c in go.GetComponents<Component>())
            for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                if (t.Name == typeName) return c;
        return null;
    }

    /// <summary>The clip's values at a clip time; values the clip does not drive are the targets' current ones.</summary>
    public void Sample(float time, ClipPose into)
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            var target = transforms[i];
            var t = target.Transform;
            var curves = target.Curves;
            int mask = target.Mask;
            if ((mask & PositionBits) != 0)
            {
                // Starting from the current value keeps axes without a curve: a lone y curve
                // giving 5 turns (1, 2, 3) into (1, 5, 3).
                var p = t.LocalPosition;
                if (curves[0] is { } x) p.X = x.Evaluate(time);
                if (curves[1] is { } y) p.Y = y.Evaluate(time);
                if (curves[2] is { } z) p.Z = z.Evaluate(time);
                into.Position[i] = p;
            }
            if ((mask & (RotationBits | EulerBits)) != 0)
            {
                var q = t.LocalRotation;
                if ((mask & RotationBits) != 0)
                {
                    if (curves[3] is { } x) q.X = x.Evaluate(time);
                    if (curves[4] is { } y) q.Y = y.Evaluate(time);
                    if (curves[5] is { } z) q.Z = z.Evaluate(time);
                    if (curves[6] is { } w) q.W = w.Evaluate(time);
                    // Components evaluated separately need not form a unit quaternion. A length of
                    // about 1e-6 or less gives no usable direction, so identity takes its place.
                    q = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
                }
                if ((mask & EulerBits) != 0)
                {
                    // Three Euler curves replace the rotation entirely, so the conversion is
                    // skipped. With one or two, the other angles come from q, which already
                    // includes any quaternion curves.
                    var e = (mask & EulerBits) == EulerBits ? Vector3.Zero : MathEx.ToEuler(q);
                    if (curves[7] is { } x) e.X = x.Evaluate(time);
                    if (curves[8] is { } y) e.Y = y.Evaluate(time);
                    if (curves[9] is { } z) e.Z = z.Evaluate(time);
                    q = MathEx.Euler(e);
                }
                into.Rotation[i] = q;
            }
            if ((mask & ScaleBits) != 0)
            {
                var s = t.LocalScale;
                if (curves[10] is { } x) s.X = x.Evaluate(time);
                if (curves[11] is { } y) s.Y = y.Evaluate(time);
                if (curves[12] is { } z) s.Z = z.Evaluate(time);
                into.Scale[i] = s;
            }
        }
        for (int i = 0; i < channels.Length; i++) into.Values[i] = channelCurves[i].Evaluate(time);
    }

    /// <summary>The targets' current values, for blending from where they are.</summary>
    public void Capture(ClipPose into)
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i].Transform;
            into.Position[i] = t.LocalPosition;
            into.Rotation[i] = t.LocalRotation;
            into.Scale[i] = t.LocalScale;
        }
        // Flags and bools arrive as 0 or 1, so they blend like other numbers.
        for (int i = 0; i < channels.Length; i++) into.Values[i] = channels[i].Get();
    }

    /// <summary><paramref name="to"/> becomes the blend from <paramref name="from"/> toward it by weight (0..1).</summary>
    public static void Blend(ClipPose from, ClipPose to, float weight)
    {
        // At full weight the target pose is already the result. Below it, a value going from 2 to
        // 6 at weight 0.25 becomes 2 + 4 * 0.25 = 3.
        if (weight >= 1) return;
        for (int i = 0; i < to.Position.Length; i++)
        {
            to.Position[i] = Vector3.Lerp(from.Position[i], to.Position[i], weight);
            to.Rotation[i] = Quaternion.Slerp(from.Rotation[i], to.Rotation[i], weight);
            to.Scale[i] = Vector3.Lerp(from.Scale[i], to.Scale[i], weight);
        }
        for (int i = 0; i < to.Values.Length; i++) to.Values[i] = from.Values[i] + (to.Values[i] - from.Values[i]) * weight;
    }

    /// <summary>Writes the driven values of a pose to the targets.</summary>
    public void Apply(ClipPose pose)
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            var target = transforms[i];
            var t = target.Transform;
            // A target can be destroyed after binding; its entry stays in the array so that later
            // indices still match the pose.
            if (t.IsDestroyed) continue;
            int mask = target.Mask;
            if ((mask & PositionBits) != 0) t.LocalPosition = pose.Position[i];
            if ((mask & (RotationBits | EulerBits)) != 0) t.LocalRotation = pose.Rotation[i];
            if ((mask & ScaleBits) != 0) t.LocalScale = pose.Scale[i];
        }
        for (int i = 0; i < channels.Length; i++) channels[i].Set(pose.Values[i]);
    }
}
