using Engine;
using Engine.UI;
using Engine.UI.Events;
using Framework;

namespace Tessel.Game.Diagnosis;

/// <summary>The bin: a cause token dropped on it is eliminated into its first free place.</summary>
public sealed class UIDropMe : Behaviour, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Image? containerImage;
    public Color highlightColor = Color.Yellow;
    /// <summary>The bin's places, in order; siblings of the bin under its parent.</summary>
    public List<Image> images = new();
    public List<bool> usedSlots = new();

    Color m_normalColor;
    bool pointerOver;
    bool normalCaptured;

    public RectTransform BinTrans => (RectTransform)(containerImage?.Transform ?? Transform);

    public bool PointerOver => pointerOver;

    protected override void OnEnable()
    {
        containerImage ??= GetComponent<Image>();
        if (containerImage is not null && !normalCaptured)
        {
            m_normalColor = containerImage.Color;
            normalCaptured = true;
        }
        while (usedSlots.Count < images.Count) usedSlots.Add(false);
    }

    protected override bool NeedsFrames => false;

    public void OnPointerEnter(PointerEventData eventData)
    {
        pointerOver = true;
        if (containerImage is not null) containerImage.Color = highlightColor;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        pointerOver = false;
        RestoreColor();
    }

    void RestoreColor()
    {
        if (containerImage is not null && normalCaptured) containerImage.Color = m_normalColor;
    }

    public void OnDrop(PointerEventData eventData)
    {
        Logger.Log("UIDropMe::OnDrop()");
        RestoreColor();
        if (pointerOver) AcceptDrop(eventData);
    }

    /// <summary>Eliminates the token being dragged, if any; also used when it is let go over a token already in the bin.</summary>
    public void AcceptDrop(PointerEventData eventData)
    {
        RestoreColor();
        var token = eventData.PointerDrag?.GetComponent<UICauseEliminate>();
        if (token is not null && token.IsDragging) token.Eliminate(this);
    }

    /// <summary>The first free place: its index and object; −1 and null when every place is taken.</summary>
    public GameObject? GetFreeSlot(out int index)
    {
        while (usedSlots.Count < images.Count) usedSlots.Add(false);
        for (int i = 0; i < images.Count; i++)
            if (!usedSlots[i])
            {
                index = i;
                return images[i].GameObject;
            }
        index = -1;
        return null;
    }

    public void UseSlot(int index)
    {
        if ((uint)index < (uint)usedSlots.Count) usedSlots[index] = true;
    }

    public void FreeSlot(int index)
    {
        if ((uint)index < (uint)usedSlots.Count) usedSlots[index] = false;
    }

    public RectTransform? PlaceAt(int index) => (uint)index < (uint)images.Count ? (RectTransform)images[index].Transform : null;

    public int NumUsedSlots => usedSlots.Count(u => u);

    /// <summary>The sprite of the dragged object's image, or null.</summary>
    public Sprite? GetDropSprite(PointerEventData data)
    {
        var origin = data.PointerDrag;
        if (origin is null) return null;
        var image = origin.GetComponent<Image>();
        return image?.Sprite;
    }
}
