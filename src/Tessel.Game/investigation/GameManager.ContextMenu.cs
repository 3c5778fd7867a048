using System.Numerics;
using Engine;
using Engine.Input;
using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

public sealed partial class GameManager
{
    /// <summary>Opens the radial menu at a touch position (top-left origin) for a hot spot, or for the part itself when null.</summary>
    public void OpenContextMenu(Vector2 position, InteractiveHotSpot? hotSpot)
    {
        SetActionState(ActionState.None);
        if (GameContextMenu is null) return;
        GameContextMenu.Transform.Position = new Vector3(ToMenuPosition(position), 0);
        GameContextMenu.Open(hotSpot);
        if (hotSpot is not null) Tessel.Game.Tools.Analytics.LearningRecorder.Get().HotSpotInvestigated(PartName(hotSpot.InteractiveObject ?? InspectionObject), hotSpot.Name);
    }

    /// <summary>A part as learning records name it: its type, or its object's name for a part without data.</summary>
    static string PartName(InteractiveObject? part) => part?.PlantPartData?.Type.ToString() ?? part?.Name ?? "";

    /// <summary>Asks for the menu to open after <see cref="ContextMenuOpenDelay"/>, with touch feedback after <see cref="ContextMenuPreOpenDelay"/>.</summary>
    public void BeginOpenContextMenu(Vector2 position, InteractiveHotSpot? context)
    {
        contextMenuOpenPosition = position;
        contextMenuContext = context;
        contextMenuOpenStartTime = Time.TimeSinceStart;
        pendingContextMenuOpen = true;
        pendingContextMenuPreOpen = true;
    }

    /// <summary>Shows the touch feedback of an opening menu at a touch position (top-left origin).</summary>
    public void PreOpenContextMenu(Vector2 position)
    {
        SetActionState(ActionState.None);
        GameContextMenu?.PreOpen(new Vector3(ToMenuPosition(position), 0));
    }

    /// <summary>Drops a delayed opening and its feedback.</summary>
    public void CancelContextMenu()
    {
        contextMenuContext = null;
        pendingContextMenuOpen = false;
        pendingContextMenuPreOpen = false;
        GameContextMenu?.Cancel();
    }

    /// <summary>Touch positions count from the top on the desktop; the menu lives in screen space, which counts from the bottom.</summary>
    static Vector2 ToMenuPosition(Vector2 position) =>
        TouchInfo.IsMobilePlatform ? position : new Vector2(position.X, Screen.Height - position.Y);

    void UpdateDelayedContextMenu()
    {
        if (!pendingContextMenuOpen && !pendingContextMenuPreOpen) return;
        float waited = Time.TimeSinceStart - contextMenuOpenStartTime;
        if (pendingContextMenuPreOpen && waited > ContextMenuPreOpenDelay)
        {
            PreOpenContextMenu(contextMenuOpenPosition);
            pendingContextMenuPreOpen = false;
        }
        else if (pendingContextMenuOpen && waited > ContextMenuOpenDelay)
        {
            OpenContextMenu(contextMenuOpenPosition, contextMenuContext);
            pendingContextMenuOpen = false;
            pendingContextMenuPreOpen = false;
        }
    }

    /// <summary>Raised after an action chosen in the menu has run; tutorial steps that wait for a tool listen to it.</summary>
    public event Action<HotSpotActionType>? ActionChosen;

    /// <summary>Runs the action chosen in the menu for its hot spot, then the inspected part's matching actions.</summary>
    public void OnContextMenuEvent(InteractiveHotSpot? hotSpot, HotSpotActionType actionType)
    {
        Debug.Log("OnContextMenuEvent: " + actionType);
        Tessel.Game.Tools.Analytics.LearningRecorder.Get().ToolUsed(actionType.ToString(), PartName(hotSpot?.InteractiveObject ?? InspectionObject), hotSpot?.Name);
        switch (actionType)
        {
            case HotSpotActionType.CloseUpPhoto:
                DialogManager?.GotoDlgPhoto(hotSpot);
                break;
            case HotSpotActionType.Symptom:
                DialogManager?.GotoDlgSymptom(hotSpot);
                break;
            case HotSpotActionType.CutSample:
                PlaySound(CutSound);
                break;
            case HotSpotActionType.BacterialStream:
                StartBacteriaStreaming();
                break;
            case HotSpotActionType.CloseUpLens:
                DialogManager?.GotoDlgLens(hotSpot);
                break;
        }
        InspectionObject?.TriggerAction(actionType);
        ActionChosen?.Invoke(actionType);
    }
}
