using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Text;

namespace Tessel.TestSupport;

/// <summary>
/// A bare HTTP/1.1 server on a free loopback port (or HTTPS, given a certificate): one request per connection, each
/// answered with bytes written by hand. Every request is kept in <see cref="Requests"/>.
/// </summary>
/// <remarks>Written on a socket rather than a framework server so a test can cut a body off half-way, answer malformed text or not at all.</remarks>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Request(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
    {
        public string? ContentType => Headers.GetValueOrDefault("Content-Type");
        public string Text => Encoding.UTF8.GetString(Body);
    }

    /// <summary>A response: the status line, the headers and the first <see cref="CutAfter"/> bytes of the body (all when null).</summary>
    public sealed record Reply(int Status, byte[] Body)
    {
        public string Reason { get; init; } = Status == 200 ? "OK" : "Error";
        public string? ContentType { get; init; }
        /// <summary>Further header lines, as "Name: value".</summary>
        public IReadOnlyList<string> Headers { get; init; } = [];
        public int? CutAfter { get; init; }

        public static Reply Text(int status, string body, string? reason = null, params string[] headers) =>
            new(status, Encoding.UTF8.GetBytes(body)) { Reason = reason ?? (status == 200 ? "OK" : "Error"), Headers = headers };
    }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Func<Request, Reply?> respond;
    readonly List<TcpClient> held = new();
    readonly SslStreamCertificateContext? tls;

    /// <param name="respond">The reply to a request, or null to keep the connection open and never answer.</param>
    /// <param name="tls">The certificate to serve https:// with; null serves http://.</param>
    public LoopbackHttpServer(Func<Request, Reply?> respond, SslStreamCertificateContext? tls = null)
    {
        this.respond = respond;
        this.tls = tls;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url(string pathAndQuery) => $"{(tls is null ? "http" : "https")}://127.0.0.1:{Port}{pathAndQuery}";
    public ConcurrentQueue<Request> Requests { get; } = new();

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        try
        {
            Stream stream = client.GetStream();
            if (tls is not null)
            {
                var secure = new SslStream(stream);
                await secure.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificateContext = tls }, stop.Token);
                stream = secure;
            }
            var request = await Read(stream);
            if (request is null) { client.Dispose(); return; }
            Requests.Enqueue(request);
            var reply = respond(request);
            if (reply is null)
            {
                lock (held) held.Add(client);
                return;
            }
            await Write(stream, reply);
            client.Dispose();
        }
        catch (Exception)
        {
            client.Dispose();
        }
    }

    async Task<Request?> Read(Stream stream)
    {
        var head = new StringBuilder();
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            int b = stream.ReadByte();
            if (b < 0) return null;
            head.Append((char)b);
        }
        var lines = head.ToString().Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = new byte[headers.TryGetValue("Content-Length", out var n) ? int.Parse(n) : 0];
        await stream.ReadExactlyAsync(body, stop.Token);
        return new Request(start[0], start.Length > 1 ? start[1] : "", headers, body);
    }

    async Task Write(Stream stream, Reply reply)
    {
        // The full length is announced even when the body is cut, as a dropped connection would leave it.
        var head = new StringBuilder($"HTTP/1.1 {reply.Status} {reply.Reason}\r\nContent-Length: {reply.Body.Length}\r\n");
        if (reply.ContentType is not null) head.Append($"Content-Type: {reply.ContentType}\r\n");
        head.Append("Connection: close\r\n");
        foreach (var h in reply.Headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.UTF8.GetBytes(head.ToString()), stop.Token);
        await stream.WriteAsync(reply.Body.AsMemory(0, reply.CutAfter ?? reply.Body.Length), stop.Token);
        await stream.FlushAsync(stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
