using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessel.Game.Tests.Support;

/// <summary>The bare HTTP/1.1 of the test servers: a free loopback port, one request per connection, answers written by hand.</summary>
/// <remarks>Written on a socket rather than a framework server so a test can cut a body off half-way or answer malformed text.</remarks>
public abstract class LoopbackHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();

    protected LoopbackHttpServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    protected CancellationToken Stopping => stop.Token;

    /// <summary>Answers one request whose head (request line and headers) has been read.</summary>
    protected abstract Task Answer(NetworkStream stream, string[] headLines);

    /// <summary>Writes a status line, the headers and the first <paramref name="sent"/> bytes of the body (all by default).</summary>
    protected async Task Respond(NetworkStream stream, int status, string contentType, byte[] body, int? sent = null)
    {
        // The full length is announced even when the body is cut, as a dropped connection would leave it.
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\n" +
                   $"Content-Length: {body.Length}\r\nContent-Type: {contentType}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
        await stream.WriteAsync(body.AsMemory(0, sent ?? body.Length), stop.Token);
        await stream.FlushAsync(stop.Token);
    }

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
                await Answer(stream, head.ToString().Split("\r\n"));
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        GC.SuppressFinalize(this);
    }
}
