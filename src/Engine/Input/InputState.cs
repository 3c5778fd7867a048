using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// What an input source reports for one frame. Sources write held states and the edges they saw;
/// a press and release inside one frame are both kept, so short clicks are never lost. Each key press
/// keeps the modifiers held at that moment, so a chord pressed and released within one frame still counts:
/// sources report a frame's presses in the order they happened.
/// </summary>
public sealed class InputState
{
    public const int KeyCount = 512;
    public const int ButtonCount = 3;

    internal readonly bool[] keysHeld = new bool[KeyCount];
    internal readonly bool[] keysDown = new bool[KeyCount];
    internal readonly bool[] keysUp = new bool[KeyCount];
    internal readonly KeyModifiers[] downModifiers = new KeyModifiers[KeyCount];
    internal readonly bool[] buttonsHeld = new bool[ButtonCount];
    internal readonly bool[] buttonsDown = new bool[ButtonCount];
    internal readonly bool[] buttonsUp = new bool[ButtonCount];
    internal readonly StringBuilder typed = new();
    internal readonly List<Touch> touches = new();

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Wheel movement this frame; y positive away from the user.</summary>
    public Vector2 Wheel { get; set; }
    /// <summary>Whether the pointer is over the window at all.</summary>
    public bool MousePresent { get; set; } = true;
    /// <summary>Whether the window has the keyboard focus; a press or drag in progress when it goes is cancelled.</summary>
    public bool Focused { get; set; } = true;

    public void SetKey(Key key, bool held)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount) return;
        if (held && !keysHeld[k])
        {
            // A second press within the frame keeps the first one's modifiers.
            if (!keysDown[k]) downModifiers[k] = Modifiers;
            keysDown[k] = true;
        }
        if (!held && keysHeld[k]) keysUp[k] = true;
        keysHeld[k] = held;
    }

    public void SetButton(MouseButton button, bool held)
    {
        int b = (int)button;
        if (held && !buttonsHeld[b]) buttonsDown[b] = true;
        if (!held && buttonsHeld[b]) buttonsUp[b] = true;
        buttonsHeld[b] = held;
    }

    /// <summary>The modifiers held now, in the order the source has reported this frame so far.</summary>
    public KeyModifiers Modifiers =>
        (Held(Key.LeftShift) || Held(Key.RightShift) ? KeyModifiers.Shift : 0)
        | (Held(Key.LeftControl) || Held(Key.RightControl) ? KeyModifiers.Control : 0)
        | (Held(Key.LeftAlt) || Held(Key.RightAlt) ? KeyModifiers.Alt : 0)
        | (Held(Key.LeftSuper) || Held(Key.RightSuper) ? KeyModifiers.Super : 0);

    bool Held(Key key) => keysHeld[(int)key];

    public void AddText(string text) => typed.Append(text);
    public void AddText(char c) => typed.Append(c);
    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>Forgets this frame's edges, text, wheel and touches; held states carry over.</summary>
    internal void ClearEdges()
    {
        Array.Clear(keysDown); Array.Clear(keysUp);
        Array.Clear(buttonsDown); Array.Clear(buttonsUp);
        typed.Clear();
        touches.Clear();
        Wheel = Vector2.Zero;
    }

    internal void ClearAll()
    {
        ClearEdges();
        Array.Clear(keysHeld); Array.Clear(buttonsHeld);
        MousePosition = Vector2.Zero;
        Focused = true;
    }
}

/// <summary>Something that reports input once per frame: the live window or a script.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="state"/>, whose edges were just cleared.</summary>
    void Poll(InputState state);
}
