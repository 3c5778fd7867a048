using Engine;
using Framework.Tutorial;
using Tessel.Game.Tutorial;

namespace Tessel.Game.Tests.Tutorial;

/// <summary>The real tutorial service run on a list of plain steps, counting the steps entered after the first.</summary>
sealed class TutorialSteps
{
    public readonly TutorialStateList List;
    public readonly List<TutorialState> Entered = new();

    TutorialSteps(TutorialStateList list)
    {
        List = list;
        TutorialManager.Get().OnStateChanged += () => Entered.Add(TutorialManager.Get().GetState());
    }

    /// <summary>How many times the tutorial moved on since it started.</summary>
    public int Advances => Math.Max(0, Entered.Count - 1);

    public static TutorialManager Tutorial => TutorialManager.Get();

    /// <summary>Starts the tutorial on these steps, at the first; the steps after it are where advances go.</summary>
    public static TutorialSteps Start(params TutorialState[] states) => Start(states.Select(s => new TutorialStateData { State = s }).ToArray());

    public static TutorialSteps Start(params TutorialStateData[] steps)
    {
        var list = new GameObject("TutorialSteps").AddComponent<TutorialStateList>();
        list.TutorialStates.AddRange(steps);
        var run = new TutorialSteps(list);
        Tutorial.StartTutorial(list);
        return run;
    }

    /// <summary>Enters <paramref name="state"/> at once, as a step change would (the change notice included).</summary>
    public static void Enter(TutorialState state) => Tutorial.SetState(new TutorialStateData { State = state });
}
