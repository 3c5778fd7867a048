using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests.UI.Events;

/// <summary>
/// The smallest UI world: a headless host, an event system, and a screen-space canvas at one canvas unit
/// per pixel with a raycaster. Boxes are placed by their screen rectangle (origin bottom-left).
/// </summary>
sealed class UiScene : IDisposable
{
    public HeadlessHost Host { get; }
    public EventSystem Events { get; private set; } = null!;
    public Canvas Canvas { get; }
    /// <summary>Every error logged since the scene was made.</summary>
    public List<string> Errors { get; } = new();
    readonly bool echo;

    public UiScene(int sortingOrder = 0, bool withEventSystem = true)
    {
        Host = new HeadlessHost();
        echo = Debug.EchoToConsole;
        Debug.EchoToConsole = false;
        Debug.MessageLogged += Record;
        if (withEventSystem) AddEventSystem();
        Canvas = AddCanvas("Canvas", sortingOrder);
    }

    public EventSystem AddEventSystem() => Events = new GameObject("EventSystem").AddComponent<EventSystem>();

    void Record(LogChannel channel, string text)
    {
        if (channel == LogChannel.Error) Errors.Add(text);
    }

    public Canvas AddCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, new RectTransform());
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An image covering a screen rectangle, under <paramref name="parent"/> (the canvas when null).</summary>
    public Image Box(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent ?? Canvas.Transform, false);
        Place(rt, x, y, width, height);
        return go.AddComponent<Image>();
    }

    /// <summary>Puts a rectangle at a screen rectangle, whatever its parent.</summary>
    public static void Place(RectTransform rt, float x, float y, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, height);
        rt.Position = new Vector3(x, y, 0);
    }

    /// <summary>Adds a component after the object exists, as scene code does.</summary>
    public static T Add<T>(Component on) where T : Component, new() => on.GameObject.AddComponent<T>();

    public void Dispose()
    {
        Debug.MessageLogged -= Record;
        Debug.EchoToConsole = echo;
        Host.Dispose();
    }
}

/// <summary>Writes every event it gets into a shared log as "name:event".</summary>
class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
{
    public List<string> Log = new();
    void Add(string e) => Log.Add($"{Name}:{e}");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnSelect(BaseEventData e) => Add("select");
    public void OnDeselect(BaseEventData e) => Add("deselect");
    public void OnSubmit(BaseEventData e) => Add("submit");
    public void OnCancel(BaseEventData e) => Add("cancel");
}

/// <summary>A recorder that is also dragged and dropped on.</summary>
sealed class DragRecorder : Recorder, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public void OnInitializePotentialDrag(PointerEventData e) => Log.Add($"{Name}:potential");
    public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begin");
    public void OnDrag(PointerEventData e) => Log.Add($"{Name}:drag");
    public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:end");
    public void OnDrop(PointerEventData e) => Log.Add($"{Name}:drop({e.PointerDrag?.Name})");
    public void OnScroll(PointerEventData e) => Log.Add($"{Name}:scroll");
}
