using Engine.Animation;
using Engine.Rendering;
using Framework;
using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

/// <summary>Cuts the specimen open once per play: swaps the whole meshes for the cut ones and plays the cut animation.</summary>
public sealed class Action_CutSpecimen : InteractiveObjectAction
{
    public List<MeshRenderer> MeshesToHide = new();
    public List<MeshRenderer> MeshesToShow = new();

    /// <summary>Played once on the animation player of this object.</summary>
    public AnimationClip? CutAnimation;

    bool hasTriggered;

    public override HotSpotActionType ActionType => HotSpotActionType.CutSample;

    public override bool CanTrigger => !hasTriggered;

    public override void Trigger()
    {
        hasTriggered = true;
        // Shown before hidden, so a renderer listed in both ends up hidden.
        foreach (var renderer in MeshesToShow) renderer.Enabled = true;
        foreach (var renderer in MeshesToHide) renderer.Enabled = false;

        var player = GetComponent<Animation>();
        if (player is null || CutAnimation is null)
        {
            Logger.LogError("Cut specimen on " + Name + " has no animation player or cut animation");
            return;
        }
        CutAnimation.WrapMode = Engine.Animation.WrapMode.Once;
        player.Clip = CutAnimation;
        player.Play();
    }
}
