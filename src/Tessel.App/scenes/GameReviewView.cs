using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.App.Art;
using Tessel.Game.Investigation;
using Tessel.Game.Screens;
using Glyph = Tessel.App.Art.ReviewArt.Glyph;

namespace Tessel.App.Scenes;

/// <summary>
/// The expert review over the feedback: the play's sample in the middle, handled as in the investigation, with a
/// numbered marker at every hot spot carrying the learner's mark as a shape and a word; the parts of the sample and
/// the Reset view button on the left; on the right the chosen spot's true symptoms and tags, the links to the
/// chosen cause as they were scored, and the expert's explanation, each a tab; Back returns to the results.
/// </summary>
public static class GameReviewView
{
    public static readonly Color Right = Palette.LeafLight;
    public static readonly Color Missed = GameFeedbackView.Gold;
    public static readonly Color Acceptable = Color.FromBytes(0x9D, 0xBC, 0xCC);
    public static readonly Color Wrong = Color.FromBytes(0xE8, 0x8E, 0x72);

    public const float ChipHeight = 68, ChipGap = 12;
    /// <summary>The side panel's left edge and the part strip's right edge: the sample and its markers keep between them.</summary>
    public const float PanelLeft = 1290, StripRight = 200;

    /// <summary>The tabs of the side panel, in their order.</summary>
    public static readonly string[] TabKeys = ["REVIEW_TAB_SPOT", "REVIEW_TAB_LINKS", "REVIEW_TAB_EXPLANATION"];

    public static DialogExpertReview Build(UiBuilder parent, GameManager manager, GameDialogManager dialogs)
    {
        // See-through: the sample behind it is the screen's middle, and takes the pointer there.
        var root = parent.Child("DlgReview").Fill();
        var dialog = root.Add<DialogExpertReview>();
        dialog.GameManager = manager;
        dialog.GameDialogManager = dialogs;
        dialog.HideHeaderAndNav = true;
        // The middle of the space between the strip and the panel, from the middle of the screen.
        dialog.ViewShift = ((StripRight + PanelLeft) / 2 - UiBuilder.Reference.X / 2) / UiBuilder.Reference.X;
        var content = root.Child("Content").Fill();
        var markerLayer = content.Child("Markers").Fill();
        var stage = content.Stage();
        var panel = root.Add<ReviewPanel>();
        panel.Dialog = dialog;
        dialog.Layout = panel;
        var markers = markerLayer.Add<ReviewMarkers>();
        markers.Dialog = dialog;
        markers.Area = stage.Child("SampleArea").At(StripRight, 190, PanelLeft - StripRight - 20, 870).Rect;
        panel.Markers = markers;

        var header = stage.Panel("Header", Palette.Panel.WithAlpha(0.95f), radius: 22, elevation: 8).At(28, 20, PanelLeft - 56, 150);
        header.LocLabel("Title", "REVIEW_TITLE", 44, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold).At(28, 10, PanelLeft - 112, 56).Shrinkable();
        // Two lines' room, for the longer translations and the larger text sizes.
        header.LocLabel("Hint", "REVIEW_SAMPLE_HINT", 24, Palette.TextMuted, TextAnchor.UpperLeft).At(28, 68, PanelLeft - 112, 72).Shrinkable();

        stage.LocButton("BtnReviewResetView", "INV_RESET_VIEW", MenuWidgets.Secondary, Palette.Text, 26, dialog.ResetView).At(28, 196, 156, 76);
        panel.Parts = stage.Panel("Parts", Palette.Panel.WithAlpha(0.92f), radius: 22, elevation: 8).At(28, 300, 156, 480).Rect;

        var side = stage.Panel("Panel", Palette.Panel, radius: 22, elevation: 10).At(PanelLeft, 20, 1892 - PanelLeft, 930);
        const float pageWidth = 1892 - PanelLeft - 40;
        panel.Tabs = new Image[TabKeys.Length];
        panel.Pages = new RectTransform[TabKeys.Length];
        float tabWidth = (pageWidth - 2 * 12) / TabKeys.Length;
        for (int i = 0; i < TabKeys.Length; i++)
        {
            int tab = i;
            var button = side.LocButton("Tab" + (i + 1), TabKeys[i], MenuWidgets.Secondary, Palette.Text, 22, () => panel.ShowTab(tab)).At(20 + i * (tabWidth + 12), 20, tabWidth, 64);
            panel.Tabs[i] = button.Get<Image>();
        }
        var spot = side.Child("Spot").At(20, 104, pageWidth, 806);
        panel.SpotRows = ScrollList(spot, 0, 0, pageWidth, 806);
        var links = side.Child("Links").At(20, 104, pageWidth, 806);
        links.LocLabel("Title", "REVIEW_LINKS_TITLE", 30, Palette.Text, style: FontStyle.Bold).At(8, 0, pageWidth - 16, 48).Shrinkable();
        panel.Verdict = links.Label("Verdict", "", 24, Palette.Text, TextAnchor.UpperLeft, FontStyle.Bold).At(8, 56, pageWidth - 16, 76).Shrinkable().Get<Text>();
        panel.LinkRows = ScrollList(links, 0, 140, pageWidth, 666);
        var explanation = side.Child("Explanation").At(20, 104, pageWidth, 806);
        explanation.LocLabel("Title", "REVIEW_EXPLANATION_TITLE", 30, Palette.Text, style: FontStyle.Bold).At(8, 0, pageWidth - 16, 48).Shrinkable();
        panel.Explanation = explanation.Label("Text", "", 26, Palette.Text, TextAnchor.UpperLeft).At(8, 60, pageWidth - 16, 740).Shrinkable().Get<Text>();
        panel.Pages[0] = spot.Rect;
        panel.Pages[1] = links.Rect;
        panel.Pages[2] = explanation.Rect;

        dialog.BtnBack = stage.LocButton("BtnReviewBack", "REVIEW_BACK", Palette.Action, Palette.Text, 32).At(1492, 970, 400, 80).Get<Button>();
        MenuFocus.EscapePresses(dialog, dialog.BtnBack);
        Animations.DialogTweens.Attach(root.GameObject);
        root.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>A clipped, vertically scrolled list; returns the scroller whose content the rows go into.</summary>
    static ScrollRect ScrollList(UiBuilder panel, float left, float top, float width, float height)
    {
        var view = panel.Child("View").At(left, top, width, height);
        view.Add<RectMask2D>();
        var hit = view.Add<Image>();
        hit.Color = Color.White.WithAlpha(0);
        var scroll = view.Add<ScrollRect>();
        var content = view.Child("Rows");
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(0, height);
        content.Rect.AnchoredPosition = Vector2.Zero;
        scroll.Content = content.Rect;
        scroll.Viewport = view.Rect;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        return scroll;
    }

    public static (Glyph Glyph, Color Color, string Key) Look(ReviewMark mark) => mark switch
    {
        ReviewMark.Found => (Glyph.Tick, Right, "REVIEW_MARK_FOUND"),
        ReviewMark.Missed => (Glyph.Ring, Missed, "REVIEW_MARK_MISSED"),
        ReviewMark.Secondary => (Glyph.Half, Acceptable, "REVIEW_MARK_SECONDARY"),
        ReviewMark.Optional => (Glyph.Dashed, Acceptable, "REVIEW_MARK_OPTIONAL"),
        _ => (Glyph.Cross, Wrong, "REVIEW_MARK_WRONG"),
    };

    public static (Glyph Glyph, Color Color, string Key) Look(LinkMark mark) => mark switch
    {
        LinkMark.Counted => (Glyph.Tick, Right, "REVIEW_LINK_COUNTED"),
        LinkMark.Missing => (Glyph.Ring, Missed, "REVIEW_LINK_MISSING"),
        LinkMark.Neutral => (Glyph.Half, Acceptable, "REVIEW_LINK_NEUTRAL"),
        LinkMark.Penalised => (Glyph.Cross, Wrong, "REVIEW_LINK_PENALISED"),
        _ => (Glyph.Dashed, Palette.TextMuted, "REVIEW_LINK_NOT_COUNTED"),
    };

    /// <summary>A spot as a whole: the same shapes as its symptoms' marks, with a word of its own.</summary>
    public static (Glyph Glyph, Color Color, string Key) Look(SpotMark mark) => mark switch
    {
        SpotMark.Right => (Glyph.Tick, Right, "REVIEW_SPOT_RIGHT"),
        SpotMark.Missed => (Glyph.Ring, Missed, "REVIEW_SPOT_MISSED"),
        SpotMark.Secondary => (Glyph.Half, Acceptable, "REVIEW_SPOT_SECONDARY"),
        SpotMark.Wrong => (Glyph.Cross, Wrong, "REVIEW_SPOT_WRONG"),
        _ => (Glyph.Dashed, Acceptable, "REVIEW_SPOT_NONE"),
    };
}
