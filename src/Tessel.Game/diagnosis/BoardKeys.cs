using Engine;
using Engine.Input;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;

namespace Tessel.Game.Diagnosis;

/// <summary>
/// The board without a pointer. With a symptom of the tray or a cause token in focus (Tab, or the arrows: Left and
/// Right along a row, Up to the causes, Down to the tray), Space picks it up; the arrows then step through the places
/// it can go (the causes that take the symptom; for a cause the most-likely and secondary slots, the bin and the free
/// slots) and Space or Enter puts it down there, as a drop would. Escape puts it back. Space on a closed group of the
/// tray opens it; Enter keeps pressing what is in focus (a token shows its pop-up).
/// </summary>
public sealed class BoardKeys : Behaviour
{
    public DialogCauseElimination? Board;
    public UIDropMe? Bin;

    SymptomTrayItem? heldSymptom;
    UICauseEliminate? heldCause;
    readonly List<RectTransform> targets = new();
    int target = -1;

    protected override bool NeedsFrames => false;

    /// <summary>The symptom or cause the keys carry; null when none.</summary>
    public Behaviour? Held => (Behaviour?)heldSymptom ?? heldCause;

    /// <summary>The place the carried item would go to now; null when nothing is carried.</summary>
    public RectTransform? Target => target >= 0 && target < targets.Count ? targets[target] : null;

    protected override void Update()
    {
        if (Board is not { HasFocus: true })
        {
            if (Held is not null) Release();
            return;
        }
        if (Held is not null) CarryKeys();
        else FreeKeys();
    }

    void FreeKeys()
    {
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        var item = selected?.GetComponent<SymptomTrayItem>();
        var token = selected?.GetComponent<UICauseEliminate>();
        if (UserInput.GetKeyDown(Key.Space))
        {
            if (item is { TrayGroup: { } group } && !item.MayDragOut) group.OnClick();
            else if (item is not null) Pick(item, null);
            else if (token is not null) Pick(null, token);
            return;
        }
        int along = UserInput.GetKeyDown(Key.Right) ? 1 : UserInput.GetKeyDown(Key.Left) ? -1 : 0;
        if (along != 0)
        {
            var row = item is not null || token is null ? TrayRow() : TokenRow();
            Step(row, selected, along);
        }
        else if (UserInput.GetKeyDown(Key.Up)) Step(TokenRow(), null, 1);
        else if (UserInput.GetKeyDown(Key.Down)) Step(TrayRow(), null, 1);
    }

    static void Step(List<Selectable> row, GameObject? from, int along)
    {
        if (row.Count == 0) return;
        int at = row.FindIndex(s => s.GameObject == from);
        int next = at < 0 ? (along > 0 ? 0 : row.Count - 1) : Math.Clamp(at + along, 0, row.Count - 1);
        KeyboardFocus.Select(row[next]);
    }

    /// <summary>The tray's items on show, left to right.</summary>
    List<Selectable> TrayRow()
    {
        var row = new List<Selectable>();
        if (Board?.SymptomTray is { } tray)
            foreach (var group in tray.SymptomGroups)
                foreach (var i in group.Items)
                    if (i.GameObject.ActiveInHierarchy && i.GetComponent<Button>() is { } b && b.IsInteractable()) row.Add(b);
        row.Sort((a, b) => ((RectTransform)a.Transform).WorldRect.XMin.CompareTo(((RectTransform)b.Transform).WorldRect.XMin));
        return row;
    }

    /// <summary>The cause tokens on the board, in reading order.</summary>
    List<Selectable> TokenRow()
    {
        var row = new List<Selectable>();
        if (Board is null) return row;
        foreach (var t in Board.CauseItems)
            if (!t.Eliminated && t.GameObject.ActiveInHierarchy && t.GetComponent<Button>() is { } b) row.Add(b);
        row.Sort((a, b) =>
        {
            var ra = ((RectTransform)a.Transform).WorldRect;
            var rb = ((RectTransform)b.Transform).WorldRect;
            return MathF.Abs(ra.YMax - rb.YMax) > 4 ? rb.YMax.CompareTo(ra.YMax) : ra.XMin.CompareTo(rb.XMin);
        });
        return row;
    }

    void Pick(SymptomTrayItem? symptom, UICauseEliminate? cause)
    {
        targets.Clear();
        if (Board is null) return;
        if (symptom is not null)
        {
            foreach (var s in TokenRow())
                if (s.GetComponent<UICauseEliminate>() is { } t && t.CanAcceptSymptom(symptom.SymptomType)) targets.Add((RectTransform)t.Transform);
        }
        else if (cause is not null)
        {
            foreach (var slot in new[] { Board.MajorSlot, Board.MinorSlot })
                if (slot is { } s && s.GameObject.ActiveInHierarchy && s.CurrentItem != cause) targets.Add((RectTransform)s.Transform);
            if (Bin is not null && !cause.Eliminated) targets.Add(Bin.BinTrans);
            foreach (var slot in Board.CauseSlots)
                if (slot.SlotType == CauseEliminationSlotType.None && slot.IsEmpty && slot.GameObject.ActiveInHierarchy) targets.Add((RectTransform)slot.Transform);
        }
        if (targets.Count == 0) return;
        heldSymptom = symptom;
        heldCause = cause;
        KeyboardFocus.Held = (RectTransform)(symptom ?? (Behaviour)cause!).Transform;
        // While carrying, Enter puts down: no button keeps the selection to be pressed by it.
        EventSystem.Current?.SetSelectedGameObject(null);
        target = 0;
        ShowTarget();
    }

    void CarryKeys()
    {
        // Tab or the pointer chose a control meanwhile: the carry is over.
        if (EventSystem.Current?.CurrentSelectedGameObject is not null)
        {
            heldSymptom = null;
            heldCause = null;
            targets.Clear();
            target = -1;
            KeyboardFocus.Held = null;
            return;
        }
        if (UserInput.GetKeyDown(Key.Escape))
        {
            Release();
            return;
        }
        if (UserInput.GetKeyDown(Key.Space) || UserInput.GetKeyDown(Key.Enter))
        {
            PutDown();
            return;
        }
        int step = UserInput.GetKeyDown(Key.Right) || UserInput.GetKeyDown(Key.Down) ? 1
            : UserInput.GetKeyDown(Key.Left) || UserInput.GetKeyDown(Key.Up) ? -1 : 0;
        if (step == 0 || targets.Count == 0) return;
        target = ((target + step) % targets.Count + targets.Count) % targets.Count;
        ShowTarget();
    }

    void ShowTarget()
    {
        var place = Target;
        KeyboardFocus.Place = place;
        // The bin lies in its sliding panel: out it comes while the bin is the target.
        if (Bin is not null && place == Bin.BinTrans) Board?.SlidePanel?.SlideIn();
    }

    void PutDown()
    {
        var place = Target;
        if (Board is null || place is null) return;
        if (heldSymptom is not null && place.GameObject.GetComponent<UICauseEliminate>() is { } token) Board.LinkSymptom(token, heldSymptom);
        else if (heldCause is { } cause)
        {
            if (Bin is not null && place == Bin.BinTrans) cause.EliminateInto(Bin);
            else if (place.GameObject.GetComponent<UICauseEliminationSlot>() is { } slot)
            {
                if (slot == Board.MajorSlot) Board.PlaceInMajorSlot(cause.Cause);
                else if (slot.IsEmpty) cause.MoveToSlot(slot);
            }
        }
        Release();
    }

    /// <summary>Puts the carried item back and gives it the focus again.</summary>
    void Release()
    {
        var held = Held;
        heldSymptom = null;
        heldCause = null;
        targets.Clear();
        target = -1;
        KeyboardFocus.Clear();
        if (held is not null && held.IsActiveAndEnabled && held.GetComponent<Button>() is { } button) KeyboardFocus.Select(button);
    }
}
