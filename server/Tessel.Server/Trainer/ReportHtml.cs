/*
 * Turns a finished ClassReport into HTML strings for one language. Class and Learner each write
 * their own top part and then hand the same StringBuilder to Levels, which adds the per-level
 * chart, table and tallies. Two kinds of string pass through here: T, F, LevelName, Cause, Symptom
 * and Stars return finished HTML, while text.Get, text.Format and CauseKeyOrName return raw text.
 * Raw text must be encoded exactly once before it is appended; the charts are handed raw titles
 * and labels.
 */
using System.Globalization;
using System.Text;
using Tessel.Scoring;
using Tessel.Server.Plays;
using Tessel.Server.Storage;
using static Tessel.Server.Files.HtmlPage;

namespace Tessel.Server.Trainer;

/// <summary>The bodies of the class and learner pages: tables, charts and tallies, every outside value encoded.</summary>
public sealed class ReportHtml
{
    readonly PageText text;
    readonly string language;
    /// <summary>
    /// Gives the localization keys for plant, cause and symptom names; a name without a key is
    /// shown as it is.
    /// </summary>
    readonly ScenarioContent content;

    public ReportHtml(PageText text, string language, ScenarioContent content)
    {
        this.text = text;
        this.language = language;
        this.content = content;
    }

    /// <summary>
    /// The result is HTML, so it must not be passed to F or Encode again.
    /// </summary>
    string T(string key) => Encode(text.Get(language, key));
    /// <summary>
    /// Encoding comes after the values are filled in, so the values must be raw text: an encoded
    /// "&amp;amp;" passed in would show up as "&amp;amp;amp;".
    /// </summary>
    string F(string key, params object[] values) => Encode(text.Format(language, key, values));

    /// <summary>
    /// Learners and levels appear in the order the report holds them; nothing is sorted here. The
    /// report should be built from this class's learners and plays.
    /// </summary>
    public string Class(ClassRecord found, ClassReport report, string joinUrl)
    {
        var html = new StringBuilder();
        // The code goes in as a marker so that it can be set apart once the sentence is encoded.
        html.Append("<p>").Append(F("TRAINER_CLASS_CODE_NOTE", joinUrl, "\uE000")
            .Replace("\uE000", "<span class=\"code\">" + Encode(JoinCode.Display(found.JoinCode)) + "</span>")).Append("</p>");
        // Interpolated values are not encoded by Append, so only numbers and ready HTML may stand
        // in the braces. The invariant culture keeps ids and counts in the same form whatever the
        // server's locale.
        html.Append(CultureInfo.InvariantCulture, $"<p class=\"actions\"><a class=\"button\" href=\"/trainer/classes/{found.Id}/plays.csv\" download>{T("TRAINER_DOWNLOAD_CSV")}</a> ")
            .Append("<a href=\"/trainer\">").Append(T("TRAINER_BACK_TO_CLASSES")).Append("</a></p>");

        html.Append("<h2>").Append(T("TRAINER_LEARNERS")).Append("</h2>");
        if (report.Learners.Count == 0) html.Append("<p>").Append(T("TRAINER_NO_LEARNERS")).Append("</p>");
        else
        {
            html.Append("<div class=\"scroll\"><table id=\"learners\"><thead><tr><th>").Append(T("TRAINER_LEARNER")).Append("</th>");
            // The order of these headings must match the cells written for each learner below:
            // plays, passed / played, stars, points, time.
            foreach (var key in new[] { "TRAINER_PLAYS", "TRAINER_LEVELS_PASSED", "TRAINER_STARS", "TRAINER_POINTS", "TRAINER_TIME_SPENT" })
                html.Append("<th class=\"n\">").Append(T(key)).Append("</th>");
            html.Append("</tr></thead><tbody>");
            // The email gets a second line only when it differs from the username, so an account
            // named by its email doesn't show it twice.
            foreach (var l in report.Learners)
                html.Append(CultureInfo.InvariantCulture, $"<tr><td><a href=\"/trainer/classes/{found.Id}/learners/{l.Learner.Id}\">{Encode(l.Learner.Username)}</a>")
                    .Append(l.Learner.Username != l.Learner.Email ? "<br><span class=\"muted\">" + Encode(l.Learner.Email) + "</span>" : "")
                    .Append(CultureInfo.InvariantCulture, $"</td><td class=\"n\">{l.Plays}</td><td class=\"n\">{l.LevelsPassed} / {l.LevelsPlayed}</td>")
                    .Append(CultureInfo.InvariantCulture, $"<td class=\"n\">{l.Stars}</td><td class=\"n\">{l.Points}</td><td class=\"n\">{Duration(l.Seconds)}</td></tr>");
            html.Append("</tbody></table></div>");
            // Without a single play every bar would be zero, so the chart is left out.
            if (report.Learners.Any(l => l.Plays > 0))
                html.Append(SvgChart.Bars(text.Get(language, "TRAINER_CHART_LEARNER_POINTS"), report.Learners.Select(l => Short(l.Learner.Username)).ToList(),
                    report.Learners.Select(l => (double)l.Points).ToList(), report.Learners.Select(l => l.Points.ToString(CultureInfo.InvariantCulture)).ToList()));
        }
        Levels(html, report);
        return html.ToString();
    }

    /// <summary>
    /// Expects a report built for this learner alone: the summary line reads only its first entry,
    /// and the level section shows whatever levels it holds. The plays are numbered in the order
    /// given.
    /// </summary>
    public string Learner(ClassRecord found, UserRecord learner, IReadOnlyList<PlayRecord> plays, ClassReport report, ScenarioCatalogue levels)
    {
        var html = new StringBuilder();
        if (learner.Username != learner.Email) html.Append("<p class=\"muted\">").Append(Encode(learner.Email)).Append("</p>");
        html.Append(CultureInfo.InvariantCulture, $"<p class=\"actions\"><a class=\"button\" href=\"/trainer/classes/{found.Id}/learners/{learner.Id}/plays.csv\" download>{T("TRAINER_DOWNLOAD_CSV")}</a> ")
            .Append(CultureInfo.InvariantCulture, $"<a href=\"/trainer/classes/{found.Id}\">").Append(F("TRAINER_BACK_TO_CLASS", found.Name)).Append("</a></p>");
        if (report.Learners.FirstOrDefault() is { } summary)
            html.Append("<p>").Append(F("TRAINER_LEARNER_SUMMARY", summary.Plays, summary.LevelsPassed, summary.LevelsPlayed, summary.Stars, summary.Points)).Append("</p>");

        html.Append("<h2>").Append(T("TRAINER_EVERY_PLAY")).Append("</h2>");
        // Returns before the level section, which would only repeat that there are no plays.
        if (plays.Count == 0)
        {
            html.Append("<p>").Append(T("TRAINER_NO_PLAYS")).Append("</p>");
            return html.ToString();
        }
        // The bars are labelled 1, 2, 3 and so on in list order, the same numbers as the "#"
        // column of the table, so a bar can be matched to its row.
        html.Append(SvgChart.Bars(text.Get(language, "TRAINER_CHART_POINTS"),
            plays.Select((p, i) => (i + 1).ToString(CultureInfo.InvariantCulture)).ToList(), plays.Select(p => (double)p.Score).ToList(),
            plays.Select(p => p.Score.ToString(CultureInfo.InvariantCulture)).ToList()));
        html.Append("<div class=\"scroll\"><table id=\"plays\"><thead><tr><th class=\"n\">#</th><th>").Append(T("TRAINER_LEVEL")).Append("</th><th>")
            .Append(T("TRAINER_PLAYED")).Append("</th><th>").Append(T("TRAINER_CHOSEN_CAUSE")).Append("</th>");
        foreach (var key in PlayMeasures.NameKeys) html.Append("<th class=\"n\">").Append(T(key)).Append("</th>");
        foreach (var key in new[] { "TRAINER_INV_TIME", "TRAINER_DIAG_TIME", "TRAINER_STARS", "TRAINER_POINTS" }) html.Append("<th class=\"n\">").Append(T(key)).Append("</th>");
        html.Append("</tr></thead><tbody>");
        for (int i = 0; i < plays.Count; i++)
        {
            var play = plays[i];
            // May be null for a level no longer in the catalogue; PlayMeasures.Of then uses the
            // default pars.
            var facts = levels.Find(play.LevelId);
            var m = PlayMeasures.Of(play, facts);
            // The start time is encoded before its spaces become line breaks; the other way round,
            // the "<br>" itself would be encoded and shown as text.
            html.Append(CultureInfo.InvariantCulture, $"<tr><td class=\"n\">{i + 1}</td><td class=\"level\">{LevelName(play.LevelId, play.Plant)}</td><td class=\"nowrap\">{Encode(play.StartTime).Replace(" ", "<br>")}</td><td class=\"cause\">")
                .Append(play.SelectedMajorCause == play.MajorCause ? "✓ " : "✗ ").Append(Cause(play.SelectedMajorCause));
            // F encodes its values, so the cause is passed as raw text from text.Get and not
            // through Cause, which would encode it twice.
            if (play.SelectedMajorCause != play.MajorCause) html.Append("<br><span class=\"muted\">").Append(F("TRAINER_TRUE_CAUSE_IS", text.Get(language, CauseKeyOrName(play.MajorCause)))).Append("</span>");
            html.Append("</td>");
            // The indexer follows the order of PlayMeasures.NameKeys, which wrote the headings, so
            // each value lands under its own name.
            for (int k = 0; k < PlayMeasures.Count; k++) html.Append("<td class=\"n\">").Append(SvgChart.Percent(m[k])).Append("</td>");
            html.Append("<td class=\"n\">").Append(Duration(play.InvTime)).Append("</td><td class=\"n\">").Append(Duration(play.DiagTime)).Append("</td>")
                .Append("<td class=\"n\">").Append(Stars(play.Stars)).Append(CultureInfo.InvariantCulture, $"</td><td class=\"n\">{play.Score}</td></tr>");
        }
        html.Append("</tbody></table></div>");
        Levels(html, report);
        return html.ToString();
    }

    /// <summary>
    /// Appends to the caller's builder, for a whole class or a single learner alike, depending on
    /// whose plays the report was built from.
    /// </summary>
    void Levels(StringBuilder html, ClassReport report)
    {
        html.Append("<h2>").Append(T("TRAINER_LEVELS")).Append("</h2>");
        if (report.Levels.Count == 0)
        {
            html.Append("<p>").Append(T("TRAINER_NO_PLAYS")).Append("</p>");
            return;
        }
        // Kept raw because the chart takes these names as they are; the table headings below
        // encode them.
        var measureNames = PlayMeasures.NameKeys.Select(k => text.Get(language, k)).ToList();
        html.Append(SvgChart.GroupedPercentBars(text.Get(language, "TRAINER_CHART_METRICS"),
            report.Levels.Select(l => text.Format(language, "TRAINER_LEVEL_SHORT", l.LevelId)).ToList(), measureNames,
            report.Levels.Select(l => l.AverageMeasures).ToList()));
        html.Append("<p class=\"muted\">").Append(T("TRAINER_AVERAGES_NOTE")).Append("</p>");
        html.Append("<div class=\"scroll\"><table id=\"levels\"><thead><tr><th>").Append(T("TRAINER_LEVEL")).Append("</th><th class=\"n\">").Append(T("TRAINER_PLAYS")).Append("</th>");
        foreach (var name in measureNames) html.Append("<th class=\"n\">").Append(Encode(name)).Append("</th>");
        foreach (var key in new[] { "TRAINER_INV_TIME", "TRAINER_DIAG_TIME", "TRAINER_STARS", "TRAINER_PASSED" }) html.Append("<th class=\"n\">").Append(T(key)).Append("</th>");
        html.Append("</tr></thead><tbody>");
        foreach (var level in report.Levels)
        {
            html.Append("<tr><td class=\"level\">").Append(LevelName(level.LevelId, level.Plant)).Append(CultureInfo.InvariantCulture, $"</td><td class=\"n\">{level.Plays}</td>");
            foreach (var average in level.AverageMeasures) html.Append("<td class=\"n\">").Append(SvgChart.Percent(average)).Append("</td>");
            // Duration takes whole seconds, so the average is rounded first: 90.4 becomes 90 and
            // shows as "1:30", with the level's par beneath it.
            html.Append("<td class=\"n\">").Append(Duration((int)Math.Round(level.AverageInvestigationSeconds))).Append("<br><span class=\"muted\">")
                .Append(F("TRAINER_PAR", Duration(level.InvestigationPar))).Append("</span></td>")
                .Append("<td class=\"n\">").Append(Duration((int)Math.Round(level.AverageDiagnosisSeconds))).Append("<br><span class=\"muted\">")
                .Append(F("TRAINER_PAR", Duration(level.DiagnosisPar))).Append("</span></td><td class=\"n\">");
            // StarCounts is indexed by the number of stars, 0 to 3. Counts of [1, 0, 2, 0] give a
            // line for two stars × 2, then one for no stars × 1; empty counts are skipped.
            for (int stars = 3; stars >= 0; stars--)
                if (level.StarCounts[stars] > 0) html.Append(Stars(stars)).Append(CultureInfo.InvariantCulture, $" × {level.StarCounts[stars]}<br>");
            html.Append(CultureInfo.InvariantCulture, $"</td><td class=\"n\">{level.Passed} / {level.Plays}</td></tr>");
        }
        html.Append("</tbody></table></div>");

        html.Append("<div class=\"levels\">");
        // A second pass over the same levels, for the details that don't fit in a table row.
        foreach (var level in report.Levels)
        {
            html.Append(CultureInfo.InvariantCulture, $"<section id=\"level-{level.LevelId}\"><h3>").Append(LevelName(level.LevelId, level.Plant)).Append("</h3>")
                .Append("<p class=\"muted\">").Append(F("TRAINER_TRUE_CAUSE_IS", text.Get(language, CauseKeyOrName(level.TrueCause)))).Append("</p>");
            html.Append("<h3>").Append(T("TRAINER_WRONG_CAUSES")).Append("</h3>");
            // Wrong causes are counted over all plays of the level, but missed symptoms below only
            // over the finished plays that have learning records, so the two lists can show
            // different totals.
            Tallies(html, level.WrongCauses.Select(t => (Cause(t.Name), t.Count)).ToList(), level.Plays, "wrong-causes");
            html.Append("<h3>").Append(T("TRAINER_MISSED_SYMPTOMS")).Append("</h3>");
            // With no records nothing is known about the symptoms, which must not read like "none
            // missed"; an empty tally would say just that.
            if (level.PlaysWithSymptomRecords == 0) html.Append("<p class=\"muted\">").Append(T("TRAINER_NO_SYMPTOM_RECORDS")).Append("</p>");
            else Tallies(html, level.MissedSymptoms.Select(t => (Symptom(t.Name), t.Count)).ToList(), level.PlaysWithSymptomRecords, "missed-symptoms");
            html.Append("</section>");
        }
        html.Append("</div>");
    }

    /// <summary>
    /// The names are appended as they come, so callers must pass encoded HTML; kind goes unencoded
    /// into the class attribute and must be a plain class name.
    /// </summary>
    void Tallies(StringBuilder html, IReadOnlyList<(string Html, int Count)> tallies, int of, string kind)
    {
        if (tallies.Count == 0)
        {
            html.Append("<p>").Append(T("TRAINER_NONE")).Append("</p>");
            return;
        }
        html.Append($"<ul class=\"tally {kind}\">");
        // Takes the first five, which are the most frequent because ClassReport sorts its tallies
        // by falling count, with ties by name.
        foreach (var (name, count) in tallies.Take(5)) html.Append("<li>").Append(name).Append(" — ").Append(F("TRAINER_TIMES_OF", count, of)).Append("</li>");
        html.Append("</ul>");
    }

    /// <summary>
    /// Returns HTML. An empty plant leaves just the level's short name, without the separating dot.
    /// </summary>
    string LevelName(int id, string plant) =>
        F("TRAINER_LEVEL_SHORT", id) + (plant.Length > 0 ? " · " + Encode(content.PlantKey(plant) is { } key ? text.Get(language, key) : plant) : "");

    /// <summary>
    /// The result is meant for text.Get, which hands back a key it doesn't find; a cause without a
    /// key therefore comes through as its own name.
    /// </summary>
    string CauseKeyOrName(string cause) => content.CauseKey(cause) ?? cause;

    /// <summary>
    /// An empty cause shows as a dash.
    /// </summary>
    string Cause(string cause) => cause.Length == 0 ? "—" : Encode(text.Get(language, CauseKeyOrName(cause)));

    string Symptom(string symptom) => Encode(content.SymptomKey(symptom) is { } key ? text.Get(language, key) : symptom);

    static string Stars(int stars)
    {
        // Outside 0 to 3 one of the two star strings would get a negative length and throw.
        stars = Math.Clamp(stars, 0, 3);
        return "<span class=\"stars\" aria-label=\"" + stars.ToString(CultureInfo.InvariantCulture) + " / 3\">" + new string('★', stars) + new string('☆', 3 - stars) + "</span>";
    }

    /// <summary>
    /// Hours appear only from 3600 seconds on: 125 gives "2:05" and 3725 gives "1:02:05". A
    /// negative time shows as a dash.
    /// </summary>
    static string Duration(int seconds) => seconds < 0 ? "—" : seconds >= 3600
        ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60)
        : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);

    /// <summary>
    /// Keeps chart labels to 12 characters: a longer name is cut to 11 plus the ellipsis.
    /// </summary>
    static string Short(string name) => name.Length > 12 ? name[..11] + "…" : name;
}
