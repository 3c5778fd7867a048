using System.Numerics;
using Engine.Input;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// A horizontal value between <see cref="MinValue"/> and <see cref="MaxValue"/>: a press or drag on it sets the value
/// under the pointer, and while selected the arrow keys step it (Home and End go to the ends). The fill and handle
/// rectangles follow the value through their anchors.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IUpdateSelectedHandler
{
    float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    /// <summary>What one arrow key press adds or takes away.</summary>
    public float KeyStep { get; set; } = 0.1f;
    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Centred on the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes.</summary>
    public GameEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Shows a value without raising <see cref="OnValueChanged"/>, for showing a stored choice.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Math.Clamp(v, MinValue, MaxValue);
        if (v == value) { Place(); return; }
        value = v;
        Place();
        if (notify) OnValueChanged.Invoke(v);
    }

    void Place()
    {
        float t = NormalizedValue;
        if (FillRect is not null) FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Place();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == MouseButton.Left) SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) SetFromPointer(eventData.Position);
    }

    void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable() || Transform is not RectTransform rect) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, out var local)) return;
        var r = rect.Rect;
        if (r.Width <= 0) return;
        float t = Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsInteractable()) return;
        if (UserInput.GetKeyDown(Key.Right) || UserInput.GetKeyDown(Key.Up)) Value = value + KeyStep;
        else if (UserInput.GetKeyDown(Key.Left) || UserInput.GetKeyDown(Key.Down)) Value = value - KeyStep;
        else if (UserInput.GetKeyDown(Key.Home)) Value = MinValue;
        else if (UserInput.GetKeyDown(Key.End)) Value = MaxValue;
    }
}
