/*
 * Checks the services Application offers a program: its data folder, identity, version, quit
 * request, opening of links, device identifier and network state. Application is static, so the
 * constructor points it at a temporary folder and swaps its process launcher for one that only
 * records, and Dispose puts both back. Link tests then read the recorded start requests and the
 * captured log. The path and identifier rules are tested through methods that take their inputs as
 * arguments, so those results do not depend on the machine.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Xml.Linq;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    static readonly ApplicationIdentity Identity = new()
    {
        Name = "Tessel", DataFolderName = "Tessel", EnvironmentPrefix = "TESSEL", DeviceIdKey = "Tessel device identifier v1",
    };
    readonly TempFolder folder = new();
    readonly LogCapture log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real launcher before
    /// it is replaced.
    /// </summary>
    readonly Func<ProcessStartInfo, Process?> realStart = Application.StartProcess;
    readonly List<ProcessStartInfo> started = new();

    public ApplicationTests()
    {
        // xUnit builds a new instance for each test case, so this clears static state that an
        // earlier case may have left.
        Preferences.Reset();
        Application.SetPersistentDataPath(folder.File("data"));
        // Returns a Process that was never started. It is not null, so OpenUrl sees a successful
        // start while nothing opens on the desktop.
        Application.StartProcess = info => { started.Add(info); return new Process(); };
    }

    public void Dispose()
    {
        Application.StartProcess = realStart;
        // The data path is reset before its folder is deleted, so Application is not left pointing
        // into a folder that is gone.
        Application.ResetDataPath();
        log.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData("/srv/tessel-data", "/xdg", "/srv/tessel-data")]
    [InlineData(null, "/xdg", "/xdg/Tessel")]
    [InlineData(null, null, "/home/ana/.local/share/Tessel")]
    [InlineData(null, "relative/dir", "/home/ana/.local/share/Tessel")] // relative XDG values are invalid
    public void DefaultDataPath_PrefersTheVariableThenXdgThenHome(string? tesselDir, string? xdgHome, string expected)
    {
        // A null value stands for an unset variable, since the lookup gives null in both cases.
        var env = new Dictionary<string, string?> { ["TESSEL_DATA_DIR"] = tesselDir, ["XDG_DATA_HOME"] = xdgHome };
        Assert.Equal(expected, Application.DefaultDataPath(Identity, name => env.GetValueOrDefault(name), "/home/ana"));
    }

    [Fact]
    public void DataFolderAndDeviceId_AreNamedAndKeyedByTheIdentity()
    {
        var other = Identity with { DataFolderName = "Orchard", EnvironmentPrefix = "ORCHARD", DeviceIdKey = "Orchard device identifier v1" };
        var env = new Dictionary<string, string?> { ["TESSEL_DATA_DIR"] = "/srv/tessel-data" };
        // The other identity looks for ORCHARD_DATA_DIR, so the TESSEL variable has no effect and
        // the path falls back to the home folder.
        Assert.Equal("/home/ana/.local/share/Orchard", Application.DefaultDataPath(other, env.GetValueOrDefault, "/home/ana"));
        env["ORCHARD_DATA_DIR"] = "/srv/orchard";
        Assert.Equal("/srv/orchard", Application.DefaultDataPath(other, env.GetValueOrDefault, "/home/ana"));

        // Ids already known to the service stay what they were before the key came from the app.
        var machineId = folder.Write("machine-id", "3d1219c7c4c5404aaa1f6d2a48adfda4\n"u8.ToArray());
        // The exact value is pinned: a change to the key, the hash or the way the machine id is
        // read would give installed programs a new identifier.
        Assert.Equal("b3ac9c43d286a25280b6e09f6e88eb449c50b78a2956072e5725418aa6a4e1f2",
            Application.ComputeDeviceIdentifier(machineId, folder.File("data"), Identity.DeviceIdKey));
        // Same machine, different key: two applications cannot match their users by this
        // identifier.
        Assert.Equal("48109a7956ac135b585d5360b3dc0127464086304f5d9e1bc77deb7cb8ab493d",
            Application.ComputeDeviceIdentifier(machineId, folder.File("data"), other.DeviceIdKey));
    }

    [Theory]
    [InlineData("Two words", "Tessel", "TESSEL")]
    [InlineData("Tessel", "../elsewhere", "TESSEL")]
    [InlineData("Tessel", "Tessel", "tessel")]
    [InlineData("Tessel", "", "TESSEL")]
    public void Identity_RefusesNamesItCannotUseAsTheyAre(string name, string folderName, string prefix)
    {
        // Kept to show that a refused identity leaves the old one in force. The rows try a space
        // in the name, a folder that climbs out of its parent, a lower-case prefix and an empty
        // folder name.
        var before = Application.Identity;
        Assert.Throws<ArgumentException>(() =>
            Application.Identity = Identity with { Name = name, DataFolderName = folderName, EnvironmentPrefix = prefix });
        Assert.Same(before, Application.Identity);
    }

    [Fact]
    public void PersistentDataPath_IsCreatedOnFirstUse()
    {
        var chosen = folder.File("nested/tessel");
        Application.SetPersistentDataPath(chosen);
        // Choosing a path must not touch the disk; reading the property creates the folder,
        // parents included.
        Assert.False(Directory.Exists(chosen));
        Assert.Equal(chosen, Application.PersistentDataPath);
        Assert.True(Directory.Exists(chosen));
    }

    [Fact]
    public void Version_IsTheBuildVersionWithoutSourceRevision()
    {
        var props = Path.Combine(RepositoryRoot(), "Directory.Build.props");
        // Read from the build file rather than written here, so raising the version needs no
        // change to this test.
        var declared = XDocument.Load(props).Descendants("Version").First().Value;
        Assert.Equal(declared, Application.Version);
        // .NET builds can append the source revision to the version after a plus sign.
        Assert.DoesNotContain('+', Application.Version);
    }

    /// <summary>
    /// Climbs from the test output folder to the first folder that holds the build file. Throws if
    /// there is none, so a wrong layout fails with a clear message.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        throw new InvalidOperationException("Directory.Build.props not found above the test folder.");
    }

    [Fact]
    public void Quit_SetsTheRequestAndTellsListenersOnce_AndAFreshHostClearsIt()
    {
        int told = 0;
        void Count() => told++;
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails; otherwise later tests would go on calling it.
        Application.Quitting += Count;
        try
        {
            using (new HeadlessHost())
            {
                Application.Quit();
                // The second request must not notify again; told stays at 1.
                Application.Quit();
                Assert.True(Application.QuitRequested);
                Assert.Equal(1, told);
            }
            // The request does not outlive the host: once that is disposed, the flag reads false.
            Assert.False(Application.QuitRequested);
        }
        finally { Application.Quitting -= Count; }
    }

    [Theory]
    [InlineData("https://example.org/guide?page=2#top", "https://example.org/guide?page=2#top")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("mailto:trainer@example.org", "mailto:trainer@example.org")]
    public void OpenUrl_AllowedLink_IsHandedToTheDesktopAsOneArgument(string url, string argument)
    {
        Assert.True(Application.OpenUrl(url));
        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        // With the shell out of the way and the link in ArgumentList, characters such as ? and #
        // need no quoting and cannot split the argument.
        Assert.False(info.UseShellExecute);
        Assert.Equal([argument], info.ArgumentList);
    }

    [Fact]
    public void OpenUrl_ExistingFileOrFolder_IsHandedOverAsItsFullPathOrUrl()
    {
        var file = folder.Write("credits.txt", [1]);
        // A relative path is made absolute before it is handed over, while a file URL stays a URL
        // and a folder goes as its path.
        Assert.True(Application.OpenUrl(Path.GetRelativePath(Environment.CurrentDirectory, file)));
        Assert.True(Application.OpenUrl(new Uri(file).AbsoluteUri));
        Assert.True(Application.OpenUrl(folder.Path));
        Assert.Equal([[file], [new Uri(file).AbsoluteUri], [folder.Path]], started.Select(s => s.ArgumentList.ToArray()));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void OpenUrl_ProgramsAndLaunchers_AreRefused()
    {
        var program = folder.Write("install.sh", "#!/bin/sh\n"u8.ToArray());
        // The execute permission is what marks this file as a program here.
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var launcher = folder.Write("game.desktop", "[Desktop Entry]\n"u8.ToArray());

        Assert.False(Application.OpenUrl(program));
        // The same program as a file URL is refused too, so the check has to look at the file
        // behind the address.
        Assert.False(Application.OpenUrl(new Uri(program).AbsoluteUri));
        Assert.False(Application.OpenUrl(launcher));
        Assert.Empty(started);
    }

    /// <summary>
    /// Covers schemes that are not allowed, text the opener would read as an option, missing files,
    /// an address without a host, a line break and empty text.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("--help")]
    [InlineData("/no/such/file.pdf")]
    [InlineData("file:///no/such/file.pdf")]
    [InlineData("http://")]
    [InlineData("https://example.org/\nsecond-line")]
    [InlineData("")]
    public void OpenUrl_OtherText_IsRefusedWithAWarningAndNothingStarts(string url)
    {
        Assert.False(Application.OpenUrl(url));
        Assert.Empty(started);
        // Exactly one warning per refusal: the caller gets only false, so the log is where the
        // reason can be found.
        Assert.Single(log.On(LogChannel.Warning));
    }

    [Fact]
    public void OpenUrl_WhenTheHandlerCannotStart_ReturnsFalseAndWarnsWithoutTheQuery()
    {
        // Process.Start throws this exception when the program cannot be started, for instance on
        // a system without xdg-open. OpenUrl must turn it into false and not let it through.
        Application.StartProcess = _ => throw new Win32Exception(2, "No such file or directory");
        Assert.False(Application.OpenUrl("https://example.org/reset?token=s3cret"));
        var warning = Assert.Single(log.On(LogChannel.Warning));
        Assert.Contains("https://example.org/reset", warning);
        // The query can carry secrets such as reset tokens, so the warning keeps the address but
        // leaves that part out.
        Assert.DoesNotContain("s3cret", warning);
    }

    [Fact]
    public void DeviceIdentifier_IsStableHexFromTheMachineIdOrAKeptRandomId()
    {
        var machineId = folder.Write("machine-id", "3d1219c7c4c5404aaa1f6d2a48adfda4\n"u8.ToArray());
        var otherMachine = folder.Write("other-id", "0123456789abcdef0123456789abcdef\n"u8.ToArray());
        var fromMachine = Application.ComputeDeviceIdentifier(machineId, folder.File("data"), Identity.DeviceIdKey);
        Assert.Matches("^[0-9a-f]{64}$", fromMachine);
        // With a machine id present, the data folder plays no part, so moving or clearing it keeps
        // the identifier.
        Assert.Equal(fromMachine, Application.ComputeDeviceIdentifier(machineId, folder.File("elsewhere"), Identity.DeviceIdKey));
        Assert.NotEqual(fromMachine, Application.ComputeDeviceIdentifier(otherMachine, folder.File("data"), Identity.DeviceIdKey));

        // Without a machine id file, a random identifier is made and kept in the data folder. The
        // same folder therefore gives the same value again, and a new folder gives another.
        var noMachineId = folder.File("absent");
        var random = Application.ComputeDeviceIdentifier(noMachineId, folder.File("data"), Identity.DeviceIdKey);
        Assert.Matches("^[0-9a-f]{64}$", random);
        Assert.Equal(random, Application.ComputeDeviceIdentifier(noMachineId, folder.File("data"), Identity.DeviceIdKey)); // a later run
        Assert.NotEqual(random, Application.ComputeDeviceIdentifier(noMachineId, folder.File("fresh"), Identity.DeviceIdKey));

        Assert.Equal(Application.DeviceIdentifier, Application.DeviceIdentifier);
        Assert.Matches("^[0-9a-f]{64}$", Application.DeviceIdentifier);
    }

    [Fact]
    public void InternetReachability_WithoutAnOverride_TellsWhetherAnInterfaceBesideLoopbackIsUp()
    {
        // A null override makes the property look at the real network interfaces.
        Application.ReachabilityOverride = null;
        // Works out the expected answer from the machine running the test, so it holds both with
        // and without a network. Any interface that is up counts as a local area network, whatever
        // its kind.
        bool up = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback
            && n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up);
        // The first answer is measured, not the empty cache.
        Assert.Equal(up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable, Application.InternetReachability);
    }
}
