namespace Tessel.Game.Diagnosis;

/// <summary>
/// The in-game dialog manager as the diagnosis board calls it: the feedback stage, the tutorial's message and
/// the top header and stage bar that the cause pop-up hides while it is open.
/// </summary>
public interface IDiagnosisStages
{
    void GotoDlgFeedback();
    void GotoDlgTutorial();

    /// <summary>Shows or hides the top header; returns whether it was shown before.</summary>
    bool ShowTopHeader(bool show);

    /// <summary>Shows or hides the stage navigation bar; returns whether it was shown before.</summary>
    bool ShowScreenNav(bool show);
}

/// <summary>The side panel that holds the bin: it slides in and out and can show just its remove area.</summary>
public interface ISlidePanel
{
    void SlideIn();
    void SlideOut();
    void ShowRemove();
    void HideRemove();
}
