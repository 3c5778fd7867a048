using Engine.Input;

namespace Engine.UI.Events;

/// <summary>
/// Routes input to the UI: each frame its input module ray casts the pointers and sends pointer, drag,
/// scroll and keyboard events. It also owns the selected object. One event system is current at a time:
/// the one enabled last.
/// </summary>
/// <remarks>
/// Objects tagged <see cref="NonBlockingTag"/> are transparent to pointers: ray casts pass through them to
/// whatever lies below. Game code recognises its own drop targets by their tags in
/// <see cref="PointerEventData.PointerCurrentRaycast"/> at the end of a drag.
/// </remarks>
public sealed class EventSystem : Behaviour
{
    /// <summary>Objects with this tag never take pointer hits; rays pass through to what is below.</summary>
    public const string NonBlockingTag = "UINonBlocking";

    static readonly List<EventSystem> enabledSystems = new();

    readonly List<RaycastResult> overResults = new();
    PointerEventData? overData;
    int overFrame = -1;
    StandaloneInputModule? module;
    bool selecting;
    BaseEventData? selectionData;

    /// <summary>The event system that processes input this frame, or null when none is enabled.</summary>
    public static EventSystem? Current => enabledSystems.Count > 0 ? enabledSystems[^1] : null;

    /// <summary>Squared-distance threshold, in pixels, the pointer must move from the press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Selected when the system first updates.</summary>
    public GameObject? FirstSelectedGameObject { get; set; }

    public GameObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>True while select and deselect events are being sent.</summary>
    public bool AlreadySelecting => selecting;

    /// <summary>Whether keyboard submit and cancel are sent to the selected object.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>The module that reads input; added on first use when the object has none.</summary>
    public StandaloneInputModule InputModule => module ??= GetComponent<StandaloneInputModule>() ?? GameObject.AddComponent<StandaloneInputModule>();

    protected internal override void OnEnable() => enabledSystems.Add(this);

    protected internal override void OnDisable()
    {
        enabledSystems.Remove(this);
        module?.ReleaseAll();
    }

    protected internal override void Start()
    {
        if (FirstSelectedGameObject is not null && CurrentSelectedGameObject is null) SetSelectedGameObject(FirstSelectedGameObject);
    }

    /// <summary>Acts on input only.</summary>
    protected internal override bool NeedsFrames => false;

    protected internal override void Update()
    {
        if (Current != this) return;
        if (CurrentSelectedGameObject is { IsDestroyed: true }) CurrentSelectedGameObject = null;
        InputModule.Process();
    }

    /// <summary>Selects <paramref name="selected"/> (null: nothing): the old selection gets a deselect event, the new one a select event.</summary>
    /// <remarks>Calls made from inside a select or deselect handler are refused with a warning, as they would recurse.</remarks>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData = null)
    {
        if (selecting)
        {
            Debug.LogWarning($"Selecting '{selected?.Name}' while already selecting '{CurrentSelectedGameObject?.Name}': ignored.");
            return;
        }
        if (selected == CurrentSelectedGameObject) return;
        selecting = true;
        try
        {
            var data = eventData ?? (selectionData ??= new BaseEventData(this));
            ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.DeselectHandler);
            CurrentSelectedGameObject = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>True when the mouse pointer is over a UI object that takes pointer hits.</summary>
    /// <remarks>Uses this frame's ray cast when the input module has made it, or casts at the current mouse position.</remarks>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(StandaloneInputModule.MouseLeftId);

    /// <summary>True when the pointer with that id (a finger id, or -1 for the mouse) is over a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (InputModule.TryGetCurrentHit(pointerId, out var hit)) return hit is not null;
        if (pointerId != StandaloneInputModule.MouseLeftId || !UserInput.MousePresent) return false;
        if (overFrame != Time.FrameCount)
        {
            overFrame = Time.FrameCount;
            overData ??= new PointerEventData(this);
            overData.Position = UserInput.MousePosition;
            RaycastAll(overData, overResults);
        }
        return overResults.Count > 0;
    }

    /// <summary>Every hit under <see cref="PointerEventData.Position"/> from all enabled raycasters, topmost first.</summary>
    /// <remarks>Order: raycaster rank, canvas sort order, draw depth within a canvas, distance, then the order found; ties keep their order.</remarks>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        var raycasters = BaseRaycaster.All;
        // Latest enabled first: among canvases of equal order the one enabled last draws on top.
        for (int i = raycasters.Count - 1; i >= 0; i--)
        {
            var r = raycasters[i];
            if (r.IsActiveAndEnabled) r.Raycast(eventData, raycastResults);
        }
        SortStable(raycastResults);
    }

    // Insertion sort: stable and allocation-free, and hit lists are short.
    static void SortStable(List<RaycastResult> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>Negative when <paramref name="a"/> is on top of <paramref name="b"/>.</summary>
    static int Compare(in RaycastResult a, in RaycastResult b)
    {
        bool sameModule = a.Module == b.Module;
        if (!sameModule && a.Module is not null && b.Module is not null)
        {
            if (a.Module.SortOrderPriority != b.Module.SortOrderPriority) return b.Module.SortOrderPriority.CompareTo(a.Module.SortOrderPriority);
            if (a.Module.RenderOrderPriority != b.Module.RenderOrderPriority) return b.Module.RenderOrderPriority.CompareTo(a.Module.RenderOrderPriority);
        }
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        // Depths and indices count within one raycaster only; across raycasters the order found stands.
        if (sameModule && a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
        return sameModule ? a.Index.CompareTo(b.Index) : 0;
    }

    public override string ToString() => $"EventSystem (selected {CurrentSelectedGameObject?.Name ?? "nothing"})";
}
