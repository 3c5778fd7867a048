using Engine.Input;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// Moves the selection with Tab, and back with Shift+Tab, through the active and interactable controls in
/// reading order (top to bottom, then left to right), wrapping at the ends; with <see cref="Group"/>, one area's
/// controls after another's, each area in reading order. A focused input field moves its
/// own focus between fields, so it is left alone. Enter then submits the selected control, as the input module does.
/// </summary>
public sealed class TabNavigation : Behaviour
{
    /// <summary>The control the keyboard last moved the selection to; cleared when the pointer selects another.</summary>
    public static GameObject? KeyboardSelection { get; private set; }

    /// <summary>Notes that a screen's own keys (not Tab) moved the selection to <paramref name="control"/>.</summary>
    internal static void MarkKeyboardSelection(GameObject control) => KeyboardSelection = control;

    /// <summary>Which controls Tab visits now (a pop-up's own, say); every one when null.</summary>
    public Func<Selectable, bool>? Filter { get; set; }

    /// <summary>The area a control belongs to (a side panel, the screen beside it); Tab finishes a lower one before a higher one. One area when null.</summary>
    public Func<Selectable, int>? Group { get; set; }

    // Keys are input: the frame a key brings runs this.
    protected internal override bool NeedsFrames => false;

    protected internal override void Update()
    {
        var system = EventSystem.Current;
        if (system is null) return;
        var current = system.CurrentSelectedGameObject;
        if (KeyboardSelection is not null && current != KeyboardSelection) KeyboardSelection = null;
        if (!UserInput.GetKeyDown(Key.Tab)) return;
        if (current?.GetComponent<InputField>() is { IsFocused: true }) return;
        int direction = (UserInput.ModifiersOf(Key.Tab) & KeyModifiers.Shift) != 0 ? -1 : 1;
        var next = Next(current?.GetComponent<Selectable>(), direction, Filter, Group);
        if (next is null) return;
        KeyboardFocus.Place = null;
        system.SetSelectedGameObject(next.GameObject);
        KeyboardSelection = next.GameObject;
    }

    /// <summary>The control after <paramref name="from"/> in reading order (before it when <paramref name="direction"/> is negative), wrapping; the first or last one without a start.</summary>
    public static Selectable? Next(Selectable? from, int direction, Func<Selectable, bool>? filter = null, Func<Selectable, int>? group = null)
    {
        // A control that has gone (its screen closed) is no place to count from: start again at the first.
        if (from is not null && (!from.IsActiveAndEnabled || !from.IsInteractable() || !(filter?.Invoke(from) ?? true))) from = null;
        Selectable? best = null, wrap = null;
        var here = from is null ? default : ReadingKey(from, group);
        foreach (var s in Selectable.All)
        {
            if (s == from || !s.IsActiveAndEnabled || !s.IsInteractable() || s.Transform is not RectTransform || !(filter?.Invoke(s) ?? true)) continue;
            var key = ReadingKey(s, group);
            int order = from is null ? -1 : Compare(key, here) * direction;
            if (order > 0 && (best is null || Compare(key, ReadingKey(best, group)) * direction < 0)) best = s;
            if (order < 0 && (wrap is null || Compare(key, ReadingKey(wrap, group)) * direction < 0)) wrap = s;
        }
        return best ?? wrap;
    }

    static (int Group, float Top, float Left) ReadingKey(Selectable s, Func<Selectable, int>? group)
    {
        var r = ((RectTransform)s.Transform).WorldRect;
        return (group?.Invoke(s) ?? 0, r.YMax, r.XMin);
    }

    // Controls whose tops lie within a few pixels of each other count as one row.
    static int Compare((int Group, float Top, float Left) a, (int Group, float Top, float Left) b)
    {
        if (a.Group != b.Group) return a.Group.CompareTo(b.Group);
        if (MathF.Abs(a.Top - b.Top) > 4f) return a.Top > b.Top ? -1 : 1;
        return a.Left.CompareTo(b.Left);
    }
}
