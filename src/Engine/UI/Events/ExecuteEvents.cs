namespace Engine.UI.Events;

/// <summary>
/// Sends events to the handler components of an object. A handler is a component implementing the
/// handler interface that is enabled on an active object. A handler that throws is logged and the
/// other handlers, and the frame, go on.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls one handler method with the event's data.</summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, e) => h.OnPointerEnter(Pointer(e));
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, e) => h.OnPointerExit(Pointer(e));
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, e) => h.OnPointerDown(Pointer(e));
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, e) => h.OnPointerUp(Pointer(e));
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, e) => h.OnPointerClick(Pointer(e));
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, e) => h.OnInitializePotentialDrag(Pointer(e));
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, e) => h.OnBeginDrag(Pointer(e));
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, e) => h.OnDrag(Pointer(e));
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, e) => h.OnEndDrag(Pointer(e));
    public static readonly EventFunction<IDropHandler> DropHandler = static (h, e) => h.OnDrop(Pointer(e));
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, e) => h.OnScroll(Pointer(e));
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, e) => h.OnUpdateSelected(e);
    public static readonly EventFunction<ISubmitHandler> SubmitHandler = static (h, e) => h.OnSubmit(e);
    public static readonly EventFunction<ICancelHandler> CancelHandler = static (h, e) => h.OnCancel(e);

    static PointerEventData Pointer(BaseEventData data) =>
        data as PointerEventData ?? throw new ArgumentException($"A pointer event needs {nameof(PointerEventData)}, not {data.GetType().Name}.", nameof(data));

    // Handlers may add or remove components, or send events themselves: each call works on its own list.
    static readonly Stack<List<Component>> listPool = new();

    /// <summary>Calls <paramref name="functor"/> on every handler of type T on <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(functor);
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var handlers = listPool.Count > 0 ? listPool.Pop() : new List<Component>(4);
        try
        {
            foreach (var c in target.components)
                if (c is T && IsLive(c)) handlers.Add(c);
            foreach (var c in handlers)
            {
                try { functor((T)(object)c, eventData); }
                catch (Exception e) { ExceptionLog.Report(c, e); }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            listPool.Push(handlers);
        }
    }

    /// <summary>Sends the event to the nearest object, from <paramref name="root"/> up, that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (Execute(t.GameObject, eventData, functor)) return t.GameObject;
        return null;
    }

    /// <summary>The nearest object, from <paramref name="root"/> up, that can handle events of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandleEvent<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>True when the object has an enabled handler of type T and is active.</summary>
    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        foreach (var c in go.components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    static bool IsLive(Component c) => !c.destroyed && (c is not Behaviour b || b.Enabled);
}
