using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Tessel.Server.Storage;

namespace Tessel.Server.Records;

/// <summary>
/// Forwards stored statements to the learning record store named in the settings: POSTed in batches to its statements resource
/// with basic authentication and the xAPI version header, oldest first. A batch the store refuses is sent again one statement at
/// a time, so that one bad statement is marked refused with the store's answer and the others go through; a store that cannot be
/// reached, or refuses the credentials, is tried again later and nothing is marked.
/// </summary>
/// <remarks>The secret goes only into the Authorization header; neither it nor statement bodies are logged.</remarks>
public sealed class StatementForwarder : IDisposable
{
    public const int BatchSize = 50;
    public static readonly TimeSpan Pause = TimeSpan.FromSeconds(30);

    readonly IStore store;
    readonly ILogger log;
    readonly HttpClient http;
    readonly Uri statements;
    readonly SemaphoreSlim wake = new(0);
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    string? lastProblem;

    public StatementForwarder(IStore store, ServerOptions options, ILogger log, HttpMessageHandler? handler = null)
    {
        this.store = store;
        this.log = log;
        statements = new Uri(new Uri(options.LrsUrl), "statements");
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = TimeSpan.FromSeconds(30);
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(Encoding.UTF8.GetBytes(options.LrsUser + ":" + options.LrsSecret)));
        http.DefaultRequestHeaders.Add("X-Experience-API-Version", "1.0.3");
        loop = Task.Run(RunAsync);
    }

    /// <summary>Statements were stored: forward them now rather than at the next pause.</summary>
    public void Poke()
    {
        if (wake.CurrentCount == 0) wake.Release();
    }

    /// <summary>Batches the store has taken since start, for tests and the log.</summary>
    public int Forwarded { get; private set; }

    async Task RunAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                while (await ForwardBatchAsync()) { }
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                log.LogError("Forwarding learning records failed: {Type}", error.GetType().Name);
            }
            try { await wake.WaitAsync(Pause, stop.Token); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>Forwards one batch; true when a full batch went, so that more may wait.</summary>
    async Task<bool> ForwardBatchAsync()
    {
        var batch = await store.GetStatementsToForwardAsync(BatchSize);
        if (batch.Count == 0) return false;
        var status = await PostAsync(batch);
        if (status is null) return false;
        if (Taken(status.Value))
        {
            await store.SetForwardStateAsync(batch.Select(s => s.Row).ToList(), ForwardState.Forwarded, "");
            Forwarded += batch.Count;
            return batch.Count == BatchSize;
        }
        if (!Refusal(status.Value)) return false;
        foreach (var statement in batch)
        {
            var one = await PostAsync([statement]);
            if (one is null) return false;
            if (Taken(one.Value))
            {
                await store.SetForwardStateAsync([statement.Row], ForwardState.Forwarded, "");
                Forwarded++;
            }
            else if (Refusal(one.Value))
                await store.SetForwardStateAsync([statement.Row], ForwardState.Refused, "the record store answered " + (int)one.Value);
            else return false;
        }
        return batch.Count == BatchSize;
    }

    // 409: the store holds statements with these ids already.
    static bool Taken(HttpStatusCode status) => (int)status is >= 200 and < 300 or 409;

    // Other 4xx refuse the statements themselves; 401, 403 and 429 are about us, not them.
    static bool Refusal(HttpStatusCode status) => (int)status is >= 400 and < 500 and not (401 or 403 or 408 or 429);

    /// <summary>The store's status, or null when it could not be reached or refused the credentials (logged once until it works).</summary>
    async Task<HttpStatusCode?> PostAsync(IReadOnlyList<StoredStatement> batch)
    {
        var body = "[" + string.Join(",", batch.Select(s => s.Body)) + "]";
        try
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var answer = await http.PostAsync(statements, content, stop.Token);
            if (answer.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden or HttpStatusCode.TooManyRequests || (int)answer.StatusCode >= 500)
            {
                Problem("the record store at " + statements.GetLeftPart(UriPartial.Path) + " answered " + (int)answer.StatusCode);
                return null;
            }
            lastProblem = null;
            return answer.StatusCode;
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException && !stop.IsCancellationRequested)
        {
            Problem("the record store at " + statements.GetLeftPart(UriPartial.Path) + " cannot be reached (" + error.GetType().Name + ")");
            return null;
        }
    }

    void Problem(string problem)
    {
        if (problem != lastProblem) log.LogWarning("Learning records not forwarded: {Problem}", problem);
        lastProblem = problem;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        http.Dispose();
        wake.Dispose();
        stop.Dispose();
    }
}
