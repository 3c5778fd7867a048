using Engine;

namespace Framework.Tutorial;

/// <summary>An ordered list of tutorial steps and the index a run starts at.</summary>
public abstract class TutorialStateListBase : Behaviour
{
    /// <summary>The index a run starts at unless configured otherwise.</summary>
    public const int START_STATE_INDEX = 0;

    public abstract int GetStartStateIndex();
    public abstract TutorialStateDataBase GetState(int i);
    public abstract int Count { get; }

    // Configured data: nothing to do per frame.
    protected override bool NeedsFrames => false;
}
