using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>A control that runs <see cref="OnClick"/> when clicked with the left button, or submitted with Enter while selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    float submitFlashLeft;

    /// <summary>Raised on each click; listeners run in the order added.</summary>
    public GameEvent OnClick { get; } = new();

    /// <summary>Clicks the button as the pointer would, when it is active and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left) return;
        Press();
    }

    /// <summary>Clicks, and shows the pressed state for one fade so the key press is seen.</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        ShowState(SelectionState.Pressed, false);
        submitFlashLeft = Math.Max(Colors.FadeDuration, 0.05f);
    }

    protected internal override bool NeedsFrames => submitFlashLeft > 0;

    protected internal override void Update()
    {
        if (submitFlashLeft > 0)
        {
            submitFlashLeft -= Time.UnscaledDeltaTime;
            if (submitFlashLeft > 0) return;
            ShowState(PreviewState ?? CurrentSelectionState, false);
        }
        base.Update();
    }

    protected internal override void OnDisable()
    {
        submitFlashLeft = 0;
        base.OnDisable();
    }
}
