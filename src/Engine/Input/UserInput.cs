using System.Numerics;

namespace Engine.Input;

/// <summary>The current frame's input, read by behaviours. The host polls its source once per frame before updates.</summary>
public static class UserInput
{
    static readonly InputState state = new();
    static Vector2 previousMouse;
    static string inputString = "";

    public static Vector2 MousePosition => state.MousePosition;
    /// <summary>Pointer movement since the previous frame.</summary>
    public static Vector2 MouseDelta { get; private set; }
    public static Vector2 MouseScrollDelta => state.Wheel;
    public static bool MousePresent => state.MousePresent;
    /// <summary>Whether the window has the focus.</summary>
    public static bool Focused => state.Focused;

    public static bool GetMouseButton(int button) => (uint)button < InputState.ButtonCount && state.buttonsHeld[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < InputState.ButtonCount && state.buttonsDown[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < InputState.ButtonCount && state.buttonsUp[button];
    public static bool GetMouseButton(MouseButton button) => GetMouseButton((int)button);
    public static bool GetMouseButtonDown(MouseButton button) => GetMouseButtonDown((int)button);
    public static bool GetMouseButtonUp(MouseButton button) => GetMouseButtonUp((int)button);

    public static bool GetKey(Key key) => InRange(key) && state.keysHeld[(int)key];
    public static bool GetKeyDown(Key key) => InRange(key) && state.keysDown[(int)key];
    public static bool GetKeyUp(Key key) => InRange(key) && state.keysUp[(int)key];
    static bool InRange(Key key) => (uint)key < InputState.KeyCount;

    /// <summary>Text typed this frame (printable characters only).</summary>
    public static string InputString => inputString;

    public static bool AnyKeyDown
    {
        get
        {
            foreach (var d in state.keysDown) if (d) return true;
            foreach (var d in state.buttonsDown) if (d) return true;
            return false;
        }
    }

    public static bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);
    public static bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);
    /// <summary>The modifiers held at the end of this frame's input.</summary>
    public static KeyModifiers Modifiers => state.Modifiers;

    /// <summary>The modifiers held when <paramref name="key"/> went down this frame, else those held now; read shortcuts with this.</summary>
    /// <remarks>A fast chord (Ctrl pressed and released around its letter within one frame) shows no held Ctrl at the end of the frame, but its letter's press kept it.</remarks>
    public static KeyModifiers ModifiersOf(Key key) => GetKeyDown(key) ? state.downModifiers[(int)key] : state.Modifiers;

    /// <summary>True when <paramref name="key"/> went down this frame with at least <paramref name="modifiers"/> held.</summary>
    public static bool GetKeyDown(Key key, KeyModifiers modifiers) => GetKeyDown(key) && (state.downModifiers[(int)key] & modifiers) == modifiers;

    public static int TouchCount => state.touches.Count;
    public static Touch GetTouch(int index) => state.touches[index];
    /// <summary>Whether the platform reports touches at all.</summary>
    public static bool TouchSupported { get; set; }

    /// <summary>Clears last frame's edges and asks the source for this frame.</summary>
    public static void Poll(IInputSource source)
    {
        state.ClearEdges();
        previousMouse = state.MousePosition;
        source.Poll(state);
        MouseDelta = state.MousePosition - previousMouse;
        inputString = state.typed.Length == 0 ? "" : state.typed.ToString();
    }

    internal static void Reset()
    {
        state.ClearAll();
        previousMouse = Vector2.Zero;
        MouseDelta = Vector2.Zero;
        inputString = "";
    }
}
