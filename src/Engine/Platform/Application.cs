using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Platform;

/// <summary>Whether the machine has a network to reach the internet through.</summary>
public enum NetworkReachability { NotReachable, ReachableViaLocalAreaNetwork }

/// <summary>The running program and its place on the machine: data folder, version, quitting, links, network, device id.</summary>
public static class Application
{
    const string DeviceIdFile = "device-id";
    static readonly string[] LinkSchemes = ["http", "https", "mailto", "file"];

    static readonly object gate = new();
    static volatile ApplicationIdentity? identity;
    static string? dataPath;
    static string? version;
    static string? deviceId;
    static NetworkReachability cachedReachability;
    // Null until the first measure: a start value subtracted from the clock could overflow and never let it be taken.
    static long? reachabilityCheckedAt;

    /// <summary>Starts the desktop handler; replaced in tests so nothing is really opened.</summary>
    internal static Func<ProcessStartInfo, Process?> StartProcess = Process.Start;

    /// <summary>Raised once when <see cref="Quit"/> is first called; the window host closes on it.</summary>
    public static event Action? Quitting;

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Who the engine runs for; the app sets it at start, before the engine needs a name it gives.</summary>
    /// <exception cref="InvalidOperationException">Read before it was set.</exception>
    public static ApplicationIdentity Identity
    {
        get => identity ?? throw new InvalidOperationException(
            "Application.Identity is not set: the app sets it at start, before the data folder, the content folder, a web request or the window needs it.");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            identity = value;
        }
    }

    /// <summary>The folder for files the user keeps (preferences, profiles, queued results); created on first use.</summary>
    /// <remarks>The identity's <c>{prefix}_DATA_DIR</c> if set, else <c>$XDG_DATA_HOME/{folder}</c>, else
    /// <c>~/.local/share/{folder}</c>, unless <see cref="SetPersistentDataPath"/> chose another.</remarks>
    public static string PersistentDataPath
    {
        get
        {
            lock (gate)
            {
                dataPath ??= DefaultDataPath(Identity, Environment.GetEnvironmentVariable,
                    Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
                try
                {
                    CreateFolder(dataPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Callers get the path anyway; their own writes fail and report what they could not keep.
                    Debug.LogError($"Cannot create the data folder '{dataPath}': {e.Message}");
                }
                return dataPath;
            }
        }
    }

    /// <summary>Moves the data folder (a setting or command-line flag). Pending preferences are saved to the old one first.</summary>
    public static void SetPersistentDataPath(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        lock (gate)
        {
            if (dataPath == full) return;
        }
        Preferences.Unload();
        lock (gate)
        {
            dataPath = full;
            deviceId = null;
        }
    }

    internal static string DefaultDataPath(ApplicationIdentity identity, Func<string, string?> environment, string home)
    {
        var explicitDir = environment(identity.DataDirVariable);
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        // Relative values of XDG_DATA_HOME are invalid by the base-directory rules and are ignored.
        var xdg = environment("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(home, ".local", "share");
        return Path.GetFullPath(Path.Combine(baseDir, identity.DataFolderName));
    }

    /// <summary>Forgets the chosen data folder and device id, for tests.</summary>
    internal static void ResetDataPath()
    {
        Preferences.Unload();
        lock (gate) { dataPath = null; deviceId = null; }
    }

    /// <summary>Creates a folder readable by its owner only (per the XDG rules for data folders).</summary>
    internal static void CreateFolder(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The product version, e.g. "1.7.2", without any source-revision suffix.</summary>
    /// <remarks>Read from the engine assembly: every project shares one version, and under a test runner the
    /// entry assembly is the runner's own.</remarks>
    public static string Version => version ??= ReadVersion(typeof(Application).Assembly);

    internal static string ReadVersion(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? assembly.GetName().Version?.ToString(3)
                   ?? "0.0.0";
        int plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }

    /// <summary>Asks the host to close after the current frame.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Clears the quit request (listeners stay), so a fresh engine can run again.</summary>
    internal static void ResetQuit() => QuitRequested = false;

    /// <summary>Opens an http, https or mailto URL, or an existing folder or non-executable file (as a path or
    /// file URL), with the desktop's handler.</summary>
    /// <returns>False, with a warning logged, when the target is not allowed or the handler cannot be started.</returns>
    public static bool OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var target = LinkTarget(url);
        if (target is null)
        {
            Debug.LogWarning($"Not opening '{Describe(url)}': only http, https and mailto links and existing, non-executable files can be opened.");
            return false;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(target);
        try
        {
            using var process = StartProcess(start);
            if (process is not null) return true;
            Debug.LogWarning($"Cannot open '{Describe(url)}': the desktop handler did not start.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"Cannot open '{Describe(url)}': {e.Message}");
        }
        return false;
    }

    /// <summary>The argument handed to the desktop handler, or null if the text must not be opened.</summary>
    /// <remarks>Every accepted target starts with a scheme or "/", so the handler can never read it as an option.</remarks>
    internal static string? LinkTarget(string url)
    {
        var text = url.Trim();
        if (text.Length == 0 || text.Any(char.IsControl)) return null;
        // On Unix a bare "/path" parses as a file URI; take paths as paths and require that they exist.
        if (!text.StartsWith('/') && Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            var scheme = uri.Scheme.ToLowerInvariant();
            if (!LinkSchemes.Contains(scheme)) return null;
            if (scheme is "http" or "https" && string.IsNullOrEmpty(uri.Host)) return null;
            if (scheme == "file" && !IsOpenableLocal(uri.LocalPath)) return null;
            return uri.AbsoluteUri;
        }
        try
        {
            var full = Path.GetFullPath(text);
            return IsOpenableLocal(full) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>An existing folder, or a file the desktop would show rather than run.</summary>
    /// <remarks>Desktop handlers launch programs and .desktop launchers, so a link from content or a server
    /// could otherwise start one.</remarks>
    static bool IsOpenableLocal(string path)
    {
        if (Directory.Exists(path)) return true;
        if (!File.Exists(path) || path.EndsWith(".desktop", StringComparison.OrdinalIgnoreCase)) return false;
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) == 0;
    }

    /// <summary>A link for the log, without query or credentials that may carry secrets.</summary>
    static string Describe(string url) =>
        Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) && !uri.IsFile
            ? uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped)
            : string.Concat(url.Take(200).Select(c => char.IsControl(c) ? '?' : c));

    /// <summary>Tests set this to pretend a network state; null asks the machine.</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>Whether a network interface other than loopback is up. Checked at most every two seconds.</summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            if (ReachabilityOverride is { } forced) return forced;
            long now = Environment.TickCount64;
            lock (gate)
            {
                if (reachabilityCheckedAt is { } at && now - at < 2000) return cachedReachability;
                cachedReachability = MeasureReachability();
                reachabilityCheckedAt = now;
                return cachedReachability;
            }
        }
    }

    static NetworkReachability MeasureReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.NetworkInterfaceType != NetworkInterfaceType.Loopback && nic.OperationalStatus == OperationalStatus.Up)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException e)
        {
            Debug.LogWarning($"Cannot list network interfaces: {e.Message}");
        }
        return NetworkReachability.NotReachable;
    }

    /// <summary>A stable 64-character hex id of this machine for this program, the same across runs.</summary>
    /// <remarks>Derived from /etc/machine-id; where there is none, a random id kept in the data folder.</remarks>
    public static string DeviceIdentifier
    {
        get
        {
            lock (gate)
            {
                if (deviceId is not null) return deviceId;
            }
            var id = ComputeDeviceIdentifier("/etc/machine-id", PersistentDataPath, Identity.DeviceIdKey);
            lock (gate) return deviceId ??= id;
        }
    }

    internal static string ComputeDeviceIdentifier(string machineIdFile, string dataFolder, string key)
    {
        string machineId = "";
        try
        {
            if (File.Exists(machineIdFile)) machineId = File.ReadAllText(machineIdFile).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot read '{machineIdFile}': {e.Message}");
        }
        if (machineId.Length > 0)
            return Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(machineId)));
        return StoredRandomIdentifier(Path.Combine(dataFolder, DeviceIdFile));
    }

    static string StoredRandomIdentifier(string file)
    {
        try
        {
            if (File.Exists(file))
            {
                var stored = File.ReadAllText(file).Trim();
                if (stored.Length == 64 && stored.All(char.IsAsciiHexDigitLower)) return stored;
                Debug.LogWarning($"Device id file '{file}' is damaged; a new id replaces it.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot read '{file}': {e.Message}");
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        try
        {
            CreateFolder(Path.GetDirectoryName(file)!);
            AtomicFile.Write(file, Encoding.ASCII.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot keep the device id in '{file}': {e.Message}; it will change next run.");
        }
        return id;
    }
}
