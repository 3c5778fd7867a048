using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Tessel.Game.Localization;

namespace Tessel.Game.Visuals;

/// <summary>
/// What the bar and line graphs share: one value per column over a value range, a value label at each value,
/// and an eased grow-in that stands still while <see cref="GlobalAnimationController.PauseAllAnimations"/> is set.
/// </summary>
public abstract class FillGraph : MeshGraphic
{
    /// <summary>Drawn with instead of the plain UI material; null for none.</summary>
    public Material? TheMaterial { get => Material; set => Material = value; }
    /// <summary>Sampled by the mesh's texture coordinates; null draws in plain colour.</summary>
    public Texture? TheTexture { get => Texture; set => Texture = value; }

    /// <summary>One value per column; call <see cref="RebuildPoints"/> after replacing them.</summary>
    public float[] Values = [];
    public Color LineColor = Color.White;
    public float LineSize = 1;
    /// <summary>Kept for configured content; no graph reads it.</summary>
    public bool ShowLine;
    /// <summary>Takes the range from the values instead of <see cref="MinValue"/>..<see cref="MaxValue"/>.</summary>
    public bool DynamicRange;
    /// <summary>One column per value instead of <see cref="ColumnCount"/>.</summary>
    public bool DynamicColumns;
    public int ColumnCount = 6;
    public float MinValue = 0;
    public float MaxValue = 1;
    /// <summary>The value label made at each value; its child "Text" shows the value.</summary>
    public Template? DotPrefab;
    /// <summary>Seconds of the eased grow-in.</summary>
    public float TweenInTime = 1;
    /// <summary>The value labels made by <see cref="RebuildPoints"/>.</summary>
    public List<GameObject> Dots = new();

    float elapsedAnimationTime;
    float tweenInPercent;
    bool animating;
    int internalColumnCount = 6;
    float internalMinValue = 0;
    float internalMaxValue = 1;

    /// <summary>The composite format of a value label, such as "{0}mm".</summary>
    protected abstract string LabelFormat { get; }

    /// <summary>The effective column count after <see cref="UpdateRanges"/>.</summary>
    protected int Columns => internalColumnCount;

    /// <summary>The values, never null.</summary>
    protected float[] SafeValues => Values ?? [];

    protected override void Awake() => Application.Quitting += OnQuitting;

    protected override void Start()
    {
        base.Start();
        tweenInPercent = 0;
        UpdateRanges();
        if (Dots.Count != internalColumnCount) RebuildPoints();
        ResetAnim();
    }

    protected override bool NeedsFrames => animating;

    protected override void Update()
    {
        if (!GrowIn.Step(ref elapsedAnimationTime, ref animating, ref tweenInPercent, TweenInTime, GlobalAnimationController.DeltaTime)) return;
        UpdateGraphPoints();
        SetVerticesDirty();
    }

    protected override void OnDestroy() => Application.Quitting -= OnQuitting;

    void OnQuitting()
    {
        if (!IsDestroyed) DestroyPoints();
    }

    /// <summary>Starts the grow-in again from nothing.</summary>
    public void ResetAnim()
    {
        elapsedAnimationTime = 0;
        tweenInPercent = 0;
        animating = true;
        UpdateGraphPoints();
        SetVerticesDirty();
    }

    /// <summary>Works out the effective column count and value range from the settings and the values.</summary>
    public void UpdateRanges()
    {
        var values = SafeValues;
        internalColumnCount = DynamicColumns ? values.Length : ColumnCount;
        internalMinValue = MinValue;
        internalMaxValue = MaxValue;
        if (DynamicRange)
        {
            float min = float.PositiveInfinity, max = float.NegativeInfinity;
            int n = Math.Min(internalColumnCount, values.Length);
            for (int i = 0; i < n; i++)
            {
                if (values[i] < min) min = values[i];
                if (values[i] > max) max = values[i];
            }
            if (min <= max)
            {
                internalMinValue = min;
                internalMaxValue = max;
            }
        }
        SetVerticesDirty();
    }

    /// <summary>Replaces the value labels with one per value, after the ranges are brought up to date.</summary>
    public void RebuildPoints()
    {
        UpdateRanges();
        DestroyPoints();
        var values = SafeValues;
        if (DotPrefab is not null)
        {
            for (int i = 0; i < values.Length; i++)
            {
                var dot = DotPrefab.Instantiate(Transform);
                dot.Transform.LocalScale = System.Numerics.Vector3.One;
                if (dot.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } label)
                    TextSizeValidator.ValidateTextAndReturn(label, string.Format(CultureInfo.CurrentCulture, LabelFormat, values[i]));
                Dots.Add(dot);
            }
        }
        UpdateGraphPoints();
        SetVerticesDirty();
    }

    /// <summary>Places each value label at its column's middle, at the height its value has grown to.</summary>
    public void UpdateGraphPoints()
    {
        var r = RectTransform.Rect;
        var pivot = RectTransform.Pivot;
        float w = GetSectionWidth();
        for (int i = 0; i < Dots.Count; i++)
        {
            if (Dots[i] is not { IsDestroyed: false } dot) continue;
            dot.Transform.LocalPosition = new System.Numerics.Vector3(w / 2 + w * i - pivot.X * r.Width, GetItemTop(i) - pivot.Y * r.Height, 0);
        }
    }

    /// <summary>Destroys the value labels.</summary>
    public void DestroyPoints()
    {
        for (int i = 0; i < Dots.Count; i++) Destroy(Dots[i]);
        Dots.Clear();
    }

    /// <summary>The horizontal distance between neighbouring values.</summary>
    public abstract float GetSectionWidth();

    /// <summary>The height value <paramref name="index"/> has grown to above the bottom edge, less the pivot's y fraction.</summary>
    /// <remarks>The pivot fraction is subtracted as a plain number, as the graphs have always placed their values.
    /// A value that is not a number, or an empty range, stands at the bottom instead of breaking the mesh.</remarks>
    public float GetItemTop(int index)
    {
        var values = SafeValues;
        float value = (uint)index < (uint)values.Length ? values[index] : internalMinValue;
        float height = GrowIn.Fraction(value, internalMinValue, internalMaxValue) * tweenInPercent * RectTransform.Rect.Height;
        return height - RectTransform.Pivot.Y;
    }
}
