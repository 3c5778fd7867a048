using Framework.Console;
using Framework.Tutorial;
using Tessel.Game.Content;

namespace Tessel.Game.Screens;

public sealed partial class GameDialogManager
{
    /// <summary>
    /// Submits <paramref name="cause"/> (a cause's name, such as Bacteria, or its number) as the most likely cause and
    /// finishes the diagnosis as the board's Done button does; only while the diagnosis stage is shown.
    /// </summary>
    [Command("Submits a cause as the most likely and finishes the diagnosis")]
    public void SubmitCause(string cause)
    {
        var console = CommandConsole.Get();
        if (!IsCurrentStage(DlgCauseElimination))
        {
            console.LogError("The diagnosis is not open: go to the diagnosis stage first");
            return;
        }
        if (!TryParseCause(cause, out var chosen))
        {
            console.LogError("Unknown cause '" + cause + "'; one of: " + string.Join(", ", Enum.GetNames<PlantIssueCause>()));
            return;
        }
        if (Data.LevelResults is not { } results)
        {
            console.LogError("There is no play to submit a cause for");
            return;
        }
        // Through the board, so the record holds what the board shows.
        if (DlgCauseElimination is Tessel.Game.Diagnosis.DialogCauseElimination board)
        {
            if (!board.PlaceInMajorSlot(chosen))
            {
                console.LogError("The board has no token for " + chosen);
                return;
            }
            console.Log("Submitted " + chosen);
            board.BtnDone_CLICK();
            return;
        }
        results.SelectedMajorCause = chosen;
        results.SelectedMinorCauses.Clear();
        console.Log("Submitted " + chosen);
        if (Tutorial.IsState(TutorialState.STATE_DIAG_SUBMIT))
        {
            GotoDlgTutorial();
            Tutorial.GotoNextState();
        }
        else GotoDlgFeedback();
    }

    /// <summary>A defined cause by name (any case) or number.</summary>
    public static bool TryParseCause(string? text, out PlantIssueCause cause)
    {
        cause = default;
        return !string.IsNullOrWhiteSpace(text)
            && Enum.TryParse(text.Trim(), ignoreCase: true, out cause)
            && Enum.IsDefined(cause);
    }
}
