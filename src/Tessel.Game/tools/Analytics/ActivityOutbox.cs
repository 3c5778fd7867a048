using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Platform;
using Framework;

namespace Tessel.Game.Tools.Analytics;

/// <summary>One analytics event or learning record waiting on the device to be acknowledged by the training service.</summary>
/// <param name="Kind"><see cref="ActivityOutbox.KIND_EVENT"/> or <see cref="ActivityOutbox.KIND_STATEMENT"/>.</param>
/// <param name="User">The account it belongs to; it is sent only under that account's session.</param>
public sealed record OutboxRecord(string Id, string Kind, int User, JsonObject Body);

/// <summary>
/// The records not yet acknowledged, as JSON lines in the data folder: appended as they happen, removed when the service
/// acknowledges them, set aside with the reason when it refuses them. Damaged lines are moved to a file of their own.
/// </summary>
/// <remarks>Main thread only. The pending file is rewritten atomically whenever records leave it.</remarks>
public sealed class ActivityOutbox
{
    public const string KIND_EVENT = "event", KIND_STATEMENT = "statement";
    public const string FOLDER = "Analytics";
    public const string PENDING_FILE = "pending.jsonl", REFUSED_FILE = "refused.jsonl", DAMAGED_FILE = "damaged.jsonl";

    readonly string folder;
    readonly List<OutboxRecord> pending = new();
    bool loaded;

    public ActivityOutbox(string folder) => this.folder = folder;

    /// <summary>The outbox in the app's data folder.</summary>
    public static ActivityOutbox InDataFolder() => new(Path.Combine(Application.PersistentDataPath, FOLDER));

    public string PendingPath => Path.Combine(folder, PENDING_FILE);
    public string RefusedPath => Path.Combine(folder, REFUSED_FILE);
    public string DamagedPath => Path.Combine(folder, DAMAGED_FILE);

    /// <summary>Lines of the pending file that could not be read when it was loaded.</summary>
    public int DamagedLines { get; private set; }

    public int Count { get { Load(); return pending.Count; } }

    public IReadOnlyList<OutboxRecord> Pending { get { Load(); return pending; } }

    /// <summary>Keeps a record on the device until it is acknowledged.</summary>
    public void Append(OutboxRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Load();
        pending.Add(record);
        try
        {
            Directory.CreateDirectory(folder);
            File.AppendAllText(PendingPath, Line(record) + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory; the next rewrite of the file tries again.
            Logger.LogIO("An analytics record could not be written to " + PendingPath + ": " + e.Message);
        }
    }

    /// <summary>The oldest records of one account, in the order they happened.</summary>
    public List<OutboxRecord> Batch(int user, int max)
    {
        Load();
        var batch = new List<OutboxRecord>(Math.Min(max, pending.Count));
        foreach (var record in pending)
        {
            if (record.User != user) continue;
            batch.Add(record);
            if (batch.Count == max) break;
        }
        return batch;
    }

    /// <summary>Removes the records the service acknowledged and the refused ones, which are kept aside with their reasons.</summary>
    public void Settle(IReadOnlyCollection<string> acknowledged, IReadOnlyDictionary<string, string> refused)
    {
        Load();
        if (acknowledged.Count == 0 && refused.Count == 0) return;
        var done = new HashSet<string>(acknowledged, StringComparer.Ordinal);
        var aside = new StringBuilder();
        pending.RemoveAll(record =>
        {
            if (refused.TryGetValue(record.Id, out var reason))
            {
                var line = Node(record);
                line["reason"] = reason;
                line["refused_at"] = LearningStatement.Timestamp(DateTime.UtcNow);
                aside.Append(line.ToJsonString()).Append('\n');
                return true;
            }
            return done.Contains(record.Id);
        });
        if (aside.Length > 0)
        {
            Logger.LogWarning(refused.Count + " analytics records refused by the service, kept in " + RefusedPath);
            AppendTo(RefusedPath, aside.ToString());
        }
        Rewrite();
    }

    /// <summary>Forgets every pending record of a kind, as resetting the analytics data asks.</summary>
    public void DropPending(string kind)
    {
        Load();
        if (pending.RemoveAll(record => record.Kind == kind) > 0) Rewrite();
    }

    void Load()
    {
        if (loaded) return;
        loaded = true;
        string text;
        try
        {
            if (!File.Exists(PendingPath)) return;
            text = File.ReadAllText(PendingPath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("The analytics records in " + PendingPath + " cannot be read: " + e.Message);
            return;
        }
        var damaged = new StringBuilder();
        int number = 0;
        foreach (var line in text.Split('\n'))
        {
            number++;
            if (line.Trim().Length == 0) continue;
            if (Parse(line) is { } record) pending.Add(record);
            else
            {
                DamagedLines++;
                damaged.Append(line.TrimEnd('\r')).Append('\n');
            }
        }
        if (DamagedLines == 0 && text.EndsWith('\n')) return;
        if (DamagedLines > 0)
        {
            Logger.LogIO(DamagedLines.ToString(CultureInfo.InvariantCulture) + " damaged lines skipped in " + PendingPath +
                "; they are kept in " + DamagedPath);
            AppendTo(DamagedPath, damaged.ToString());
        }
        // A line cut short by a crash would otherwise run into the next one appended.
        Rewrite();
    }

    static OutboxRecord? Parse(string line)
    {
        try
        {
            // A repeated member would throw on first use instead of here.
            if (JsonNode.Parse(line, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) is not JsonObject node) return null;
            if (node["id"] is not JsonValue id || id.GetValueKind() != JsonValueKind.String
                || node["kind"]?.GetValue<string>() is not (KIND_EVENT or KIND_STATEMENT) || node["user"] is not JsonValue user
                || node["body"] is not JsonObject body)
                return null;
            // Text that is no UTF-16 (a lone surrogate escape) shows only when written out, which every rewrite and upload does.
            body.ToJsonString();
            return new OutboxRecord(id.GetValue<string>(), node["kind"]!.GetValue<string>(), user.GetValue<int>(), (JsonObject)body.DeepClone());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    static JsonObject Node(OutboxRecord record) => new()
    {
        ["id"] = record.Id,
        ["kind"] = record.Kind,
        ["user"] = record.User,
        ["body"] = record.Body.DeepClone(),
    };

    static string Line(OutboxRecord record) => Node(record).ToJsonString();

    void Rewrite()
    {
        var text = new StringBuilder();
        foreach (var record in pending) text.Append(Line(record)).Append('\n');
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Write(PendingPath, Encoding.UTF8.GetBytes(text.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("The analytics records could not be written to " + PendingPath + ": " + e.Message);
        }
    }

    void AppendTo(string path, string text)
    {
        try
        {
            Directory.CreateDirectory(folder);
            File.AppendAllText(path, text, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError(path + " could not be written: " + e.Message);
        }
    }
}
