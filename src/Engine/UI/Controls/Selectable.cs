using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>How a control shows its state.</summary>
public enum Transition { None, ColorTint, SpriteSwap }

/// <summary>The visible state of a control, in the order it is decided.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// The base of every control: whether it accepts input (its own flag and every canvas group above), and
/// its visible state, from the pointer and the selection: disabled, else pressed, else highlighted under
/// the pointer, else selected, else normal. Each state shows as a tint fading on the target graphic or a
/// swapped sprite.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    static readonly List<Selectable> enabledSelectables = new();

    bool interactable = true;
    SelectionState? preview;
    SelectionState shown;
    bool shownOnce;
    Sprite? ownSprite, swappedIn;

    /// <summary>The controls enabled now, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> All => enabledSelectables;

    /// <summary>The control's own switch; canvas groups above can still make it inert.</summary>
    public bool Interactable
    {
        get => interactable;
        set { if (interactable == value) return; interactable = value; RefreshState(false); }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;
    /// <summary>The tints of the states; new tints show at once on a control already shown (a tick box recoloured as it is ticked).</summary>
    public ColorBlock Colors
    {
        get => colors;
        set
        {
            if (colors == value) return;
            colors = value;
            if (shownOnce && IsActiveAndEnabled) ShowState(shown, false);
        }
    }
    ColorBlock colors = ColorBlock.Default;
    public SpriteState SpriteState { get; set; }
    /// <summary>What the transition acts on; the graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    /// <summary>Whether a press selects the control (the keyboard then acts on it).</summary>
    public bool SelectOnPress { get; set; } = true;

    /// <summary>While set, the control shows this state whatever the pointer and selection do (galleries, guided steps); input still works.</summary>
    public SelectionState? PreviewState
    {
        get => preview;
        set { if (preview == value) return; preview = value; RefreshState(false); }
    }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    /// <summary>The state the control is in now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            if (HasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>True when the control and every canvas group governing it allow input.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.IsInteractable(GameObject);

    public Image? Image => TargetGraphic as Image;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        enabledSelectables.Add(this);
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObject) HasSelection = true;
        RefreshState(true);
    }

    protected internal override void OnDisable()
    {
        enabledSelectables.Remove(this);
        IsPointerInside = IsPointerDown = HasSelection = false;
        ShowState(SelectionState.Normal, true);
        shownOnce = false;
    }

    /// <summary>Its states follow input; a tint in motion asks for frames through its graphic.</summary>
    protected internal override bool NeedsFrames => false;

    /// <summary>Follows changes no event announces, such as a canvas group above turning off.</summary>
    protected internal override void Update() => RefreshState(false);

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        if (es is null || es.AlreadySelecting) return;
        es.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { IsPointerInside = true; RefreshState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { IsPointerInside = false; RefreshState(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left) return;
        if (SelectOnPress && IsInteractable() && eventData.EventSystem is { } es) es.SetSelectedGameObject(GameObject, eventData);
        IsPointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left) return;
        IsPointerDown = false;
        RefreshState(false);
    }

    public virtual void OnSelect(BaseEventData eventData) { HasSelection = true; RefreshState(false); }
    public virtual void OnDeselect(BaseEventData eventData) { HasSelection = false; RefreshState(false); }

    /// <summary>Shows the current state if it changed; at once when <paramref name="instant"/>.</summary>
    protected void RefreshState(bool instant)
    {
        // Configured before it woke (inside a template or scene recipe): OnEnable shows the state.
        if (!enableNotified || !IsActiveAndEnabled) return;
        var state = preview ?? CurrentSelectionState;
        if (shownOnce && state == shown) return;
        ShowState(state, instant || !shownOnce);
        shownOnce = true;
    }

    /// <summary>Shows a state on the target graphic, whatever the control's own state is.</summary>
    protected void ShowState(SelectionState state, bool instant)
    {
        shown = state;
        switch (Transition)
        {
            case Transition.ColorTint:
                TargetGraphic?.CrossFadeColor(TintOf(state), instant ? 0 : Colors.FadeDuration, ignoreTimeScale: true);
                break;
            case Transition.SpriteSwap:
                if (Image is { } image)
                {
                    // A sprite set by someone else since the last swap becomes the image's own.
                    if (image.Sprite != swappedIn) ownSprite = image.Sprite;
                    swappedIn = SpriteState.Of(state) ?? ownSprite;
                    image.Sprite = swappedIn;
                }
                break;
        }
    }

    Color TintOf(SelectionState state)
    {
        var colors = Colors;
        var c = colors.Of(state);
        float m = colors.ColorMultiplier;
        // A tint only darkens: the canvas multiplies it into 8-bit colours.
        return new Color(Unit(c.R * m), Unit(c.G * m), Unit(c.B * m), Unit(c.A * m));
    }

    /// <summary>Shows <paramref name="color"/> on the target graphic at once and fades back to the state's tint over <paramref name="seconds"/>.</summary>
    protected void Flash(Color color, float seconds)
    {
        if (Transition != Transition.ColorTint || TargetGraphic is not { } g) return;
        g.CrossFadeColor(color, 0, ignoreTimeScale: true);
        g.CrossFadeColor(TintOf(shown), seconds, ignoreTimeScale: true);
    }

    static float Unit(float v) => Math.Clamp(v, 0f, 1f);
}
