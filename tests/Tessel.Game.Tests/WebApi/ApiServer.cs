/*
 * Plays the web API for tests. On stores a script under "/api/" plus the method name, and Answer
 * looks it up by the exact request target. Each request is queued before its reply is chosen, so
 * Requests and Calls also show requests that had no script. The collections are concurrent, so a
 * test can add scripts or read requests while the server is answering.
 */
using System.Collections.Concurrent;
using Tessel.TestSupport;

namespace Tessel.Game.Tests.WebApi;

/// <summary>
/// A loopback HTTP server that records every request and answers each API method with a scripted envelope (or
/// status); methods with no script get a 404.
/// </summary>
public sealed class ApiServer : IDisposable
{
    public sealed record Received(string Method, string Path, string? ContentType, string Body);

    public sealed record Reply(int Status, string Body)
    {
        public static Reply Data(string json) => new(200, "{\"data\":" + json + "}");
        /// <summary>
        /// The "fatal" field is left out altogether when null, not sent as an empty value. Codes
        /// are inserted unescaped, so they must not contain quotes.
        /// </summary>
        public static Reply Error(string code, string? fatal = null) =>
            new(200, fatal is null ? $"{{\"error\":\"{code}\"}}" : $"{{\"error\":\"{code}\", \"fatal\":\"{fatal}\"}}");
        /// <summary>
        /// Sends the body with no envelope, for replies that are not in the usual form.
        /// </summary>
        public static Reply Raw(string body) => new(200, body);
        public static Reply WithStatus(int status) => new(status, "");
    }

    readonly ConcurrentDictionary<string, Func<Received, Reply>> replies = new();
    readonly LoopbackHttpServer http;

    public ApiServer() => http = new LoopbackHttpServer(Answer);

    public int Port => http.Port;

    public string BaseUrl => http.Url("/api/");

    /// <summary>Every request in the order it arrived.</summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    public List<Received> Calls(string method) => Requests.Where(r => r.Path == "/api/" + method).ToList();

    public ApiServer On(string method, Reply reply) => On(method, _ => reply);

    /// <summary>
    /// Setting a method again replaces its earlier script. The function runs for every request, so
    /// it can answer differently each time.
    /// </summary>
    public ApiServer On(string method, Func<Received, Reply> reply)
    {
        replies["/api/" + method] = reply;
        return this;
    }

    LoopbackHttpServer.Reply Answer(LoopbackHttpServer.Request request)
    {
        var received = new Received(request.Method, request.Target, request.ContentType, request.Text);
        Requests.Enqueue(received);
        var reply = replies.TryGetValue(request.Target, out var script) ? script(received) : Reply.WithStatus(404);
        // The JSON content type is put on every reply, including an empty 404.
        return LoopbackHttpServer.Reply.Text(reply.Status, reply.Body) with { ContentType = "application/json; charset=utf-8" };
    }

    public void Dispose() => http.Dispose();
}
