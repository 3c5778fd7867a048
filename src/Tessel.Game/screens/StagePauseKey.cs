using Engine;
using Engine.Input;
using Engine.UI.Controls;

namespace Tessel.Game.Screens;

/// <summary>
/// Escape over a stage opens the pause menu, unless something on it takes the key first: a pop-up, the radial
/// menu, a carried symptom or cause, a stage's own pop-up such as the feedback's metric details.
/// </summary>
/// <remarks>
/// Judged by what the learner saw when pressing, the end of the frame before: whoever takes the key this
/// frame (in any update order) has closed it by now, and must not be followed by the pause menu.
/// </remarks>
public sealed class StagePauseKey : Behaviour
{
    public GameDialogManager? Dialogs;
    /// <summary>Pop-ups that stand on a stage without being dialogs; each closes on Escape itself.</summary>
    public List<GameObject> StagePopups = new();

    bool freeBefore;

    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        if (!UserInput.GetKeyDown(Key.Escape) || !freeBefore || !IsFree()) return;
        freeBefore = false;
        Dialogs!.UITopHeader?.BtnPause_CLICK();
    }

    protected override void LateUpdate() => freeBefore = IsFree();

    protected override void OnDisable() => freeBefore = false;

    /// <summary>Whether a stage is on top with nothing over it that would take Escape.</summary>
    public bool IsFree()
    {
        if (Dialogs is null || Dialogs.UITopHeader is null) return false;
        var stage = Dialogs.CurrentStage;
        if (stage is null || Dialogs.CurrentDialog != stage || !stage.HasFocus || !stage.GameObject.ActiveInHierarchy) return false;
        if (Dialogs.GameManager?.GameContextMenu is { IsOpen: true }) return false;
        if (KeyboardFocus.Held is not null) return false;
        foreach (var popup in StagePopups)
            if (popup.ActiveInHierarchy) return false;
        return true;
    }
}
