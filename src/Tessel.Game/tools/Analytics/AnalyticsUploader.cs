using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Platform;
using Framework;
using Framework.Web;

namespace Tessel.Game.Tools.Analytics;

/// <summary>
/// Sends the outbox to the training service in batches, oldest first, under the signed-in account's session, while the game
/// is online. A record leaves the device only when the service acknowledges or refuses it; a failed send is tried again later.
/// </summary>
/// <remarks>The transfer runs on the thread pool and is only polled here, so no frame waits on the network.</remarks>
public sealed class AnalyticsUploader : GameService
{
    public const string API_METHOD = "record_activity";
    public const int BATCH_SIZE = 50;
    /// <summary>Seconds between looks at an empty outbox, and the first wait after a failed send; failures double it up to the longest.</summary>
    public const float IDLE_SECONDS = 5, RETRY_SECONDS = 15, LONGEST_RETRY_SECONDS = 300;

    ActivityOutbox? outbox;
    HttpRequest? request;
    List<OutboxRecord>? sending;
    float nextAttempt;
    float retry = RETRY_SECONDS;

    public static AnalyticsUploader Get() => ServicesContainer.GetService<AnalyticsUploader>();

    /// <summary>The records kept on the device; the data folder's unless another is given before first use.</summary>
    public ActivityOutbox Outbox
    {
        get => outbox ??= ActivityOutbox.InDataFolder();
        set => outbox = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The signed-in account's user id, 0 for none: records are kept under it and sent under its session.</summary>
    public Func<int> LearnerSource { get; set; } = DefaultLearner;

    /// <summary>True while a batch is on its way.</summary>
    public bool IsSending => request is not null;

    /// <summary>Batches the service has answered since start.</summary>
    public int BatchesSettled { get; private set; }

    /// <summary>Why the last send failed, or null after a success.</summary>
    public string? LastProblem { get; private set; }

    static int DefaultLearner()
    {
        var web = WebAPI.Get();
        return web.UserID != 0 ? web.UserID : Preferences.GetInt(WebAPI.PREF_LAST_USER_ID, 0);
    }

    /// <summary>Looks at the outbox on the next frame instead of waiting for the retry time.</summary>
    public void SendSoon() => nextAttempt = 0;

    protected override bool NeedsFrames => request is not null;

    protected override void Update()
    {
        if (request is not null)
        {
            if (!request.IsDone) return;
            Settle(request);
            request = null;
            sending = null;
            return;
        }
        if (Time.RealTimeSinceStart < nextAttempt)
        {
            // A still window draws no frames: one is asked for when records wait to be sent, and only then.
            if (Outbox.Count > 0) FrameDemand.RequestAt(nextAttempt);
            return;
        }
        nextAttempt = Time.RealTimeSinceStart + IDLE_SECONDS;
        if (!WebAPI.IsOnline || WebAPIService.EmulateNoConnection) return;
        int user = LearnerSource();
        if (user == 0 || (!WebAPI.Get().HasSessionToken && Preferences.GetString(WebAPI.PREF_LAST_TOKEN, "").Length == 0)) return;
        var batch = Outbox.Batch(user, BATCH_SIZE);
        if (batch.Count == 0) return;
        Send(user, batch);
    }

    void Send(int user, List<OutboxRecord> batch)
    {
        var data = new WebAPIRequestDataJson();
        var web = WebAPI.Get();
        web.AppendSessionInfo(data);
        // The session must be the records' own account; a record of another learner waits for that learner.
        if (data.RootNode["user_id"]?.GetValue<string>() != user.ToString(System.Globalization.CultureInfo.InvariantCulture)) return;
        var records = new JsonArray();
        foreach (var record in batch)
            records.Add(new JsonObject { ["id"] = record.Id, ["kind"] = record.Kind, ["body"] = record.Body.ToJsonString() });
        data.RootNode["records"] = records;
        request = WebAPIRequestData.CreateJsonWWW(web.CreateAPIPath(API_METHOD), data);
        request.Timeout = Config.WebRequestTimeoutSeconds;
        sending = batch;
        request.Send();
    }

    void Settle(HttpRequest done)
    {
        if (done.IsError)
        {
            Failed(done.Error ?? "no answer");
            return;
        }
        JsonObject? answer;
        try { answer = JsonNode.Parse(done.Text) as JsonObject; }
        catch (JsonException) { answer = null; }
        if (answer?["data"] is not JsonObject data)
        {
            Failed(answer?["error"] is JsonValue code ? "the service answered " + code : "the answer could not be read");
            return;
        }
        var acknowledged = new List<string>();
        if (data["accepted"] is JsonArray accepted)
            foreach (var id in accepted)
                if (id is JsonValue value && value.TryGetValue(out string? text)) acknowledged.Add(text);
        var refused = new Dictionary<string, string>(StringComparer.Ordinal);
        if (data["refused"] is JsonArray refusals)
            foreach (var item in refusals)
                if (item?["id"] is JsonValue id && id.TryGetValue(out string? text))
                    refused[text] = item["reason"] is JsonValue reason && reason.TryGetValue(out string? why) ? why : "refused";
        Outbox.Settle(acknowledged, refused);
        BatchesSettled++;
        LastProblem = null;
        retry = RETRY_SECONDS;
        // A full batch says more wait: send the next at once.
        nextAttempt = sending is { Count: BATCH_SIZE } ? 0 : Time.RealTimeSinceStart + IDLE_SECONDS;
    }

    void Failed(string problem)
    {
        if (LastProblem is null) Logger.LogWeb("Analytics records not sent, kept on the device: " + problem);
        LastProblem = problem;
        nextAttempt = Time.RealTimeSinceStart + retry;
        retry = Math.Min(LONGEST_RETRY_SECONDS, retry * 2);
    }
}
