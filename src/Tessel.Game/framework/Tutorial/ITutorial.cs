namespace Framework.Tutorial;

/// <summary>
/// What the investigation scene asks of the guided tutorial: whether it runs and in which step, advancing it,
/// the camera movement totals of the turn, pan and pinch steps, and the notice of each new step.
/// </summary>
/// <remarks>The tutorial service implements it; until a scene is given one, <see cref="NoTutorial"/> stands in.</remarks>
public interface ITutorial
{
    bool IsActive { get; }

    /// <summary>True only while the tutorial runs and its current step is <paramref name="state"/>.</summary>
    bool IsState(TutorialState state);

    void GotoNextState();

    void StartTutorial(TutorialStateList? states);

    void EndTutorial();

    float RotateAccum { get; set; }
    float PanAccum { get; set; }
    float ZoomAccum { get; set; }

    /// <summary>Raised once each time a new step begins.</summary>
    event Action? OnStateChanged;
}

/// <summary>No tutorial: never active, so nothing is gated and nothing advances.</summary>
public sealed class NoTutorial : ITutorial
{
    public static readonly NoTutorial Instance = new();

    public bool IsActive => false;
    public bool IsState(TutorialState state) => false;
    public void GotoNextState() { }
    public void StartTutorial(TutorialStateList? states) { }
    public void EndTutorial() { }
    public float RotateAccum { get; set; }
    public float PanAccum { get; set; }
    public float ZoomAccum { get; set; }

    public event Action? OnStateChanged { add { } remove { } }
}
