using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Tessel.Game.Investigation;

namespace Tessel.App.Prefabs;

/// <summary>One tool of the radial menu: a round button that fades in as it flies out, its icon swapped while hovered or pressed.</summary>
public static class ContextMenuItemPrefab
{
    public const string Name = "GUI/ContextMenuItem";

    public static Template Template { get; } = new(Name, Build);

    public static Template Register() => Templates.Register(Name, Build);

    static GameObject Build()
    {
        var go = new GameObject("ContextMenuItem", new RectTransform());
        var rect = (RectTransform)go.Transform;
        rect.SizeDelta = new Vector2(Scenes.GameScene.ItemSize, Scenes.GameScene.ItemSize);
        var image = go.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0);
        image.PreserveAspect = true;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = Transition.SpriteSwap;
        go.AddComponent<CanvasGroup>();
        go.AddComponent<UIContextMenuItem>().ImgIcon = image;
        return go;
    }
}
