using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Tessel.Server.Plays;

/// <summary>One scored play of one level, as the client sends it and as the profile call returns it.</summary>
public sealed record PlayRecord
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    const int MaxTextLength = 64;
    const int MaxSeconds = 7 * 24 * 3600;
    const int MaxScore = 1_000_000;

    public long Id { get; init; }
    public long UserId { get; init; }
    public bool Offline { get; init; }
    public int LevelId { get; init; }
    public int SessionId { get; init; }
    public double InvSymptomIdentAcc { get; init; }
    public double InvSymptomDescAbil { get; init; }
    public int InvTime { get; init; }
    public double DiagCauseAcc { get; init; }
    public double DiagCauseConf { get; init; }
    public double DiagSymptomAssoc { get; init; }
    public int DiagTime { get; init; }
    public int Stars { get; init; }
    public string StartTime { get; init; } = "";
    public string EndTime { get; init; } = "";
    public double DiagScore { get; init; }
    public double InvScore { get; init; }
    public int Score { get; init; }
    public string Plant { get; init; } = "";
    public string MajorCause { get; init; } = "";
    public string SelectedMajorCause { get; init; } = "";

    /// <summary>Identifies the same play sent twice (a retried save or upload): a hash of everything the client sent.</summary>
    public string PlayKey
    {
        get
        {
            var text = string.Join('\u001f', LevelId.ToString(CultureInfo.InvariantCulture), SessionId.ToString(CultureInfo.InvariantCulture),
                StartTime, EndTime, Num(InvSymptomIdentAcc), Num(InvSymptomDescAbil), InvTime.ToString(CultureInfo.InvariantCulture),
                Num(DiagCauseAcc), Num(DiagCauseConf), Num(DiagSymptomAssoc), DiagTime.ToString(CultureInfo.InvariantCulture),
                Stars.ToString(CultureInfo.InvariantCulture), Score.ToString(CultureInfo.InvariantCulture), Plant, MajorCause, SelectedMajorCause);
            return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        }
    }

    /// <summary>Reads and checks a record sent by the client; null when any member is missing, malformed or out of range.</summary>
    public static PlayRecord? TryRead(Func<string, string?> field)
    {
        try
        {
            var record = new PlayRecord
            {
                Offline = Int(field("offline") ?? "0", 0, 1) == 1,
                LevelId = Int(field("level_id"), 0, int.MaxValue),
                SessionId = Int(field("session_id") ?? "0", 0, int.MaxValue),
                InvSymptomIdentAcc = Fraction(field("inv_symptom_ident_acc")),
                InvSymptomDescAbil = Fraction(field("inv_symptom_desc_abil")),
                InvTime = Int(field("inv_time"), 0, MaxSeconds),
                DiagCauseAcc = Fraction(field("diag_cause_acc")),
                DiagCauseConf = Fraction(field("diag_cause_conf") ?? "0"),
                DiagSymptomAssoc = Fraction(field("diag_symptom_assoc")),
                DiagTime = Int(field("diag_time"), 0, MaxSeconds),
                Stars = Int(field("stars"), 0, 3),
                StartTime = Time(field("start_time")),
                EndTime = Time(field("end_time")),
                DiagScore = Fraction(field("diag_score") ?? "0"),
                InvScore = Fraction(field("inv_score") ?? "0"),
                Score = Int(field("score"), 0, MaxScore),
                Plant = Text(field("plant")),
                MajorCause = Text(field("major_cause")),
                SelectedMajorCause = Text(field("selected_major_cause")),
            };
            return record;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The web form of a kept record, every value as text.</summary>
    public JsonObject ToJson() => new()
    {
        ["id"] = Id.ToString(CultureInfo.InvariantCulture),
        ["level_id"] = LevelId.ToString(CultureInfo.InvariantCulture),
        ["session_id"] = SessionId.ToString(CultureInfo.InvariantCulture),
        ["user_id"] = UserId.ToString(CultureInfo.InvariantCulture),
        ["inv_symptom_ident_acc"] = Num(InvSymptomIdentAcc),
        ["inv_symptom_desc_abil"] = Num(InvSymptomDescAbil),
        ["inv_time"] = InvTime.ToString(CultureInfo.InvariantCulture),
        ["diag_cause_acc"] = Num(DiagCauseAcc),
        ["diag_cause_conf"] = Num(DiagCauseConf),
        ["diag_symptom_assoc"] = Num(DiagSymptomAssoc),
        ["diag_time"] = DiagTime.ToString(CultureInfo.InvariantCulture),
        ["stars"] = Stars.ToString(CultureInfo.InvariantCulture),
        ["start_time"] = StartTime,
        ["end_time"] = EndTime,
        ["score"] = Score.ToString(CultureInfo.InvariantCulture),
        ["plant"] = Plant,
        ["major_cause"] = MajorCause,
        ["selected_major_cause"] = SelectedMajorCause,
    };

    static string Num(double value) => ((float)value).ToString(CultureInfo.InvariantCulture);

    static int Int(string? text, int min, int max)
    {
        if (text is null || !int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            || value < min || value > max)
            throw new FormatException();
        return value;
    }

    // Accuracies and percents are 0..1; a little slack absorbs single-precision sums such as 0.3 + 0.7.
    static double Fraction(string? text)
    {
        if (text is null || !double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            || !double.IsFinite(value) || value < 0 || value > 1.0001)
            throw new FormatException();
        return Math.Min(value, 1.0);
    }

    static string Time(string? text)
    {
        if (text is null || !DateTime.TryParseExact(text.Trim(), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value))
            throw new FormatException();
        return value.ToString(TimeFormat, CultureInfo.InvariantCulture);
    }

    static string Text(string? text)
    {
        if (text is null || text.Length > MaxTextLength || text.Any(char.IsControl)) throw new FormatException();
        return text;
    }
}
