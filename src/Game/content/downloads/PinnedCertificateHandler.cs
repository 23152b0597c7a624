using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Storyloom.ContentHost;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// Accepts a server's certificate only when its key is the pinned one and it names the host. A chain no authority
/// vouches for is accepted because the pin does: the embedded server's certificate is self-signed.
/// </summary>
public sealed class PinnedCertificateHandler : CertificateHandler
{
    /// <summary>Base64 SHA-256 of the expected SubjectPublicKeyInfo.</summary>
    public string expectedKey;

    private static readonly Dictionary<string, PinnedCertificateHandler> s_shared = new(StringComparer.Ordinal);

    public PinnedCertificateHandler(string expectedKey) => this.expectedKey = expectedKey;

    /// <summary>The one handler of a pin: requests to the same server then reuse their connections.</summary>
    public static PinnedCertificateHandler For(string pin)
    {
        lock (s_shared)
        {
            if (!s_shared.TryGetValue(pin, out var handler))
            {
                s_shared[pin] = handler = new PinnedCertificateHandler(pin);
            }

            return handler;
        }
    }

    protected override bool ValidateCertificate(byte[] certificateData)
    {
        X509Certificate2 presented;
        try
        {
            presented = X509CertificateLoader.LoadCertificate(certificateData);
        }
        catch (CryptographicException e)
        {
            Log.Error($"Content server certificate cannot be read: {e.Message}");
            return false;
        }

        using (presented)
        {
            var received = CertificatePin.SpkiSha256(presented);
            var accepted = CertificatePin.AcceptsPinned(presented, PlatformErrors, expectedKey);
            if (accepted)
            {
                Log.Info($"Content server key {received} matches the pin");
            }
            else
            {
                Log.Error($"Content server key refused: received {received}, expected {expectedKey} ({PlatformErrors})");
            }

            return accepted;
        }
    }
}
