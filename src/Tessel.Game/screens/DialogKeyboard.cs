using Engine;
using Engine.Input;
using Engine.UI.Controls;
using Engine.UI.Events;
using Framework.UI;

namespace Tessel.Game.Screens;

/// <summary>
/// The keyboard on a dialog while it has the focus: Tab and Shift+Tab walk its controls in the order given,
/// Enter submits (a focused button presses itself), Escape closes, Up and Down change a focused drop-down box.
/// </summary>
/// <remarks>Runs after the event system, so a field that ended its edit on Enter has told its listeners first.</remarks>
public sealed class DialogKeyboard : Behaviour
{
    public Dialog? Dialog;
    /// <summary>The dialog's controls in Tab order.</summary>
    public readonly List<Selectable> TabOrder = new();
    /// <summary>Drop-down boxes, each with the button in <see cref="TabOrder"/> that opens it.</summary>
    public readonly List<(Selectable Opener, UIComboBox Box)> ComboBoxes = new();
    public Action? Submit;
    public Action? Cancel;
    /// <summary>The control focused when the dialog gains the focus (the first usable one of the order while it is hidden); none when null.</summary>
    public Selectable? FirstFocus;
    bool hadFocus, focusPending;
    // Where the selection stood after this component last ran: another Tab handler of the scene may have
    // moved it this frame, and this dialog's order counts from where it was.
    GameObject? lastSelected;

    /// <summary>The control a dialog's Tab order moved the selection to, until the selection moves elsewhere.</summary>
    public static GameObject? KeyboardSelection { get; private set; }

    protected override bool NeedsFrames => false;

    /// <summary>Sets the order and stops the fields' own Tab handling, which knows only fields.</summary>
    public void SetTabOrder(params Selectable[] controls)
    {
        TabOrder.Clear();
        TabOrder.AddRange(controls);
        foreach (var control in controls)
            if (control is InputField field) field.TabMovesFocus = false;
    }

    protected override void LateUpdate()
    {
        if (Dialog is null) return;
        bool focus = Dialog.HasFocus;
        if (focus && !hadFocus) focusPending = FirstFocus is not null;
        hadFocus = focus;
        if (!focus) return;
        // Waits for the control to take input, which it may not while the dialog opens.
        if (focusPending && FirstUsable() is { } first)
        {
            focusPending = false;
            EventSystem.Current?.SetSelectedGameObject(first.GameObject);
        }

        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (KeyboardSelection is not null && selected != KeyboardSelection) KeyboardSelection = null;
        HandleKeys(selected);
        lastSelected = EventSystem.Current?.CurrentSelectedGameObject;
    }

    void HandleKeys(GameObject? selected)
    {
        if (UserInput.GetKeyDown(Key.Escape))
        {
            foreach (var (_, box) in ComboBoxes)
                if (box.IsMenuOpen)
                {
                    box.CloseMenu();
                    return;
                }
            Cancel?.Invoke();
            return;
        }
        if (UserInput.GetKeyDown(Key.Tab))
        {
            MoveFocus(InOrder(lastSelected) ? lastSelected : selected, UserInput.GetKeyDown(Key.Tab, KeyModifiers.Shift) ? -1 : 1);
            return;
        }
        foreach (var (opener, box) in ComboBoxes)
        {
            if (selected != opener.GameObject && selected != box.GameObject) continue;
            int step = UserInput.GetKeyDown(Key.Down) ? 1 : UserInput.GetKeyDown(Key.Up) ? -1 : 0;
            if (step != 0 && box.Items.Count > 0) box.SelectedIndex = Math.Clamp(box.SelectedIndex + step, 0, box.Items.Count - 1);
        }
        // A focused button has pressed itself on Enter through the event system.
        if (UserInput.GetKeyDown(Key.Enter) && selected?.GetComponent<Button>() is null) Submit?.Invoke();
    }

    bool InOrder(GameObject? control)
    {
        if (control is null) return false;
        foreach (var s in TabOrder)
            if (s.GameObject == control) return true;
        return false;
    }

    Selectable? FirstUsable()
    {
        if (FirstFocus is null) return null;
        if (Usable(FirstFocus)) return FirstFocus;
        foreach (var control in TabOrder)
            if (Usable(control)) return control;
        return null;
    }

    static bool Usable(Selectable control) => control.IsActiveAndEnabled && control.IsInteractable();

    void MoveFocus(GameObject? selected, int direction)
    {
        int count = TabOrder.Count;
        if (count == 0) return;
        int at = TabOrder.FindIndex(s => s.GameObject == selected);
        for (int i = 1; i <= count; i++)
        {
            int index = at < 0 ? (direction > 0 ? i - 1 : count - i) : ((at + i * direction) % count + count) % count;
            var next = TabOrder[index];
            if (!Usable(next)) continue;
            EventSystem.Current?.SetSelectedGameObject(next.GameObject);
            KeyboardSelection = next.GameObject;
            return;
        }
    }
}
