using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessel.Game.Tests.Web;

/// <summary>A tiny HTTP/1.1 server on a free loopback port that serves fixed files, error statuses, or a body cut off half-way.</summary>
sealed class DownloadServer : IDisposable
{
    /// <summary>What the server sends for a path: the status and body, and how many body bytes it sends before hanging up (all when null).</summary>
    public sealed record Reply(int Status, byte[] Body, int? CutAfter = null)
    {
        public static Reply Ok(byte[] body) => new(200, body);
        public static Reply Cut(byte[] body, int cutAfter) => new(200, body, cutAfter);
        public static Reply Error(int status) => new(status, Encoding.ASCII.GetBytes("<html>no such file</html>"));
    }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentDictionary<string, Reply> replies = new();

    public DownloadServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public DownloadServer Serve(string path, Reply reply)
    {
        replies[path] = reply;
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
                var path = head.ToString().Split(' ')[1];
                var reply = replies.GetValueOrDefault(path) ?? Reply.Error(404);
                // The full length is announced even when the body is cut, as a dropped connection would leave it.
                var status = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Error")}\r\n" +
                             $"Content-Length: {reply.Body.Length}\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(status), stop.Token);
                await stream.WriteAsync(reply.Body.AsMemory(0, reply.CutAfter ?? reply.Body.Length), stop.Token);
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
