using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Storyloom.ContentHost;

namespace Storyloom.Tools.Tests.Content;

public class CertificateTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void The_first_run_makes_a_certificate_that_later_runs_reuse_with_the_key_owner_only()
    {
        var messages = new List<string>();
        using var first = HostCertificate.LoadOrCreate(_temp.Path, log: messages.Add);
        using var second = HostCertificate.LoadOrCreate(_temp.Path, log: messages.Add);

        Assert.Equal(first.Thumbprint, second.Thumbprint);
        Assert.True(second.HasPrivateKey);
        Assert.Empty(messages);
        var key = Path.Combine(_temp.Path, HostCertificate.KeyFileName);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        // The key never sits in the public certificate file.
        Assert.DoesNotContain("PRIVATE KEY", File.ReadAllText(Path.Combine(_temp.Path, HostCertificate.CertificateFileName)), StringComparison.Ordinal);
        var names = first.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single();
        Assert.Contains(System.Net.IPAddress.Loopback, names.EnumerateIPAddresses());
    }

    [Fact]
    public void A_key_left_readable_by_others_is_restricted_to_its_owner()
    {
        if (OperatingSystem.IsWindows())
            return;
        using (HostCertificate.LoadOrCreate(_temp.Path)) { }
        var key = Path.Combine(_temp.Path, HostCertificate.KeyFileName);
        File.SetUnixFileMode(key, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var messages = new List<string>();

        using (HostCertificate.LoadOrCreate(_temp.Path, log: messages.Add)) { }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        Assert.Single(messages);
    }

    [Fact]
    public void A_damaged_key_is_moved_aside_and_a_new_certificate_made()
    {
        string oldThumbprint;
        using (var original = HostCertificate.LoadOrCreate(_temp.Path))
            oldThumbprint = original.Thumbprint;
        File.WriteAllText(Path.Combine(_temp.Path, HostCertificate.KeyFileName), "-----BEGIN PRIVATE KEY-----\nbroken\n-----END PRIVATE KEY-----\n");
        var messages = new List<string>();

        using var renewed = HostCertificate.LoadOrCreate(_temp.Path, log: messages.Add);

        Assert.NotEqual(oldThumbprint, renewed.Thumbprint);
        Assert.Contains(messages, m => m.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(Directory.GetFiles(_temp.Path), f => Path.GetFileName(f).StartsWith(HostCertificate.KeyFileName + ".damaged-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_certificate_near_its_end_is_renewed()
    {
        var now = DateTimeOffset.UtcNow;
        using var original = HostCertificate.LoadOrCreate(_temp.Path, new FixedTime(now));
        using var stillGood = HostCertificate.LoadOrCreate(_temp.Path, new FixedTime(now + HostCertificate.Lifetime - HostCertificate.RenewBefore - TimeSpan.FromDays(1)));
        using var renewed = HostCertificate.LoadOrCreate(_temp.Path, new FixedTime(now + HostCertificate.Lifetime - TimeSpan.FromDays(2)));

        Assert.Equal(original.Thumbprint, stillGood.Thumbprint);
        Assert.NotEqual(original.Thumbprint, renewed.Thumbprint);
    }

    [Fact]
    public void A_real_certificate_takes_its_password_from_the_environment_and_never_shows_it()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var made = new CertificateRequest("CN=real", key, HashAlgorithmName.SHA256).CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var path = _temp.File("real.pfx", made.Export(X509ContentType.Pkcs12, "s3cret-pass"));

        using var loaded = HostCertificate.LoadFromFile(path, environment: name => name == HostCertificate.PasswordVariable ? "s3cret-pass" : null);
        Assert.Equal(made.Thumbprint, loaded.Thumbprint);
        Assert.True(loaded.HasPrivateKey);

        var error = Assert.ThrowsAny<CryptographicException>(() => HostCertificate.LoadFromFile(path, environment: _ => "wrong-pass"));
        Assert.Contains(HostCertificate.PasswordVariable, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("wrong-pass", error.Message, StringComparison.Ordinal);
    }
}
