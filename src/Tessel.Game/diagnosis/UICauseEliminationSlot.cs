using Engine;

namespace Tessel.Game.Diagnosis;

public enum CauseEliminationSlotType
{
    Major = 0,
    Minor = 1,
    None = 2,
}

/// <summary>A place on the cause board that holds at most one cause token.</summary>
public sealed class UICauseEliminationSlot : Behaviour
{
    public CauseEliminationSlotType SlotType = CauseEliminationSlotType.None;

    /// <summary>The token in this slot, or null.</summary>
    public UICauseEliminate? CurrentItem;

    public bool IsEmpty => CurrentItem is null;

    public void ClearSlot() => CurrentItem = null;

    protected override bool NeedsFrames => false;
}
