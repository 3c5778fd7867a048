/*
 * Builds a CSV text in memory, one row per play in the order the plays are given. Write looks up
 * each play's learner by id, works out the measures with PlayMeasures.Of, the same call the
 * learner page uses, and passes every cell of a row through StatementExport.Cell. Columns and the
 * cells array in Write are tied only by position, so a change to one needs the same change in the
 * other.
 */
using System.Globalization;
using System.Text;
using Tessel.Scoring;
using Tessel.Server.Plays;
using Tessel.Server.Records;
using Tessel.Server.Storage;

namespace Tessel.Server.Trainer;

/// <summary>Every play of some learners as a table: a row per play with its six measures, times, stars and causes.</summary>
public static class PlayCsv
{
    public static readonly string[] Columns =
    [
        "learner_id", "learner", "email", "level_id", "plant", "start_time", "end_time",
        "symptoms_found", "symptoms_described", "investigation_on_time", "cause_correct", "symptoms_linked", "diagnosis_on_time",
        "investigation_seconds", "diagnosis_seconds", "stars", "points", "passed", "true_cause", "chosen_cause",
    ];

    public static string Write(IReadOnlyList<UserRecord> learners, IReadOnlyList<PlayRecord> plays, ScenarioCatalogue catalogue)
    {
        // Throws when two learners share an id.
        var names = learners.ToDictionary(l => l.Id);
        var text = new StringBuilder();
        text.Append(string.Join(",", Columns)).Append("\r\n");
        foreach (var play in plays)
        {
            // A play whose learner is not in the list gets no row.
            if (!names.TryGetValue(play.UserId, out var learner)) continue;
            // A level the catalogue no longer has is judged by the default pars.
            var m = PlayMeasures.Of(play, catalogue.Find(play.LevelId));
            var cells = new[]
            {
                Number(learner.Id), learner.Username, learner.Email, Number(play.LevelId), play.Plant, play.StartTime, play.EndTime,
                Fraction(m.Identification), Fraction(m.Description), Fraction(m.InvestigationOnTime), Fraction(m.Cause), Fraction(m.Association),
                Fraction(m.DiagnosisOnTime), Number(play.InvTime), Number(play.DiagTime), Number(play.Stars), Number(play.Score),
                ClassReport.IsPassed(play) ? "1" : "0", play.MajorCause, play.SelectedMajorCause,
            };
            text.Append(string.Join(",", cells.Select(StatementExport.Cell))).Append("\r\n");
        }
        return text.ToString();
    }

    static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// At most four decimals, without trailing zeros: 0.66667 gives "0.6667", 0.5 gives "0.5" and 1
    /// gives "1".
    /// </summary>
    static string Fraction(float value) => Math.Round(value, 4).ToString("0.####", CultureInfo.InvariantCulture);
}
