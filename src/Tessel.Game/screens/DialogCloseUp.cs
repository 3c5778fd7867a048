using System.Numerics;
using Engine;
using Engine.UI;
using Framework;
using Framework.Tutorial;
using Tessel.Game.Tutorial;
using Framework.UI;
using Tessel.Game.Investigation;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>
/// The hand-lens or photo view of a hot spot: its region of the sample drawn close up, with a button to tag
/// what it shows and a badge while the hot spot holds a tag. The stage bar and header make way while it is open.
/// </summary>
public sealed class DialogCloseUp : GameDialog, IHotSpotDialog
{
    public GameManager? GameManager;
    public GameDialogManager? GameDialogManager;
    /// <summary>The hot spot's own close-up picture, shown when no picture of the sample can be taken.</summary>
    public Image? CloseUpImage;
    /// <summary>The badge of a tagged hot spot, with its "TweenIn" and "TweenOut" animation.</summary>
    public GameObject? TagGOB;
    /// <summary>Takes the picture of the hot spot's region; shown in <see cref="RenderedImage"/>.</summary>
    public CloseUpCamera? CloseUpCamera;
    public RawImage? RenderedImage;
    /// <summary>The hand lens looks closer than the photo.</summary>
    public bool IsLens;

    InteractiveHotSpot? hotSpot;
    bool m_bShowingTagged;

    public InteractiveHotSpot? HotSpot => hotSpot;

    TutorialManager Tutorial => TutorialManager.Get();

    public void SetHotSpot(InteractiveHotSpot? spot)
    {
        hotSpot = spot;
        bool taken = spot is not null && CloseUpCamera is not null && RenderedImage is not null && CloseUpCamera.Take(spot, IsLens, TappedPoint);
        if (RenderedImage is not null)
        {
            RenderedImage.Texture = taken ? CloseUpCamera!.Picture : null;
            RenderedImage.Enabled = taken;
        }
        if (CloseUpImage is not null)
        {
            var sprite = taken ? null : spot?.Info.CloseUpImage?.GetResource<Sprite>();
            CloseUpImage.Sprite = sprite;
            CloseUpImage.Enabled = sprite is not null;
        }
    }

    /// <summary>Where the context menu was opened: the point the learner tapped, on the screen.</summary>
    Vector2? TappedPoint => GameManager?.GameContextMenu is { } menu ? new Vector2(menu.Transform.Position.X, menu.Transform.Position.Y) : null;

    public override void OnOpen()
    {
        Logger.Log("DialogCloseUp::OnOpen()");
        if (GameDialogManager is null) return;
        GameDialogManager.UIScreenNav?.TweenOutScreenNav();
        GameDialogManager.ShowTopHeader(false);
    }

    public override void OnGainFocus()
    {
        Logger.Log("DialogCloseUp::OnGainFocus()");
        base.OnGainFocus();
        if (TagGOB is null) return;
        bool tagged = hotSpot is { HasMarker: true };
        if (tagged == m_bShowingTagged) return;
        if (!TagGOB.ActiveSelf) TagGOB.SetActive(true);
        TagGOB.GetComponent<AnimationPlayer2D>()?.GotoAndPlay(tagged ? "TweenIn" : "TweenOut");
        m_bShowingTagged = tagged;
    }

    /// <summary>Bound to the tag button: tags this hot spot, over this view.</summary>
    public void GotoDlgSymptom()
    {
        if (hotSpot is null) return;
        if (Tutorial.IsState(TutorialState.STATE_INV_ACTION_PHOTO_TAG)) Tutorial.GotoNextState();
        GameDialogManager?.GotoDlgSymptom(hotSpot);
    }

    public void BtnClose_CLICK()
    {
        if (Tutorial.IsActive && !Tutorial.IsState(TutorialState.STATE_PHOTO_CLOSE)) return;
        GameDialogManager?.PopDialog();
    }

    public override void OnClose()
    {
        Logger.Log("DialogCloseUp::OnClose()");
        if (GameDialogManager is not null)
        {
            GameDialogManager.UIScreenNav?.TweenInScreenNav();
            GameDialogManager.ShowTopHeader(true);
        }
        if (Tutorial.IsState(TutorialState.STATE_PHOTO_CLOSE)) Tutorial.GotoNextState();
    }
}
