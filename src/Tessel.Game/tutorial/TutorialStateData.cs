using Engine;
using Framework.Tutorial;

namespace Tessel.Game.Tutorial;

/// <summary>One step of the game's tutorial: which step it is, where the gesture hand goes, and how long it lasts by itself.</summary>
public sealed class TutorialStateData : TutorialStateDataBase
{
    public TutorialState State;
    /// <summary>The hand and tick are placed at this object's position plus the offsets; none leaves them where their templates put them.</summary>
    public Transform? ReferenceTransform;
    public float OffsetX, OffsetY, OffsetRotation;
    /// <summary>Above 0: the step moves on by itself after this many unpaused seconds; 0: it waits for a game event.</summary>
    public float Duration;

    public override string ToString() => State.ToString();
}
