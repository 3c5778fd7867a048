using System.Collections;
using Engine;

namespace Framework.Tutorial;

/// <summary>
/// Walks a list of tutorial steps one at a time: listeners hear of each new step at once, the step's own begin
/// events follow after <see cref="TRANSITION_DELAY"/> seconds of unpaused time.
/// </summary>
/// <remarks>Main thread only. Nothing guards against two advances in one frame: each moves one step on.</remarks>
public abstract class TutorialManagerBase : GameService
{
    public const float TRANSITION_DELAY = 0.5f;

    protected int stateIndex;
    protected bool bTutorialActive;
    protected TutorialStateDataBase? currentState;
    protected float stateStartTime;
    Routine? stateRoutine;

    /// <summary>The list of the current run.</summary>
    public TutorialStateListBase? StateList { get; private set; }

    /// <summary>Raised once as each step is entered, before that step's begin events.</summary>
    public event Action? OnStateChanged;

    public bool IsActive => bTutorialActive;

    /// <summary>The frame clock when the current step was entered.</summary>
    public float StateStartTime => stateStartTime;

    /// <summary>Whether the begin delay stands still (the global animation pause).</summary>
    protected abstract bool IsDelayPaused { get; }

    public void StartTutorial(TutorialStateListBase? states)
    {
        Logger.LogEvent("TutorialManager::StartTutorial");
        StateList = states;
        if (states is null)
        {
            Logger.LogError("No state list");
            return;
        }
        int start = states.GetStartStateIndex();
        if (start < 0 || start >= states.Count)
        {
            // A run that cannot start must not leave the screens gated for a step that never comes.
            Logger.LogError("TutorialManager::StartTutorial - start index " + start + " is outside the state list of " + states.Count);
            return;
        }
        stateIndex = start;
        Logger.LogEvent("TutorialManager::StartTutorial - Starting State index = " + stateIndex);
        bTutorialActive = true;
        SetState(states.GetState(stateIndex));
    }

    public void EndTutorial()
    {
        Logger.LogEvent("TutorialManager::EndTutorial");
        StopRoutine(stateRoutine);
        stateRoutine = null;
        var ending = currentState;
        ending?.EndState();
        currentState = null;
        bTutorialActive = false;
    }

    public void GotoNextState()
    {
        Logger.LogEvent("TutorialManager::GotoNextState() Current State = " + currentState);
        stateIndex++;
        if (StateList is { } list && stateIndex < list.Count) SetState(list.GetState(stateIndex));
        else
        {
            Logger.LogEvent("TutorialManager::GotoNextState() Ending Tutorial");
            EndTutorial();
        }
    }

    /// <summary>Enters <paramref name="newState"/>: the old step's end events, the change notice, then after the delay its begin events.</summary>
    public virtual void SetState(TutorialStateDataBase newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        // A step left before its delay ran out never begins.
        StopRoutine(stateRoutine);
        currentState?.EndState();
        currentState = newState;
        stateStartTime = Time.TimeSinceStart;
        OnStateChanged?.Invoke();
        Logger.LogEvent("TutorialManager::SetState() Current State = " + newState);
        // A handler may already have moved the tutorial on; the later step's own sequence is the one that counts.
        if (!ReferenceEquals(currentState, newState)) return;
        float accum = IsDelayPaused ? 0 : Time.DeltaTime;
        stateRoutine = StartRoutine(BeginAfterDelay(accum));
    }

    IEnumerator BeginAfterDelay(float accum)
    {
        while (true)
        {
            yield return null;
            if (accum >= TRANSITION_DELAY) break;
            if (!IsDelayPaused) accum += Time.DeltaTime;
        }
        stateRoutine = null;
        if (currentState is { } state) state.StartState();
        else if (bTutorialActive) Logger.LogError("Tutorial has ended unexpectedly");
    }
}
