using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Storyloom.ContentHost;

/// <summary>The two ways a client names the key it expects a server to present.</summary>
public static class CertificatePin
{
    /// <summary>Base64 of the SHA-256 of the certificate's DER SubjectPublicKeyInfo (the usual public-key pin).</summary>
    public static string SpkiSha256(X509Certificate2 certificate) =>
        Convert.ToBase64String(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo()));

    /// <summary>The certificate's subject public key bytes as upper-case hex, two digits a byte, no separators.</summary>
    public static string PublicKeyHex(X509Certificate2 certificate) => Convert.ToHexString(certificate.GetPublicKey());

    /// <summary>
    /// Whether a client should accept the certificate a server presented, given the platform's verdict and the pin
    /// it expects. The key must match the pin, and the certificate must name the host; a chain that no authority
    /// vouches for is accepted because the pin does (the embedded server's certificate is self-signed).
    /// </summary>
    public static bool AcceptsPinned(X509Certificate? certificate, SslPolicyErrors errors, string expectedPin)
    {
        if (certificate is null || string.IsNullOrEmpty(expectedPin)
            || (errors & (SslPolicyErrors.RemoteCertificateNotAvailable | SslPolicyErrors.RemoteCertificateNameMismatch)) != 0)
            return false;
        var owned = certificate as X509Certificate2;
        var presented = owned ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        try
        {
            return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(SpkiSha256(presented)), Encoding.ASCII.GetBytes(expectedPin));
        }
        finally
        {
            if (owned is null)
                presented.Dispose();
        }
    }

    /// <summary>Reads a certificate given as PEM text (or base64 DER) and returns its SPKI pin.</summary>
    public static string SpkiSha256FromPem(string pem)
    {
        using var certificate = LoadPublic(pem);
        return SpkiSha256(certificate);
    }

    /// <summary>Reads a certificate given as PEM text, without a private key.</summary>
    public static X509Certificate2 LoadPublic(string pem)
    {
        try
        {
            return X509Certificate2.CreateFromPem(pem);
        }
        catch (CryptographicException e)
        {
            throw new CryptographicException($"not a PEM certificate: {e.Message}", e);
        }
    }
}
