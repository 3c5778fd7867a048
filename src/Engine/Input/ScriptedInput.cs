using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input from a script of actions at given frames, for tests and end-to-end runs. Frames count from the
/// source's first poll (frame 1). Actions scheduled for one frame apply in the order they were added.
/// Positions are screen coordinates, origin bottom-left, y up.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly SortedDictionary<int, List<Action<InputState>>> schedule = new();
    int frame;

    /// <summary>The frame the next poll reports.</summary>
    public int NextFrame => frame + 1;

    public int LastScheduledFrame => schedule.Count == 0 ? 0 : schedule.Keys.Max();

    /// <summary>Adds an action at an absolute frame.</summary>
    public ScriptedInput At(int atFrame, Action<InputState> action)
    {
        if (!schedule.TryGetValue(atFrame, out var list)) schedule[atFrame] = list = new();
        list.Add(action);
        return this;
    }

    /// <summary>Adds an action <paramref name="framesFromNow"/> frames after the next poll (0 = the next poll).</summary>
    public ScriptedInput After(int framesFromNow, Action<InputState> action) => At(NextFrame + framesFromNow, action);

    public ScriptedInput Move(int atFrame, float x, float y) => At(atFrame, s => s.MousePosition = new Vector2(x, y));
    public ScriptedInput Press(int atFrame, MouseButton button = MouseButton.Left) => At(atFrame, s => s.SetButton(button, true));
    public ScriptedInput Release(int atFrame, MouseButton button = MouseButton.Left) => At(atFrame, s => s.SetButton(button, false));

    /// <summary>Moves to the point, presses at <paramref name="atFrame"/> and releases one frame later.</summary>
    public ScriptedInput Click(int atFrame, float x, float y, MouseButton button = MouseButton.Left) =>
        Move(atFrame, x, y).Press(atFrame, button).Release(atFrame + 1, button);

    /// <summary>Presses at <paramref name="from"/>, moves in even steps over <paramref name="frames"/> frames, releases after.</summary>
    public ScriptedInput Drag(int atFrame, Vector2 from, Vector2 to, int frames = 10, MouseButton button = MouseButton.Left)
    {
        Move(atFrame, from.X, from.Y).Press(atFrame, button);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Move(atFrame + i, p.X, p.Y);
        }
        return Release(atFrame + frames + 1, button);
    }

    public ScriptedInput Wheel(int atFrame, float dy) => At(atFrame, s => s.Wheel = new Vector2(0, dy));
    public ScriptedInput KeyDown(int atFrame, Key key) => At(atFrame, s => s.SetKey(key, true));
    public ScriptedInput KeyUp(int atFrame, Key key) => At(atFrame, s => s.SetKey(key, false));
    public ScriptedInput Tap(int atFrame, Key key) => KeyDown(atFrame, key).KeyUp(atFrame + 1, key);

    /// <summary>Presses the modifiers, then the key, and releases all again within one frame, as a fast typist or xdotool does.</summary>
    public ScriptedInput Chord(int atFrame, Key key, params Key[] modifiers) => At(atFrame, s =>
    {
        foreach (var m in modifiers) s.SetKey(m, true);
        s.SetKey(key, true);
        s.SetKey(key, false);
        foreach (var m in modifiers) s.SetKey(m, false);
    });
    public ScriptedInput Type(int atFrame, string text) => At(atFrame, s => s.AddText(text));
    public ScriptedInput TouchAt(int atFrame, Touch touch) => At(atFrame, s => s.AddTouch(touch));

    public void Poll(InputState state)
    {
        frame++;
        if (!schedule.Remove(frame, out var actions)) return;
        foreach (var a in actions) a(state);
    }
}
