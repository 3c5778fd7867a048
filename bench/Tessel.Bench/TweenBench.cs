/*
 * Runs one animated canvas twice and prints time and allocated bytes per frame for each run: first
 * inside a HeadlessHost, then in a bare GameLoop over NullGraphics. Run first sets up a host or
 * loop, then has Populate build the scene, and finally gives BenchSupport.Measure a delegate that
 * advances n frames. Populate is handed neither host nor loop, so the scene lives in engine-wide
 * state, and that order and the ResetEngine calls matter.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Tessel.Game.Visuals;
using Curve2D = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

/// <summary>
/// 100 frame players (two looping tracks each, an event on every fourth frame) and 100 sequence players
/// (looping move, scale, turn and fade tweens), all on images of one canvas: the per-frame cost of UI
/// animation and the managed bytes it allocates.
/// </summary>
static class TweenBench
{
    const int WarmUpFrames = 600;
    const int Players = 100;
    const int Sequences = 100;

    public static int Run(Options options)
    {
        int frames = options.Int("frames", 10_000);

        using (var host = new HeadlessHost(rethrow: false))
        {
            var events = Populate();
            var (ns, bytes) = BenchSupport.Measure(frames, WarmUpFrames, n => host.Step(n));
            // The counter starts with the scene and is not reset after warm-up, so its total is
            // not a count for the measured frames alone.
            Console.WriteLine($"tweens: {Players} frame players, {Sequences} sequence players, {frames} frames after {WarmUpFrames} warm-up frames, {events.Count} key frame events fired");
            Report("headless host", ns, bytes);
        }

        // The host is disposed by now; resetting here lets the second run start with only the
        // objects its own Populate adds.
        GameLoop.ResetEngine();
        var loop = new GameLoop(new NullGraphics(), new ScriptedInput());
        Populate();
        // Captured by the delegate, so time runs on from one batch of frames to the next instead
        // of restarting. The fixed 1/60 s step keeps the animation's progress independent of the
        // machine's speed.
        float t = 0;
        var (loopNs, loopBytes) = BenchSupport.Measure(frames, WarmUpFrames, n => { for (int i = 0; i < n; i++) loop.RunFrame(1f / 60f, t += 1f / 60f); });
        Report("loop only", loopNs, loopBytes);
        GameLoop.ResetEngine();
        Console.WriteLine("budget: no allocation per frame (loop only)");
        return 0;
    }

    sealed class EventCounter { public long Count; public void Hit() => Count++; }

    static EventCounter Populate()
    {
        var root = new GameObject("Canvas", new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var counter = new EventCounter();
        // One delegate shared by 100 × 2 × 9 = 1,800 key frames; passing counter.Hit inside the
        // loop would create one for each.
        Action hit = counter.Hit;

        for (int p = 0; p < Players; p++)
        {
            // Ten per row: player 37 lands at left 840, top 180. The last row starts at 540, clear
            // of the sequences from 700 down.
            var holder = Box(root.Transform, $"Player {p}", p % 10 * 120, p / 10 * 60);
            var player = holder.GameObject.AddComponent<AnimationPlayer2D>();
            for (int k = 0; k < 2; k++)
            {
                var element = Box(holder, $"Item {k}", k * 50, 0);
                var track = new AnimationTrack { Transform = element };
                // Nine keys, at frames 0 to 32. Y alternates between 0 and -8, scale grows from 1
                // to 1.5, alpha from 0.5 to 1, and the curve cycles through values 0 to 3.
                for (int f = 0; f <= 32; f += 4)
                {
                    var key = new AnimationKeyFrame
                    {
                        FrameIndex = f, Position = new Vector2(k * 50, -(f % 8) * 2), Scale = new Vector2(1 + f / 64f),
                        Rotation = f, Alpha = 0.5f + f / 64f, Curve = (Curve2D)(f / 4 % 4),
                    };
                    key.OnTrigger.AddListener(hit);
                    track.KeyFrames.Add(key);
                }
                player.AnimationTracks.Add(track);
            }
        }

        for (int s = 0; s < Sequences; s++)
        {
            var element = Box(root.Transform, $"Tweened {s}", s % 10 * 120, 700 + s / 10 * 30);
            element.GameObject.AddComponent<CanvasGroup>();
            var sequence = element.GameObject.AddComponent<AnimationSequence>();
            sequence.Name = "Loop";
            // Five start delays, 0 to 0.4 s; element 7 waits 0.2 s. The four durations differ, so
            // an element's tweens drift apart instead of restarting together.
            float delay = s % 5 * 0.1f;
            sequence.Tweens.Add(Looping(element, AnimationTween.AnimationTweenProperty.Position, delay, 0.8f, AnimationTween.AnimationCurveType.SineWave, v2: new Vector2(0, 20)));
            sequence.Tweens.Add(Looping(element, AnimationTween.AnimationTweenProperty.Scale, delay, 1.1f, AnimationTween.AnimationCurveType.EaseOutElastic, v2: new Vector2(0.2f)));
            sequence.Tweens.Add(Looping(element, AnimationTween.AnimationTweenProperty.Rotation, delay, 1.3f, AnimationTween.AnimationCurveType.Linear, f: 90));
            sequence.Tweens.Add(Looping(element, AnimationTween.AnimationTweenProperty.Alpha, delay, 0.7f, AnimationTween.AnimationCurveType.EaseInQuad, f: -0.5f));
            var sequencePlayer = element.GameObject.AddComponent<AnimationSequencePlayer>();
            sequencePlayer.Sequences.Add(sequence);
            sequencePlayer.DefaultSequence = sequence;
            // Nothing here starts playback by a call; the default sequence and this flag must be
            // set before the first frame is stepped.
            sequencePlayer.PlayOnLoad = true;
        }
        return counter;
    }


    /// <summary>
    /// Callers fill either v2 (position, scale) or f (rotation, alpha); the other stays zero.
    /// </summary>
    static AnimationTween Looping(RectTransform element, AnimationTween.AnimationTweenProperty property, float delay, float duration,
        AnimationTween.AnimationCurveType curve, Vector2 v2 = default, float f = 0) => new()
    {
        Transform = element, TweenProperty = property, TweenType = AnimationTween.AnimationTweenType.ToOffset, Delay = delay,
        Duration = duration, CurveType = curve, Loop = true, Vec2Value = v2, FloatValue = f,
    };

    /// <summary>
    /// Anchors and pivot sit at the parent's top-left corner with Y pointing up, so top is negated:
    /// 60 units down becomes Y = -60.
    /// </summary>
    static RectTransform Box(Transform parent, string name, float left, float top)
    {
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(40, 24);
        rt.AnchoredPosition = new Vector2(left, -top);
        go.AddComponent<Image>().Color = new Color(0.31f, 0.56f, 0.3f);
        return rt;
    }

    /// <summary>
    /// Takes nanoseconds and prints microseconds: 12,345 becomes 12.3. The 14-character name column
    /// fits both run names, keeping the rows aligned.
    /// </summary>
    static void Report(string name, double ns, double bytes) =>
        Console.WriteLine($"  {name,-14} {ns / 1000,8:F1} µs/frame   {bytes,8:F1} B allocated/frame");

}
