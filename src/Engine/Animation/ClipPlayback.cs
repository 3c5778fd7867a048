namespace Engine.Animation;

/// <summary>Maps a playing time to a time in the clip, and fires the events that a step of play passes.</summary>
static class ClipPlayback
{
    // A frame can pass many loops of a very short clip; events fire for at most this many.
    const int MaxPieces = 64;

    /// <summary>The clip time shown at a playing time under a wrap mode.</summary>
    public static float LocalTime(float time, float length, WrapMode mode)
    {
        if (length <= 0) return 0;
        switch (mode)
        {
            case WrapMode.Loop:
                float t = time % length;
                return t < 0 ? t + length : t;
            case WrapMode.PingPong:
                return AnimationCurve.PingPong(time, length);
            default:
                return Math.Clamp(time, 0, length);
        }
    }

    /// <summary>
    /// Fires, in playing order, the events passed going from playing time <paramref name="from"/> to
    /// <paramref name="to"/>: those at the start are included and those at the end are not, except at
    /// an end that play cannot go beyond (a clamped clip's end, or its start when playing backwards).
    /// </summary>
    /// <remarks>Handlers may change the player; the event list is read by index.</remarks>
    public static void FireEvents(AnimationClip clip, GameObject target, float from, float to, WrapMode mode)
    {
        var events = clip.Events;
        if (events.Count == 0 || from == to) return;
        float length = clip.Length;
        bool forward = to > from;
        if (mode is WrapMode.Loop or WrapMode.PingPong && length > 0)
        {
            // Cut the step at each pass through an end, so each piece runs one way through the clip.
            int pieces = 0;
            float a = from;
            while ((forward ? a < to : a > to) && pieces++ < MaxPieces)
            {
                float cycle = MathF.Floor(a / length);
                if (!forward && a == cycle * length) cycle--;
                float boundary = forward ? (cycle + 1) * length : cycle * length;
                float b = forward ? MathF.Min(to, boundary) : MathF.Max(to, boundary);
                bool mirrored = mode == WrapMode.PingPong && ((long)cycle & 1) != 0;
                float la = a - cycle * length, lb = b - cycle * length;
                if (mirrored) { la = length - la; lb = length - lb; }
                // A loop's two ends are distinct events passed in turn; ping-pong turns at an end, whose
                // event the next piece takes as its start.
                FireRange(events, target, la, lb, includeEnd: mode == WrapMode.Loop && b == boundary);
                a = b;
            }
            return;
        }
        if (length <= 0)
        {
            // An instant clip: its events fire when play first passes time 0.
            if (forward ? from <= 0 && to >= 0 : from >= 0 && to <= 0)
                for (int i = 0; i < events.Count; i++) if (events[i].Time <= 0) events[i].Fire(target);
            return;
        }
        float ca = Math.Clamp(from, 0, length), cb = Math.Clamp(to, 0, length);
        if (ca == cb) return;
        bool reachesLimit = forward ? to >= length : to <= 0;
        FireRange(events, target, ca, cb, reachesLimit);
    }

    /// <summary>Events with times from <paramref name="a"/> (included) toward <paramref name="b"/> (included only when asked), in that order.</summary>
    static void FireRange(IReadOnlyList<AnimationEvent> events, GameObject target, float a, float b, bool includeEnd)
    {
        if (a < b)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                if (t >= a && (t < b || (includeEnd && t == b))) events[i].Fire(target);
            }
        }
        else if (a > b)
        {
            for (int i = events.Count - 1; i >= 0; i--)
            {
                if (i >= events.Count) continue;
                float t = events[i].Time;
                if (t <= a && (t > b || (includeEnd && t == b))) events[i].Fire(target);
            }
        }
    }
}
