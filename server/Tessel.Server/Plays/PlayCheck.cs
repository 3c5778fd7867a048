using System.Globalization;
using Tessel.Scoring;

namespace Tessel.Server.Plays;

/// <summary>
/// Whether a well-formed record could be a real play: of a level of the content, its times in order and not ahead of the
/// service's clock, and its points and stars what the game's scoring gives for its own percentages and times.
/// </summary>
public sealed class PlayCheck(ScenarioCatalogue levels)
{
    /// <summary>How far a record's end may lie ahead of the service's clock: device clocks set to the wrong zone are common.</summary>
    public static readonly TimeSpan ClockTolerance = TimeSpan.FromDays(1);

    public ScenarioCatalogue Levels { get; } = levels;

    /// <summary>The record to store, with the percents the service worked out; or why the record is impossible.</summary>
    public (PlayRecord? Record, string? Refusal) Check(PlayRecord record, DateTimeOffset now)
    {
        if (Levels.Find(record.LevelId) is not { } level) return (null, $"level {record.LevelId} is not a level of this service");

        var start = Time(record.StartTime);
        var end = Time(record.EndTime);
        if (end < start) return (null, $"it ends ({record.EndTime}) before it starts ({record.StartTime})");
        if (end > now.UtcDateTime + ClockTolerance)
            return (null, $"it ends in the future ({record.EndTime}; the service's time is {now.UtcDateTime.ToString(PlayRecord.TimeFormat, CultureInfo.InvariantCulture)} UTC)");

        var score = ScoreRules.Score(new PlayFigures(record.InvSymptomIdentAcc, record.InvSymptomDescAbil, record.InvTime,
            record.DiagCauseAcc, record.DiagSymptomAssoc, record.DiagTime), level);
        int max = ScoreRules.MaxPoints(level);
        if (record.Score > max) return (null, $"score {record.Score} is above the most level {level.Id} gives ({max})");
        if (record.Score != score.TotalScore)
            return (null, $"score {record.Score} does not follow from its percentages and times, which give {score.TotalScore}");
        if (record.Stars != score.Stars)
            return (null, $"{record.Stars} stars do not match its percentages and times, which give {score.Stars}");
        return (record.WithScorePercents(score.InvestigativePercent, score.DiagnosisPercent), null);
    }

    static DateTime Time(string text) => DateTime.ParseExact(text, PlayRecord.TimeFormat, CultureInfo.InvariantCulture,
        DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}
