/*
 * Checks which server certificates HttpRequest accepts over https. Each test makes its own
 * certificate authority, serves from the loopback address with a certificate from it, and looks at
 * the request's error. The list of added authorities is static and applies to later requests, so
 * Dispose empties it.
 */
using Engine.Platform;
using Tessel.TestSupport;
using static Tessel.TestSupport.LoopbackHttpServer;

namespace Engine.Tests.Platform;

/// <summary>Requests to https:// addresses: the system's trust, an added authority of a school's own, and a clear refusal otherwise.</summary>
[Collection(nameof(HttpsRequestTests))]
public sealed class HttpsRequestTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose()
    {
        // An empty list takes back the added authorities; otherwise other tests' requests would go
        // on trusting them.
        HttpRequest.TrustCertificateAuthorities([]);
        log.Dispose();
    }

    static HttpRequest Get(LoopbackHttpServer server)
    {
        var request = HttpRequest.Get(server.Url("/files/Localization.txt"));
        request.Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)), "request did not finish");
        return request;
    }

    [Fact]
    public void AServiceCertificateOfAnUnknownAuthority_IsRefusedWithTheReason_UntilTheAuthorityIsTrusted()
    {
        using var certificate = new TestCertificate();
        using var server = new LoopbackHttpServer(_ => Reply.Text(200, "key\teng"), certificate.ServerContext());

        var refused = Get(server);
        Assert.True(refused.IsError);
        Assert.StartsWith("Secure connection to destination host failed: ", refused.Error);
        Assert.Contains("The remote certificate is invalid because of errors in the certificate chain", refused.Error);

        // The server and its certificate stay as they were, so the added trust alone explains the
        // different outcome.
        HttpRequest.TrustCertificateAuthorities([certificate.Authority]);
        var trusted = Get(server);
        Assert.False(trusted.IsError, trusted.Error);
        Assert.Equal("key\teng", trusted.Text);
        // The client made for the added authority still sends the application's user agent.
        Assert.Equal($"{TestIdentity.EngineTests.Name}/{Application.Version}", Assert.Single(server.Requests).Headers["User-Agent"]);

        HttpRequest.TrustCertificateAuthorities([]);
        // Withdrawing the authority takes effect on the next request, so nothing set up under the
        // earlier trust may be reused.
        Assert.True(Get(server).IsError);
    }

    [Fact]
    public void ACertificateForAnotherHost_IsRefusedEvenFromATrustedAuthority()
    {
        // The name differs from the host in the server's address. The authority is trusted below,
        // which leaves the wrong name as the ground for refusal.
        using var certificate = new TestCertificate("elsewhere.example");
        HttpRequest.TrustCertificateAuthorities([certificate.Authority]);
        using var server = new LoopbackHttpServer(_ => Reply.Text(200, "key\teng"), certificate.ServerContext());

        var refused = Get(server);

        Assert.True(refused.IsError);
        Assert.StartsWith("Secure connection to destination host failed", refused.Error);
    }
}
