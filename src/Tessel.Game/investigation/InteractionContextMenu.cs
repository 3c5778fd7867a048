using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Game.Content;
using Framework.Tutorial;
using Tessel.Game.Tutorial;
using Tessel.Game.Visuals;

namespace Tessel.Game.Investigation;

/// <summary>
/// The radial menu of inspection tools opened by a tap on the sample: one item per action the tapped hot spot (or
/// the part itself) offers, laid out clockwise from the top, flying out from the tapped point. Choosing one closes
/// the menu and hands the action to the scene controller.
/// </summary>
/// <remarks>Its object carries a canvas group, which shows and hides it and makes it interactable.</remarks>
public sealed class InteractionContextMenu : Behaviour
{
    bool isOpen;
    UIContextMenuItem? selectedItem;
    readonly List<UIContextMenuItem> menuItems = new();
    InteractiveHotSpot? currentHotSpot;
    public AnimationPlayer2D? TouchAnims;
    public int ItemOverActiveDelayFrames = 4;
    /// <summary>Radius of the item circle in the menu's units.</summary>
    public float ItemSpawnDistance = 100f;
    /// <summary>Angle of the first item in degrees, 0 straight up.</summary>
    public float StartSpawnAngle = 0f;
    /// <summary>Degrees between consecutive items, clockwise.</summary>
    public float SpawnAngleIncrement = 30f;
    public Template? ContextMenuItemPrefab;
    public Sprite? Icon_CutSample, Icon_CutSampleOver;
    public Sprite? Icon_BacterialStreaming, Icon_BacterialStreamingOver;
    public Sprite? Icon_CloseUp, Icon_CloseUpOver;
    public Sprite? Icon_Photo, Icon_PhotoOver;
    public Sprite? Icon_Symptom, Icon_SymptomOver;
    public GameManager? GameManager;
    /// <summary>Shown at the centre while the menu is open.</summary>
    public Image? HotSpotImage;
    /// <summary>Shown when a tap finds nothing to offer.</summary>
    public Image? DudSpotImage;
    public int clearSelectedItemNextFrame = -1;
    CanvasGroup? group;

    public bool IsOpen => isOpen;

    /// <summary>The hot spot the menu was opened on; null when it was opened on the part itself.</summary>
    public InteractiveHotSpot? HotSpotContext => currentHotSpot;

    /// <summary>The items of the current opening, in layout order.</summary>
    public IReadOnlyList<UIContextMenuItem> MenuItems => menuItems;

    /// <summary>The tutorial of the scene, through its controller.</summary>
    public TutorialManager Tutorial => TutorialManager.Get();

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>();
        SetVisible(false);
        HotSpotImage?.GameObject.SetActive(false);
        DudSpotImage?.GameObject.SetActive(false);
    }

    void SetVisible(bool visible)
    {
        if (group is null) return;
        group.Alpha = visible ? 1 : 0;
        group.Interactable = visible;
        group.BlocksRaycasts = visible;
    }

    /// <summary>Lays the items out and shows them; nothing when already open, the dud feedback when there is nothing to offer.</summary>
    public void Open(InteractiveHotSpot? hotSpot)
    {
        if (isOpen) return;
        SetVisible(true);
        currentHotSpot = hotSpot;
        List<HotSpotActionType> actions;
        if (hotSpot is not null)
        {
            actions = hotSpot.Info.ActionTypes;
            hotSpot.Info.HasInvestigated = true;
        }
        else actions = GameManager?.InspectionObject?.ActionTypes ?? new List<HotSpotActionType>();

        var tutorial = Tutorial;
        if (actions.Count == 0 || (tutorial.IsState(TutorialState.STATE_TAG_SYMPTOMS_IN_STEM) && hotSpot is { HasSymptoms: true }))
        {
            PlayDudSpotAnimation();
            return;
        }

        DudSpotImage?.GameObject.SetActive(false);
        float angle = StartSpawnAngle - 90f;
        foreach (var action in actions)
        {
            if (!Offers(action, tutorial, out var icon, out var iconOver)) continue;
            var item = MakeItem();
            if (item is null) break;
            item.SetData(action, icon, iconOver);
            float radians = angle * MathEx.Deg2Rad;
            item.SetTargetPos(new Vector2(MathF.Cos(radians) * ItemSpawnDistance, -MathF.Sin(radians) * ItemSpawnDistance));
            item.SetContextMenu(this);
            item.TweenIn();
            menuItems.Add(item);
            angle += SpawnAngleIncrement;
        }

        if (tutorial.IsActive)
        {
            if (menuItems.Count == 0)
            {
                PlayDudSpotAnimation();
                return;
            }
            if (tutorial.IsState(TutorialState.STATE_CONTEXT_MENU) || tutorial.IsState(TutorialState.STATE_TAG_CHEWED_VIA_DIALOG)
                || tutorial.IsState(TutorialState.STATE_INV_FIND_A_SYMPTOM))
                tutorial.GotoNextState();
        }
        isOpen = true;
        OnOpenAnimComplete();
    }

    /// <summary>Whether the action gets an item now, and its icons.</summary>
    bool Offers(HotSpotActionType action, TutorialManager tutorial, out Sprite? icon, out Sprite? iconOver)
    {
        var part = GameManager?.InspectionObject;
        bool tutorialOn = tutorial.IsActive;
        bool inStem = tutorial.IsState(TutorialState.STATE_TAG_SYMPTOMS_IN_STEM);
        (icon, iconOver) = (null, null);
        switch (action)
        {
            case HotSpotActionType.CloseUpPhoto:
                (icon, iconOver) = (Icon_CloseUp, Icon_CloseUpOver);
                return !tutorialOn || tutorial.IsState(TutorialState.STATE_INV_FIND_A_SYMPTOM) || tutorial.IsState(TutorialState.STATE_CONTEXT_MENU_SELECT_CAMERA);
            case HotSpotActionType.Symptom:
                (icon, iconOver) = (Icon_Symptom, Icon_SymptomOver);
                return !tutorialOn || tutorial.IsState(TutorialState.STATE_CONTEXT_MENU) || inStem || tutorial.IsState(TutorialState.STATE_CONTEXT_MENU_SELECT_TAG);
            case HotSpotActionType.CloseUpLens:
                (icon, iconOver) = (Icon_CloseUp, Icon_CloseUpOver);
                return !tutorialOn || inStem;
            case HotSpotActionType.CutSample:
                (icon, iconOver) = (Icon_CutSample, Icon_CutSampleOver);
                return part?.GetComponent<Action_CutSpecimen>() is { CanTrigger: true }
                    && (!tutorialOn || tutorial.IsState(TutorialState.STATE_CONTEXT_MENU_SELECT_CUT) || inStem);
            case HotSpotActionType.BacterialStream:
                (icon, iconOver) = (Icon_BacterialStreaming, Icon_BacterialStreamingOver);
                return !tutorialOn && part?.GetComponent<Action_BacteriaStream>() is { CanTrigger: true };
            default:
                return false;
        }
    }

    UIContextMenuItem? MakeItem()
    {
        if (ContextMenuItemPrefab is null)
        {
            Framework.Logger.LogError("The context menu has no item template");
            return null;
        }
        var created = ContextMenuItemPrefab.Instantiate(Transform);
        var item = created.GetComponent<UIContextMenuItem>();
        if (item is null)
        {
            Framework.Logger.LogError("The context menu item template has no UIContextMenuItem");
            Destroy(created);
            return null;
        }
        created.Transform.LocalPosition = Vector3.Zero;
        created.Transform.LocalScale = new Vector3(2, 2, 2);
        return item;
    }

    /// <summary>Hides the menu, dispatching the chosen item's action first unless <paramref name="wasCancel"/>.</summary>
    public void Close(bool wasCancel)
    {
        isOpen = false;
        if (selectedItem is not null && menuItems.Contains(selectedItem) && selectedItem.IsTweenInComplete && !wasCancel)
        {
            Debug.Log("Selected Item");
            GameManager?.OnContextMenuEvent(currentHotSpot, selectedItem.ActionType);
        }
        foreach (var item in menuItems) Destroy(item.GameObject);
        menuItems.Clear();
        selectedItem = null;
        HotSpotImage?.GameObject.SetActive(false);
        SetVisible(false);
    }

    public void OnSelectItem(UIContextMenuItem item)
    {
        selectedItem = item;
        Close(false);
    }

    /// <summary>Touch feedback of a delayed opening at <paramref name="position"/>.</summary>
    public void PreOpen(Vector3 position)
    {
        if (TouchAnims is null) return;
        Transform.Position = position;
        SetVisible(true);
        TouchAnims.GotoAndPlay(0);
    }

    public void Cancel()
    {
        if (TouchAnims is null) return;
        TouchAnims.Stop();
        SetVisible(false);
    }

    /// <summary>Shows the highlight at the centre.</summary>
    public void OnOpenAnimComplete()
    {
        if (HotSpotImage is null) return;
        HotSpotImage.GameObject.SetActive(true);
        HotSpotImage.GetComponent<AnimationPlayer2D>()?.GotoAndPlay(0);
    }

    /// <summary>Shows that the tapped place offers nothing.</summary>
    public void PlayDudSpotAnimation()
    {
        if (DudSpotImage is null) return;
        DudSpotImage.GameObject.SetActive(true);
        DudSpotImage.GetComponent<AnimationPlayer2D>()?.GotoAndPlay(0);
    }
}
