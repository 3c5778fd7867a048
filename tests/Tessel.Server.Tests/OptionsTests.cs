/*
 * Checks how the service's settings are read: ServerOptions.Parse takes the command-line words and
 * a dictionary standing in for the environment, fills in the options and hands back the words that
 * belong to no flag. The environment is passed in, so a test can set a variable without touching
 * the process. Refused values show up as exceptions, from Parse itself or later from
 * ProxyNetworks.
 */
namespace Tessel.Server.Tests;

public class OptionsTests
{
    [Fact]
    public void Flags_OverrideTheEnvironmentAndTheRestIsTheCommand()
    {
        var environment = new Dictionary<string, string?>
        {
            ["TESSEL_SERVER_URLS"] = "http://0.0.0.0:6000", ["TESSEL_SERVER_DATA_DIR"] = "/srv/tessel", ["TESSEL_SERVER_BASE_PATH"] = "v1",
        };
        var options = ServerOptions.Parse(new[] { "verify", "--urls", "http://127.0.0.1:7000", "--connection-string=Host=db;Database=t", "a@b.org",
            "--require-approval" }, environment, out var rest);

        Assert.Equal("http://127.0.0.1:7000", options.Urls);
        Assert.Equal("/srv/tessel", options.DataDir);
        // The bare "v1" of the environment gains a slash at both ends.
        Assert.Equal("/v1/", options.BasePath);
        // The first "=" parts the flag from its value, so the later ones in "Host=db;Database=t"
        // stay in the text.
        Assert.Equal("Host=db;Database=t", options.ConnectionString);
        Assert.True(options.RequireApproval);
        Assert.Equal(new[] { "verify", "a@b.org" }, rest);
    }

    [Theory]
    [InlineData("--hash-threads", "0")]
    [InlineData("--max-connections", "many")]
    [InlineData("--max-connections-per-address", "-3")]
    public void CountsOfThreadsAndConnections_MustBePositive(string flag, string value) =>
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse([flag, value], new Dictionary<string, string?>(), out _));

    [Fact]
    public void TrustedProxies_AreAddressesOrNetworks()
    {
        var options = ServerOptions.Parse(["--trusted-proxies", "10.0.0.0/8; 192.168.1.5;::1", "--certificate", "/etc/tls/a.pem"],
            new Dictionary<string, string?>(), out var rest);
        Assert.Empty(rest);
        // An address without a prefix becomes a network of one host, /32 for IPv4 and /128 for
        // IPv6; the blank after ";" is dropped.
        Assert.Equal(["10.0.0.0/8", "192.168.1.5/32", "::1/128"], options.ProxyNetworks().Select(n => n.ToString()));
        Assert.Equal("/etc/tls/a.pem", options.CertificatePath);
        // A bad entry comes to light when ProxyNetworks reads the text, and the message quotes it.
        options.TrustedProxies = "10.0.0.0/8;gateway";
        Assert.Contains("'gateway'", Assert.Throws<InvalidDataException>(() => options.ProxyNetworks()).Message);
    }

    [Fact]
    public void Defaults_MatchTheClientsAddresses()
    {
        var options = ServerOptions.Parse(Array.Empty<string>(), new Dictionary<string, string?>(), out _);
        Assert.Equal("http://127.0.0.1:5080", options.Urls);
        Assert.Equal("/api/", options.BasePath);
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(new[] { "--pbkdf2-iterations", "1000" }, new Dictionary<string, string?>(), out _));
    }
}
