/*
 * Lays out a single page of sample graphs from fixed arrays. Build sets the background, makes the
 * stage and hands one panel to each drawing method; these share no state beyond the arrays and
 * palette. The methods place captions and grid lines by their own arithmetic, so those numbers
 * must agree with the ranges and widths given to the graph components. Value labels come from
 * templates made by ValueDot, and PercentCaptions fills in the yield loss labels later, once the
 * graph has created them.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.Game.Visuals;

namespace Tessel.App.Scenes;

/// <summary>
/// The graph widgets of the briefing and feedback screens on one page, with a season's data from a maize field:
/// weekly rainfall and temperature with the season's progress, the predicted yield loss per week, where in the
/// field the affected plants stand, a learner's score breakdown, and a round button.
/// </summary>
public static class GraphGalleryScene
{
    public const string Name = "graphs";

    /// <summary>
    /// The season is longer than the data: eight weeks have values, so the rain chart's last four
    /// columns stay empty.
    /// </summary>
    const int SeasonWeeks = 12;
    /// <summary>
    /// The length of this array also serves as the current week in the season bar and its caption.
    /// Values must stay within the chart's range of 0 to 50.
    /// </summary>
    static readonly float[] RainMm = [18, 32, 45, 12, 6, 0, 22, 38];
    /// <summary>
    /// Holds as many weeks as RainMm, so that the curve and the bars cover the same columns. The
    /// chart's range is 0 to 35.
    /// </summary>
    static readonly float[] TemperatureC = [14, 16, 19, 23, 26, 27, 24, 21];
    static readonly float[] YieldLossPercent = [0, 1, 2, 4, 7, 11, 16, 21];

    /// <summary>
    /// Each figure is the affected share of that zone's own plants, so they need not add up to 100;
    /// these make 112.
    /// </summary>
    static readonly (string Zone, int Percent)[] Distribution =
    [
        ("Field edge", 62),
        ("Low-lying patch", 38),
        ("Field centre", 12),
    ];

    /// <summary>
    /// Values run from 0 to 1. The order here sets the order of the spokes, their colours and their
    /// labels.
    /// </summary>
    static readonly (string Metric, float Value)[] Scores =
    [
        ("Identification", 0.82f),
        ("Description", 0.64f),
        ("Investigation time", 0.71f),
        ("Cause accuracy", 1.00f),
        ("Association", 0.58f),
        ("Diagnosis time", 0.76f),
    ];

    static readonly Color Rust = Color.FromBytes(0xC8, 0x7C, 0x4C);
    static readonly Color Wheat = Color.FromBytes(0xD8, 0xC0, 0x7A);

    public static void Build(Scene scene)
    {
        // The clear colour is static, so it outlasts this scene until something else sets it.
        DrawList.ClearColor = Palette.Background;
        var stage = UiBuilder.Screen("Graphs").Stage();

        stage.Label("Title", "Graph widgets", 52, Palette.Text, style: FontStyle.Bold).At(80, 34, 1000, 66);
        stage.Label("Subtitle", "Briefing and feedback graphs, drawn from a maize field's season.", 28, Palette.TextMuted).At(80, 100, 1400, 40);

        // Panels stand 30 apart between margins of 80: the upper row spans 80 to 1180 and 1210 to
        // 1840, the lower one 80 to 840, 870 to 1490 and 1520 to 1840. The drawing methods repeat
        // these widths as numbers, so a change here has to be made there too.
        Weather(stage.Panel("Weather", Palette.Panel).At(80, 164, 1100, 456));
        ScoreBreakdown(stage.Panel("Scores", Palette.Panel).At(1210, 164, 630, 456));
        YieldLoss(stage.Panel("YieldLoss", Palette.Panel).At(80, 650, 760, 390));
        FieldDistribution(stage.Panel("Distribution", Palette.Panel).At(870, 650, 620, 390));
        RoundButton(stage.Panel("RoundButton", Palette.Panel).At(1520, 650, 320, 390));
    }

    /// <summary>
    /// The width is that of the whole panel; the heading takes 32 off each side.
    /// </summary>
    static void Heading(UiBuilder panel, string text, float width) =>
        panel.Label("Heading", text, 32, Palette.Text, style: FontStyle.Bold).At(32, 20, width - 64, 44);

    static UiBuilder Caption(UiBuilder parent, string name, string text, int size = 22, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        parent.Label(name, text, size, Palette.TextMuted, alignment);

    /// <summary>Rainfall bars under a temperature curve on the same weekly columns, and the season's progress below.</summary>
    static void Weather(UiBuilder panel)
    {
        Heading(panel, "Rainfall and temperature by week", 1100);
        // A column is 960 / 12 = 80 wide, and the week with index i starts at 110 + 80 * i. The
        // bars, the curve and the week captions all rest on this.
        const float left = 110, width = 960, column = width / SeasonWeeks;

        // The centred curve reaches one section past its last value, so it spans the values' columns exactly
        // when its own width is one column short of them.
        Caption(panel, "TempUnit", "°C", 22, TextAnchor.MiddleRight).At(32, 160, 64, 30);
        // Drawn at the curve's lower edge, 100 + 110 = 210, which stands for the minimum of 0.
        panel.Child("TempGrid").At(left, 210, width, 1).Do(g => g.Image("Line", Palette.Line, raycastTarget: false).Fill());
        // Eight values give a width of 80 * 7 = 560; one more section brings the curve to 640, the
        // eight weeks' full width.
        var temperature = panel.Child("Temperature").At(left, 100, column * (TemperatureC.Length - 1), 110);
        temperature.Add<FillLineGraph>().Do(g =>
        {
            g.Values = TemperatureC;
            g.DynamicColumns = true;
            g.MinValue = 0;
            g.MaxValue = 35;
            g.LineStyle = FillLineGraph.GraphLineStyle.Curve;
            g.CenterPoints = true;
            g.CurveSegments = 12;
            g.LineSize = 4;
            g.LineColor = Palette.Soil;
            g.DotPrefab = ValueDot("TemperatureDot", Palette.Soil, 20);
            g.RaycastTarget = false;
        });

        Caption(panel, "RainUnit", "mm", 22, TextAnchor.MiddleRight).At(32, 310, 64, 30);
        // The bars' baseline, at their lower edge: 236 + 140 = 376.
        panel.Child("RainGrid").At(left, 376, width, 1).Do(g => g.Image("Line", Palette.Line, raycastTarget: false).Fill());
        var rain = panel.Child("Rain").At(left, 236, width, 140);
        rain.Add<FillBarGraph>().Do(g =>
        {
            g.Values = RainMm;
            // The count is the season's twelve weeks and not the eight values, which keeps the
            // bars 80 apart and above their own week captions.
            g.ColumnCount = SeasonWeeks;
            g.MinValue = 0;
            g.MaxValue = 50;
            g.Color = Palette.Leaf;
            // No dot is passed, so the bars get plain value labels without a marker.
            g.DotPrefab = ValueDot("RainDot", null, 20);
            g.RaycastTarget = false;
        });
        for (int week = 0; week < SeasonWeeks; week++)
            Caption(panel, "Week " + (week + 1), "W" + (week + 1), 20, TextAnchor.MiddleCenter).At(left + column * week, 382, column, 26);

        // The bar is 170 shorter than the chart to make room for the caption: it ends at 900, and
        // the caption fills 910 to 1070. With eight weeks of twelve it shows two thirds.
        var growth = panel.Child("Season").At(left, 420, width - 170, 22);
        growth.Add<GrowthProgressBar>().Do(g =>
        {
            g.Value = RainMm.Length;
            g.MaxValue = SeasonWeeks;
            g.BarColor = Palette.LeafLight;
            g.Color = Palette.Line;
            g.NotchWidth = 2;
            g.NotchHeight = 5;
            g.RaycastTarget = false;
        });
        Caption(panel, "SeasonCaption", $"Week {RainMm.Length} of {SeasonWeeks}", 22, TextAnchor.MiddleRight).At(left + width - 160, 414, 160, 34);
    }

    /// <summary>The six metrics of a finished play, one spoke each, clockwise from the top.</summary>
    static void ScoreBreakdown(UiBuilder panel)
    {
        Heading(panel, "Score breakdown", 630);
        // The centre is half of the panel's 630 width. The labels below are placed around this
        // same point, so the graph and its captions move together.
        const float size = 250, cx = 315, cy = 270;
        var area = panel.Child("Radar").At(cx - size / 2, cy - size / 2, size, size);
        // Rings at half and full score, beneath the spokes.
        foreach (var (name, fraction) in new[] { ("Half", 0.5f), ("Full", 1f) })
            area.Child(name).Center(size * fraction, size * fraction).Add<UICircle2>().Do(r =>
            {
                r.fill = false;
                r.thikness = 2;
                r.segments = 120;
                r.Color = Palette.Line;
                r.RaycastTarget = false;
            });
        var values = new float[Scores.Length];
        var colors = new Color[Scores.Length];
        for (int i = 0; i < Scores.Length; i++)
        {
            values[i] = Scores[i].Value;
            // Blends from leaf at the first score to wheat at the last, in steps of 1/5 for six
            // scores. The cast avoids integer division, and at least two scores are needed, since
            // one would divide zero by zero.
            colors[i] = Color.Lerp(Palette.Leaf, Wheat, i / (float)(Scores.Length - 1));
        }
        var radial = area.Child("Graph").Fill().Add<RadialGraph>();
        radial.Values = values;
        radial.SectionColors = colors;
        // Has to match the label angles below, which also start at the top; changing one alone
        // would put names beside the wrong spokes.
        radial.OffsetAngle = -90;
        radial.CenterColor = Palette.Panel;
        radial.CenterColorFill = 0.45f;
        radial.BackgroundLinesColor = Palette.Line;
        radial.BackgroundLinesWidth = 1;
        radial.RaycastTarget = false;
        radial.ResetAnim();

        for (int i = 0; i < Scores.Length; i++)
        {
            // Angles start at 90 degrees and go down by 60: index 0 is at the top, 1 at 30 degrees
            // on the upper right, 3 at the bottom.
            float a = (90 - 360f / Scores.Length * i) * MathF.PI / 180;
            // Labels are 180 wide but 52 high, so they stand further out sideways (125 + 78 = 203)
            // than up and down (125 + 30 = 155). The sine is subtracted because y grows downwards
            // here; index 0 lands at (315, 115).
            float x = cx + MathF.Cos(a) * (size / 2 + 78), y = cy - MathF.Sin(a) * (size / 2 + 30);
            var (metric, value) = Scores[i];
            var label = panel.Child("Metric " + i).At(x - 90, y - 26, 180, 52);
            label.Label("Name", metric, 20, Palette.TextMuted, TextAnchor.MiddleCenter).At(0, 0, 180, 26);
            label.Label("Value", ((int)(value * 100)).ToString(CultureInfo.InvariantCulture) + "%", 22, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(0, 26, 180, 26);
        }
    }

    /// <summary>The predicted yield loss climbing week by week as the infection spreads.</summary>
    static void YieldLoss(UiBuilder panel)
    {
        Heading(panel, "Predicted yield loss per week", 760);
        const float left = 96, width = 620, height = 200;
        // Eight values share 620, so a week is 77.5 wide. The graph itself is seven columns,
        // 542.5, for the same reason as the temperature curve.
        float column = width / YieldLossPercent.Length;
        Caption(panel, "Unit", "%", 22, TextAnchor.MiddleRight).At(24, 90, 60, 30);
        // The divisor 25 repeats the graph's MaxValue below; if the two differ, the lines no
        // longer mark 10 and 20 percent.
        foreach (var (name, fraction) in new[] { ("Grid0", 0f), ("Grid10", 10 / 25f), ("Grid20", 20 / 25f) })
        {
            // Turns a share of the height into a distance from the top: 0 gives 290, 0.4 gives 210
            // and 0.8 gives 130.
            float y = 90 + height - height * fraction;
            panel.Child(name).At(left, y, width, 1).Do(g => g.Image("Line", Palette.Line, raycastTarget: false).Fill());
            if (fraction > 0) Caption(panel, name + "Caption", ((int)(fraction * 25)).ToString(CultureInfo.InvariantCulture), 20, TextAnchor.MiddleRight).At(24, y - 14, 60, 28);
        }
        var graph = panel.Child("Loss").At(left, 90, column * (YieldLossPercent.Length - 1), height);
        var line = graph.Add<FillLineGraph>();
        line.Values = YieldLossPercent;
        line.DynamicColumns = true;
        line.MinValue = 0;
        line.MaxValue = 25;
        line.LineStyle = FillLineGraph.GraphLineStyle.Curve;
        line.CenterPoints = true;
        line.CurveSegments = 10;
        line.LineSize = 4;
        line.LineColor = Rust;
        // The label child is named "Value" because PercentCaptions searches for that name.
        line.DotPrefab = ValueDot("LossDot", Rust, 20, caption: "Value");
        line.RaycastTarget = false;
        graph.Add<PercentCaptions>().Graph = line;
        for (int week = 0; week < YieldLossPercent.Length; week++)
            Caption(panel, "Week " + (week + 1), "W" + (week + 1), 20, TextAnchor.MiddleCenter).At(left + column * week, 300, column, 26);
        Caption(panel, "Note", "Untreated northern leaf blight, from week 2.", 22).At(32, 336, 700, 34);
    }

    /// <summary>Where in the field the affected plants stand, as the share of plants affected in each zone.</summary>
    static void FieldDistribution(UiBuilder panel)
    {
        Heading(panel, "Affected plants by field zone", 620);
        for (int i = 0; i < Distribution.Length; i++)
        {
            var (zone, percent) = Distribution[i];
            // Cells are 184 wide with a gap of 10, so they start at 24, 218 and 412 and the third
            // ends at 596 of 620. A fourth zone would not fit.
            var cell = panel.Child(zone).At(24 + i * 194, 90, 184, 260);
            var dial = cell.Child("Dial").At(17, 10, 150, 150);
            // A full ring drawn first, so that the coloured share lies over it.
            dial.Child("Track").Fill().Add<UICircle2>().Do(r => { r.fill = false; r.thikness = 16; r.Color = Palette.Line; r.RaycastTarget = false; });
            dial.Child("Share").Fill().Add<UICircle2>().Do(r =>
            {
                r.fill = false;
                r.thikness = 16;
                r.fillPercent = percent;
                // Colour goes by position in the list, not by percentage. Reading the loop
                // variable here is sound because Do runs the lambda at once, before i moves on.
                r.Color = i == 0 ? Rust : i == 1 ? Palette.Soil : Palette.LeafLight;
                r.RaycastTarget = false;
            });
            dial.Label("Percent", percent.ToString(CultureInfo.InvariantCulture) + "%", 34, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).Fill();
            cell.Label("Zone", zone, 22, Palette.TextMuted, TextAnchor.UpperCenter).At(0, 176, 184, 60);
        }
    }

    /// <summary>A round button whose corners let clicks through to what lies beneath.</summary>
    static void RoundButton(UiBuilder panel)
    {
        Heading(panel, "Round button", 320);
        var status = Caption(panel, "Status", "Hits count only inside the circle.", 20, TextAnchor.UpperCenter).At(24, 300, 272, 60).Get<Text>();
        // The ring's radius is the pivot's distance from the left edge, so the face is pivoted at its centre.
        var face = panel.Child("ButtonArea").At(70, 96, 180, 180).Child("Replay").Fill();
        var circle = face.Add<UICircle2>();
        circle.Color = Palette.Action;
        var button = face.Add<Button>();
        button.Colors = UiBuilder.ButtonColors;
        button.TargetGraphic = circle;
        int presses = 0;
        // The count lives in this listener and goes up before it is compared, so the first press
        // reads "Pressed once." and the second "Pressed 2 times."
        button.OnClick.AddListener(() => status.Value = ++presses == 1 ? "Pressed once." : $"Pressed {presses} times.");
        face.Add<UICircularGraphicMask>();
        face.Label("Caption", "Replay", 30, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).Fill();
    }

    /// <summary>A value label template: an optional round dot with the value above it, in a child named <paramref name="caption"/>.</summary>
    static Template ValueDot(string name, Color? dot, int size, string caption = "Text") => new(name, () =>
    {
        // Built inside the template's factory, so each run makes a separate label object.
        var root = new GameObject(name, new RectTransform());
        var rt = (RectTransform)root.Transform;
        // The root is a point with no size, and the marker and label are both placed relative to
        // that point.
        rt.SizeDelta = Vector2.Zero;
        if (dot is { } color)
        {
            var marker = UiBuilder.Of(root).Child("Marker").Center(14, 14);
            marker.Add<UICircle2>().Do(c => { c.Color = color; c.segments = 48; c.RaycastTarget = false; });
        }
        var label = UiBuilder.Of(root).Label(caption, "", size, Palette.Text, TextAnchor.LowerCenter);
        // The label is anchored to the root's point and pivoted at its lower middle, so it stands
        // above the value. The marker's radius is 7, so an offset of 8 clears it by 1; without a
        // marker 2 is enough.
        var lr = label.Rect;
        lr.AnchorMin = lr.AnchorMax = new Vector2(0.5f, 0.5f);
        lr.Pivot = new Vector2(0.5f, 0);
        lr.SizeDelta = new Vector2(100, size + 8);
        lr.AnchoredPosition = new Vector2(0, dot is null ? 2 : 8);
        // Text wider than the 100 units given to the label runs over its sides instead of wrapping
        // to a second line.
        label.Get<Text>().HorizontalOverflow = HorizontalWrapMode.Overflow;
        return root;
    });

    /// <summary>
    /// Configures the component immediately and returns a builder for its object, so that set-up
    /// can continue in the same chain.
    /// </summary>
    static UiBuilder Do<T>(this T component, Action<T> configure) where T : Component
    {
        configure(component);
        return UiBuilder.Of(component.GameObject);
    }
}

/// <summary>Writes each value of a line graph, as a percentage, into its value labels once they exist.</summary>
public sealed class PercentCaptions : Behaviour
{
    public FillLineGraph? Graph;
    /// <summary>
    /// Set once the captions are in place. Later changes to the graph's values are therefore not
    /// written to its labels.
    /// </summary>
    bool written;

    protected override bool NeedsFrames => !written;

    protected override void LateUpdate()
    {
        // Waits until the graph has as many labels as values, since the two are paired by index
        // below. Until then it tries again at the next update, as it also does while no graph is
        // set.
        if (written || Graph is null || Graph.Dots.Count != Graph.Values.Length) return;
        // A label without a "Value" child is passed over, and the others still get their text.
        for (int i = 0; i < Graph.Dots.Count; i++)
            if (Graph.Dots[i].Transform.Find("Value")?.GameObject.GetComponent<Text>() is { } text)
                text.Value = ((int)Graph.Values[i]).ToString(CultureInfo.InvariantCulture) + "%";
        written = true;
    }
}
