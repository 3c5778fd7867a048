using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Tessel.Scoring;
using Tessel.Server.Accounts;
using Tessel.Server.Api;
using Tessel.Server.Files;
using Tessel.Server.Plays;
using Tessel.Server.Records;
using Tessel.Server.Storage;
using Tessel.Server.Trainer;

namespace Tessel.Server;

/// <summary>Builds the service: the API under the base path, the two downloads under /files/ and the pages.</summary>
public static class TesselServer
{
    public const int MaxRequestHeaderBytes = 16 * 1024;
    /// <summary>A client that has not sent its request headers by then is dropped (slow-header clients hold connections).</summary>
    public static readonly TimeSpan RequestHeadersTimeout = TimeSpan.FromSeconds(15);
    /// <summary>How often a local service checks that the game that started it still runs.</summary>
    public static readonly TimeSpan ParentPollInterval = TimeSpan.FromSeconds(2);

    public static async Task<WebApplication> BuildAsync(ServerOptions options, IStore? store = null)
    {
        var certificate = Https.LoadCertificate(options);
        var proxies = options.ProxyNetworks();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(options.UrlList.ToArray());
        if (certificate is not null) builder.WebHost.UseKestrelHttpsConfiguration();
        var limiter = new ConnectionLimiter(ConnectionLimiter.DefaultMaxConnections(options.MaxConnections), options.MaxConnectionsPerAddress,
            proxies, certificate, options.BasePath);
        builder.Services.AddSingleton(limiter);
        builder.Services.AddSingleton(services => new MailQueue(services.GetRequiredService<ILoggerFactory>().CreateLogger("Tessel.Server.Mail")));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            if (certificate is not null) kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
            // Runs on the raw connection, before TLS, so a connection past the cap costs no handshake unless it gets an answer.
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => connection => limiter.HandleAsync(connection, next)));
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = MaxRequestHeaderBytes;
            kestrel.Limits.RequestHeadersTimeout = RequestHeadersTimeout;
        });
        // Request lines carry tokens in e-mailed links, so the framework's per-request logging stays off.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // Read before anything is opened, so content that cannot be read stops the start at once.
        var levels = ScenarioCatalogue.Load(options.ResolveContentPath());
        store ??= SqlStore.Open(options);
        await store.MigrateAsync();
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tessel.Server");
        var hasher = new PasswordHasher(options.Pbkdf2Iterations, options.HashThreads);
        var mails = app.Services.GetRequiredService<MailQueue>();
        var throttle = new LoginThrottle(options);
        var api = new TrainingApi(store, options, hasher, throttle,
            new Outbox(options.DataDir, options.Clock), new PlayCheck(levels), mails, log);
        var forwarder = options.LrsUrl.Length > 0 ? new StatementForwarder(store, options, log) : null;
        var records = new RecordsApi(store, api, options, forwarder is null ? null : forwarder.Poke);
        var joining = new ClassJoining(store, api, throttle);
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            forwarder?.Dispose();
            // Mail work still queued is done before the store closes.
            mails.Dispose();
            hasher.Dispose();
            store.Dispose();
        });

        var localization = options.LocalizationPath.Length > 0 ? options.LocalizationPath : Path.Combine(AppContext.BaseDirectory, "files", "Localization.txt");
        var configuredManual = options.ManualPath.Length > 0 ? File.ReadAllBytes(options.ManualPath) : null;
        // Each language's manual is laid out once, when first asked for.
        var manuals = new System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<ManualPdf.Manual>>(StringComparer.Ordinal);
        ManualPdf.Manual Manual(string language) => manuals.GetOrAdd(language, l => new Lazy<ManualPdf.Manual>(() => ManualPdf.Build("Tessel " + VersionText(), l))).Value;
        if (configuredManual is null)
        {
            PrivateFiles.CreateFolder(options.DataDir);
            File.WriteAllBytes(Path.Combine(options.DataDir, "Tessel_Manual.pdf"), Manual("eng").Pdf);
        }

        if (proxies.Count > 0)
        {
            // Only the listed proxies are believed, so a learner cannot claim another's address to dodge the per-address limits.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var network in proxies) forwarded.KnownIPNetworks.Add(network);
            app.UseForwardedHeaders(forwarded);
        }
        app.Use(async (context, next) =>
        {
            context.Response.Headers.XContentTypeOptions = "nosniff";
            context.Response.Headers["Referrer-Policy"] = "no-referrer";
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
            // API answers and the account pages carry session tokens and reset links: no cache may keep them.
            var path = context.Request.Path.Value ?? "";
            if (path.StartsWith(options.BasePath, StringComparison.Ordinal) || path.StartsWith("/account/", StringComparison.Ordinal))
                context.Response.Headers.CacheControl = "no-store";
            await next();
        });

        var basePath = options.BasePath;
        app.MapPost(basePath + "login", Handler(c => Call(c, log, f => api.LoginAsync(f, Address(c)))));
        app.MapPost(basePath + "create_user", Handler(c => Call(c, log, f => api.CreateUserAsync(f, Address(c)))));
        app.MapMethods(basePath + "resend_verify_email/{uid}", new[] { "GET", "POST" },
            Handler(c => Call(c, log, _ => api.ResendVerifyEmailAsync((string)c.Request.RouteValues["uid"]!, Address(c)))));
        app.MapPost(basePath + "request_reset_password", Handler(c => Call(c, log, f => api.RequestResetPasswordAsync(f, Address(c)))));
        app.MapPost(basePath + "logout", Handler(c => Call(c, log, api.LogoutAsync)));
        app.MapPost(basePath + "get_sync_id", Handler(c => Call(c, log, api.GetSyncIdAsync)));
        app.MapPost(basePath + "load_player_profile", Handler(c => Call(c, log, api.LoadPlayerProfileAsync)));
        app.MapPost(basePath + "save_level_results", Handler(c => Call(c, log, api.SaveLevelResultsAsync)));
        app.MapPost(basePath + "sync_upload", Handler(c => Call(c, log, api.SyncUploadAsync)));
        app.MapPost(basePath + "get_leaderboard", Handler(c => Call(c, log, api.GetLeaderboardAsync)));
        app.MapPost(basePath + "record_activity", Handler(c => Call(c, log, records.RecordActivityAsync)));
        app.MapPost(basePath + "export_statements", Handler(c => Call(c, log, records.ExportStatementsAsync)));
        app.MapPost(basePath + "join_class", Handler(c => Call(c, log, f => joining.JoinClassAsync(f, Address(c)))));
        app.MapPost(basePath + "get_classes", Handler(c => Call(c, log, joining.GetClassesAsync)));
        app.Map(basePath + "{**rest}", () => Envelope.Error(ErrorCode.UnknownMethod, true));

        app.MapGet("/files/Localization.txt", () => File.Exists(localization)
            ? Results.File(localization, "text/plain; charset=utf-8")
            : Results.NotFound());
        // The learner's language comes as ?lang= (the game's codes) or, from a browser, as Accept-Language.
        app.MapGet("/files/Tessel_Manual.pdf", (HttpContext context) =>
        {
            if (configuredManual is not null) return Results.File(configuredManual, "application/pdf", "Tessel_Manual.pdf");
            string? asked = context.Request.Query["lang"];
            var language = asked is { Length: > 0 } && Array.IndexOf(ManualPdf.Languages, asked) >= 0 ? asked
                : ManualPdf.FromAcceptLanguage(context.Request.Headers.AcceptLanguage) ?? "eng";
            var manual = Manual(language);
            context.Response.Headers.ContentLanguage = manual.Language;
            return Results.File(manual.Pdf, "application/pdf", "Tessel_Manual.pdf");
        });
        app.MapGet("/credits", InfoPages.Credits);
        app.MapGet("/photos", InfoPages.Photos);
        app.MapGet("/privacy", InfoPages.Privacy);
        app.MapGet("/", () => InfoPages.Index(basePath));
        app.MapGet("/account/verify", (string? token) => AccountPages.VerifyAsync(api, token));
        app.MapGet("/account/reset", (string? token) => AccountPages.ResetForm(token));
        app.MapPost("/account/reset", (HttpRequest request) => Guard(() => AccountPages.ResetAsync(api, request), log));
        new TrainerPages(store, api, options, levels, ScenarioContent.Load(options.ResolveContentPath()), PageText.Load(localization), joining, log).Map(app);
        return app;
    }

    /// <summary>The address one started instance listens on (useful with port 0).</summary>
    public static string ListeningAddress(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    /// <summary>Runs one API method: reads the request, answers with the envelope, and never lets an exception out.</summary>
    static async Task<IResult> Call(HttpContext context, ILogger log, Func<ApiFields, Task<System.Text.Json.Nodes.JsonNode>> method)
    {
        try
        {
            var fields = await ApiFields.ReadAsync(context.Request);
            return Envelope.Data(await method(fields));
        }
        catch (ApiError error)
        {
            return Envelope.Error(error.Code, error.Fatal, error.Reason);
        }
        catch (BadHttpRequestException error) when (error.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Envelope.Error(ErrorCode.RequestTooLarge, false);
        }
        catch (Exception error) when (error is BadHttpRequestException or InvalidDataException or InvalidOperationException { Source: "Microsoft.AspNetCore.Http" } or IOException)
        {
            return Envelope.Error(ErrorCode.BadRequest, false);
        }
        catch (Exception error)
        {
            // The type and place only: messages of database errors can quote values.
            log.LogError("{Method} failed: {Type} at {Site}", context.Request.Path.Value, error.GetType().Name, error.TargetSite?.Name);
            return Envelope.Error(ErrorCode.Server, true);
        }
    }

    static async Task<IResult> Guard(Func<Task<IResult>> page, ILogger log)
    {
        try { return await page(); }
        catch (Exception error) when (error is BadHttpRequestException or InvalidDataException or IOException)
        {
            return HtmlPage.Render("Request not understood", "<p class=\"note bad\">The form could not be read.</p>", 400);
        }
        catch (Exception error)
        {
            log.LogError("Page failed: {Type}", error.GetType().Name);
            return HtmlPage.Render("Something went wrong", "<p class=\"note bad\">Please try again later.</p>", 500);
        }
    }

    // A route handler that returns its result; a plain lambda on HttpContext would be taken as a RequestDelegate.
    static Delegate Handler(Func<HttpContext, Task<IResult>> handler) => handler;

    static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    static string VersionText()
    {
        var version = typeof(TesselServer).Assembly.GetName().Version ?? new Version(1, 0, 0);
        return $"{version.Major}.{version.Minor}.{Math.Max(0, version.Build)}";
    }
}
