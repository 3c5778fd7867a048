/*
 * Serves canned HTTP answers over real sockets, so that a client can be tested without a network.
 * The constructor starts listening and leaves AcceptLoop running in the background, which gives
 * each connection its own Serve task. Serve reads one request, queues it in Requests, asks the
 * respond function for the answer, writes it and closes the connection. A null answer leaves the
 * connection open and silent until Dispose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Platform;

/// <summary>A minimal HTTP/1.1 server on a free loopback port that answers each request with a canned response.</summary>
sealed class LoopbackServer : IDisposable
{
    public sealed record Received(string Method, string Target, Dictionary<string, string> Headers, byte[] Body);

    /// <summary>
    /// Port 0 lets the system choose a free port; the real number is known only after Start.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<Received, string?> respond;
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> held = new();
    readonly SslStreamCertificateContext? tls;

    /// <param name="respond">The whole response text for a request, or null to never answer.</param>
    /// <param name="tls">The certificate to serve https:// with; null serves http://.</param>
    public LoopbackServer(Func<Received, string?> respond, SslStreamCertificateContext? tls = null)
    {
        this.respond = respond;
        this.tls = tls;
        // Listening begins before the constructor returns, so Port and Url can be used at once and
        // an early client waits in the queue.
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url(string pathAndQuery) => $"{(tls is null ? "http" : "https")}://127.0.0.1:{Port}{pathAndQuery}";
    public ConcurrentQueue<Received> Requests { get; } = new();

    public static string Response(int code, string reason, string body, params string[] headers)
    {
        // Content-Length counts bytes, not characters: a body of one ü has length 2.
        var bytes = Encoding.UTF8.GetByteCount(body);
        var extra = string.Concat(headers.Select(h => h + "\r\n"));
        // Each extra header brings its own line end, so the one before the body makes the blank
        // line that closes the head, also when there are no extra headers.
        return $"HTTP/1.1 {code} {reason}\r\nContent-Length: {bytes}\r\nConnection: close\r\n{extra}\r\n{body}";
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes this throw, which is how the
            // loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection that is slow or never answered does not hold up the
            // next one.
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
            var head = new List<byte>();
            while (!EndsWithBlankLine(head))
            {
                // Reading single bytes stops exactly at the blank line, so no part of the body is
                // swallowed with the head.
                int b = stream.ReadByte();
                if (b < 0) return;
                head.Add((byte)b);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            // GET /sample?id=7 HTTP/1.1 splits into the method, the target and the version, of
            // which the first two are kept.
            var start = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
            {
                int colon = line.IndexOf(':');
                headers[line[..colon]] = line[(colon + 1)..].Trim();
            }
            // Without a Content-Length the body is taken as empty.
            var body = new byte[headers.TryGetValue("Content-Length", out var n) ? int.Parse(n) : 0];
            await stream.ReadExactlyAsync(body, stop.Token);
            var received = new Received(start[0], start[1], headers, body);
            // Queued before respond is called, so a test can see a request that will never be
            // answered.
            Requests.Enqueue(received);
            var answer = respond(received);
            if (answer is null)
            {
                // Serve tasks run side by side and Dispose walks the list, hence the lock.
                lock (held) held.Add(client); // keep the connection open and silent
                return;
            }
            await stream.WriteAsync(Encoding.UTF8.GetBytes(answer), stop.Token);
            client.Dispose();
        }
        catch (Exception)
        {
            // A failed handshake or a broken connection ends this client only; the server goes on
            // accepting.
            client.Dispose();
        }
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelling first ends the accept loop and pending reads; the silent connections are
        // closed last.
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
