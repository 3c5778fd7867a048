using Engine;

namespace Framework.UI;

/// <summary>
/// Shows dialogs on a stack: the top has the focus, those below stay visible but inert.
/// </summary>
public class DialogManager : Behaviour
{
    protected readonly Stack<Dialog> dialogStack = new();

    /// <summary>The focused dialog, or null when none is open.</summary>
    public Dialog? CurrentDialog => dialogStack.TryPeek(out var top) ? top : null;

    public int NumOpenDialogs => dialogStack.Count;

    /// <summary>Hides every dialog below the manager, so each starts closed until pushed.</summary>
    protected override void Awake()
    {
        foreach (var dialog in GetComponentsInChildren<Dialog>(includeInactive: true))
            if (dialog.GameObject != GameObject) dialog.GameObject.SetActive(false);
    }

    /// <summary>Opens a dialog on top and gives it the focus; the dialog already on top is left as it is.</summary>
    public void PushDialog(Dialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (CurrentDialog == dialog) return;
        CurrentDialog?.OnLoseFocus();
        dialogStack.Push(dialog);
        dialog.Open();
        dialog.OnGainFocus();
    }

    /// <summary>Closes the top dialog and gives the focus back to the one below; nothing when none is open.</summary>
    public void PopDialog()
    {
        if (!dialogStack.TryPop(out var top)) return;
        top.OnLoseFocus();
        top.Close();
        CurrentDialog?.OnGainFocus();
    }

    public void CloseAllDialogs()
    {
        while (dialogStack.Count > 0) PopDialog();
    }

    /// <summary>Replaces the whole stack with one dialog, unless it is already on top.</summary>
    public void SetDialog(Dialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (CurrentDialog == dialog) return;
        CloseAllDialogs();
        PushDialog(dialog);
    }
}
