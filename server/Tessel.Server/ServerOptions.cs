namespace Tessel.Server;

/// <summary>Settings of one service instance, read from flags and TESSEL_SERVER_* environment variables (flags win).</summary>
public sealed class ServerOptions
{
    public string Urls { get; set; } = "http://127.0.0.1:5080";
    public string DataDir { get; set; } = "tessel-data";
    /// <summary>Path prefix of the nine API methods; always starts and ends with "/".</summary>
    public string BasePath { get; set; } = "/api/";
    /// <summary>PostgreSQL connection string; empty means SQLite in the data folder.</summary>
    public string ConnectionString { get; set; } = "";
    /// <summary>Address used in e-mailed links; defaults to the first listening address.</summary>
    public string PublicUrl { get; set; } = "";
    /// <summary>New accounts wait for a trainer's approval before they can sign in.</summary>
    public bool RequireApproval { get; set; }
    /// <summary>A PDF to serve as the manual; empty means one generated at start.</summary>
    public string ManualPath { get; set; } = "";
    /// <summary>The localization table to serve; empty means the copy shipped beside the service.</summary>
    public string LocalizationPath { get; set; } = "";
    /// <summary>The game's content folder, whose levels a record must be of; empty means the repository's content/.</summary>
    public string ContentPath { get; set; } = "";
    public int Pbkdf2Iterations { get; set; } = 210_000;
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);
    public TimeSpan EmailTokenLifetime { get; set; } = TimeSpan.FromHours(24);
    public TimeSpan ResetTokenLifetime { get; set; } = TimeSpan.FromHours(1);
    /// <summary>Failed logins of one account from one client address before each further try must wait, twice as long each time.</summary>
    public int LoginFailuresPerPair { get; set; } = 5;
    /// <summary>Failed logins per client address within <see cref="LoginWindow"/>; high, as a class often shares one address.</summary>
    public int LoginFailuresPerAddress { get; set; } = 200;
    /// <summary>The window of the per-address counts, and the longest wait of a pair.</summary>
    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(15);
    /// <summary>The PEM certificate (with its chain) that https:// addresses serve; needed by them.</summary>
    public string CertificatePath { get; set; } = "";
    /// <summary>The PEM private key of <see cref="CertificatePath"/>; empty when the certificate file holds it.</summary>
    public string CertificateKeyPath { get; set; } = "";
    /// <summary>Reverse proxies (addresses or networks such as 10.0.0.0/8, ";" between them) whose X-Forwarded-For and
    /// X-Forwarded-Proto are believed; empty means none, and those headers are ignored.</summary>
    public string TrustedProxies { get; set; } = "";
    /// <summary>Connections held at once; 0 means what the open-file limit allows after a reserve.</summary>
    public int MaxConnections { get; set; }
    /// <summary>Connections held at once from one client address (listed proxies aside).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 256;
    /// <summary>Threads that compute password hashes; the rest of the machine serves the other calls.</summary>
    public int HashThreads { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);
    /// <summary>Registrations, reset and resend requests per client address in the window; a class often shares one address.</summary>
    public int MailsPerAddress { get; set; } = 200;
    public long MaxRequestBytes { get; set; } = 1 << 20;
    /// <summary>Most records one sync_upload may carry.</summary>
    public int MaxUploadRecords { get; set; } = 2000;
    /// <summary>A learning record store the stored statements are forwarded to: its base address, under which "statements" is
    /// the statements resource; empty forwards nothing.</summary>
    public string LrsUrl { get; set; } = "";
    /// <summary>The user name of the store's basic authentication.</summary>
    public string LrsUser { get; set; } = "";
    /// <summary>Its secret: from TESSEL_SERVER_LRS_SECRET only, as a flag would show it to every user of the machine. Never logged.</summary>
    public string LrsSecret { get; set; } = "";
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    /// <summary>A process whose end ends the service too (the game that started it); 0 for none.</summary>
    public int ParentProcessId { get; set; }

    static readonly (string Flag, string Env)[] Names =
    {
        ("--urls", "URLS"), ("--data-dir", "DATA_DIR"), ("--base-path", "BASE_PATH"),
        ("--connection-string", "CONNECTION_STRING"), ("--public-url", "PUBLIC_URL"),
        ("--require-approval", "REQUIRE_APPROVAL"), ("--manual", "MANUAL"),
        ("--localization", "LOCALIZATION"), ("--pbkdf2-iterations", "PBKDF2_ITERATIONS"),
        ("--parent-pid", "PARENT_PID"), ("--content", "CONTENT"), ("--hash-threads", "HASH_THREADS"),
        ("--certificate", "CERTIFICATE"), ("--certificate-key", "CERTIFICATE_KEY"), ("--trusted-proxies", "TRUSTED_PROXIES"),
        ("--max-connections", "MAX_CONNECTIONS"), ("--max-connections-per-address", "MAX_CONNECTIONS_PER_ADDRESS"),
        ("--lrs-url", "LRS_URL"), ("--lrs-user", "LRS_USER"),
    };

    /// <summary>Reads the environment, then the flags; returns the arguments that are not flags (an admin command).</summary>
    public static ServerOptions Parse(string[] args, IReadOnlyDictionary<string, string?> environment, out List<string> rest)
    {
        var options = new ServerOptions();
        foreach (var (flag, env) in Names)
            if (environment.TryGetValue("TESSEL_SERVER_" + env, out var value) && !string.IsNullOrEmpty(value))
                options.Set(flag, value);
        if (environment.TryGetValue("TESSEL_SERVER_LRS_SECRET", out var secret) && secret is not null) options.LrsSecret = secret;
        rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=');
            var name = arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? arg[..eq] : arg;
            if (!Array.Exists(Names, n => n.Flag == name)) { rest.Add(arg); continue; }
            string value;
            if (eq > 0 && name.Length < arg.Length) value = arg[(eq + 1)..];
            else if (name == "--require-approval" && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))) value = "true";
            else if (i + 1 < args.Length) value = args[++i];
            else throw new ArgumentException($"{name} needs a value");
            options.Set(name, value);
        }
        return options;
    }

    void Set(string flag, string value)
    {
        switch (flag)
        {
            case "--urls": Urls = value; break;
            case "--data-dir": DataDir = value; break;
            case "--base-path": BasePath = NormaliseBasePath(value); break;
            case "--connection-string": ConnectionString = value; break;
            case "--public-url": PublicUrl = value; break;
            case "--require-approval": RequireApproval = value is "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase) || value.Equals("yes", StringComparison.OrdinalIgnoreCase); break;
            case "--manual": ManualPath = value; break;
            case "--localization": LocalizationPath = value; break;
            case "--content": ContentPath = value; break;
            case "--certificate": CertificatePath = value; break;
            case "--certificate-key": CertificateKeyPath = value; break;
            case "--trusted-proxies": TrustedProxies = value; break;
            case "--lrs-url":
                if (!Uri.TryCreate(value, UriKind.Absolute, out var lrs) || lrs.Scheme is not ("http" or "https") || lrs.UserInfo.Length > 0)
                    throw new ArgumentException("--lrs-url must be an http:// or https:// address without a user name or password in it");
                LrsUrl = value.TrimEnd('/') + "/"; break;
            case "--lrs-user": LrsUser = value; break;
            case "--parent-pid":
                if (!int.TryParse(value, out var pid) || pid <= 0) throw new ArgumentException("--parent-pid must be a process id");
                ParentProcessId = pid; break;
            case "--max-connections":
                if (!int.TryParse(value, out var connections) || connections < 1) throw new ArgumentException("--max-connections must be at least 1");
                MaxConnections = connections; break;
            case "--max-connections-per-address":
                if (!int.TryParse(value, out var fromOne) || fromOne < 1) throw new ArgumentException("--max-connections-per-address must be at least 1");
                MaxConnectionsPerAddress = fromOne; break;
            case "--hash-threads":
                if (!int.TryParse(value, out var threads) || threads < 1) throw new ArgumentException("--hash-threads must be at least 1");
                HashThreads = threads; break;
            case "--pbkdf2-iterations":
                if (!int.TryParse(value, out var n) || n < 100_000) throw new ArgumentException("--pbkdf2-iterations must be at least 100000");
                Pbkdf2Iterations = n; break;
        }
    }

    public IEnumerable<string> UrlList => Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The listed proxies: single addresses and networks.</summary>
    /// <exception cref="InvalidDataException">An entry is neither.</exception>
    public IReadOnlyList<System.Net.IPNetwork> ProxyNetworks() =>
        TrustedProxies.Split(';', ',', ' ').Where(p => p.Length > 0).Select(entry =>
        {
            if (System.Net.IPNetwork.TryParse(entry, out var network)) return network;
            if (System.Net.IPAddress.TryParse(entry, out var address))
                return new System.Net.IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128);
            throw new InvalidDataException($"--trusted-proxies: '{entry}' is neither an address nor a network such as 10.0.0.0/8");
        }).ToList();

    public static string NormaliseBasePath(string path)
    {
        var trimmed = path.Trim().Trim('/');
        return trimmed.Length == 0 ? "/" : "/" + trimmed + "/";
    }

    /// <summary>The content folder to read the levels from: the setting, else the content/ of the repository the service was built in.</summary>
    /// <exception cref="InvalidDataException">No setting, and no repository above the service (a published service).</exception>
    public string ResolveContentPath()
    {
        if (ContentPath.Length > 0) return Path.GetFullPath(ContentPath);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "game.yaml"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidDataException("No content folder: give --content with the game's content folder, whose levels the service accepts results of.");
    }

    /// <summary>The address put into e-mailed links, without a trailing "/".</summary>
    public string LinkBase()
    {
        var url = PublicUrl.Length > 0 ? PublicUrl : Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "http://127.0.0.1:5080";
        return url.TrimEnd('/');
    }
}
