/*
 * Lays out a finished expert review as three tabbed pages beside the sample and keeps a strip of
 * part buttons in step with the dialog. Show runs once per review: it rebuilds the part strip and
 * the markers, writes the verdict, links and explanation, and opens the first tab. ShowSpot then
 * fills that tab for one spot; it belongs after Show, because rebuilding the markers drops their
 * selection. Clicks on parts go out through Dialog, and Update reads the selected part back from
 * the game manager to light its button. Row lists are rebuilt by the same cycle: clear the old
 * rows, place new ones at a running y, then fit the content to the height reached.
 */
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
using Tessel.Game.Localization;
using Tessel.Game.Screens;
using Glyph = Tessel.App.Art.ReviewArt.Glyph;

namespace Tessel.App.Scenes;

/// <summary>
/// Fills the review's side from a review: the part buttons, the chosen spot's symptoms as chips (each mark a shape
/// and a verdict in words), the scored links and the explanation, one tab each; hands the markers to <see cref="ReviewMarkers"/>.
/// </summary>
public sealed class ReviewPanel : Behaviour, IExpertReviewLayout
{
    public DialogExpertReview? Dialog;
    public ReviewMarkers? Markers;
    public RectTransform? Parts;
    /// <summary>
    /// Tabs[i] is the button fill for Pages[i]. The order matters: Update picks the list to scroll
    /// from the tab index, 0 for SpotRows and 1 for LinkRows.
    /// </summary>
    public Image[] Tabs = [];
    public RectTransform[] Pages = [];
    public ScrollRect? SpotRows, LinkRows;
    public Text? Verdict, Explanation;

    const float PartSlot = 150, PartPad = 16;

    readonly List<Image> partFills = new();
    /// <summary>
    /// partShown holds the index last lit. -2 matches neither a real index nor the -1 Update uses
    /// for "no game manager", so the next Update repaints the strip.
    /// </summary>
    int tab, partShown = -2;

    static readonly Dictionary<SymptomType, Sprite> symptomIcons = new();
    static readonly Dictionary<PlantPartType, Sprite> partIcons = new();

    /// <summary>The tab on show: 0 the spot, 1 the links, 2 the explanation.</summary>
    public int CurrentTab => tab;

    protected override bool NeedsFrames => false;

    /// <summary>Up and Down (and the page keys) scroll the open tab, so the keyboard reaches every row; the part shown is lit.</summary>
    protected override void Update()
    {
        int shown = Dialog?.GameManager?.SelectedPlantPartIndex ?? -1;
        // Done before the focus check, so the lit button follows the selected part even while the
        // dialog lacks focus.
        if (shown != partShown) LightPart(shown);
        if (Dialog is not { HasFocus: true }) return;
        // The explanation tab has no list here, so the scroll keys do nothing on it.
        var list = tab == 0 ? SpotRows : tab == 1 ? LinkRows : null;
        if (list?.Content is null) return;
        float step = UserInput.GetKeyDown(Key.Down) ? 1 : UserInput.GetKeyDown(Key.Up) ? -1
            : UserInput.GetKeyDown(Key.PageDown) ? 5 : UserInput.GetKeyDown(Key.PageUp) ? -5 : 0;
        if (step == 0) return;
        // The range is how far the content can travel: 900 of content in a 500 viewport gives 400.
        // The floor of 1 avoids dividing by zero, or by a negative number, when the rows fit
        // without scrolling.
        float range = MathF.Max(1, list.Content.Rect.Height - ((RectTransform)list.Transform).Rect.Height);
        // Position 1 is the top and 0 the bottom, so a positive (downward) step is subtracted.
        // Dividing by the range turns a chip's height in layout units into a share of the travel.
        list.VerticalNormalizedPosition = Math.Clamp(list.VerticalNormalizedPosition - step * GameReviewView.ChipHeight / range, 0, 1);
    }

    public void ShowTab(int index)
    {
        // The inner Max keeps the upper bound from being -1 when there are no pages, which would
        // make Math.Clamp throw.
        tab = Math.Clamp(index, 0, Math.Max(0, Pages.Length - 1));
        for (int i = 0; i < Pages.Length; i++) Pages[i].GameObject.SetActive(i == tab);
        for (int i = 0; i < Tabs.Length; i++) Tabs[i].Color = i == tab ? Palette.Action : MenuWidgets.Secondary;
    }

    /// <summary>
    /// Throws on a null review; controls that were not assigned are skipped. The spot page is left
    /// to ShowSpot.
    /// </summary>
    public void Show(ExpertReview review)
    {
        ArgumentNullException.ThrowIfNull(review);
        var loc = LocalizationManager.Get();
        BuildParts(loc);
        Markers?.Build(review);

        var culture = CultureInfo.InvariantCulture;
        string verdictKey = review.CauseRight ? "FEEDBACK_YOUR_CAUSE_RIGHT" : "FEEDBACK_YOUR_CAUSE_WRONG";
        string verdict = string.Format(culture, loc.GetString(verdictKey), CauseName(review.ChosenCause));
        // A wrong answer gets a second sentence naming the right cause; a right one would only
        // repeat itself.
        if (!review.CauseRight) verdict += " " + string.Format(culture, loc.GetString("FEEDBACK_RIGHT_CAUSE"), CauseName(review.RightCause));
        TextSizeValidator.ValidateTextAndReturn(Verdict, verdict);

        if (LinkRows?.Content is { } linkRows)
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
                Chip(rows, link.Symptom, SymptomName(link.Symptom), glyph, color, loc.GetString(key)).At(0, y, width, ChipHeight);
                y += ChipHeight + GameReviewView.ChipGap;
            }
            Fit(linkRows, y);
        }

        string explanation = review.ExplanationKey.Length > 0 ? loc.GetString(review.ExplanationKey) : loc.GetString("REVIEW_NO_EXPLANATION");
        TextSizeValidator.ValidateTextAndReturn(Explanation, GameDialogManager.ReplaceBreaks(explanation));
        ShowTab(0);
    }

    /// <summary>
    /// A null spot means none is chosen: the markers lose their halo and the page shows a hint
    /// instead of rows.
    /// </summary>
    public void ShowSpot(ReviewSpot? spot)
    {
        Markers?.Select(spot);
        ShowTab(0);
        if (SpotRows?.Content is not { } spotRows) return;
        var loc = LocalizationManager.Get();
        var rows = UiBuilder.Of(Clear(spotRows));
        float width = spotRows.Rect.Width, y = 0;
        if (spot is null)
        {
            rows.Label("Choose", loc.GetString("REVIEW_SAMPLE_HINT"), 24, Palette.TextMuted, TextAnchor.UpperLeft).At(8, 0, width - 16, 120).Shrinkable();
            Fit(spotRows, 120);
            return;
        }
        rows.Image("Icon", Color.White, PartIcon(spot.Part), raycastTarget: false).At(4, 4, 44, 44);
        string title = string.Format(CultureInfo.InvariantCulture, loc.GetString("REVIEW_SPOT"), loc.GetString(SymptomTrayGroup.PartNameKey(spot.Part)), spot.Number);
        rows.Label("Name", title, 30, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold).At(60, 0, width - 64, 52).Shrinkable();
        var (glyph, color, key) = GameReviewView.Look(spot.Mark);
        rows.Image("SpotMark", color, ReviewArt.Mark(glyph, 64), raycastTarget: false).At(8, 66, 36, 36);
        rows.Label("SpotVerdict", loc.GetString(key), 24, color, TextAnchor.MiddleLeft, FontStyle.Bold).At(60, 60, width - 64, 48).Shrinkable();
        // The rows start below the header, whose verdict line ends at 60 + 48 = 108, leaving a gap
        // of 16.
        y = 124;
        if (spot.Symptoms.Count == 0)
        {
            rows.Label("Nothing", loc.GetString("REVIEW_SPOT_NOTHING"), 22, Palette.TextMuted, TextAnchor.UpperLeft).At(8, y, width - 16, 60).Shrinkable();
            y += 60;
        }
        foreach (var symptom in spot.Symptoms)
        {
            var (mark, tint, verdict) = GameReviewView.Look(symptom.Mark);
            Chip(rows, symptom.Symptom, SymptomName(symptom.Symptom), mark, tint, loc.GetString(verdict)).At(0, y, width, ChipHeight);
            y += ChipHeight + GameReviewView.ChipGap;
        }
        Fit(spotRows, y);
    }

    /// <summary>One button per part of the sample, stacked down the strip, each its icon over its name.</summary>
    void BuildParts(LocalizationManager loc)
    {
        partFills.Clear();
        // The new buttons all start in the secondary colour, so the remembered index is reset to
        // make Update light the right one again.
        partShown = -2;
        if (Parts is null || Dialog?.GameManager is not { } game) return;
        // Goes by name prefix, so other children of the strip survive; buttons built below must
        // keep the "Part " prefix to be found next time. ToList takes a snapshot to walk while
        // children are being removed.
        foreach (Transform child in Parts.Children.ToList())
            if (child.GameObject.Name.StartsWith("Part ", StringComparison.Ordinal))
            {
                child.GameObject.SetActive(false);
                Destroy(child.GameObject);
            }
        var strip = UiBuilder.Of(Parts.GameObject);
        for (int i = 0; i < game.PlantParts.Count; i++)
        {
            // A copy per pass: the click handler would otherwise capture the shared loop variable
            // and see its final value.
            int index = i;
            var type = game.PlantParts[i].PlantPartData?.Type ?? PlantPartType.Leaf;
            var button = strip.Button("Part " + (i + 1), "", MenuWidgets.Secondary, Palette.Text, 22, () => Dialog.ShowPart(index)).At(8, PartPad + i * PartSlot, 140, PartSlot - 10);
            button.Image("Icon", Color.White, PartIcon(type), raycastTarget: false).At(30, 8, 80, 80);
            var caption = button.GameObject.Transform.Find("Caption")!;
            UiBuilder.Of(caption.GameObject).At(4, 92, 132, 40).Get<Text>().Value = loc.GetString(SymptomTrayGroup.PartNameKey(type));
            UiBuilder.Of(caption.GameObject).Shrinkable();
            partFills.Add(button.Get<Image>());
        }
        // The -10 drops the gap after the last button. Three parts give 3 * 150 + 32 - 10 = 472:
        // the last button ends at 16 + 300 + 140 = 456, plus 16 of padding.
        Parts.SizeDelta = new Vector2(Parts.SizeDelta.X, game.PlantParts.Count * PartSlot + 2 * PartPad - 10);
    }

    /// <summary>
    /// An index outside the strip, such as -1, leaves every button in the secondary colour.
    /// </summary>
    void LightPart(int shown)
    {
        partShown = shown;
        for (int i = 0; i < partFills.Count; i++) partFills[i].Color = i == shown ? Palette.Action : MenuWidgets.Secondary;
    }

    /// <summary>A chip's height: its two lines grow with the text size.</summary>
    static float ChipHeight => GameReviewView.ChipHeight * MathF.Max(1, Text.Scale);

    /// <summary>A card with the verdict's mark, the symptom's icon, its name and the verdict in words.</summary>
    static UiBuilder Chip(UiBuilder rows, SymptomType symptom, string name, Glyph glyph, Color color, string verdict)
    {
        // The name fills the upper half and the verdict the lower, while mark and icon are centred
        // on the dividing line. The caller must place the returned chip and give it its size.
        float half = ChipHeight / 2;
        var chip = rows.Rounded("Chip " + symptom, Palette.Card, 14, raycastTarget: false);
        chip.Image("Mark", color, ReviewArt.Mark(glyph, 64), raycastTarget: false).At(14, half - 18, 36, 36);
        chip.Image("Icon", Color.White, SymptomIcon(symptom), raycastTarget: false).At(60, half - 24, 48, 48);
        var label = chip.Label("Name", name, 22, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold);
        label.Fill(116, 4, 12, half);
        label.Shrinkable();
        var mark = chip.Label("Verdict", verdict, 20, color, TextAnchor.MiddleLeft);
        mark.Fill(116, half, 12, 4);
        mark.Shrinkable();
        return chip;
    }

    /// <summary>
    /// Looks the name up in the symptom data and localizes it. Without a services container, or
    /// without an entry for the symptom, the enum's own name is shown.
    /// </summary>
    static string SymptomName(SymptomType s)
    {
        var symptoms = ServicesContainer.HasInstance ? Framework.Content.ResourceManager.Get().Load<SymptomData>(ContentLibrary.SymptomDataResourcePath) : null;
        return symptoms?.GetSymptom(s) is { } info ? LocalizationManager.Get().GetString(info.Name) : s.ToString();
    }

    /// <summary>
    /// Same fallback as SymptomName, taking the first entry whose cause matches.
    /// </summary>
    static string CauseName(PlantIssueCause c)
    {
        var causes = ServicesContainer.HasInstance ? Framework.Content.ResourceManager.Get().Load<CauseData>(ContentLibrary.CauseDataResourcePath) : null;
        return causes?.Causes.FirstOrDefault(x => x.Cause == c) is { } info ? LocalizationManager.Get().GetString(info.LocName) : c.ToString();
    }

    /// <summary>Hides and destroys the rows of an earlier showing (hidden at once: destruction waits for the frame's end).</summary>
    static GameObject Clear(RectTransform content)
    {
        foreach (var child in content.Children.ToList())
        {
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
        return content.GameObject;
    }

    /// <summary>
    /// Sets the content's height to what the rows used and moves it back to its origin, so a new
    /// list does not inherit the old one's scroll offset.
    /// </summary>
    static void Fit(RectTransform content, float height)
    {
        content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        content.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Draws an icon on first request and reuses it afterwards. The cache is static, so it outlives
    /// a panel and is shared between panels; the lock keeps lookup and insertion together.
    /// </summary>
    static Sprite SymptomIcon(SymptomType symptom)
    {
        lock (symptomIcons)
        {
            if (!symptomIcons.TryGetValue(symptom, out var icon)) symptomIcons[symptom] = icon = BoardArt.SymptomIcon(symptom, 96);
            return icon;
        }
    }

    public static Sprite PartIcon(PlantPartType part)
    {
        lock (partIcons)
        {
            if (!partIcons.TryGetValue(part, out var icon)) partIcons[part] = icon = BoardArt.PartIcon(part, 80);
            return icon;
        }
    }
}
