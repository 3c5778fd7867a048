using System.Numerics;
using System.Text;
using Engine.Input;
using Raylib_cs;
using RMouseButton = Raylib_cs.MouseButton;

namespace Engine.Hosting;

/// <summary>Reads the raylib window's mouse, keyboard, typed text and touches, flipped to bottom-left screen coordinates.</summary>
public sealed class RaylibInput : IInputSource
{
    static readonly KeyboardKey[] Keys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null && (int)k < InputState.KeyCount).ToArray();
    static readonly RMouseButton[] Buttons = [RMouseButton.Left, RMouseButton.Right, RMouseButton.Middle];

    readonly Dictionary<int, Vector2> touchesBefore = new();
    readonly Dictionary<int, Vector2> touchesNow = new();
    readonly List<int> touchIds = new();
    // raylib's queues empty as they are read: what Arrived saw waits here for the frame's Poll.
    readonly List<int> keysPressed = new();
    readonly List<int> charsTyped = new();
    bool onScreen, focused;

    /// <summary>
    /// True when raylib's last input poll brought anything: a key, text, a button, pointer movement, the wheel,
    /// a touch, a resize, the pointer leaving or entering, the window gaining or losing the focus.
    /// </summary>
    /// <remarks>Reads nothing away: the next <see cref="Poll"/> still reports all of it.</remarks>
    public bool Arrived()
    {
        Drain();
        bool arrived = keysPressed.Count > 0 || charsTyped.Count > 0
            || Raylib.GetMouseDelta() != Vector2.Zero || Raylib.GetMouseWheelMoveV() != Vector2.Zero
            || Raylib.GetTouchPointCount() > 0 || touchesBefore.Count > 0 || Raylib.IsWindowResized()
            || Raylib.IsCursorOnScreen() != onScreen || Raylib.IsWindowFocused() != focused;
        for (int b = 0; b < Buttons.Length && !arrived; b++)
            arrived = Raylib.IsMouseButtonPressed(Buttons[b]) || Raylib.IsMouseButtonReleased(Buttons[b]);
        for (int k = 0; k < Keys.Length && !arrived; k++) arrived = Raylib.IsKeyReleased(Keys[k]);
        return arrived;
    }

    void Drain()
    {
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) keysPressed.Add(key);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) charsTyped.Add(c);
    }

    public void Poll(InputState state)
    {
        Drain();
        onScreen = Raylib.IsCursorOnScreen();
        focused = Raylib.IsWindowFocused();
        float height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        state.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        state.MousePresent = Raylib.IsCursorOnScreen();
        state.Focused = focused;
        state.Wheel = Raylib.GetMouseWheelMoveV();

        for (int b = 0; b < Buttons.Length; b++)
        {
            var button = (Engine.Input.MouseButton)b;
            bool held = Raylib.IsMouseButtonDown(Buttons[b]);
            // Both edges inside one frame: report the press and the release rather than neither.
            if (Raylib.IsMouseButtonPressed(Buttons[b]) && !held) state.SetButton(button, true);
            else if (Raylib.IsMouseButtonReleased(Buttons[b]) && held) state.SetButton(button, false);
            state.SetButton(button, held);
        }

        // The pressed-key queue keeps presses that were released again before this poll; key state alone
        // loses them. Replayed in order, each press keeps the modifiers pressed before it (Ctrl, then A),
        // so a chord released within the frame still counts; releases are only known at the end.
        bool f12Before = state.keysHeld[(int)Key.F12], f12Pressed = false;
        foreach (int key in keysPressed)
        {
            if ((uint)key >= InputState.KeyCount) continue;
            state.SetKey((Key)key, true);
            f12Pressed |= key == (int)KeyboardKey.F12;
        }
        foreach (var key in Keys)
        {
            // F12 always reads as down (that keeps raylib's own capture off): only a release since the last poll clears it.
            bool held = key == KeyboardKey.F12 ? (f12Before || f12Pressed) && Raylib.IsKeyDown(key) : Raylib.IsKeyDown(key);
            state.SetKey((Key)(int)key, held);
        }

        Span<char> pair = stackalloc char[2];
        foreach (int c in charsTyped)
        {
            if (c < 32 || c == 127 || !Rune.TryCreate(c, out var rune)) continue;
            int written = rune.EncodeToUtf16(pair);
            for (int i = 0; i < written; i++) state.AddText(pair[i]);
        }
        keysPressed.Clear();
        charsTyped.Clear();

        PollTouches(state, height);
    }

    void PollTouches(InputState state, float height)
    {
        touchesNow.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            var position = new Vector2(p.X, height - p.Y);
            int id = Raylib.GetTouchPointId(i);
            touchesNow[id] = position;
            if (!touchesBefore.TryGetValue(id, out var before)) state.AddTouch(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            else state.AddTouch(new Touch(id, position, position - before, position == before ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        touchIds.Clear();
        foreach (var id in touchesBefore.Keys) if (!touchesNow.ContainsKey(id)) touchIds.Add(id);
        foreach (var id in touchIds) state.AddTouch(new Touch(id, touchesBefore[id], Vector2.Zero, TouchPhase.Ended));
        touchesBefore.Clear();
        foreach (var (id, p) in touchesNow) touchesBefore[id] = p;
    }
}
