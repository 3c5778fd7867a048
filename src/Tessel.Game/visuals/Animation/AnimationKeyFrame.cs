using System.Numerics;
using Engine;
using Engine.UI;
using Framework.Content;

namespace Tessel.Game.Visuals;

/// <summary>The state of one element at one frame of a track, with what happens when playback passes it.</summary>
public sealed class AnimationKeyFrame
{
    /// <summary>Name of the segment that starts here; empty for none.</summary>
    public string Label { get; set; } = "";
    /// <summary>Anchored position of the element.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Z angle in degrees.</summary>
    public float Rotation { get; set; }
    /// <summary>Local x and y scale.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;
    public float Alpha { get; set; } = 1f;
    /// <summary>Position on the frame grid.</summary>
    public int FrameIndex { get; set; }
    /// <summary>Easing from this key frame to the next.</summary>
    public Animation2D.AnimationCurveType Curve { get; set; }
    /// <summary>Sprite sequence shown from this key frame to the next; null for none.</summary>
    public AnimationFrames? AnimFrames { get; set; }
    /// <summary>Playback stops when it passes this key frame.</summary>
    public bool StopOnFrame { get; set; }
    /// <summary>Played when playback passes this key frame; null for none.</summary>
    public ResourceReference? Sound { get; set; }
    /// <summary>Raised when playback passes this key frame.</summary>
    public GameEvent OnTrigger { get; } = new();

    /// <summary>Seconds from the start, given seconds per frame.</summary>
    public float GetTime(float fpsMult) => FrameIndex * fpsMult;

    /// <summary>Copies the element's z angle, x and y scale and anchored position into this key frame.</summary>
    public void UpdateState(RectTransform transform)
    {
        Rotation = transform.LocalEulerAngles.Z;
        var scale = transform.LocalScale;
        Scale = new Vector2(scale.X, scale.Y);
        Position = transform.AnchoredPosition;
    }

    /// <summary>A key frame holding the element's current state.</summary>
    public static AnimationKeyFrame FromState(RectTransform transform)
    {
        var key = new AnimationKeyFrame();
        key.UpdateState(transform);
        return key;
    }

    public override string ToString() => Label.Length > 0 ? $"frame {FrameIndex} \"{Label}\"" : $"frame {FrameIndex}";
}
