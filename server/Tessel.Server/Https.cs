using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tessel.Server;

/// <summary>The certificate https:// addresses serve, read from the PEM files the settings name.</summary>
public static class Https
{
    /// <summary>The certificate with its key, or null when no address is https:// (a certificate named then is not used).</summary>
    /// <exception cref="InvalidDataException">An https:// address without a certificate, or files that cannot be read, with which and why.</exception>
    public static X509Certificate2? LoadCertificate(ServerOptions options)
    {
        if (!options.UrlList.Any(u => u.StartsWith("https://", StringComparison.OrdinalIgnoreCase))) return null;
        if (options.CertificatePath.Length == 0)
            throw new InvalidDataException("An https:// address needs --certificate (a PEM certificate file) and --certificate-key (its PEM private key).");
        var keyPath = options.CertificateKeyPath.Length > 0 ? options.CertificateKeyPath : null;
        foreach (var file in new[] { options.CertificatePath, keyPath })
            if (file is not null && !File.Exists(file)) throw new InvalidDataException($"The certificate file {file} does not exist.");
        try
        {
            using var pem = X509Certificate2.CreateFromPemFile(options.CertificatePath, keyPath);
            if (!pem.HasPrivateKey) throw new InvalidDataException($"The certificate {options.CertificatePath} has no private key: give it with --certificate-key.");
            // A key read from PEM is ephemeral; some TLS stacks only serve keys that went through a PKCS #12 store.
            return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
        }
        catch (Exception error) when (error is CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new InvalidDataException($"The certificate {options.CertificatePath}{(keyPath is null ? "" : " with the key " + keyPath)} cannot be used: {error.Message}", error);
        }
    }
}
