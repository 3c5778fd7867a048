using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.App.Art;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;
using Tessel.Game.Screens;

namespace Tessel.App.Scenes;

/// <summary>
/// The review's markers on the sample: one per hot spot of the part on show, at its anchor, a disc with the spot's
/// mark and a tag with its number and the mark in words. A marker the plant body hides from the camera stays but
/// dims, so spots on the far side are still found; the chosen one stands on a light halo.
/// </summary>
public sealed class ReviewMarkers : Behaviour
{
    public DialogExpertReview? Dialog;
    /// <summary>Where the sample is seen between the review's panels; markers are kept inside it.</summary>
    public RectTransform? Area;

    /// <summary>How opaque a marker stays while the plant body hides its spot.</summary>
    public const float HiddenAlpha = 0.45f;
    const float Disc = 64, TagHeight = 44;

    /// <summary>One marker: its spot, its button, and the parts the frame updates.</summary>
    public sealed class Marker
    {
        public required ReviewSpot Spot;
        public required Button Button;
        public required RectTransform Rect, Tag;
        public required CanvasGroup Group;
        public required GameObject Halo;
        public required Text Caption;
        public bool Hidden;
    }

    readonly List<Marker> markers = new();
    ReviewSpot? selected;
    float fittedScale = -1;

    public IReadOnlyList<Marker> Markers => markers;

    // The sample's easing brings the frames in which the markers follow it.
    protected override bool NeedsFrames => false;

    /// <summary>Replaces the markers with one per spot of the review.</summary>
    public void Build(ExpertReview review)
    {
        ArgumentNullException.ThrowIfNull(review);
        foreach (var marker in markers)
        {
            marker.Rect.GameObject.SetActive(false);
            Destroy(marker.Rect.GameObject);
        }
        markers.Clear();
        selected = null;
        fittedScale = -1;
        var loc = LocalizationManager.Get();
        var layer = UiBuilder.Of(GameObject);
        foreach (var spot in review.Spots)
        {
            if (spot.HotSpot is null) continue;
            var (glyph, color, key) = GameReviewView.Look(spot.Mark);
            var root = layer.Child("Marker " + spot.Part + " " + spot.Number);
            root.Rect.AnchorMin = root.Rect.AnchorMax = Vector2.Zero;
            root.Rect.Pivot = new Vector2(0.5f, 0.5f);
            root.Rect.SizeDelta = new Vector2(Disc, Disc);
            var group = root.Add<CanvasGroup>();
            var halo = root.Rounded("Halo", Palette.LeafLight, 44, raycastTarget: false).Center(Disc + 20, Disc + 20);
            var tag = root.Rounded("Tag", Palette.Panel.WithAlpha(0.94f), 18);
            tag.Rect.AnchorMin = tag.Rect.AnchorMax = new Vector2(1, 0.5f);
            tag.Rect.Pivot = new Vector2(0, 0.5f);
            tag.Rect.AnchoredPosition = new Vector2(-14, 0);
            tag.Rect.SizeDelta = new Vector2(160, TagHeight);
            string words = string.Format(CultureInfo.InvariantCulture, loc.GetString("REVIEW_MARKER"), spot.Number, loc.GetString(key));
            var caption = tag.Label("Caption", words, 22, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold).Fill(24, 0, 14, 0);
            // One line: the tag is made as wide as its words.
            caption.Get<Text>().HorizontalOverflow = HorizontalWrapMode.Overflow;
            var disc = root.Rounded("Disc", Palette.Panel, 32).Fill();
            disc.Image("Mark", color, ReviewArt.Mark(glyph, 96), raycastTarget: false).Fill(8);
            var button = root.Add<Button>();
            button.TargetGraphic = disc.Get<Image>();
            button.Colors = UiBuilder.ButtonColors;
            var chosen = spot;
            button.OnClick.AddListener(() => Dialog?.SelectSpot(chosen));
            halo.GameObject.SetActive(false);
            root.GameObject.SetActive(false);
            markers.Add(new Marker { Spot = spot, Button = button, Rect = root.Rect, Tag = tag.Rect, Group = group, Halo = halo.GameObject, Caption = caption.Get<Text>() });
        }
    }

    /// <summary>Puts the halo under the chosen spot's marker and that marker above the others.</summary>
    public void Select(ReviewSpot? spot)
    {
        selected = spot;
        foreach (var marker in markers)
        {
            bool chosen = ReferenceEquals(marker.Spot, spot);
            marker.Halo.SetActive(chosen);
            if (chosen) marker.Rect.SetAsLastSibling();
        }
    }

    /// <summary>The marker of a spot, if it has one.</summary>
    public Marker? Of(ReviewSpot spot)
    {
        foreach (var marker in markers)
            if (ReferenceEquals(marker.Spot, spot)) return marker;
        return null;
    }

    protected override void LateUpdate()
    {
        if (Dialog?.GameManager is not { } game || markers.Count == 0) return;
        FitTags();
        var camera = Camera.Main;
        var shown = game.InspectionObject;
        var area = Area?.WorldRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
        float margin = Disc * 0.5f * (Area?.LossyScale.X ?? 1);
        foreach (var marker in markers)
        {
            var spot = marker.Spot;
            var part = spot.PartIndex >= 0 && spot.PartIndex < game.PlantParts.Count ? game.PlantParts[spot.PartIndex] : null;
            bool onShow = camera is not null && Dialog.SampleShown && part is not null && part == shown && part.GameObject.ActiveInHierarchy;
            Vector3 point = default;
            if (onShow)
            {
                var anchor = spot.HotSpot!.GetTransform().Position;
                point = camera!.WorldToScreenPoint(anchor);
                onShow = point.Z > 0;
                // Started a hair towards the camera, so the surface the spot lies on does not hide it.
                if (onShow) marker.Hidden = SymptomMarker.HiddenFrom(camera, anchor + Vector3.Normalize(camera.Transform.Position - anchor) * 0.01f);
            }
            if (marker.Rect.GameObject.ActiveSelf != onShow) marker.Rect.GameObject.SetActive(onShow);
            if (!onShow) continue;
            float x = Math.Clamp(point.X, area.XMin + margin, MathF.Max(area.XMin + margin, area.XMax - margin - marker.Tag.Rect.Width * marker.Tag.LossyScale.X));
            float y = Math.Clamp(point.Y, area.YMin + margin, MathF.Max(area.YMin + margin, area.YMax - margin));
            marker.Rect.Position = new Vector3(x, y, 0);
            marker.Group.Alpha = marker.Hidden && !ReferenceEquals(marker.Spot, selected) ? HiddenAlpha : 1;
        }
    }

    /// <summary>Each tag as wide as its words at the text size in use.</summary>
    void FitTags()
    {
        if (fittedScale == Text.Scale) return;
        fittedScale = Text.Scale;
        foreach (var marker in markers)
            marker.Tag.SizeDelta = new Vector2(marker.Caption.PreferredWidth + 24 + 14 + 12, TagHeight * MathF.Max(1, Text.Scale * 0.9f));
    }
}
