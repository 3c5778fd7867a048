using System.Numerics;
using Engine;
using Engine.UI;
using Framework;
using Framework.Content;
using Framework.Sound;

namespace Tessel.Game.Visuals;

/// <summary>One declarative move, scale, turn, fade or count of a UI element, run by an <see cref="AnimationSequencePlayer"/>.</summary>
public sealed class AnimationTween
{
    public enum AnimationTweenProperty { Position = 0, Scale = 1, Rotation = 2, Alpha = 3, TextCounter = 4 }

    /// <summary>How the value is read: an offset into the current state, an offset from it, or a target.</summary>
    public enum AnimationTweenType { FromOffset = 0, ToOffset = 1, ToValue = 2 }

    public enum AnimationCurveType { Linear = 0, EaseOutQuad = 1, EaseOutElastic = 2, EaseInQuad = 3, SineWave = 4 }

    public enum AlphaTarget { None = 0, Image = 1, CanvasGroup = 2 }

    float elapsedTime;
    Vector2 startVec2Value, endVec2Value;
    float startFloatValue, endFloatValue;
    AlphaTarget alphaTarget;
    bool ready;
    Image? image;
    CanvasGroup? canvasGroup;
    TextCounter? textCounter;

    /// <summary>The element animated.</summary>
    public RectTransform? Transform { get; set; }
    /// <summary>Seconds after the sequence start at which the tween starts.</summary>
    public float Delay { get; set; }
    /// <summary>Seconds of one run.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Run again and again instead of completing.</summary>
    public bool Loop { get; set; }
    /// <summary>Compute the ends, and show the start, when the sequence starts rather than when the tween starts.</summary>
    public bool SetupOnQueue { get; set; } = true;
    /// <summary>Target or offset of <see cref="AnimationTweenProperty.Position"/> and <see cref="AnimationTweenProperty.Scale"/>.</summary>
    public Vector2 Vec2Value { get; set; }
    /// <summary>Target or offset of <see cref="AnimationTweenProperty.Rotation"/> (degrees) and <see cref="AnimationTweenProperty.Alpha"/>.</summary>
    public float FloatValue { get; set; }
    public AnimationCurveType CurveType { get; set; }
    public AnimationTweenType TweenType { get; set; } = AnimationTweenType.ToValue;
    public AnimationTweenProperty TweenProperty { get; set; }
    /// <summary>Played when the tween starts; null for none.</summary>
    public ResourceReference? Sound { get; set; }
    /// <summary>Raised when a non-looping run ends.</summary>
    public GameEvent OnComplete { get; } = new();

    /// <summary>Called as the sequence starts; with <see cref="SetupOnQueue"/> computes the ends and shows the start state.</summary>
    public void OnQueue()
    {
        if (!SetupOnQueue) return;
        Setup();
        UpdateAnim(Duration > 0f ? 0f : 1f);
    }

    /// <summary>The tween's own start, once its delay has passed.</summary>
    public void Start()
    {
        if (!SetupOnQueue) Setup();
        if (Sound is { ReferencePath.Length: > 0 }) SoundService.Get().PlaySound(Sound);
        elapsedTime = 0f;
    }

    /// <summary>Advances by the frame time and poses the element; true once a non-looping run has ended.</summary>
    public bool Update()
    {
        if (Loop && GlobalAnimationController.ReducedMotion)
        {
            // Sped up, a loop would only throb faster: with reduced motion it rests at its start.
            elapsedTime = 0f;
            UpdateAnim(0f);
            return false;
        }
        elapsedTime += GlobalAnimationController.DeltaTime;
        // A zero duration is a jump to the end rather than a division by zero.
        float p = Duration > 0f ? MathF.Min(elapsedTime / Duration, 1f) : 1f;
        UpdateAnim(Easing.Sample((int)CurveType, p));
        if (p < 1f) return false;
        if (Loop)
        {
            elapsedTime = Duration > 0f ? elapsedTime % Duration : 0f;
            return false;
        }
        OnComplete.Invoke();
        return true;
    }

    /// <summary>Computes the start and end values from the element's state now.</summary>
    public void Setup()
    {
        ready = false;
        var t = Transform;
        if (t is null) return;

        switch (TweenProperty)
        {
            case AnimationTweenProperty.Position:
                SetEnds(t.AnchoredPosition);
                break;
            case AnimationTweenProperty.Scale:
                var s = t.LocalScale;
                SetEnds(new Vector2(s.X, s.Y));
                break;
            case AnimationTweenProperty.Rotation:
                SetEnds(t.LocalEulerAngles.Z);
                break;
            case AnimationTweenProperty.Alpha:
                canvasGroup = t.GetComponent<CanvasGroup>();
                image = canvasGroup is null ? t.GetComponent<Image>() : null;
                alphaTarget = canvasGroup is not null ? AlphaTarget.CanvasGroup : image is not null ? AlphaTarget.Image : AlphaTarget.None;
                if (alphaTarget == AlphaTarget.None)
                {
                    Logger.LogError("(" + t.Name + ") Trying to apply alpha tween to gameobject with no Image Component");
                    return;
                }
                SetEnds(GetAlpha());
                break;
            case AnimationTweenProperty.TextCounter:
                textCounter = t.GetComponent<TextCounter>();
                if (textCounter is null)
                {
                    Logger.LogError("(" + t.Name + ") does not contain a TextCounter component");
                    return;
                }
                startFloatValue = textCounter.StartValue;
                endFloatValue = textCounter.EndValue;
                break;
            default:
                return;
        }
        ready = true;
    }

    void SetEnds(Vector2 current)
    {
        (startVec2Value, endVec2Value) = TweenType switch
        {
            AnimationTweenType.FromOffset => (current + Vec2Value, current),
            AnimationTweenType.ToOffset => (current, current + Vec2Value),
            _ => (current, Vec2Value),
        };
    }

    void SetEnds(float current)
    {
        (startFloatValue, endFloatValue) = TweenType switch
        {
            AnimationTweenType.FromOffset => (current + FloatValue, current),
            AnimationTweenType.ToOffset => (current, current + FloatValue),
            _ => (current, FloatValue),
        };
    }

    /// <summary>Sets the animated value at eased progress <paramref name="progress"/>; not clamped, so overshoot shows.</summary>
    public void UpdateAnim(float progress)
    {
        var t = Transform;
        if (!ready || t is null) return;
        switch (TweenProperty)
        {
            case AnimationTweenProperty.Position:
                t.AnchoredPosition = startVec2Value + (endVec2Value - startVec2Value) * progress;
                break;
            case AnimationTweenProperty.Scale:
                var v = startVec2Value + (endVec2Value - startVec2Value) * progress;
                t.LocalScale = new Vector3(v.X, v.Y, t.LocalScale.Z);
                break;
            case AnimationTweenProperty.Rotation:
                var euler = t.LocalEulerAngles;
                t.LocalEulerAngles = new Vector3(euler.X, euler.Y, startFloatValue + (endFloatValue - startFloatValue) * progress);
                break;
            case AnimationTweenProperty.Alpha:
                SetAlpha(startFloatValue + (endFloatValue - startFloatValue) * progress);
                break;
            case AnimationTweenProperty.TextCounter:
                SetTextValue(startFloatValue + (endFloatValue - startFloatValue) * progress);
                break;
        }
    }

    /// <summary>Writes the opacity to the canvas group, or the image's colour keeping its red, green and blue.</summary>
    public void SetAlpha(float alpha)
    {
        switch (alphaTarget)
        {
            case AlphaTarget.CanvasGroup when canvasGroup is not null:
                canvasGroup.Alpha = alpha;
                break;
            case AlphaTarget.Image when image is not null:
                image.Color = image.Color with { A = alpha };
                break;
        }
    }

    public float GetAlpha() => alphaTarget switch
    {
        AlphaTarget.CanvasGroup when canvasGroup is not null => canvasGroup.Alpha,
        AlphaTarget.Image when image is not null => image.Color.A,
        _ => 0f,
    };

    public void SetTextValue(float value) => textCounter?.SetValue(value);
}
