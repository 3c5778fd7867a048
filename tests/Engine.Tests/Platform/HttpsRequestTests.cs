using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>Requests to https:// addresses: the system's trust, an added authority of a school's own, and a clear refusal otherwise.</summary>
[Collection(nameof(HttpsRequestTests))]
public sealed class HttpsRequestTests : IDisposable
{
    readonly LogCapture log = new();
    readonly X509Certificate2 authority;
    readonly ECDsa authorityKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public HttpsRequestTests()
    {
        var request = new CertificateRequest("CN=Test school CA", authorityKey, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
        authority = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
    }

    public void Dispose()
    {
        HttpRequest.TrustCertificateAuthorities([]);
        authority.Dispose();
        authorityKey.Dispose();
        log.Dispose();
    }

    /// <summary>A service certificate the school's authority signed, for the given name or for 127.0.0.1.</summary>
    SslStreamCertificateContext Service(string? dnsName = null)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + (dnsName ?? "127.0.0.1"), key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        if (dnsName is null) names.AddIpAddress(IPAddress.Loopback);
        else names.AddDnsName(dnsName);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var signed = request.Create(authority, DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1), RandomNumberGenerator.GetBytes(8));
        var withKey = X509CertificateLoader.LoadPkcs12(signed.CopyWithPrivateKey(key).Export(X509ContentType.Pkcs12), null);
        return SslStreamCertificateContext.Create(withKey, new X509Certificate2Collection(authority), offline: true);
    }

    static HttpRequest Get(LoopbackServer server)
    {
        var request = HttpRequest.Get(server.Url("/files/Localization.txt"));
        request.Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)), "request did not finish");
        return request;
    }

    [Fact]
    public void AServiceCertificateOfAnUnknownAuthority_IsRefusedWithTheReason_UntilTheAuthorityIsTrusted()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Response(200, "OK", "key\teng"), Service());

        var refused = Get(server);
        Assert.True(refused.IsError);
        Assert.StartsWith("Secure connection to destination host failed: ", refused.Error);
        Assert.Contains("The remote certificate is invalid because of errors in the certificate chain", refused.Error);

        HttpRequest.TrustCertificateAuthorities([authority]);
        var trusted = Get(server);
        Assert.False(trusted.IsError, trusted.Error);
        Assert.Equal("key\teng", trusted.Text);

        HttpRequest.TrustCertificateAuthorities([]);
        Assert.True(Get(server).IsError);
    }

    [Fact]
    public void ACertificateForAnotherHost_IsRefusedEvenFromATrustedAuthority()
    {
        HttpRequest.TrustCertificateAuthorities([authority]);
        using var server = new LoopbackServer(_ => LoopbackServer.Response(200, "OK", "key\teng"), Service("elsewhere.example"));

        var refused = Get(server);

        Assert.True(refused.IsError);
        Assert.StartsWith("Secure connection to destination host failed", refused.Error);
    }
}
