using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Tessel.App.Art;
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;
using Tessel.Game.Screens;
using Glyph = Tessel.App.Art.ReviewArt.Glyph;

namespace Tessel.App.Scenes;

/// <summary>
/// The expert review over the feedback: on the left every hot spot of the sample, part by part, with its true
/// symptoms and the learner's tags as chips, each carrying a mark of its own shape and its verdict in words; on the
/// right the links to the chosen cause as they were scored, and the expert's explanation; Back returns to the results.
/// </summary>
public static class GameReviewView
{
    public static readonly Color Right = Palette.LeafLight;
    public static readonly Color Missed = GameFeedbackView.Gold;
    public static readonly Color Acceptable = Color.FromBytes(0x9D, 0xBC, 0xCC);
    public static readonly Color Wrong = Color.FromBytes(0xE8, 0x8E, 0x72);

    public const float ChipWidth = 528, ChipHeight = 68, ChipGap = 12;

    public static DialogExpertReview Build(UiBuilder parent, GameManager manager, GameDialogManager dialogs)
    {
        var root = parent.Image("DlgReview", Palette.Background).Fill();
        var dialog = root.Add<DialogExpertReview>();
        dialog.GameManager = manager;
        dialog.GameDialogManager = dialogs;
        dialog.HideHeaderAndNav = true;
        dialog.ShowDarkOverlay = true;
        var stage = root.Child("Content").Fill().Stage();
        var rows = root.Add<ReviewRows>();
        dialog.Layout = rows;

        stage.LocLabel("Title", "REVIEW_TITLE", 52, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold).At(60, 28, 1200, 68).Shrinkable();
        stage.LocLabel("Subtitle", "REVIEW_SUBTITLE", 26, Palette.TextMuted).At(60, 100, 1800, 44).Shrinkable();

        var spots = stage.Panel("Spots", Palette.Panel).At(60, 164, 1120, 780);
        spots.LocLabel("Title", "REVIEW_SPOTS_TITLE", 32, Palette.Text, style: FontStyle.Bold).At(28, 18, 1064, 48).Shrinkable();
        rows.Spots = ScrollList(spots, 20, 78, 1080, 686);

        var links = stage.Panel("Links", Palette.Panel).At(1210, 164, 650, 400);
        links.LocLabel("Title", "REVIEW_LINKS_TITLE", 32, Palette.Text, style: FontStyle.Bold).At(28, 18, 594, 48).Shrinkable();
        rows.Verdict = links.Label("Verdict", "", 24, Palette.Text, TextAnchor.UpperLeft, FontStyle.Bold).At(28, 70, 594, 64).Shrinkable().Get<Text>();
        rows.Links = ScrollList(links, 20, 140, 610, 246);

        var explanation = stage.Panel("Explanation", Palette.Panel).At(1210, 594, 650, 350);
        explanation.LocLabel("Title", "REVIEW_EXPLANATION_TITLE", 32, Palette.Text, style: FontStyle.Bold).At(28, 18, 594, 48).Shrinkable();
        rows.Explanation = explanation.Label("Text", "", 24, Palette.Text, TextAnchor.UpperLeft).At(28, 76, 594, 256).Shrinkable().Get<Text>();

        dialog.BtnBack = stage.LocButton("BtnReviewBack", "REVIEW_BACK", Palette.Action, Palette.Text, 32).At(1460, 970, 400, 78).Get<Button>();
        MenuFocus.EscapePresses(dialog, dialog.BtnBack);
        Animations.DialogTweens.Attach(root.GameObject);
        root.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>A clipped, vertically scrolled list; returns the content the rows go into.</summary>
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
}

/// <summary>Fills the review's lists from a review, replacing what an earlier opening showed.</summary>
public sealed class ReviewRows : Behaviour, IExpertReviewLayout
{
    public ScrollRect? Spots, Links;
    public Text? Verdict, Explanation;

    static readonly Dictionary<SymptomType, Sprite> symptomIcons = new();
    static readonly Dictionary<PlantPartType, Sprite> partIcons = new();

    protected override bool NeedsFrames => false;

    /// <summary>Up and Down (and the page keys) scroll the spots, so the keyboard reaches every row.</summary>
    protected override void Update()
    {
        if (Spots is null || Spots.Content is null) return;
        float step = UserInput.GetKeyDown(Key.Down) ? 1 : UserInput.GetKeyDown(Key.Up) ? -1
            : UserInput.GetKeyDown(Key.PageDown) ? 5 : UserInput.GetKeyDown(Key.PageUp) ? -5 : 0;
        if (step == 0) return;
        float range = MathF.Max(1, Spots.Content.Rect.Height - ((RectTransform)Spots.Transform).Rect.Height);
        Spots.VerticalNormalizedPosition = Math.Clamp(Spots.VerticalNormalizedPosition - step * GameReviewView.ChipHeight / range, 0, 1);
    }

    public void Show(ExpertReview review)
    {
        ArgumentNullException.ThrowIfNull(review);
        var loc = LocalizationManager.Get();
        var symptoms = ServicesContainer.HasInstance ? Framework.Content.ResourceManager.Get().Load<SymptomData>(ContentLibrary.SymptomDataResourcePath) : null;
        var causes = ServicesContainer.HasInstance ? Framework.Content.ResourceManager.Get().Load<CauseData>(ContentLibrary.CauseDataResourcePath) : null;
        string SymptomName(SymptomType s) => symptoms?.GetSymptom(s) is { } info ? loc.GetString(info.Name) : s.ToString();
        string CauseName(PlantIssueCause c) => causes?.Causes.FirstOrDefault(x => x.Cause == c) is { } info ? loc.GetString(info.LocName) : c.ToString();

        if (Spots?.Content is { } spotRows)
        {
            var rows = UiBuilder.Of(Clear(spotRows));
            float y = 0, width = spotRows.Rect.Width;
            int perLine = Math.Max(1, (int)((width + GameReviewView.ChipGap) / (GameReviewView.ChipWidth + GameReviewView.ChipGap)));
            foreach (var spot in review.Spots)
            {
                var header = rows.Child("Spot " + spot.Part + " " + spot.Number).At(0, y, width, 48);
                header.Image("Icon", Color.White, PartIcon(spot.Part), raycastTarget: false).At(4, 4, 40, 40);
                string title = string.Format(CultureInfo.InvariantCulture, loc.GetString("REVIEW_SPOT"), loc.GetString(SymptomTrayGroup.PartNameKey(spot.Part)), spot.Number);
                header.Label("Name", title, 26, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold).At(56, 0, width - 60, 48).Shrinkable();
                y += 52;
                if (spot.Symptoms.Count == 0)
                {
                    rows.Label("Nothing", loc.GetString("REVIEW_SPOT_NOTHING"), 22, Palette.TextMuted).At(56, y, width - 60, 40).Shrinkable();
                    y += 52;
                    continue;
                }
                for (int i = 0; i < spot.Symptoms.Count; i++)
                {
                    var (glyph, color, key) = GameReviewView.Look(spot.Symptoms[i].Mark);
                    float x = i % perLine * (GameReviewView.ChipWidth + GameReviewView.ChipGap);
                    Chip(rows, spot.Symptoms[i].Symptom, SymptomName(spot.Symptoms[i].Symptom), glyph, color, loc.GetString(key)).At(x, y, GameReviewView.ChipWidth, GameReviewView.ChipHeight);
                    if (i % perLine == perLine - 1 || i == spot.Symptoms.Count - 1) y += GameReviewView.ChipHeight + GameReviewView.ChipGap;
                }
                y += 14;
            }
            Fit(spotRows, y);
        }

        var culture = CultureInfo.InvariantCulture;
        string verdictKey = review.CauseRight ? "FEEDBACK_YOUR_CAUSE_RIGHT" : "FEEDBACK_YOUR_CAUSE_WRONG";
        string verdict = string.Format(culture, loc.GetString(verdictKey), CauseName(review.ChosenCause));
        if (!review.CauseRight) verdict += " " + string.Format(culture, loc.GetString("FEEDBACK_RIGHT_CAUSE"), CauseName(review.RightCause));
        TextSizeValidator.ValidateTextAndReturn(Verdict, verdict);

        if (Links?.Content is { } linkRows)
        {
            var rows = UiBuilder.Of(Clear(linkRows));
            float width = linkRows.Rect.Width, y = 0;
            if (review.Links.Count == 0)
            {
                rows.Label("None", loc.GetString("REVIEW_LINKS_NONE"), 22, Palette.TextMuted, TextAnchor.UpperLeft).At(8, 0, width - 16, 60).Shrinkable();
                y = 60;
            }
            foreach (var link in review.Links)
            {
                var (glyph, color, key) = GameReviewView.Look(link.Mark);
                Chip(rows, link.Symptom, SymptomName(link.Symptom), glyph, color, loc.GetString(key)).At(0, y, width, GameReviewView.ChipHeight);
                y += GameReviewView.ChipHeight + GameReviewView.ChipGap;
            }
            Fit(linkRows, y);
        }

        string explanation = review.ExplanationKey.Length > 0 ? loc.GetString(review.ExplanationKey) : loc.GetString("REVIEW_NO_EXPLANATION");
        TextSizeValidator.ValidateTextAndReturn(Explanation, GameDialogManager.ReplaceBreaks(explanation));
    }

    /// <summary>A card with the verdict's mark, the symptom's icon, its name and the verdict in words.</summary>
    static UiBuilder Chip(UiBuilder rows, SymptomType symptom, string name, Glyph glyph, Color color, string verdict)
    {
        var chip = rows.Rounded("Chip " + symptom, Palette.Card, 14, raycastTarget: false);
        chip.Image("Mark", color, ReviewArt.Mark(glyph, 64), raycastTarget: false).At(14, 16, 36, 36);
        chip.Image("Icon", Color.White, SymptomIcon(symptom), raycastTarget: false).At(60, 10, 48, 48);
        var label = chip.Label("Name", name, 22, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold);
        label.Fill(116, 4, 12, 34);
        label.Shrinkable();
        var mark = chip.Label("Verdict", verdict, 20, color, TextAnchor.MiddleLeft);
        mark.Fill(116, 34, 12, 4);
        mark.Shrinkable();
        return chip;
    }

    /// <summary>Hides and destroys the rows of an earlier opening (hidden at once: destruction waits for the frame's end).</summary>
    static GameObject Clear(RectTransform content)
    {
        foreach (var child in content.Children.ToList())
        {
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
        return content.GameObject;
    }

    static void Fit(RectTransform content, float height)
    {
        content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        content.AnchoredPosition = Vector2.Zero;
    }

    static Sprite SymptomIcon(SymptomType symptom)
    {
        lock (symptomIcons)
        {
            if (!symptomIcons.TryGetValue(symptom, out var icon)) symptomIcons[symptom] = icon = BoardArt.SymptomIcon(symptom, 96);
            return icon;
        }
    }

    static Sprite PartIcon(PlantPartType part)
    {
        lock (partIcons)
        {
            if (!partIcons.TryGetValue(part, out var icon)) partIcons[part] = icon = BoardArt.PartIcon(part, 80);
            return icon;
        }
    }
}
