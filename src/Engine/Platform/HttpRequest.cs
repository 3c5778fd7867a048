using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Net.Sockets;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// One HTTP request, sent on the thread pool and polled from the main thread: yield <see cref="Send"/> from a
/// step routine, then read the result. Transfer errors come back as text in <see cref="Error"/>, never as exceptions.
/// </summary>
/// <remarks>The result is published once, as a whole, when <see cref="IsDone"/> turns true; before that the result
/// members hold their empty values. Failures are logged with the method and the URL without its query;
/// bodies and headers are never logged.</remarks>
public sealed class HttpRequest
{
    public const string CannotResolveHost = "Cannot resolve destination host";
    public const string CannotConnect = "Cannot connect to destination host";
    public const string RequestTimeout = "Request timeout";
    public const string RequestAborted = "Request aborted";

    // Bounds what a misbehaving server can make the client hold in memory.
    const long MaxResponseBytes = 256L * 1024 * 1024;

    static HttpClient client = CreateClient([]);

    readonly List<KeyValuePair<string, string>> headers = new();
    readonly HttpContent? content;
    readonly CancellationTokenSource abort = new();
    Result? result;
    int finishing;
    bool sent;
    string? text;

    sealed record Result(long Code, string? Error, byte[] Body, Dictionary<string, string> Headers, Encoding? Charset);

    HttpRequest(string method, string url, HttpContent? content)
    {
        ArgumentNullException.ThrowIfNull(url);
        Method = method;
        Url = url;
        this.content = content;
    }

    public static HttpRequest Get(string url) => new("GET", url, null);

    /// <summary>A POST of the fields as <c>application/x-www-form-urlencoded</c>.</summary>
    public static HttpRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new("POST", url, new FormUrlEncodedContent(form.ToList()));
    }

    /// <summary>A POST of the bytes as they are, with the given content type.</summary>
    public static HttpRequest PostRaw(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentType);
        var bytes = new ByteArrayContent(body);
        if (MediaTypeHeaderValue.TryParse(contentType, out var type)) bytes.Headers.ContentType = type;
        else throw new ArgumentException($"'{contentType}' is not a content type.", nameof(contentType));
        return new("POST", url, bytes);
    }

    public string Method { get; }
    public string Url { get; }

    /// <summary>Seconds the whole transfer may take, body included; 0 or less waits without limit. Read by <see cref="Send"/>.</summary>
    public int Timeout { get; set; } = 30;

    /// <summary>Adds a header to the request; call before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        if (sent) throw new InvalidOperationException("Headers cannot change once the request is sent.");
        if (name.Any(c => c <= ' ' || c >= 127 || "()<>@,;:\\\"/[]?={}".Contains(c)))
            throw new ArgumentException($"'{name}' is not a header name.", nameof(name));
        if (value.Any(c => c is '\r' or '\n' or '\0'))
            throw new ArgumentException("Header values cannot hold line breaks.", nameof(value));
        headers.Add(new(name, value));
    }

    /// <summary>Starts the transfer; yield the result from a step routine to wait for it.</summary>
    public IYieldInstruction Send()
    {
        if (sent) throw new InvalidOperationException("A request can be sent once.");
        var agent = new ProductInfoHeaderValue(Application.Identity.Name, Application.Version);
        sent = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Finish(new Result(0, "Invalid URL: only http and https addresses can be requested", [], new(), null));
        }
        else if (!IsDone)
        {
            var seconds = Timeout;
            _ = Task.Run(() => RunAsync(uri, seconds, agent));
        }
        return new Waiting(this);
    }

    sealed class Waiting(HttpRequest request) : IYieldInstruction
    {
        public bool KeepWaiting => !request.IsDone;
    }

    /// <summary>Stops the transfer; the request is done at once with the error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone) return;
        Finish(new Result(0, RequestAborted, [], new(), null));
        abort.Cancel();
    }

    public bool IsDone => Volatile.Read(ref result) is not null;

    /// <summary>True for a transfer error or a status outside 200–299.</summary>
    public bool IsError => Volatile.Read(ref result)?.Error is not null;

    /// <summary>What went wrong, e.g. "Cannot resolve destination host: example.invalid" or "HTTP/1.1 404 Not Found".</summary>
    public string? Error => Volatile.Read(ref result)?.Error;

    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public long ResponseCode => Volatile.Read(ref result)?.Code ?? 0;

    /// <summary>The response body, also for error statuses.</summary>
    public byte[] Bytes => Volatile.Read(ref result)?.Body ?? [];

    /// <summary>The body as text in the response's charset (UTF-8 when none is named), without a byte-order mark.</summary>
    public string Text
    {
        get
        {
            var r = Volatile.Read(ref result);
            if (r is null) return "";
            return text ??= Decode(r.Body, r.Charset ?? Encoding.UTF8);
        }
    }

    /// <summary>A response header by name (any case), several values joined by ", "; null if absent.</summary>
    public string? GetResponseHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Volatile.Read(ref result) is { } r && r.Headers.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>Every response header by name.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders =>
        Volatile.Read(ref result)?.Headers ?? new Dictionary<string, string>();

    void Finish(Result r)
    {
        // The first outcome wins: an abort on the main thread or the worker's answer. The failure is
        // logged before the result is published, so whoever sees IsDone also sees the log line.
        if (Interlocked.Exchange(ref finishing, 1) != 0) return;
        if (r.Error is not null && r.Error != RequestAborted)
            Debug.LogWarning($"{Method} {Describe(Url)} failed: {r.Error}");
        Volatile.Write(ref result, r);
    }

    async Task RunAsync(Uri uri, int timeoutSeconds, ProductInfoHeaderValue agent)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort.Token);
        if (timeoutSeconds > 0) limit.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            using var message = BuildMessage(uri, agent);
            using var response = await Volatile.Read(ref client).SendAsync(message, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            string? error = response.IsSuccessStatusCode ? null : $"HTTP/1.1 {code} {ReasonPhrase(response)}";
            Finish(new Result(code, error, body, CollectHeaders(response), Charset(response)));
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            Finish(new Result(0, RequestAborted, [], new(), null));
        }
        catch (OperationCanceledException)
        {
            Finish(new Result(0, RequestTimeout, [], new(), null));
        }
        catch (HttpRequestException e)
        {
            Finish(new Result(0, TransferError(e, uri), [], new(), null));
        }
        catch (Exception e)
        {
            // The worker is the request's only way to finish; nothing may leave it unanswered.
            Finish(new Result(0, $"Request failed: {e.GetType().Name}", [], new(), null));
        }
    }

    HttpRequestMessage BuildMessage(Uri uri, ProductInfoHeaderValue agent)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), uri) { Content = content };
        // A user agent set by the caller replaces the app's own.
        if (!headers.Any(h => h.Key.Equals("User-Agent", StringComparison.OrdinalIgnoreCase))) message.Headers.UserAgent.Add(agent);
        foreach (var (name, value) in headers)
        {
            if (content is not null && name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                content.Headers.Remove("Content-Type");
                content.Headers.TryAddWithoutValidation(name, value);
            }
            else if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                content?.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    static string TransferError(HttpRequestException e, Uri uri)
    {
        var socket = e.InnerException as SocketException;
        if (e.HttpRequestError == HttpRequestError.NameResolutionError
            || socket?.SocketErrorCode is SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData)
            return $"{CannotResolveHost}: {uri.IdnHost}";
        return e.HttpRequestError switch
        {
            HttpRequestError.ConnectionError or HttpRequestError.ProxyTunnelError => CannotConnect,
            // The TLS layer's reason says what is wrong with the certificate (untrusted, another host's name, expired).
            HttpRequestError.SecureConnectionError => "Secure connection to destination host failed" +
                (e.InnerException is System.Security.Authentication.AuthenticationException { Message: { Length: > 0 } why } ? ": " + why : ""),
            HttpRequestError.ResponseEnded => "Connection closed before the response was complete",
            HttpRequestError.ConfigurationLimitExceeded => "Response is too large",
            HttpRequestError.InvalidResponse => "Invalid response from destination host",
            _ when socket is not null => CannotConnect,
            _ => "Request failed",
        };
    }

    static string ReasonPhrase(HttpResponseMessage response)
    {
        if (!string.IsNullOrWhiteSpace(response.ReasonPhrase)) return response.ReasonPhrase;
        // HTTP/2 and later carry no reason phrase: spell out the status name ("NotFound" → "Not Found").
        var name = response.StatusCode.ToString();
        if (int.TryParse(name, out _)) return "Unknown Status";
        var spelled = new StringBuilder(name.Length + 4);
        foreach (var c in name)
        {
            if (char.IsUpper(c) && spelled.Length > 0) spelled.Append(' ');
            spelled.Append(c);
        }
        return spelled.ToString();
    }

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated) all[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers.NonValidated) all[name] = string.Join(", ", values);
        return all;
    }

    static Encoding? Charset(HttpResponseMessage response)
    {
        var name = response.Content.Headers.ContentType?.CharSet?.Trim('"', ' ');
        if (string.IsNullOrEmpty(name)) return null;
        try { return Encoding.GetEncoding(name); }
        catch (ArgumentException) { return null; }
    }

    static string Decode(byte[] body, Encoding encoding)
    {
        var preamble = encoding.Preamble;
        int skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, skip, body.Length - skip);
    }

    /// <summary>The URL for the log: no query, fragment or credentials, which may carry secrets.</summary>
    static string Describe(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
            ? uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped)
            : "(malformed URL)";

    /// <summary>
    /// Also trusts certificates issued by these authorities (a school's own), besides those the system trusts; requests sent
    /// from now on use them. An empty list trusts the system's authorities only.
    /// </summary>
    public static void TrustCertificateAuthorities(IReadOnlyCollection<X509Certificate2> authorities)
    {
        ArgumentNullException.ThrowIfNull(authorities);
        // Requests under way finish on the old client; it is left to the collector rather than cut off.
        Volatile.Write(ref client, CreateClient(authorities.ToArray()));
    }

    static HttpClient CreateClient(X509Certificate2[] authorities)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        if (authorities.Length > 0)
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, chain, errors) => IsTrusted(certificate, chain, errors, authorities);
        var c = new HttpClient(handler)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
        return c;
    }

    /// <summary>The system's verdict, except that a chain the system does not trust may end at one of the added authorities.</summary>
    /// <remarks>A name that does not match or any other fault is refused whoever issued the certificate.</remarks>
    static bool IsTrusted(X509Certificate? certificate, X509Chain? presented, SslPolicyErrors errors, X509Certificate2[] authorities)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (certificate is null || errors != SslPolicyErrors.RemoteCertificateChainErrors) return false;
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(authorities);
        if (presented is not null)
            foreach (var element in presented.ChainElements) chain.ChainPolicy.ExtraStore.Add(element.Certificate);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData()));
    }
}
