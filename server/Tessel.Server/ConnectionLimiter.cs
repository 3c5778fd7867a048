using System.IO.Pipelines;
using System.Net;
using System.Net.Security;
using System.Runtime.InteropServices;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Tessel.Server;

/// <summary>
/// Caps the connections the service holds, overall and per client address, below what the process may open, so a flood of
/// idle connections cannot take every file descriptor and bring the service down. A connection past the cap gets a short
/// busy answer when one can be given, and is closed; past that too it is closed at once.
/// </summary>
public sealed class ConnectionLimiter
{
    /// <summary>Descriptors kept beyond those open at start for the databases, mail, logs and libraries loaded later.</summary>
    public const int Headroom = 256;
    /// <summary>Connections past the cap given a busy answer at once; the rest are closed without one.</summary>
    public const int BusyAnswers = 64;
    /// <summary>How long a connection past the cap may stay silent: a real client sends its request right after connecting.</summary>
    public static readonly TimeSpan FirstByteWait = TimeSpan.FromMilliseconds(250);
    /// <summary>How long a busy answer may take in all, TLS handshake included.</summary>
    public static readonly TimeSpan BusyAnswerWait = TimeSpan.FromSeconds(2);

    readonly object gate = new();
    readonly Dictionary<IPAddress, int> perAddress = new();
    readonly IReadOnlyList<IPNetwork> proxies;
    readonly X509Certificate2? certificate;
    readonly string basePath;
    int total, answering;

    public ConnectionLimiter(int maxConnections, int maxPerAddress, IReadOnlyList<IPNetwork> proxies, X509Certificate2? certificate, string basePath)
    {
        MaxConnections = maxConnections;
        MaxPerAddress = maxPerAddress;
        this.proxies = proxies;
        this.certificate = certificate;
        this.basePath = basePath;
    }

    public int MaxConnections { get; }
    public int MaxPerAddress { get; }

    /// <summary>The cap for this process: the setting, else what the open-file limit leaves after what is open now and the headroom.</summary>
    public static int DefaultMaxConnections(int configured)
    {
        if (configured > 0) return configured;
        const int unlimited = 10_000;
        if (OpenFileLimit() is not { } limit) return unlimited;
        int open = OpenDescriptors() ?? 256;
        return Math.Clamp((int)Math.Min(limit - open - Headroom - BusyAnswers, unlimited), 16, unlimited);
    }

    public async Task HandleAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var remote = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        var address = remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote;
        // A proxy carries a whole class; its learners are told apart by the per-request limits instead.
        bool counted = !proxies.Any(p => p.Contains(address));
        bool admitted;
        lock (gate)
        {
            int mine = perAddress.GetValueOrDefault(address);
            admitted = total < MaxConnections && (!counted || mine < MaxPerAddress);
            if (admitted)
            {
                total++;
                if (counted) perAddress[address] = mine + 1;
            }
            else if (answering < BusyAnswers) answering++;
            else
            {
                connection.Abort();
                return;
            }
        }
        if (!admitted)
        {
            try { await AnswerBusyAsync(connection); }
            finally { lock (gate) answering--; }
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            lock (gate)
            {
                total--;
                if (counted && --perAddress[address] == 0) perAddress.Remove(address);
            }
        }
    }

    /// <summary>Reads the start of the request and answers it as busy: the API's envelope for API calls, status 503 for the rest.</summary>
    async Task AnswerBusyAsync(ConnectionContext connection)
    {
        using var limit = new CancellationTokenSource(BusyAnswerWait);
        try
        {
            var transport = connection.Transport;
            using var silent = CancellationTokenSource.CreateLinkedTokenSource(limit.Token);
            silent.CancelAfter(FirstByteWait);
            var first = await transport.Input.ReadAsync(silent.Token);
            if (first.Buffer.IsEmpty) return;
            bool tls = first.Buffer.FirstSpan[0] == 0x16;
            transport.Input.AdvanceTo(first.Buffer.Start);
            if (tls && certificate is null) return;
            Stream stream = new DuplexPipeStream(transport);
            if (tls)
            {
                var secure = new SslStream(stream, leaveInnerStreamOpen: true);
                await secure.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = certificate }, limit.Token);
                stream = secure;
            }
            var requestLine = await ReadLineAsync(stream, limit.Token);
            var target = requestLine.Split(' ') is [_, var path, ..] ? path : "";
            await stream.WriteAsync(BusyResponse(target.StartsWith(basePath, StringComparison.Ordinal)), limit.Token);
            await stream.FlushAsync(limit.Token);
            // Read what the client still sends, so closing does not reset the connection before it has read the answer.
            var sink = new byte[4096];
            while (await stream.ReadAsync(sink, limit.Token) > 0) { }
        }
        catch (Exception error) when (error is OperationCanceledException or IOException or System.Security.Authentication.AuthenticationException
            or ConnectionResetException or InvalidOperationException)
        {
        }
    }

    static async Task<string> ReadLineAsync(Stream stream, CancellationToken token)
    {
        var line = new StringBuilder();
        var one = new byte[1];
        while (line.Length < 8192 && await stream.ReadAsync(one, token) == 1)
        {
            if (one[0] == '\n') break;
            if (one[0] != '\r') line.Append((char)one[0]);
        }
        return line.ToString();
    }

    static byte[] BusyResponse(bool api)
    {
        // The API answers in its envelope with status 200, as the game reads the code from the body; the rest says 503.
        var (status, type, body) = api
            ? ("200 OK", "application/json; charset=utf-8", "{\"error\":\"" + ErrorCode.ServerBusy + "\",\"fatal\":\"false\"}")
            : ("503 Service Unavailable", "text/plain; charset=utf-8", "The service is busy. Try again in a few seconds.\n");
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {bytes.Length}\r\nRetry-After: 5\r\n" +
            "Cache-Control: no-store\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    /// <summary>The soft open-file limit of this process, or null where there is none to read.</summary>
    static long? OpenFileLimit()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            int resource = OperatingSystem.IsLinux() ? 7 : 8;
            if (getrlimit(resource, out var limit) != 0) return null;
            return limit.Current > long.MaxValue ? long.MaxValue : (long)limit.Current;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    static int? OpenDescriptors()
    {
        try { return Directory.Exists("/proc/self/fd") ? Directory.GetFiles("/proc/self/fd").Length : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct ResourceLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrlimit(int resource, out ResourceLimit limit);

    /// <summary>A stream over a connection's two pipes, for writing the busy answer (through TLS when the client speaks it).</summary>
    sealed class DuplexPipeStream(IDuplexPipe pipe) : Stream
    {
        readonly Stream input = pipe.Input.AsStream(leaveOpen: true);
        readonly Stream output = pipe.Output.AsStream(leaveOpen: true);

        public override bool CanRead => true;
        public override bool CanWrite => true;
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => input.Read(buffer, offset, count);
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default) => input.ReadAsync(buffer, token);
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken token) => input.ReadAsync(buffer, offset, count, token);
        public override void Write(byte[] buffer, int offset, int count) => output.Write(buffer, offset, count);
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken token = default) => output.WriteAsync(buffer, token);
        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken token) => output.WriteAsync(buffer, offset, count, token);
        public override void Flush() => output.Flush();
        public override Task FlushAsync(CancellationToken token) => output.FlushAsync(token);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
