using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessel.Server.Accounts;
using Tessel.Server.Api;
using Tessel.Server.Storage;

namespace Tessel.Server.Records;

/// <summary>The game's analytics events and learning records coming in, and a trainer taking them out.</summary>
public sealed class RecordsApi
{
    /// <summary>Most records one call may carry; the game sends 50 at a time.</summary>
    public const int MaxRecords = 200;
    public const int MaxIdLength = 64;
    /// <summary>Deepest nesting of one record's JSON: a statement's context activities sit five deep.</summary>
    public const int MaxRecordDepth = 12;

    readonly IStore store;
    readonly TrainingApi accounts;
    readonly ServerOptions options;
    readonly Action storedStatements;

    public RecordsApi(IStore store, TrainingApi accounts, ServerOptions options, Action? storedStatements = null)
    {
        this.store = store;
        this.accounts = accounts;
        this.options = options;
        this.storedStatements = storedStatements ?? (() => { });
    }

    /// <summary>Stores what keeps the rules and answers which ids are stored ("accepted") and which are refused, with the reason,
    /// so that the game sends nothing twice and never sends a refused record again.</summary>
    public async Task<JsonNode> RecordActivityAsync(ApiFields fields)
    {
        var userId = await accounts.AuthenticateAsync(fields);
        if (fields.Json?["records"] is not JsonArray records) throw new ApiError(ErrorCode.BadRequest);
        if (records.Count > MaxRecords) throw new ApiError(ErrorCode.RequestTooLarge);
        var good = new List<ActivityRecord>(records.Count);
        var refused = new JsonArray();
        foreach (var item in records)
        {
            var id = ApiFields.Text(item?["id"]);
            if (id is null || id.Length == 0 || id.Length > MaxIdLength) throw new ApiError(ErrorCode.BadRequest);
            var (record, reason) = Read(item as JsonObject, id, userId);
            if (record is not null) good.Add(record);
            else refused.Add(new JsonObject { ["id"] = id, ["reason"] = reason });
        }
        var stored = await store.SaveActivityAsync(userId, good, options.Clock.GetUtcNow());
        if (good.Any(r => r.Kind == "statement")) storedStatements();
        var accepted = new JsonArray();
        foreach (var id in stored) accepted.Add(id);
        foreach (var record in good.Where(r => !stored.Contains(r.Id)))
            refused.Add(new JsonObject { ["id"] = record.Id, ["reason"] = "the id belongs to another learner's record" });
        return new JsonObject { ["accepted"] = accepted, ["refused"] = refused };
    }

    internal static (ActivityRecord? Record, string Reason) Read(JsonObject? item, string id, long userId)
    {
        var kind = ApiFields.Text(item?["kind"]);
        if (kind is not ("event" or "statement")) return (null, "kind is neither event nor statement");
        if (ApiFields.Text(item?["body"]) is not { } text) return (null, "no body");
        JsonObject? body;
        try { body = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = MaxRecordDepth, AllowDuplicateProperties = false }) as JsonObject; }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { body = null; }
        if (body is null) return (null, "the body is not a JSON object");
        try
        {
            return Read(kind, body, id, userId);
        }
        catch (InvalidOperationException)
        {
            // A string escape that is no UTF-16 text (a lone surrogate) is found only when the string is read.
            return (null, "the body holds text that is not valid UTF-16");
        }
    }

    static (ActivityRecord? Record, string Reason) Read(string kind, JsonObject body, string id, long userId)
    {
        if (kind == "statement")
        {
            if (ApiFields.Text(body["id"]) != id) return (null, "the statement's id is not the record's");
            if (StatementRules.Check(body, userId) is { } problem) return (null, problem);
            return (new ActivityRecord(id, kind, ApiFields.Text(body["verb"]?["id"]) ?? "", body.ToJsonString()), "");
        }
        var name = ApiFields.Text(body["name"]);
        if (name is null || name.Length == 0 || name.Length > 100) return (null, "the event has no name");
        return (new ActivityRecord(id, kind, name, body.ToJsonString()), "");
    }

    /// <summary>A trainer's export of one learner ("learner": e-mail address) of their classes, or of one of their classes ("class"),
    /// as xAPI JSON or CSV ("format").</summary>
    public async Task<JsonNode> ExportStatementsAsync(ApiFields fields)
    {
        var trainer = await accounts.AuthenticateAsync(fields);
        if (!await store.IsTrainerAsync(trainer)) throw new ApiError(ErrorCode.NotTrainer);
        var format = (fields["format"] ?? StatementExport.Json).Trim().ToLowerInvariant();
        if (format is not (StatementExport.Json or StatementExport.Csv)) throw new ApiError(ErrorCode.BadRequest);
        var learners = await LearnersAsync(trainer, fields["learner"], fields["class"]) ?? throw new ApiError(ErrorCode.NotTrainersLearner);
        var content = StatementExport.Write(await store.GetStatementsAsync(learners), format);
        return new JsonObject { ["format"] = format, ["content"] = content };
    }

    /// <summary>The learners a trainer asked for, or null when they are not the trainer's (or do not exist: the same answer).</summary>
    async Task<IReadOnlyList<long>?> LearnersAsync(long trainer, string? learnerEmail, string? className)
    {
        if ((learnerEmail is null) == (className is null)) throw new ApiError(ErrorCode.MissingField);
        if (className is not null)
            return await store.FindClassAsync(className.Trim()) is { } found && found.TrainerId == trainer ? await store.ListClassMembersAsync(found.Id) : null;
        var user = await store.FindUserByEmailAsync(AccountRules.NormaliseEmail(learnerEmail!));
        return user is not null && await store.IsLearnerOfTrainerAsync(trainer, user.Id) ? [user.Id] : null;
    }

}
