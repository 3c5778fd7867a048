using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessel.Game.Tests.WebApi;

/// <summary>
/// A small HTTP/1.1 server on a free loopback port that records every request and answers each API method
/// with a scripted envelope (or status); methods with no script get a 404.
/// </summary>
public sealed class ApiServer : IDisposable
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

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentDictionary<string, Func<Received, Reply>> replies = new();

    public ApiServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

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

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    int b = stream.ReadByte();
                    if (b < 0) return;
                    head.Append((char)b);
                }
                var lines = head.ToString().Split("\r\n");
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
                    int n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
                    if (n == 0) return;
                    read += n;
                }

                var received = new Received(start[0], start[1], contentType, Encoding.UTF8.GetString(body));
                Requests.Enqueue(received);
                var reply = replies.TryGetValue(start[1], out var script) ? script(received) : Reply.WithStatus(404);
                var bytes = Encoding.UTF8.GetBytes(reply.Body);
                var status = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Error")}\r\n" +
                             $"Content-Length: {bytes.Length}\r\nContent-Type: application/json; charset=utf-8\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(status), stop.Token);
                await stream.WriteAsync(bytes, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
