using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

using Tessel.Game.Tests.Support;

namespace Tessel.Game.Tests.WebApi;

/// <summary>
/// A small HTTP/1.1 server on a free loopback port that records every request and answers each API method
/// with a scripted envelope (or status); methods with no script get a 404.
/// </summary>
public sealed class ApiServer : LoopbackHttpServer
{
    public sealed record Received(string Method, string Path, string? ContentType, string Body);

    public sealed record Reply(int Status, string Body)
    {
        public static Reply Data(string json) => new(200, "{\"data\":" + json + "}");
        public static Reply Error(string code, string? fatal = null) =>
            new(200, fatal is null ? $"{{\"error\":\"{code}\"}}" : $"{{\"error\":\"{code}\", \"fatal\":\"{fatal}\"}}");
        public static Reply Raw(string body) => new(200, body);
        public static Reply WithStatus(int status) => new(status, "");
    }

    readonly ConcurrentDictionary<string, Func<Received, Reply>> replies = new();

    public string BaseUrl => $"http://127.0.0.1:{Port}/api/";

    /// <summary>Every request in the order it arrived.</summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    public List<Received> Calls(string method) => Requests.Where(r => r.Path == "/api/" + method).ToList();

    public ApiServer On(string method, Reply reply) => On(method, _ => reply);

    public ApiServer On(string method, Func<Received, Reply> reply)
    {
        replies["/api/" + method] = reply;
        return this;
    }

    protected override async Task Answer(NetworkStream stream, string[] lines)
    {
        var start = lines[0].Split(' ');
        string? contentType = null;
        int length = 0;
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = value;
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = int.Parse(value);
        }
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), Stopping);
            if (n == 0) return;
            read += n;
        }

        var received = new Received(start[0], start[1], contentType, Encoding.UTF8.GetString(body));
        Requests.Enqueue(received);
        var reply = replies.TryGetValue(start[1], out var script) ? script(received) : Reply.WithStatus(404);
        var bytes = Encoding.UTF8.GetBytes(reply.Body);
        await Respond(stream, reply.Status, "application/json; charset=utf-8", bytes);
    }
}
