using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tessel.TestSupport;

/// <summary>
/// A school's own certificate authority and a service certificate it signed, for 127.0.0.1 and localhost or for another
/// host name, as PEM files in a temp folder and as a context a loopback server can serve.
/// </summary>
public sealed class TestCertificate : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tessel-test-certificate-" + Guid.NewGuid().ToString("N"));
    readonly X509Certificate2 service;

    /// <param name="hostName">The one host the service certificate names; null names 127.0.0.1 and localhost.</param>
    public TestCertificate(string? hostName = null)
    {
        Directory.CreateDirectory(folder);
        var now = DateTimeOffset.UtcNow;
        using var authorityKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var authorityRequest = new CertificateRequest("CN=Tessel test school CA", authorityKey, HashAlgorithmName.SHA256);
        authorityRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        authorityRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        Authority = authorityRequest.CreateSelfSigned(now.AddMinutes(-5), now.AddDays(1));

        using var serviceKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var serviceRequest = new CertificateRequest("CN=" + (hostName ?? "127.0.0.1"), serviceKey, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        if (hostName is null)
        {
            names.AddIpAddress(IPAddress.Loopback);
            names.AddDnsName("localhost");
        }
        else names.AddDnsName(hostName);
        serviceRequest.CertificateExtensions.Add(names.Build());
        serviceRequest.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        serviceRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        using var signed = serviceRequest.Create(Authority, now.AddMinutes(-5), now.AddHours(12), RandomNumberGenerator.GetBytes(8));
        // Through PKCS#12 so the key is one SslStream can use on every platform.
        using (var withKey = signed.CopyWithPrivateKey(serviceKey))
            service = X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);

        CertificateFile = Path.Combine(folder, "service.pem");
        KeyFile = Path.Combine(folder, "service.key");
        AuthorityFile = Path.Combine(folder, "school-ca.pem");
        File.WriteAllText(CertificateFile, signed.ExportCertificatePem() + "\n" + Authority.ExportCertificatePem() + "\n");
        File.WriteAllText(KeyFile, serviceKey.ExportPkcs8PrivateKeyPem());
        File.WriteAllText(AuthorityFile, Authority.ExportCertificatePem());
    }

    public X509Certificate2 Authority { get; }
    /// <summary>The service certificate followed by the authority's, PEM.</summary>
    public string CertificateFile { get; }
    /// <summary>The service certificate's private key, PKCS#8 PEM.</summary>
    public string KeyFile { get; }
    public string AuthorityFile { get; }

    /// <summary>The service certificate with its chain, for a server's TLS (such as <see cref="LoopbackHttpServer"/>'s).</summary>
    public SslStreamCertificateContext ServerContext() =>
        SslStreamCertificateContext.Create(service, new X509Certificate2Collection(Authority), offline: true);

    /// <summary>Whether a service certificate is one this authority signed and names the host (only the authority's trust is added).</summary>
    public bool Trusts(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (certificate is null || (errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != 0) return false;
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(Authority);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData()));
    }

    public void Dispose()
    {
        service.Dispose();
        Authority.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
