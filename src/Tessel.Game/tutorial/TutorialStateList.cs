using System.Numerics;
using Framework.Tutorial;

namespace Tessel.Game.Tutorial;

/// <summary>
/// The tutorial's configured steps for the game scene, with the camera view applied when the tutorial reaches
/// <see cref="TutorialState.STATE_CONTEXT_MENU"/>.
/// </summary>
public sealed class TutorialStateList : TutorialStateListBase
{
    public int StartStateIndex = START_STATE_INDEX;

    /// <summary>The steps in the order they are walked through.</summary>
    public List<TutorialStateData> TutorialStates = new();

    Vector3 m_Orientation;
    float m_ZoomTarget;
    Vector3 m_PanTarget;

    /// <summary>View rotation as Euler angles in degrees.</summary>
    public Vector3 Orientation { get => m_Orientation; set => m_Orientation = value; }
    public float ZoomTarget { get => m_ZoomTarget; set => m_ZoomTarget = value; }
    public Vector3 PanTarget { get => m_PanTarget; set => m_PanTarget = value; }

    public override int GetStartStateIndex() => StartStateIndex;
    public override TutorialStateDataBase GetState(int i) => TutorialStates[i];
    public override int Count => TutorialStates.Count;
}
