using System.Numerics;
using Engine.UI;
using Framework;

namespace Tessel.Game.Visuals;

/// <summary>The key frames of one animated element, kept in ascending frame order, and how to pose the element at a time.</summary>
public sealed class AnimationTrack
{
    Dictionary<int, AnimationKeyFrame>? keyFrameLookup;
    RectTransform? boundTransform;
    Image? image;
    CanvasGroup? canvasGroup;

    /// <summary>The animated element.</summary>
    public RectTransform? Transform { get; set; }

    /// <summary>Key frames in ascending <see cref="AnimationKeyFrame.FrameIndex"/>.</summary>
    public List<AnimationKeyFrame> KeyFrames { get; set; } = new();

    /// <summary>The frame index of the last key frame.</summary>
    public int LastFrame => KeyFrames.Count > 0 ? KeyFrames[^1].FrameIndex : 0;

    /// <summary>Builds the frame-index lookup; a second key frame on one index is logged and left out of it.</summary>
    public void Init()
    {
        keyFrameLookup = new Dictionary<int, AnimationKeyFrame>(KeyFrames.Count);
        foreach (var key in KeyFrames)
        {
            if (!keyFrameLookup.TryAdd(key.FrameIndex, key))
                Logger.LogError("Found a duplicate key: " + key + " " + Transform?.Name);
        }
        Bind();
    }

    // Components are looked up once per element, not on every update.
    void Bind()
    {
        if (ReferenceEquals(boundTransform, Transform) && boundTransform is not null) return;
        boundTransform = Transform;
        image = Transform?.GetComponent<Image>();
        canvasGroup = Transform?.GetComponent<CanvasGroup>();
    }

    /// <summary>Poses the element at <paramref name="time"/> seconds.</summary>
    public void SetTime(float time, float fpsMult, bool wasScrub)
    {
        if (KeyFrames.Count == 0 || Transform is null) return;
        GetFrames(time, fpsMult, out var left, out var right);
        float leftTime = left.GetTime(fpsMult), rightTime = right.GetTime(fpsMult);
        float delta = rightTime == leftTime ? 0f : (time - leftTime) / (rightTime - leftTime);
        LerpFrame(left, right, delta);
    }

    /// <summary>Adds, in frame order, the key frames whose index lies in [start, end).</summary>
    public void GetEventFrames(int startFrame, int endFrame, List<AnimationKeyFrame> output)
    {
        if (keyFrameLookup is not null && endFrame - startFrame <= KeyFrames.Count)
        {
            for (int frame = startFrame; frame < endFrame; frame++)
                if (keyFrameLookup.TryGetValue(frame, out var key)) output.Add(key);
            return;
        }
        foreach (var key in KeyFrames)
        {
            if (key.FrameIndex >= endFrame) break;
            if (key.FrameIndex >= startFrame) output.Add(key);
        }
    }

    /// <summary>The last key frame at or before <paramref name="time"/> and the one after it; both the first before it starts, both the last after it ends.</summary>
    public void GetFrames(float time, float fpsMult, out AnimationKeyFrame left, out AnimationKeyFrame right)
    {
        left = right = KeyFrames[0];
        for (int i = 0; i < KeyFrames.Count; i++)
        {
            var key = KeyFrames[i];
            if (key.GetTime(fpsMult) <= time)
            {
                left = key;
                right = i + 1 < KeyFrames.Count ? KeyFrames[i + 1] : key;
            }
            if (ReferenceEquals(right, left) || time < right.GetTime(fpsMult)) break;
        }
    }

    /// <summary>Poses the element between two key frames; <paramref name="delta"/> is eased by the left key frame's curve and not clamped.</summary>
    public void LerpFrame(AnimationKeyFrame left, AnimationKeyFrame right, float delta)
    {
        var transform = Transform;
        if (transform is null) return;
        Bind();
        float d = SampleCurve(delta, left.Curve);

        transform.AnchoredPosition = left.Position + (right.Position - left.Position) * d;
        var euler = transform.LocalEulerAngles;
        float z = left.Rotation + (right.Rotation - left.Rotation) * d;
        if (euler.Z != z) transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, z);
        var scale = left.Scale + (right.Scale - left.Scale) * d;
        transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
        SetAlpha(left.Alpha + (right.Alpha - left.Alpha) * d);

        if (left.AnimFrames is not null && image is not null)
        {
            var sprite = left.AnimFrames.SampleFrames(d);
            if (sprite is not null) image.Sprite = sprite;
        }
    }

    /// <summary>Writes the opacity to the element's image, else to its canvas group.</summary>
    public void SetAlpha(float alpha)
    {
        Bind();
        if (image is not null)
        {
            var c = image.Color;
            image.Color = c with { A = alpha };
        }
        else if (canvasGroup is not null) canvasGroup.Alpha = alpha;
    }

    /// <summary>The eased value of <paramref name="delta"/> for a key frame curve.</summary>
    public float SampleCurve(float delta, Animation2D.AnimationCurveType curve) => Easing.Sample((int)curve, delta);

    // ---- authoring --------------------------------------------------------------------------

    /// <summary>Binds the track to the element and adds a key frame of its current state.</summary>
    public void OnCreate(RectTransform element)
    {
        Transform = element;
        KeyFrames.Add(AnimationKeyFrame.FromState(element));
        Refresh();
    }

    /// <summary>The list position of the key frame at <paramref name="frameIndex"/>, or −1.</summary>
    public int GetKeyframeIndex(int frameIndex)
    {
        for (int i = 0; i < KeyFrames.Count; i++)
            if (KeyFrames[i].FrameIndex == frameIndex) return i;
        return -1;
    }

    /// <summary>Puts the key frame at <paramref name="frameIndex"/>, before the first key frame whose index is not lower.</summary>
    public void InsertFrame(AnimationKeyFrame keyFrame, int frameIndex)
    {
        keyFrame.FrameIndex = frameIndex;
        int at = KeyFrames.Count;
        for (int i = 0; i < KeyFrames.Count; i++)
        {
            if (KeyFrames[i].FrameIndex >= frameIndex) { at = i; break; }
        }
        KeyFrames.Insert(at, keyFrame);
        Refresh();
    }

    /// <summary>Removes the key frame before the first one (from the third on) past <paramref name="frameIndex"/>, else the last; never the first or only one.</summary>
    public void RemoveKeyFrameAt(int frameIndex)
    {
        for (int i = 2; i < KeyFrames.Count; i++)
        {
            if (KeyFrames[i].FrameIndex > frameIndex)
            {
                KeyFrames.RemoveAt(i - 1);
                Refresh();
                return;
            }
        }
        if (KeyFrames.Count > 1)
        {
            KeyFrames.RemoveAt(KeyFrames.Count - 1);
            Refresh();
        }
    }

    // An edited track that was already in use gets a lookup that matches its key frames.
    void Refresh()
    {
        if (keyFrameLookup is not null) Init();
    }
}
