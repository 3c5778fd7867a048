using Engine;

namespace Framework.Tutorial;

/// <summary>One configured step of a tutorial: what happens as it begins (after the transition delay) and as it ends.</summary>
public class TutorialStateDataBase
{
    public GameEvent OnStateBegin { get; } = new();
    public GameEvent OnStateEnd { get; } = new();

    public void StartState() => OnStateBegin.Invoke();

    public void EndState() => OnStateEnd.Invoke();
}
