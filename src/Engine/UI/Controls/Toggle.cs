using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>An on/off control: a click or Enter flips <see cref="IsOn"/> and shows or hides its check mark.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool isOn;
    Graphic? checkMark;

    /// <summary>Raised with the new value whenever <see cref="IsOn"/> changes.</summary>
    public GameEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The graphic shown while on (faded in and out).</summary>
    public Graphic? CheckMark
    {
        get => checkMark;
        set { checkMark = value; ShowCheck(true); }
    }

    /// <summary>Seconds the check mark takes to fade; 0 switches at once.</summary>
    public float CheckFadeDuration { get; set; } = 0.1f;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowCheck(!IsActiveAndEnabled);
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowCheck(bool instant) => checkMark?.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0 : CheckFadeDuration, ignoreTimeScale: true);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowCheck(true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
