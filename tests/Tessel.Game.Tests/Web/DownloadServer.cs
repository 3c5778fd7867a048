using System.Collections.Concurrent;
using System.Text;
using Tessel.TestSupport;

namespace Tessel.Game.Tests.Web;

/// <summary>A loopback HTTP server that serves fixed files, error statuses, or a body cut off half-way.</summary>
sealed class DownloadServer : IDisposable
{
    /// <summary>What the server sends for a path: the status and body, and how many body bytes it sends before hanging up (all when null).</summary>
    public sealed record Reply(int Status, byte[] Body, int? CutAfter = null)
    {
        public static Reply Ok(byte[] body) => new(200, body);
        public static Reply Cut(byte[] body, int cutAfter) => new(200, body, cutAfter);
        public static Reply Error(int status) => new(status, Encoding.ASCII.GetBytes("<html>no such file</html>"));
    }

    readonly ConcurrentDictionary<string, Reply> replies = new();
    readonly LoopbackHttpServer http;

    public DownloadServer() => http = new LoopbackHttpServer(Answer);

    public int Port => http.Port;

    public string Url(string path) => http.Url(path);

    public DownloadServer Serve(string path, Reply reply)
    {
        replies[path] = reply;
        return this;
    }

    LoopbackHttpServer.Reply Answer(LoopbackHttpServer.Request request)
    {
        var reply = replies.GetValueOrDefault(request.Target) ?? Reply.Error(404);
        return new(reply.Status, reply.Body) { ContentType = "application/octet-stream", CutAfter = reply.CutAfter };
    }

    public void Dispose() => http.Dispose();
}
