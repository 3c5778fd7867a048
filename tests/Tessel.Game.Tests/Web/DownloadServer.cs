using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

using Tessel.Game.Tests.Support;

namespace Tessel.Game.Tests.Web;

/// <summary>A tiny HTTP/1.1 server on a free loopback port that serves fixed files, error statuses, or a body cut off half-way.</summary>
sealed class DownloadServer : LoopbackHttpServer
{
    /// <summary>What the server sends for a path: the status and body, and how many body bytes it sends before hanging up (all when null).</summary>
    public sealed record Reply(int Status, byte[] Body, int? CutAfter = null)
    {
        public static Reply Ok(byte[] body) => new(200, body);
        public static Reply Cut(byte[] body, int cutAfter) => new(200, body, cutAfter);
        public static Reply Error(int status) => new(status, Encoding.ASCII.GetBytes("<html>no such file</html>"));
    }

    readonly ConcurrentDictionary<string, Reply> replies = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public DownloadServer Serve(string path, Reply reply)
    {
        replies[path] = reply;
        return this;
    }

    protected override Task Answer(NetworkStream stream, string[] headLines)
    {
        var path = headLines[0].Split(' ')[1];
        var reply = replies.GetValueOrDefault(path) ?? Reply.Error(404);
        return Respond(stream, reply.Status, "application/octet-stream", reply.Body, reply.CutAfter);
    }
}
