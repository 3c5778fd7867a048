using System.Numerics;
using Engine;
using Engine.Animation;
using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

/// <summary>
/// The bacterial-stream test of a plant part: a jar of water at the cut end, from which ooze streams when the
/// scenario's disease is bacterial. The ooze hot spots stay hidden until it does.
/// </summary>
public sealed class Action_BacteriaStream : InteractiveObjectAction
{
    /// <summary>The points ooze streams from, each with an animation.</summary>
    public GameObject[] OozeSockets = [];

    /// <summary>Set by the symptom tracker: whether the scenario has a bacterial cause.</summary>
    public bool ShouldOoze;

    /// <summary>Shown when ooze streams: the ooze becomes a hot spot group to tag.</summary>
    public GameObject[] HotSpotsToEnable = [];

    bool hasTriggered;

    public override HotSpotActionType ActionType => HotSpotActionType.BacterialStream;

    public override bool CanTrigger => !hasTriggered;

    protected override void Start()
    {
        base.Start();
        foreach (var hotSpot in HotSpotsToEnable) hotSpot.SetActive(false);
    }

    /// <summary>Only marks the test done; the scene controller runs the visible sequence.</summary>
    public override void Trigger() => hasTriggered = true;

    /// <summary>Where the jar goes: the mean world position of the ooze sockets (the world origin when there are none).</summary>
    public Vector3 GetJarPosition()
    {
        if (OozeSockets.Length == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var socket in OozeSockets) sum += socket.Transform.Position;
        return sum / OozeSockets.Length;
    }

    /// <summary>Once the jar is in place: streams the ooze and shows its hot spots, when the disease is bacterial.</summary>
    public void PlayAnimation()
    {
        if (!ShouldOoze) return;
        foreach (var socket in OozeSockets) socket.GetComponent<Animation>()?.Play();
        foreach (var hotSpot in HotSpotsToEnable) hotSpot.SetActive(true);
    }
}
