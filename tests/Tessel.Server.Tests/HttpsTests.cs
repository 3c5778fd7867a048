using System.Net;
using System.Text.RegularExpressions;
using Tessel.TestSupport;

namespace Tessel.Server.Tests;

/// <summary>The service on https:// with the certificate its settings name, and behind a reverse proxy.</summary>
public class HttpsTests
{
    [Fact]
    public async Task Https_ServesTheApiPagesAndMailedLinksWithTheCertificateOfTheSettings()
    {
        using var certificate = new TestCertificate();
        await using var service = new ServiceProcess(certificate);
        await service.StartAsync();

        var session = await service.SignUpAsync("secure@example.org");
        Api.Data(await service.PostFormAsync("get_sync_id", session.Fields()));
        using (var index = await service.Http.GetAsync("/")) Assert.Equal(HttpStatusCode.OK, index.StatusCode);
        // Single throws unless exactly one mail was written, which is the verification mail of the
        // one sign-up above.
        var mail = File.ReadAllText(Directory.GetFiles(service.Outbox, "*.eml").Single());
        // The link must start with the service's own https address; the URL is escaped so that its
        // dots match literally.
        Assert.Matches(Regex.Escape(service.Url) + "/account/verify\\?token=", mail);

        // A client that does not know the school's authority refuses the connection.
        using var stranger = new HttpClient { BaseAddress = new Uri(service.Url) };
        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => stranger.GetAsync("/"));
        // Tells a failed TLS handshake apart from a service that is simply not reachable, which
        // would also throw HttpRequestException.
        Assert.Equal(HttpRequestError.SecureConnectionError, refused.HttpRequestError);
    }

    [Theory]
    [InlineData("none", "An https:// address needs --certificate")]
    [InlineData("missing", "does not exist")]
    [InlineData("not a certificate", "cannot be used")]
    [InlineData("key of another", "cannot be used")]
    public async Task Https_WithoutAUsableCertificate_StopsWithAClearError(string certificateCase, string message)
    {
        using var certificate = new TestCertificate();
        // A second key pair for the last case: certificate and key are each valid but do not
        // belong together.
        using var other = new TestCertificate();
        await using var service = new ServiceProcess();
        var garbage = Path.Combine(service.DataDir, "garbage.pem");
        File.WriteAllText(garbage, "-----BEGIN CERTIFICATE-----\nbm90IGEgY2VydGlmaWNhdGU=\n-----END CERTIFICATE-----\n");
        // "none" passes no certificate options at all. The default arm is the "key of another"
        // case, so a new case name without its own arm would silently run that one.
        string[] files = certificateCase switch
        {
            "none" => [],
            "missing" => ["--certificate", Path.Combine(service.DataDir, "nowhere.pem"), "--certificate-key", certificate.KeyFile],
            "not a certificate" => ["--certificate", garbage, "--certificate-key", certificate.KeyFile],
            _ => ["--certificate", certificate.CertificateFile, "--certificate-key", other.KeyFile],
        };

        var (exitCode, output) = await service.RunAsync(["--urls", $"https://127.0.0.1:{service.Port}", "--data-dir", service.DataDir,
            "--content", TestContent.Folder, .. files]);

        // A start-up failure must end the process with code 2 and a readable message, not with an
        // unhandled exception.
        Assert.Equal(2, exitCode);
        Assert.Contains(message, output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.0.0.0/8", true)]
    [InlineData("10.9.9.9", false)]
    [InlineData("", false)]
    public async Task ForwardedAddresses_AreBelievedOnlyFromTheListedProxies(string proxies, bool believed)
    {
        // The limit is set to two failures per address, so the third login from one address is the
        // first to be refused.
        await using var service = await TestService.StartAsync(o => { o.TrustedProxies = proxies; o.LoginFailuresPerAddress = 2; });
        // Posts a wrong login with the given X-Forwarded-For value and returns the error code from
        // the answer.
        async Task<string> LoginFrom(string address, string email)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, service.Options.BasePath + "login")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["email"] = email, ["password"] = "guess-pass" }),
            };
            request.Headers.Add("X-Forwarded-For", address);
            using var response = await service.Http.SendAsync(request);
            return System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]!.GetValue<string>();
        }

        // Each login uses another email, so the refusal on the third comes from the count per
        // address and not from one per account.
        Assert.Equal("ERR_LOGIN_FAILED", await LoginFrom("203.0.113.7", "a@example.org"));
        Assert.Equal("ERR_LOGIN_FAILED", await LoginFrom("203.0.113.7", "b@example.org"));
        Assert.Equal("ERR_TOO_MANY_ATTEMPTS", await LoginFrom("203.0.113.7", "c@example.org"));
        // Another learner behind the proxy has an address of its own only when the proxy is believed.
        Assert.Equal(believed ? "ERR_LOGIN_FAILED" : "ERR_TOO_MANY_ATTEMPTS", await LoginFrom("203.0.113.8", "d@example.org"));
    }
}
