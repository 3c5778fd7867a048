/*
 * Builds the briefing screen's object tree in code and wires it to one DialogScenario component,
 * which works on these parts at run time. Build makes the root and that component first, because
 * the four card builders store their graphs, labels, notes and players on it. The cards start
 * inactive, and Reveal gives them a fade-and-rise sequence. The weather card's sequence also
 * carries timed steps that call back into the dialog to bring in the field, crops and yield cards.
 * Layout numbers are units inside the parent, so moving a card takes its contents along.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Framework;
using Tessel.Game.Investigation;
using Tessel.Game.Screens;
using Tessel.Game.Visuals;
using Tween = Tessel.Game.Visuals.AnimationTween;

namespace Tessel.App.Scenes;

/// <summary>
/// The briefing's layout and reveal: the weather card on the left (icons, the temperature line over the rain bars
/// on weekly columns, the season bar), and on the right the field picture, the previous crops and the predicted
/// yield loss. Each card fades and rises in; the weather card's sequence paces the others.
/// </summary>
static class GameBriefing
{
    /// <summary>Weeks shown when a scenario has fewer values: a season from transplanting to harvest.</summary>
    public const int SeasonWeeks = 12;
    /// <summary>
    /// Sets the length of both the icon and the caption array. Slots stand 184 apart from 76, so
    /// the fifth ends at 76 + 4 × 184 + 172 = 984, inside the 1060-wide card; a sixth would not fit
    /// at this spacing.
    /// </summary>
    public const int IconSlots = 5;
    /// <summary>
    /// Shared by both graphs, their base lines and the season bar, so they stay aligned. The 96 on
    /// the left leaves room for the scale labels, which run from 32 to 88.
    /// </summary>
    const float GraphLeft = 96, GraphWidth = 900;

    /// <summary>Seconds after the weather card starts at which each further part is revealed, and the reveal ends.</summary>
    public const float FieldAt = 0.5f, CropsAt = 1.0f, YieldAt = 1.5f, CompleteAt = 2.8f;

    /// <summary>
    /// Creates the dialog, gives it its collaborators and then its cards. The weather card can be
    /// built before the cards it reveals: its steps hold methods of the dialog, not the other
    /// cards' players, which are assigned further down.
    /// </summary>
    public static DialogScenario Build(UiBuilder ui, GameManager manager, GameDialogManager dialogs, UIScreenNav nav)
    {
        var root = ui.Child("DlgScenario").Fill();
        // The sample is hidden behind the briefing; the veil also keeps touches off it.
        root.Image("Veil", Palette.Background.WithAlpha(0.88f)).Fill(-4);
        var briefing = root.Add<DialogScenario>();
        briefing.GameManager = manager;
        briefing.GameDialogManager = dialogs;
        briefing.ScreenNav = nav;

        // LocLabel takes a text key, while Label, used further down, takes the text itself.
        root.LocLabel("Title", "BRIEF_TITLE", 44, Palette.Text, style: FontStyle.Bold).At(80, 156, 1000, 58).Shrinkable();
        root.LocLabel("Text", "BRIEF_TEXT", 28, Palette.TextMuted).At(80, 210, 1200, 42).Shrinkable();

        // The cards form two columns that end level. Weather runs from 266 to 920; on the right
        // Field ends at 596, Crops runs from 616 to 780 and YieldLoss from 800 to 920. A change in
        // one height has to be made good in its neighbours.
        Weather(root, briefing);
        Field(root, briefing);
        Crops(root, briefing);
        YieldLoss(root, briefing);
        Animations.DialogTweens.Attach(root.GameObject);
        return briefing;
    }

    /// <summary>
    /// Makes the frame the four cards share. The heading keeps a margin of 36 on both sides, hence
    /// width - 72, and its child name "Heading" is looked up again by YieldLoss.
    /// </summary>
    static UiBuilder Card(UiBuilder root, string name, float left, float top, float width, float height, string headingKey)
    {
        var card = root.Panel(name, Palette.Panel.WithAlpha(0.97f), radius: 24, elevation: 10).At(left, top, width, height);
        // Gives the card a single alpha over itself and its children, so that it can fade as a
        // whole.
        card.Add<CanvasGroup>();
        card.LocLabel("Heading", headingKey, 32, Palette.Text, style: FontStyle.Bold).At(36, 20, width - 72, 48).Shrinkable();
        return card;
    }

    /// <summary>
    /// Builds the weather card and the sequence that paces the whole reveal. Heights inside the
    /// card run downwards: icons from 70, temperature from 222, rain from 384, season bar at 568
    /// and its week label at 600.
    /// </summary>
    static void Weather(UiBuilder root, DialogScenario briefing)
    {
        var card = Card(root, "Weather", 80, 266, 1060, 654, "BRIEF_WEATHER");
        var icons = new Image[IconSlots];
        var captions = new Text[IconSlots];
        for (int i = 0; i < IconSlots; i++)
        {
            var slot = card.Child("IconSlot" + i).At(GraphLeft - 20 + i * 184, 70, 172, 140);
            // The icon is 96 high and centred 18 above the middle of a 140-high slot, so it spans
            // 4 to 100 and leaves the caption at 104 clear. It has no sprite yet.
            icons[i] = slot.Image("WeatherIcon" + i, Color.White, null, raycastTarget: false).Center(96, 96, 0, 18).Get<Image>();
            captions[i] = slot.Label("Caption", "", 22, Palette.TextMuted, TextAnchor.UpperCenter).At(0, 104, 172, 34).Shrinkable().Get<Text>();
        }
        briefing.WeatherIcons = icons;
        briefing.WeatherIconCaptions = captions;

        // One week's width: 900 / 12 = 75.
        float column = GraphWidth / SeasonWeeks;
        // Each graph with its caption, base line and scale, so a graph without data is left out whole.
        var temps = card.Child("TempSection").Fill();
        // Both sections fill the card, so their children use the card's own coordinates. The
        // season bar and its week label are children of this one and disappear with it.
        var rains = card.Child("RainSection").Fill();
        briefing.TempSection = temps.GameObject;
        briefing.RainSection = rains.GameObject;
        temps.LocLabel("TempCaption", "BRIEF_TEMPERATURE", 24, Palette.TextMuted).At(36, 222, 988, 34).Shrinkable();
        temps.Rounded("TempBase", Palette.Line, 1, raycastTarget: false).At(GraphLeft, 372, GraphWidth, 2);
        // One column narrower than the rain graph: twelve weekly points have eleven gaps between
        // them, and 11 × 75 = 825.
        var temperature = temps.Child("TempGraph").At(GraphLeft, 282, GraphWidth - column, 90);
        var line = temperature.Add<FillLineGraph>();
        line.ColumnCount = SeasonWeeks;
        // The range has to agree with the "0°" and "40°" that Scale writes beside the graph; the
        // rain graph's 0 to 100 is tied to its labels in the same way.
        line.MinValue = 0;
        line.MaxValue = 40;
        line.LineStyle = FillLineGraph.GraphLineStyle.Curve;
        line.CenterPoints = true;
        line.EndAtValues = true;
        line.CurveSegments = 10;
        line.LineSize = 4;
        line.LineColor = Palette.Soil;
        line.DotPrefab = ValueDot("TemperatureDot", Palette.Soil);
        line.RaycastTarget = false;
        briefing.TempGraph = line;
        (briefing.LblTempMax, briefing.LblTempMin) = Scale(temps, "Temp", 282, 90, "40°", "0°");

        rains.LocLabel("RainCaption", "BRIEF_RAINFALL", 24, Palette.TextMuted).At(36, 384, 988, 34).Shrinkable();
        rains.Rounded("RainBase", Palette.Line, 1, raycastTarget: false).At(GraphLeft, 550, GraphWidth, 2);
        var rain = rains.Child("RainGraph").At(GraphLeft, 444, GraphWidth, 106);
        var bars = rain.Add<FillBarGraph>();
        bars.ColumnCount = SeasonWeeks;
        bars.MinValue = 0;
        bars.MaxValue = 100;
        bars.Color = Palette.Leaf;
        // Bars need no ring, so the value sits 2 above the bar's top instead of 12.
        bars.DotPrefab = ValueDot("RainDot", null);
        bars.RaycastTarget = false;
        briefing.RainGraph = bars;
        (briefing.LblRainMax, _) = Scale(rains, "Rain", 444, 106, "100", "0");

        // Starts half a column left of the graphs, at 96 - 37.5 = 58.5, and keeps their full width
        // of 900.
        var season = rains.Child("SeasonBar").At(GraphLeft - column / 2, 568, GraphWidth, 22);
        var growth = season.Add<GrowthProgressBar>();
        growth.BarColor = Palette.LeafLight;
        growth.Color = Palette.Line;
        growth.NotchWidth = 2;
        growth.NotchHeight = 5;
        growth.RaycastTarget = false;
        briefing.GrowthProgressBar = growth;
        briefing.LblSeasonWeek = rains.Label("LblSeasonWeek", "", 24, Palette.TextMuted, TextAnchor.MiddleCenter).At(GraphLeft, 600, GraphWidth, 34).Shrinkable().Get<Text>();

        // Stands in the graphs' area and starts hidden; the dialog gets the object so that it can
        // switch it on.
        var note = card.LocLabel("NoWeather", "BRIEF_NO_WEATHER", 28, Palette.TextMuted, TextAnchor.MiddleCenter).At(36, 260, 988, 240);
        note.GameObject.SetActive(false);
        briefing.NoWeatherNote = note.GameObject;

        var player = Reveal(card);
        // Reveal has just added the "TweenIn" sequence as the first entry, so index 0 is safe to
        // take here and must be read before relying on any other order.
        var sequence = player.Sequences[0];
        Step(sequence, card, FieldAt, briefing.TweenInFieldDistribution);
        Step(sequence, card, CropsAt, briefing.TweenInPreviousCrop);
        Step(sequence, card, YieldAt, briefing.TweenInCurrentYieldLoss);
        // Comes well after the last card: yield starts at 1.5 and its longest tween takes 0.5, so
        // it has settled by 2.0.
        Step(sequence, card, CompleteAt, briefing.OnTweenInAnimsComplete);
        // In the tutorial its steps reveal the rest.
        player.Sequences.Add(Sequence(card, DialogScenario.TWEEN_IN_TUTORIAL));
        briefing.ScenarioGraph = player;
        // Switched off last, once its parts are in place; the same holds for the other three
        // cards.
        card.GameObject.SetActive(false);
    }

    /// <summary>The ends of a graph's value range beside its left edge, so the heights can be read.</summary>
    static (Text High, Text Low) Scale(UiBuilder card, string name, float top, float height, string high, string low) =>
    (
        card.Label(name + "Max", high, 18, Palette.TextMuted, TextAnchor.MiddleRight).At(GraphLeft - 64, top - 11, 56, 22).Get<Text>(),
        card.Label(name + "Min", low, 18, Palette.TextMuted, TextAnchor.MiddleRight).At(GraphLeft - 64, top + height - 11, 56, 22).Get<Text>()
    );

    static void Field(UiBuilder root, DialogScenario briefing)
    {
        var card = Card(root, "Field", 1170, 266, 670, 330, "BRIEF_FIELD");
        // A 232 square frame; the picture inside keeps a margin of 6, which leaves 220, and its
        // aspect is preserved, so an oblong picture is not stretched.
        var picture = card.Rounded("PictureFrame", Palette.Field, 14, raycastTarget: false).At(36, 78, 232, 232);
        briefing.ImgDistribution = picture.Image("ImgDistribution", Color.White, null, raycastTarget: false).Fill(6).Get<Image>();
        briefing.ImgDistribution.PreserveAspect = true;
        briefing.LblDistribution = card.Label("LblDistribution", "", 26, Palette.Text, TextAnchor.UpperLeft).At(296, 80, 338, 232).Get<Text>();
        // Covers the picture and the text together, from 36 to 634, so it can take the place of
        // both.
        var note = card.LocLabel("NoField", "BRIEF_NO_FIELD", 26, Palette.TextMuted, TextAnchor.MiddleCenter).At(36, 78, 598, 232);
        note.GameObject.SetActive(false);
        briefing.NoDistributionNote = note.GameObject;
        briefing.FieldDistribution = Reveal(card);
        card.GameObject.SetActive(false);
    }

    static void Crops(UiBuilder root, DialogScenario briefing)
    {
        var card = Card(root, "PreviousCrop", 1170, 616, 670, 164, "BRIEF_PREVIOUS_CROPS");
        briefing.LblPreviousCropHistory = card.Label("LblPreviousCropHistory", "", 26, Palette.Text, TextAnchor.UpperLeft).At(36, 72, 598, 84).Get<Text>();
        briefing.PreviousCrop = Reveal(card);
        card.GameObject.SetActive(false);
    }

    static void YieldLoss(UiBuilder root, DialogScenario briefing)
    {
        var card = Card(root, "CurrentYieldLoss", 1170, 800, 670, 120, "BRIEF_YIELD_LOSS");
        // This card is only 120 high, so the heading moves from the top to the left half, ending
        // at 426, and the figure starts at 430. Both boxes are centred at height 60. The lookup
        // goes by name, so renaming "Heading" in Card would fail here.
        UiBuilder.Of(card.GameObject.Transform.Find("Heading")!.GameObject).At(36, 10, 390, 100);
        card.GameObject.Transform.Find("Heading")!.GameObject.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        briefing.LblCurrentYieldLoss = card.Label("LblCurrentYieldLoss", "0%", 68, Palette.Soil, TextAnchor.MiddleRight, FontStyle.Bold).At(430, 6, 204, 108).Get<Text>();
        briefing.CurrentYieldLoss = Reveal(card);
        card.GameObject.SetActive(false);
    }

    /// <summary>A card's "TweenIn": it fades in while it rises a little into place.</summary>
    static AnimationSequencePlayer Reveal(UiBuilder card)
    {
        var player = card.Add<AnimationSequencePlayer>();
        player.Sequences.Add(Sequence(card, DialogScenario.TWEEN_IN));
        return player;
    }

    /// <summary>
    /// Both tweens run from an offset back to the card's resting state. Weather calls this a second
    /// time for the tutorial, which gets the same motion without the timed steps.
    /// </summary>
    static AnimationSequence Sequence(UiBuilder card, string name)
    {
        var sequence = card.Add<AnimationSequence>();
        sequence.Name = name;
        // An offset of -1 from full alpha starts the card at 0 and ends it at 1.
        sequence.Tweens.Add(new Tween
        {
            Transform = card.Rect, Duration = 0.45f, TweenProperty = Tween.AnimationTweenProperty.Alpha,
            TweenType = Tween.AnimationTweenType.FromOffset, FloatValue = -1, CurveType = Tween.AnimationCurveType.EaseOutQuad,
        });
        // Starts 36 below the resting place. It lasts slightly longer than the fade, so the card
        // is opaque just before it stops.
        sequence.Tweens.Add(new Tween
        {
            Transform = card.Rect, Duration = 0.5f, TweenProperty = Tween.AnimationTweenProperty.Position,
            TweenType = Tween.AnimationTweenType.FromOffset, Vec2Value = new Vector2(0, -36), CurveType = Tween.AnimationCurveType.EaseOutQuad,
        });
        return sequence;
    }

    /// <summary>A step of the reveal at <paramref name="delay"/> seconds: an instant tween that changes nothing and calls <paramref name="step"/>.</summary>
    static void Step(AnimationSequence sequence, UiBuilder card, float delay, Action step)
    {
        var tween = new Tween
        {
            Transform = card.Rect, Delay = delay, Duration = 0, TweenProperty = Tween.AnimationTweenProperty.Scale,
            TweenType = Tween.AnimationTweenType.ToOffset, Vec2Value = Vector2.Zero, SetupOnQueue = false,
        };
        // The delay does the timing: with a duration of 0 the tween completes as soon as it has
        // waited, and that completion calls the step.
        tween.OnComplete.AddListener(step);
        sequence.Tweens.Add(tween);
    }

    /// <summary>A value label: an optional ring at the value and the value in a child "Text" above it, clear of the ring.</summary>
    static Template ValueDot(string name, Color? ring) => new(name, () =>
    {
        // The root has no size: it is a point on the value, and the children are placed around it.
        var root = new GameObject(name, new RectTransform());
        ((RectTransform)root.Transform).SizeDelta = Vector2.Zero;
        if (ring is { } color)
        {
            // The ring is two discs: 16 across in the ring's colour, then 8 across in the panel's
            // colour on top, which leaves a band 4 wide and hides the line beneath the hole. Their
            // order matters.
            var marker = UiBuilder.Of(root).Child("Marker").Center(16, 16);
            marker.Add<UICircle2>().Do(c => { c.Color = color; c.segments = 48; c.RaycastTarget = false; });
            UiBuilder.Of(root).Child("Hole").Center(8, 8).Add<UICircle2>().Do(c => { c.Color = Palette.Panel; c.segments = 32; c.RaycastTarget = false; });
        }
        var label = UiBuilder.Of(root).Label("Text", "", 20, Palette.Text, TextAnchor.LowerCenter);
        var rect = label.Rect;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        // With the pivot at the bottom centre, the offset set below is the gap between the value
        // and the label's lower edge.
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(90, 28);
        // Above the ring's top (8) with a gap, or just above a bar's top.
        rect.AnchoredPosition = new Vector2(0, ring is null ? 2 : 12);
        // A value wider than the 90-unit box runs over its sides instead of breaking onto a second
        // line.
        label.Get<Text>().HorizontalOverflow = HorizontalWrapMode.Overflow;
        return root;
    });

    /// <summary>
    /// Returns the component it was given, so adding and configuring can stay one expression.
    /// </summary>
    static T Do<T>(this T component, Action<T> configure) where T : Component
    {
        configure(component);
        return component;
    }
}
