using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;

/// <summary>
/// A screen of about 300 UI elements (panels of buttons, a scroll view of cards, input fields, one panel
/// sliding every frame) under a pointer that sweeps, clicks and drags: layout, ray casts, events and
/// drawing per frame, and the managed bytes they allocate.
/// </summary>
static class UiBench
{
    const int WarmUpFrames = 600;

    public static int Run(Options options)
    {
        int frames = options.Int("frames", 10_000);

        using (var host = new HeadlessHost(rethrow: false))
        {
            var screen = Populate();
            host.Input.Move(1, 640, 360);
            var (ns, bytes) = Measure(frames, n => host.Step(n), screen);
            Console.WriteLine($"ui: {screen.Graphics} graphics on {screen.Canvas.LastDrawCalls} draw calls, {frames} frames after {WarmUpFrames} warm-up frames");
            Report("headless host", ns, bytes);
        }

        // The same screen on a backend that keeps nothing, with a pointer that keeps moving and pressing.
        GameLoop.ResetEngine();
        var input = new SweepingPointer();
        var loop = new GameLoop(new NullGraphics(), input);
        var again = Populate();
        float t = 0;
        var (loopNs, loopBytes) = Measure(frames, n => { for (int i = 0; i < n; i++) loop.RunFrame(1f / 60f, t += 1f / 60f); }, again);
        Report("loop only", loopNs, loopBytes);
        Console.WriteLine($"  pointer since start: {input.Presses} presses, {again.Clicks} clicks (80 of them the warm-up's), {again.Enters} times onto the UI");
        GameLoop.ResetEngine();
        Console.WriteLine("budget: UI part of the 2 ms frame, and no allocation per frame (loop only)");
        return 0;
    }

    sealed record Screen(Canvas Canvas, int Graphics, Counter Counter, List<InputField> Fields, List<Button> Buttons)
    {
        public int Clicks => Counter.Clicks;
        public int Enters => Counter.Enters;
    }

    /// <summary>Counts what the pointer did, without allocating.</summary>
    sealed class Counter : Behaviour, IPointerEnterHandler
    {
        public int Clicks, Enters;
        public void OnPointerEnter(PointerEventData eventData) => Enters++;
        public void Click() => Clicks++;
    }

    static Screen Populate()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = new GameObject("Canvas", new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        var counter = root.AddComponent<Counter>();
        var sprite = Sprite.Create(Texture2D.Create(16, 16, new Color32(255, 255, 255)), new Vector4(6, 6, 6, 6));

        // Ten panels of eight captioned buttons: 10 × (panel + title + 8 × 2) = 180 graphics.
        var buttons = new List<Button>();
        for (int p = 0; p < 10; p++)
        {
            var panel = Box(root.Transform, $"Panel {p}", 40 + p % 5 * 370, 40 + p / 5 * 300, 350, 280, sprite, new Color(0.16f, 0.24f, 0.18f));
            Label(panel, "Title", $"Panel {p}", 10, 10, 330, 40, 30);
            for (int b = 0; b < 8; b++)
            {
                var button = Box(panel, $"Button {b}", 10 + b % 2 * 170, 60 + b / 2 * 52, 160, 44, sprite, new Color(0.31f, 0.56f, 0.3f));
                var control = button.GameObject.AddComponent<Button>();
                control.OnClick.AddListener(counter.Click);
                buttons.Add(control);
                button.GameObject.AddComponent<Counter>();
                Label(button, "Caption", $"Action {b}", 0, 0, 160, 44, 24);
            }
        }

        // A scroll view of forty cards: view + 40 × 2 = 81 graphics.
        var view = Box(root.Transform, "View", 40, 660, 1840, 200, sprite, new Color(0.2f, 0.3f, 0.22f));
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = Box(view, "Content", 0, 0, 40 * 220, 200, null, Color.Clear);
        content.GetComponent<Image>()!.RaycastTarget = false;
        scroll.Content = content;
        for (int c = 0; c < 40; c++)
        {
            var card = Box(content, $"Card {c}", 10 + c * 220, 10, 200, 180, sprite, new Color(0.27f, 0.38f, 0.29f));
            Label(card, "Name", $"Symptom {c}", 12, 12, 176, 40, 26);
        }

        // Four input fields (background, text, placeholder) and a panel that slides every frame (1 + 8).
        var fields = new List<InputField>();
        for (int f = 0; f < 4; f++)
        {
            var field = Box(root.Transform, $"Field {f}", 40 + f * 460, 900, 440, 60, sprite, new Color(0.95f, 0.94f, 0.9f));
            var input = field.GameObject.AddComponent<InputField>();
            input.TextComponent = Label(field, "Text", "", 12, 0, 416, 60, 28).GetComponent<Text>();
            input.Placeholder = Label(field, "Hint", "Type here", 12, 0, 416, 60, 28).GetComponent<Text>();
            fields.Add(input);
        }
        var slider = Box(root.Transform, "Slider", 40, 980, 600, 80, sprite, new Color(0.4f, 0.3f, 0.2f));
        for (int s = 0; s < 8; s++) Box(slider, $"Chip {s}", 10 + s * 72, 10, 64, 60, sprite, new Color(0.7f, 0.55f, 0.35f));
        slider.GameObject.AddComponent<Slide>();

        return new Screen(canvas, canvas.Graphics.Count, counter, fields, buttons);
    }

    /// <summary>A top-left anchored image (sliced when it has a sprite) at canvas units from its parent's corner.</summary>
    internal static RectTransform Box(Transform parent, string name, float left, float top, float width, float height, Sprite? sprite, Color color)
    {
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(left, -top);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite is null ? ImageType.Simple : ImageType.Sliced;
        image.Color = color;
        return rt;
    }

    static RectTransform Label(Transform parent, string name, string text, float left, float top, float width, float height, int size)
    {
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(left, -top);
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        return rt;
    }

    /// <summary>Moves its panel back and forth, so its subtree is laid out and rebuilt each frame.</summary>
    sealed class Slide : Behaviour
    {
        RectTransform? rect;
        protected override void Start() => rect = (RectTransform)Transform;
        protected override void Update() => rect!.AnchoredPosition = new Vector2(40 + 300 * (0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart)), rect.AnchoredPosition.Y);
    }

    /// <summary>A pointer sweeping a Lissajous figure over the screen: every 45 frames it stops for a click, and every 90 it drags for 20 frames and turns the wheel.</summary>
    sealed class SweepingPointer : IInputSource
    {
        int frame, moving;
        public int Presses;

        public void Poll(InputState state)
        {
            frame++;
            int phase = frame % 90;
            bool clicking = phase is >= 10 and < 14, dragging = phase is >= 50 and < 70;
            if (!clicking) moving++;
            float t = moving / 60f;
            state.MousePosition = new Vector2(640 + 600 * MathF.Sin(t * 0.9f), 360 + 330 * MathF.Sin(t * 1.7f));
            bool held = clicking || dragging;
            if (held && !UserInput.GetMouseButton(MouseButton.Left)) Presses++;
            state.SetButton(MouseButton.Left, held);
            if (phase == 80) state.Wheel = new Vector2(0, -1);
        }
    }

    // First uses are not steady state: a graphic's first drawn frame sizes its buffers, a button's first click
    // makes its listener list. Each field is focused and each button pressed once before measuring.
    static (double nsPerFrame, double bytesPerFrame) Measure(int frames, Action<int> step, Screen screen) =>
        BenchSupport.Measure(frames, WarmUpFrames, step, () =>
        {
            foreach (var button in screen.Buttons) button.Press();
            foreach (var field in screen.Fields)
            {
                EventSystem.Current!.SetSelectedGameObject(field.GameObject);
                step(2);
            }
            EventSystem.Current!.SetSelectedGameObject(null);
            step(WarmUpFrames);
        });

    static void Report(string name, double ns, double bytes) =>
        Console.WriteLine($"  {name,-14} {ns / 1000,8:F1} µs/frame   {bytes,8:F1} B allocated/frame");

}
