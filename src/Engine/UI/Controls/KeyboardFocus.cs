using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// Where the keyboard points, for the one focus frame a scene draws: a control Tab or the arrows moved to, or a
/// place that is no control (a drop target, a spot on a 3D sample) that a screen's own keys point at; and what
/// the keyboard holds to put down elsewhere.
/// </summary>
public static class KeyboardFocus
{
    /// <summary>A place a screen's keys point at; shown instead of the selected control while set.</summary>
    public static RectTransform? Place { get; set; }

    /// <summary>What the keyboard picked up and carries, shown by a frame of its own; null when nothing is held.</summary>
    public static RectTransform? Held { get; set; }

    /// <summary>The rectangle the focus frame goes round: the place, else the control the keyboard selected.</summary>
    public static RectTransform? Current =>
        Place is { GameObject.ActiveInHierarchy: true } place ? place : TabNavigation.KeyboardSelection?.Transform as RectTransform;

    /// <summary>Selects <paramref name="control"/> as the keyboard does, so it shows the focus frame and Enter acts on it.</summary>
    public static void Select(Selectable control)
    {
        ArgumentNullException.ThrowIfNull(control);
        Place = null;
        EventSystem.Current?.SetSelectedGameObject(control.GameObject);
        TabNavigation.MarkKeyboardSelection(control.GameObject);
    }

    /// <summary>Forgets the place and the held item (a screen closing or the pointer taking over).</summary>
    public static void Clear()
    {
        Place = null;
        Held = null;
    }
}
