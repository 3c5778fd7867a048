using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.App.Prefabs;
using Tessel.Game.Screens;

namespace Tessel.App.Scenes;

/// <summary>The newcomer's offer on the main buttons: a "Start here" pill on the Tutorial button's corner and a small hand tapping it.</summary>
static class MainMenuTutorialOffer
{
    /// <param name="button">The Tutorial button, placed in the screen's reference units.</param>
    public static void Attach(UiBuilder screen, UiBuilder button)
    {
        var rect = button.Rect;
        float left = rect.AnchoredPosition.X, top = -rect.AnchoredPosition.Y, width = rect.SizeDelta.X;
        var offer = screen.Child("TutorialOffer").At(left, top - 30, width, 140);
        var pill = offer.Rounded("Pill", Palette.Soil, 20, raycastTarget: false).At(width - 320, 0, 340, 44);
        var label = pill.LocLabel("Text", "TUTORIAL_OFFER_BADGE", 22, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).Fill(14, 0, 14, 0).Shrinkable();
        label.Get<Text>().RaycastTarget = false;

        // The hand's fingertip on the button's left part, clear of its caption.
        var spot = offer.Child("Hand").At(70, 110, 0, 0);
        HandPrefabs.Register();
        var hand = Component.Instantiate(Templates.Find(HandPrefabs.Tap)!, spot.GameObject.Transform);
        hand.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        var component = screen.Add<UITutorialOffer>();
        component.Badge = offer.GameObject;
        component.BtnTutorial = button.Get<Button>();
    }
}
