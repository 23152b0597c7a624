using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Storyloom.ContentHost;

/// <summary>
/// The host's TLS certificate: a real one loaded from a file (its password only from the environment), or a
/// self-signed one generated on first run and kept in the data folder, the private key readable by the owner only.
/// </summary>
public static class HostCertificate
{
    /// <summary>Environment variable holding the password of a real certificate file.</summary>
    public const string PasswordVariable = HostSettings.CertificatePasswordVariable;

    public const string CertificateFileName = "content-host.crt";
    public const string KeyFileName = "content-host.key";

    /// <summary>A generated certificate is replaced once fewer than this many days of validity remain.</summary>
    public static readonly TimeSpan RenewBefore = TimeSpan.FromDays(30);
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(397);

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Loads the generated certificate of <paramref name="dataFolder"/>, or makes a new one when there is none,
    /// it has expired or is about to, or its files are damaged (these are moved aside, not deleted).
    /// </summary>
    public static X509Certificate2 LoadOrCreate(string dataFolder, TimeProvider? time = null, Action<string>? log = null)
    {
        time ??= TimeProvider.System;
        log ??= _ => { };
        EnsureFolder(dataFolder);
        var certificatePath = Path.Combine(dataFolder, CertificateFileName);
        var keyPath = Path.Combine(dataFolder, KeyFileName);
        var now = time.GetUtcNow();

        if (File.Exists(certificatePath) && File.Exists(keyPath))
        {
            TightenKeyPermissions(keyPath, log);
            X509Certificate2? loaded = null;
            try
            {
                loaded = Usable(X509Certificate2.CreateFromPemFile(certificatePath, keyPath));
            }
            catch (CryptographicException e)
            {
                log($"content host certificate in {dataFolder} is damaged ({e.Message}); making a new one");
                MoveAside(certificatePath, now);
                MoveAside(keyPath, now);
            }
            if (loaded is not null)
            {
                if (loaded.NotAfter.ToUniversalTime() - now.UtcDateTime > RenewBefore && loaded.NotBefore.ToUniversalTime() <= now.UtcDateTime)
                    return loaded;
                log("content host certificate has expired or is about to; making a new one");
                loaded.Dispose();
            }
        }
        else if (File.Exists(certificatePath) != File.Exists(keyPath))
        {
            log($"content host certificate in {dataFolder} is incomplete; making a new one");
            MoveAside(certificatePath, now);
            MoveAside(keyPath, now);
        }

        return Create(certificatePath, keyPath, now);
    }

    /// <summary>
    /// Loads a real certificate: a PKCS#12 file (.pfx, .p12), or a PEM certificate with its PEM key in
    /// <paramref name="keyPath"/>. A password, when one is needed, comes from <see cref="PasswordVariable"/>.
    /// </summary>
    public static X509Certificate2 LoadFromFile(string certificatePath, string? keyPath = null, Func<string, string?>? environment = null)
    {
        environment ??= HostSettings.Read;
        var password = environment(PasswordVariable);
        if (!File.Exists(certificatePath))
            throw new FileNotFoundException($"certificate file not found: {certificatePath}", certificatePath);
        try
        {
            var extension = Path.GetExtension(certificatePath).ToLowerInvariant();
            if (extension is ".pfx" or ".p12")
                return Usable(X509CertificateLoader.LoadPkcs12FromFile(certificatePath, password));
            if (keyPath is null)
                throw new ArgumentException("a PEM certificate needs its key file");
            return Usable(string.IsNullOrEmpty(password)
                ? X509Certificate2.CreateFromPemFile(certificatePath, keyPath)
                : X509Certificate2.CreateFromEncryptedPemFile(certificatePath, password, keyPath));
        }
        catch (CryptographicException e)
        {
            // The password itself never appears here.
            throw new CryptographicException(
                $"cannot read certificate {certificatePath}: {e.Message} (a password, if any, is read from {PasswordVariable})", e);
        }
    }

    /// <summary>The certificate as PEM text, without its key.</summary>
    public static string ToPem(X509Certificate2 certificate) => certificate.ExportCertificatePem() + "\n";

    private static X509Certificate2 Create(string certificatePath, string keyPath, DateTimeOffset now)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Storyloom content host", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        using var created = request.CreateSelfSigned(now.AddDays(-1), now + Lifetime);

        // Key first, owner-only from the moment it exists; then the public certificate.
        WriteAtomically(keyPath, key.ExportPkcs8PrivateKeyPem() + "\n", OwnerOnly);
        WriteAtomically(certificatePath, ToPem(created), OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        return Usable(created);
    }

    /// <summary>A copy whose key TLS can use on every platform (ephemeral keys are refused on some).</summary>
    private static X509Certificate2 Usable(X509Certificate2 certificate)
    {
        using (certificate)
        {
            if (!certificate.HasPrivateKey)
                throw new CryptographicException("the certificate has no private key");
            return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pkcs12), null);
        }
    }

    private static void EnsureFolder(string folder)
    {
        if (Directory.Exists(folder))
            return;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
    }

    private static void TightenKeyPermissions(string keyPath, Action<string> log)
    {
        if (OperatingSystem.IsWindows())
            return;
        var mode = File.GetUnixFileMode(keyPath);
        if ((mode & ~OwnerOnly) != 0)
        {
            log($"content host key {keyPath} was readable by others; restricting it to its owner");
            File.SetUnixFileMode(keyPath, OwnerOnly);
        }
    }

    private static void WriteAtomically(string path, string text, UnixFileMode mode)
    {
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = mode;
        if (File.Exists(temporary))
            File.Delete(temporary);
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(text);
        File.Move(temporary, path, overwrite: true);
    }

    private static void MoveAside(string path, DateTimeOffset now)
    {
        if (File.Exists(path))
            File.Move(path, $"{path}.damaged-{now:yyyyMMddHHmmss}", overwrite: true);
    }
}
