using System.Net.Security;

namespace Storyloom.Engine;

/// <summary>
/// Decides whether a web request accepts the certificate its server presents. Without a handler a request uses the
/// platform's normal validation; with one, the handler's answer alone counts (it can consult
/// <see cref="PlatformValidationPassed"/>). Called on a worker thread.
/// </summary>
public abstract class CertificateHandler
{
    /// <summary>Whether the platform's chain and host-name checks passed for the certificate being validated.</summary>
    protected bool PlatformValidationPassed => PlatformErrors == SslPolicyErrors.None;

    /// <summary>What the platform's checks found for the certificate being validated.</summary>
    protected SslPolicyErrors PlatformErrors { get; private set; }

    /// <summary>The server certificate as DER bytes; true accepts it. The default accepts what the platform accepts.</summary>
    protected virtual bool ValidateCertificate(byte[] certificateData) => PlatformValidationPassed;

    private readonly object _checkLock = new();

    internal bool Check(byte[] certificateData, SslPolicyErrors errors)
    {
        lock (_checkLock)
        {
            PlatformErrors = errors;
            return ValidateCertificate(certificateData);
        }
    }
}
