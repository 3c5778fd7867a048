using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Events;

namespace Tessel.Game.Diagnosis;

/// <summary>The floating copy of a dragged icon: an image named "icon" on top of the canvas that lets pointer rays through.</summary>
static class DragGhost
{
    public static GameObject? Create(Component owner, Image source, bool preserveAspect, bool nativeSize)
    {
        var canvas = owner.GetComponentInParent<Canvas>();
        if (canvas is null) return null;
        var icon = new GameObject("icon", new RectTransform());
        icon.Transform.SetParent(canvas.Transform, false);
        icon.Transform.SetAsLastSibling();
        var image = icon.AddComponent<Image>();
        image.Sprite = source.Sprite;
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = false;
        var rect = (RectTransform)icon.Transform;
        var sourceRect = (RectTransform)source.Transform;
        rect.SizeDelta = nativeSize && source.Sprite is { } sprite ? new Vector2(sprite.Rect.Width, sprite.Rect.Height) : sourceRect.Rect.Size;
        var group = icon.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        return icon;
    }

    /// <summary>Moves the copy to the pointer on <paramref name="plane"/>, or on the rectangle under the pointer when dragging on surfaces.</summary>
    public static RectTransform? Place(GameObject ghost, RectTransform? plane, PointerEventData data, bool dragOnSurfaces)
    {
        if (dragOnSurfaces && data.PointerEnter?.Transform is RectTransform over) plane = over;
        if (plane is null) return null;
        var rect = (RectTransform)ghost.Transform;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(plane, data.Position, out var point))
        {
            rect.Position = point;
            rect.Rotation = plane.Rotation;
        }
        return plane;
    }
}
