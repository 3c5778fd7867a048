using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Tessel.Server.Plays;

/// <summary>One scored play of one level, as the client sends it and as the profile call returns it.</summary>
/// <remarks>Its members, their checks, web texts and columns are described once, in <see cref="Fields"/>.</remarks>
public sealed record PlayRecord
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    public long Id { get; private set; }
    public long UserId { get; private set; }
    public bool Offline { get; private set; }
    public int LevelId { get; private set; }
    public int SessionId { get; private set; }
    public float InvSymptomIdentAcc { get; private set; }
    public float InvSymptomDescAbil { get; private set; }
    public int InvTime { get; private set; }
    public float DiagCauseAcc { get; private set; }
    public float DiagCauseConf { get; private set; }
    public float DiagSymptomAssoc { get; private set; }
    public int DiagTime { get; private set; }
    public int Stars { get; private set; }
    public string StartTime { get; private set; } = "";
    public string EndTime { get; private set; } = "";
    public float DiagScore { get; private set; }
    public float InvScore { get; private set; }
    public int Score { get; private set; }
    public string Plant { get; private set; } = "";
    public string MajorCause { get; private set; } = "";
    public string SelectedMajorCause { get; private set; } = "";

    /// <summary>
    /// Every member in the order of the client's form. The web name is also the column of the plays table; <c>id</c> and
    /// <c>user_id</c> are the service's own, the rest the client sends.
    /// </summary>
    public static IReadOnlyList<PlayField> Fields { get; } =
    [
        PlayField.Id("id", r => r.Id, (r, v) => r.Id = v),
        PlayField.Flag("offline", r => r.Offline, (r, v) => r.Offline = v, missing: "0", returned: false),
        PlayField.Int("level_id", 0, int.MaxValue, r => r.LevelId, (r, v) => r.LevelId = v),
        PlayField.Int("session_id", 0, int.MaxValue, r => r.SessionId, (r, v) => r.SessionId = v, missing: "0"),
        PlayField.Id("user_id", r => r.UserId, (r, v) => r.UserId = v),
        PlayField.Fraction("inv_symptom_ident_acc", r => r.InvSymptomIdentAcc, (r, v) => r.InvSymptomIdentAcc = v),
        PlayField.Fraction("inv_symptom_desc_abil", r => r.InvSymptomDescAbil, (r, v) => r.InvSymptomDescAbil = v),
        PlayField.Int("inv_time", 0, PlayField.MaxSeconds, r => r.InvTime, (r, v) => r.InvTime = v),
        PlayField.Fraction("diag_cause_acc", r => r.DiagCauseAcc, (r, v) => r.DiagCauseAcc = v),
        PlayField.Fraction("diag_cause_conf", r => r.DiagCauseConf, (r, v) => r.DiagCauseConf = v, missing: "0"),
        PlayField.Fraction("diag_symptom_assoc", r => r.DiagSymptomAssoc, (r, v) => r.DiagSymptomAssoc = v),
        PlayField.Int("diag_time", 0, PlayField.MaxSeconds, r => r.DiagTime, (r, v) => r.DiagTime = v),
        PlayField.Int("stars", 0, 3, r => r.Stars, (r, v) => r.Stars = v),
        PlayField.Time("start_time", r => r.StartTime, (r, v) => r.StartTime = v),
        PlayField.Time("end_time", r => r.EndTime, (r, v) => r.EndTime = v),
        PlayField.Fraction("diag_score", r => r.DiagScore, (r, v) => r.DiagScore = v, missing: "0", returned: false),
        PlayField.Fraction("inv_score", r => r.InvScore, (r, v) => r.InvScore = v, missing: "0", returned: false),
        PlayField.Int("score", 0, PlayField.MaxScore, r => r.Score, (r, v) => r.Score = v),
        PlayField.Text("plant", r => r.Plant, (r, v) => r.Plant = v),
        PlayField.Text("major_cause", r => r.MajorCause, (r, v) => r.MajorCause = v),
        PlayField.Text("selected_major_cause", r => r.SelectedMajorCause, (r, v) => r.SelectedMajorCause = v),
    ];

    /// <summary>The members a client sends, in order: the columns a stored play fills from the record.</summary>
    public static IReadOnlyList<PlayField> SentFields { get; } = Fields.Where(f => f.Sent).ToArray();

    // The order is part of every stored play key: changing it would let a retried upload be stored twice.
    static readonly PlayField[] KeyFields = new[]
    {
        "level_id", "session_id", "start_time", "end_time", "inv_symptom_ident_acc", "inv_symptom_desc_abil", "inv_time",
        "diag_cause_acc", "diag_cause_conf", "diag_symptom_assoc", "diag_time", "stars", "score", "plant", "major_cause", "selected_major_cause",
    }.Select(name => Fields.Single(f => f.Name == name)).ToArray();

    /// <summary>Identifies the same play sent twice (a retried save or upload): a hash of everything the client sent.</summary>
    public string PlayKey
    {
        get
        {
            var text = string.Join('\u001f', KeyFields.Select(f => f.Text(this)));
            return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        }
    }

    /// <summary>Reads and checks a record sent by the client; null when any member is missing, malformed or out of range.</summary>
    public static PlayRecord? TryRead(Func<string, string?> field)
    {
        var record = new PlayRecord();
        try
        {
            foreach (var f in SentFields) f.Parse(record, field(f.Name) ?? f.Missing);
            return record;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>A stored play from a row that has every column of <see cref="Fields"/>, read by name.</summary>
    public static PlayRecord FromRow(DbDataReader row)
    {
        var record = new PlayRecord();
        foreach (var f in Fields) f.ReadColumn(record, row, row.GetOrdinal(f.Name));
        return record;
    }

    /// <summary>The web form of a kept record, every value as text.</summary>
    public JsonObject ToJson()
    {
        var json = new JsonObject();
        foreach (var f in Fields)
            if (f.Returned) json[f.Name] = f.Text(this);
        return json;
    }
}

/// <summary>One member of <see cref="PlayRecord"/>: its web name (and column), its check, its text and its column value.</summary>
public sealed class PlayField
{
    public const int MaxSeconds = 7 * 24 * 3600;
    public const int MaxScore = 1_000_000;
    const int MaxTextLength = 64;

    readonly Action<PlayRecord, string?> parse;
    readonly Func<PlayRecord, string> text;
    readonly Func<PlayRecord, object> value;
    readonly Action<PlayRecord, DbDataReader, int> readColumn;

    PlayField(string name, bool sent, bool returned, string? missing, Action<PlayRecord, string?> parse, Func<PlayRecord, string> text,
        Func<PlayRecord, object> value, Action<PlayRecord, DbDataReader, int> readColumn)
    {
        Name = name;
        Sent = sent;
        Returned = returned;
        Missing = missing;
        this.parse = parse;
        this.text = text;
        this.value = value;
        this.readColumn = readColumn;
    }

    /// <summary>The member name on the web and the column name.</summary>
    public string Name { get; }
    /// <summary>The client sends it.</summary>
    public bool Sent { get; }
    /// <summary>The profile call returns it.</summary>
    public bool Returned { get; }
    /// <summary>The text read when the client leaves the member out; null when it must be sent.</summary>
    public string? Missing { get; }

    /// <summary>Checks and sets the value; <see cref="FormatException"/> when it is missing, malformed or out of range.</summary>
    public void Parse(PlayRecord record, string? value) => parse(record, value);
    public string Text(PlayRecord record) => text(record);
    /// <summary>The value as a query parameter.</summary>
    public object Value(PlayRecord record) => value(record);
    public void ReadColumn(PlayRecord record, DbDataReader row, int ordinal) => readColumn(record, row, ordinal);

    /// <summary>A number the service gives (the record's and its owner's id): returned, never sent.</summary>
    public static PlayField Id(string name, Func<PlayRecord, long> get, Action<PlayRecord, long> set) =>
        new(name, sent: false, returned: true, null, (_, _) => throw new InvalidOperationException(name + " is not sent"),
            r => get(r).ToString(CultureInfo.InvariantCulture), r => get(r), (r, row, i) => set(r, Convert.ToInt64(row.GetValue(i))));

    public static PlayField Int(string name, int min, int max, Func<PlayRecord, int> get, Action<PlayRecord, int> set, string? missing = null) =>
        new(name, sent: true, returned: true, missing, (r, t) => set(r, ParseInt(t, min, max)),
            r => get(r).ToString(CultureInfo.InvariantCulture), r => get(r), (r, row, i) => set(r, Convert.ToInt32(row.GetValue(i))));

    /// <summary>"1" or "0" on the web, 1 or 0 in its column.</summary>
    public static PlayField Flag(string name, Func<PlayRecord, bool> get, Action<PlayRecord, bool> set, string? missing = null, bool returned = true) =>
        new(name, sent: true, returned, missing, (r, t) => set(r, ParseInt(t, 0, 1) == 1),
            r => get(r) ? "1" : "0", r => get(r) ? 1 : 0, (r, row, i) => set(r, Convert.ToInt64(row.GetValue(i)) != 0));

    /// <summary>An accuracy or percent, 0..1, single precision as the client has it.</summary>
    public static PlayField Fraction(string name, Func<PlayRecord, float> get, Action<PlayRecord, float> set, string? missing = null, bool returned = true) =>
        new(name, sent: true, returned, missing, (r, t) => set(r, ParseFraction(t)),
            r => get(r).ToString(CultureInfo.InvariantCulture), r => (double)get(r), (r, row, i) => set(r, (float)row.GetDouble(i)));

    /// <summary>"yyyy-MM-dd HH:mm:ss", kept as that text.</summary>
    public static PlayField Time(string name, Func<PlayRecord, string> get, Action<PlayRecord, string> set) =>
        new(name, sent: true, returned: true, null, (r, t) => set(r, ParseTime(t)), get, get, (r, row, i) => set(r, row.GetString(i)));

    public static PlayField Text(string name, Func<PlayRecord, string> get, Action<PlayRecord, string> set) =>
        new(name, sent: true, returned: true, null, (r, t) => set(r, ParseText(t)), get, get, (r, row, i) => set(r, row.GetString(i)));

    static int ParseInt(string? text, int min, int max)
    {
        if (text is null || !int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            || value < min || value > max)
            throw new FormatException();
        return value;
    }

    // Accuracies and percents are 0..1; a little slack absorbs single-precision sums such as 0.3 + 0.7.
    static float ParseFraction(string? text)
    {
        if (text is null || !float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            || !float.IsFinite(value) || value < 0 || value > 1.0001f)
            throw new FormatException();
        return Math.Min(value, 1f);
    }

    static string ParseTime(string? text)
    {
        if (text is null || !DateTime.TryParseExact(text.Trim(), PlayRecord.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value))
            throw new FormatException();
        return value.ToString(PlayRecord.TimeFormat, CultureInfo.InvariantCulture);
    }

    static string ParseText(string? text)
    {
        if (text is null || text.Length > MaxTextLength || text.Any(char.IsControl)) throw new FormatException();
        return text;
    }
}
