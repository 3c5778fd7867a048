/*
 * Draws bar charts as HTML figures that hold inline SVG. The two chart methods follow the same
 * path: they size the canvas from the number of bars, Start opens the svg element, Axis draws the
 * grid, the bars are appended over it, and Finish wraps the closed svg with its caption. They
 * share the Height, Top, Bottom, Left and Right margins, so bars and grid lines agree only while
 * both use the same plot height, 260 - 24 - 48 = 188 units. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using static Tessel.Server.Files.HtmlPage;

namespace Tessel.Server.Trainer;

/// <summary>Bar charts drawn by the service as inline SVG. Each bar carries its number and value in text, so no reading depends on colour.</summary>
public static class SvgChart
{
    /// <summary>
    /// Series take these in turn and start again after the sixth, so a seventh series looks like
    /// the first and is told apart by its number.
    /// </summary>
    public static readonly string[] Colours = ["#2f5d3a", "#6a9e58", "#b7c95a", "#2f6f8f", "#6fa8c7", "#c98b3a"];
    const int Height = 260, Top = 24, Bottom = 48, Left = 44, Right = 12;
    /// <summary>Drawn larger than its units, so its small labels stay readable beside the page's text.</summary>
    const double Scale = 1.25;

    /// <summary>Bars of several series side by side per category, values 0..1 shown as percents; the legend numbers the series.</summary>
    public static string GroupedPercentBars(string caption, IReadOnlyList<string> categories, IReadOnlyList<string> series, IReadOnlyList<double[]> values)
    {
        int barWidth = 16, gap = 3, groupGap = 26;
        // The last bar of a group has no gap after it, hence the subtraction: three series give 3
        // * 19 - 3 = 54 units.
        int groupWidth = series.Count * (barWidth + gap) - gap;
        int width = Math.Max(360, Left + Right + categories.Count * (groupWidth + groupGap));
        var svg = Start(caption, width);
        Axis(svg, width, 1, v => Percent(v));
        double plot = Height - Top - Bottom;
        for (int c = 0; c < categories.Count; c++)
        {
            // Half of the group gap goes before the first group and half after the last, which
            // matches the whole gap per group counted in the width.
            double x0 = Left + groupGap / 2.0 + c * (groupWidth + groupGap);
            for (int s = 0; s < series.Count; s++)
            {
                // Values are indexed by category first, then by series. Clamping keeps a bar
                // inside the plot, and its title and number then show the clamped value.
                double value = Math.Clamp(values[c][s], 0, 1);
                // SVG's y grows downwards, so a bar starts at its top edge: 0.5 gives h = 94 and y
                // = 260 - 48 - 94 = 118.
                double h = value * plot, x = x0 + s * (barWidth + gap), y = Height - Bottom - h;
                svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x:0.#}\" y=\"{y:0.#}\" width=\"{barWidth}\" height=\"{h:0.#}\" fill=\"{Colours[s % Colours.Length]}\">")
                    .Append("<title>").Append(Encode($"{categories[c]}, {series[s]}: {Percent(value)}")).Append("</title></rect>");
                svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + barWidth / 2.0:0.#}\" y=\"{y - 3:0.#}\" font-size=\"8\" text-anchor=\"middle\">{Math.Round(value * 100):0}</text>");
                svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + barWidth / 2.0:0.#}\" y=\"{Height - Bottom + 11}\" font-size=\"9\" text-anchor=\"middle\" fill=\"#6b756f\">{s + 1}</text>");
            }
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{x0 + groupWidth / 2.0:0.#}\" y=\"{Height - Bottom + 28}\" font-size=\"12\" text-anchor=\"middle\">")
                .Append(Encode(categories[c])).Append("</text>");
        }
        svg.Append("</svg>");
        var legend = new StringBuilder("<ol class=\"legend\">");
        for (int s = 0; s < series.Count; s++)
            legend.Append(CultureInfo.InvariantCulture, $"<li><b>{s + 1}</b> <svg width=\"12\" height=\"12\" aria-hidden=\"true\"><rect width=\"12\" height=\"12\" fill=\"{Colours[s % Colours.Length]}\"/></svg> ")
                .Append(Encode(series[s])).Append("</li>");
        legend.Append("</ol>");
        return Finish(svg, caption, legend.ToString());
    }

    /// <summary>One bar per label, each with its value written above it.</summary>
    public static string Bars(string caption, IReadOnlyList<string> labels, IReadOnlyList<double> values, IReadOnlyList<string> valueTexts)
    {
        // Each bar gets room for its label under it.
        int barWidth = 28, longest = labels.Count > 0 ? labels.Max(l => l.Length) : 1;
        // Room is estimated at 6.2 units per character plus 10. A longest label of 10 characters
        // gives 62 + 10 - 28 = 44, while short labels fall back to 14.
        int gap = Math.Max(14, (int)Math.Ceiling(longest * 6.2) + 10 - barWidth);
        int width = Math.Max(360, Left + Right + labels.Count * (barWidth + gap) + gap);
        double max = NiceMax(values.Count > 0 ? values.Max() : 1);
        var svg = Start(caption, width);
        Axis(svg, width, max, v => v.ToString("0", CultureInfo.InvariantCulture));
        double plot = Height - Top - Bottom;
        for (int i = 0; i < labels.Count; i++)
        {
            // A negative value is drawn as a bar of height zero, as SVG allows no negative height;
            // its text is still written. The division is sound because NiceMax returns at least 1.
            double h = Math.Max(0, values[i]) / max * plot, x = Left + gap + i * (barWidth + gap), y = Height - Bottom - h;
            svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x:0.#}\" y=\"{y:0.#}\" width=\"{barWidth}\" height=\"{h:0.#}\" fill=\"{Colours[0]}\">")
                .Append("<title>").Append(Encode(labels[i] + ": " + valueTexts[i])).Append("</title></rect>");
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + barWidth / 2.0:0.#}\" y=\"{y - 4:0.#}\" font-size=\"10\" text-anchor=\"middle\">").Append(Encode(valueTexts[i])).Append("</text>");
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + barWidth / 2.0:0.#}\" y=\"{Height - Bottom + 14}\" font-size=\"10\" text-anchor=\"middle\">").Append(Encode(labels[i])).Append("</text>");
        }
        svg.Append("</svg>");
        return Finish(svg, caption, "");
    }

    /// <summary>The smallest of 1, 2, 2.5 or 5 times a power of ten at or above <paramref name="value"/>, so the axis steps are round.</summary>
    public static double NiceMax(double value)
    {
        // The floor of 1 also covers zero and negative input, for which the logarithm below has no
        // usable result.
        if (value <= 1) return 1;
        // The power of ten at or below the value: 37 gives 10, and the steps 10, 20 and 25 are too
        // small, so the result is 50. A value of 70 passes 50 and gets 100.
        var power = Math.Pow(10, Math.Floor(Math.Log10(value)));
        foreach (var step in new[] { 1, 2, 2.5, 5, 10 })
            if (step * power >= value) return step * power;
        return 10 * power;
    }

    /// <summary>
    /// The viewBox keeps the drawing units while width and height are scaled, so 360 by 260 units
    /// show as 450 by 325 pixels. The element is left open; the caller appends the closing tag.
    /// </summary>
    static StringBuilder Start(string caption, int width) => new StringBuilder()
        .Append(CultureInfo.InvariantCulture, $"<svg class=\"chart\" xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {width} {Height}\" width=\"{width * Scale:0}\" height=\"{Height * Scale:0}\" role=\"img\" aria-label=\"{Encode(caption)}\" font-family=\"Noto Sans, DejaVu Sans, sans-serif\" fill=\"#24302a\">");

    /// <summary>
    /// Draws five lines at quarters of max, from the baseline at 212 up to Top at 24. It must run
    /// before the bars, since SVG paints later elements over earlier ones.
    /// </summary>
    static void Axis(StringBuilder svg, int width, double max, Func<double, string> label)
    {
        double plot = Height - Top - Bottom;
        for (int step = 0; step <= 4; step++)
        {
            double y = Height - Bottom - step / 4.0 * plot;
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{width - Right}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" stroke=\"#dcd6c8\" stroke-width=\"1\"/>")
                .Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" font-size=\"10\" text-anchor=\"end\" fill=\"#6b756f\">{Encode(label(max * step / 4.0))}</text>");
        }
    }

    /// <summary>
    /// The legend goes in as finished markup, so its caller must have encoded the names in it; only
    /// the caption is encoded here.
    /// </summary>
    static string Finish(StringBuilder svg, string caption, string legend) =>
        "<figure class=\"chart\"><div class=\"scroll\">" + svg + "</div>" + legend + "<figcaption>" + Encode(caption) + "</figcaption></figure>";

    /// <summary>
    /// Exact halves round to the even number, so 0.125 becomes "12 %".
    /// </summary>
    public static string Percent(double value) => Math.Round(value * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
}
