namespace Engine.Animation;

/// <summary>
/// A float over time through key frames, cubic Hermite between them with each key's tangents.
/// Before the first key and after the last it clamps, loops or ping-pongs as its wrap modes say.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keys = [];

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) { Keys = keys; }

    /// <summary>A copy of the keys in time order; setting sorts a copy (equal times keep their order).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = (Keyframe[])value.Clone();
            foreach (var k in copy)
                if (!float.IsFinite(k.Time)) throw new ArgumentException("Key times must be finite.", nameof(value));
            // Insertion sort, because it is stable and Array.Sort is not.
            for (int i = 1; i < copy.Length; i++)
            {
                var k = copy[i];
                int j = i - 1;
                while (j >= 0 && copy[j].Time > k.Time) { copy[j + 1] = copy[j]; j--; }
                copy[j + 1] = k;
            }
            keys = copy;
        }
    }

    public int KeyCount => keys.Length;
    public Keyframe this[int index] => keys[index];

    /// <summary>Before the first key: <see cref="WrapMode.Loop"/>, <see cref="WrapMode.PingPong"/>, or else clamp.</summary>
    public WrapMode PreWrapMode { get; set; } = WrapMode.ClampForever;
    /// <summary>After the last key: <see cref="WrapMode.Loop"/>, <see cref="WrapMode.PingPong"/>, or else clamp.</summary>
    public WrapMode PostWrapMode { get; set; } = WrapMode.ClampForever;

    public float StartTime => keys.Length > 0 ? keys[0].Time : 0;
    public float EndTime => keys.Length > 0 ? keys[^1].Time : 0;

    /// <summary>Inserts a key in time order; −1 (and no change) when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time)) throw new ArgumentException("Key times must be finite.", nameof(key));
        int at = 0;
        while (at < keys.Length && keys[at].Time < key.Time) at++;
        if (at < keys.Length && keys[at].Time == key.Time) return -1;
        var next = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, next, 0, at);
        next[at] = key;
        Array.Copy(keys, at, next, at + 1, keys.Length - at);
        keys = next;
        return at;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces a key (it may move in time); returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        int at = AddKey(key);
        if (at >= 0) return at;
        // Another key holds that time: replace it rather than lose the move.
        for (int i = 0; i < keys.Length; i++) if (keys[i].Time == key.Time) { keys[i] = key; return i; }
        return -1;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var next = new Keyframe[keys.Length - 1];
        Array.Copy(keys, 0, next, 0, index);
        Array.Copy(keys, index + 1, next, index, keys.Length - index - 1);
        keys = next;
    }

    /// <summary>The curve's value at a time.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0;
        if (k.Length == 1 || float.IsNaN(time)) return k[0].Value;
        float start = k[0].Time, end = k[^1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrapMode);
        else if (time > end) time = Wrap(time, start, end, PostWrapMode);
        if (time <= start) return k[0].Value;
        if (time >= end) return k[^1].Value;

        // The last key at or before the time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Segment(k[lo], k[lo + 1], time);
    }

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    static float Wrap(float time, float start, float end, WrapMode mode)
    {
        float length = end - start;
        if (length <= 0) return start;
        switch (mode)
        {
            case WrapMode.Loop:
                float loop = (time - start) % length;
                return start + (loop < 0 ? loop + length : loop);
            case WrapMode.PingPong:
                return start + PingPong(time - start, length);
            default:
                return Math.Clamp(time, start, end);
        }
    }

    /// <summary>Goes up from 0 to <paramref name="length"/> and back, repeating.</summary>
    internal static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        float period = 2 * length;
        float p = t % period;
        if (p < 0) p += period;
        return p <= length ? p : period - p;
    }

    /// <summary>
    /// Sets the key's in and out tangents to the slope through its neighbours (a cardinal spline);
    /// <paramref name="tension"/> 0 gives the full slope, 1 a flat key. End keys use their one neighbour.
    /// </summary>
    public void SmoothTangents(int index, float tension = 0f)
    {
        if ((uint)index >= (uint)keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        float slope = NeighbourSlope(index) * (1 - Math.Clamp(tension, 0, 1));
        keys[index] = keys[index] with { InTangent = slope, OutTangent = slope };
    }

    /// <summary>
    /// Smooth tangents for every key that do not overshoot: keys at a peak, a trough or a plateau
    /// get flat tangents, the others the neighbour slope limited so the curve stays monotone between keys.
    /// </summary>
    public void AutoTangents()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            float slope;
            if (i == 0 || i == keys.Length - 1) slope = keys.Length > 1 ? NeighbourSlope(i) : 0;
            else
            {
                float before = Secant(i - 1, i), after = Secant(i, i + 1);
                if (before * after <= 0) slope = 0;
                else
                {
                    slope = NeighbourSlope(i);
                    float limit = 3 * MathF.Min(MathF.Abs(before), MathF.Abs(after));
                    slope = Math.Clamp(slope, -limit, limit);
                }
            }
            keys[i] = keys[i] with { InTangent = slope, OutTangent = slope };
        }
    }

    float NeighbourSlope(int i)
    {
        if (keys.Length < 2) return 0;
        int a = Math.Max(i - 1, 0), b = Math.Min(i + 1, keys.Length - 1);
        return Secant(a, b);
    }

    float Secant(int a, int b)
    {
        float dt = keys[b].Time - keys[a].Time;
        return dt > 0 ? (keys[b].Value - keys[a].Value) / dt : 0;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), clamped outside.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float dt = timeEnd - timeStart;
        float slope = dt != 0 ? (valueEnd - valueStart) / dt : 0;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1) that starts and ends at rest.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>One value from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
