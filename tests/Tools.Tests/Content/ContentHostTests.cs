using System.Net;
using System.Security.Cryptography;
using System.Text;
using Storyloom.ContentHost;
using Host = Storyloom.ContentHost.ContentHost;

namespace Storyloom.Tools.Tests.Content;

/// <summary>One host on a free loopback port over a small content folder, shared by the tests of a class.</summary>
public sealed class ServedFolder : IAsyncLifetime
{
    private readonly TempFolder _temp = new();
    public string Root { get; private set; } = "";
    public string Outside { get; private set; } = "";
    public Host Host { get; private set; } = null!;
    public static readonly DateTime Modified = new(2026, 5, 1, 10, 20, 30, 789, DateTimeKind.Utc);
    // Several send pieces long, so a piece sent twice or skipped shows.
    public static readonly byte[] BundleBytes = Enumerable.Range(0, 700_000).Select(i => (byte)(i * 7 + i / 1000)).ToArray();

    public async Task InitializeAsync()
    {
        Root = _temp.Sub("content");
        Outside = _temp.File("secret.txt", "not for you");
        File.SetLastWriteTimeUtc(_temp.File("content/bundles/story1", BundleBytes), Modified);
        _temp.File("content/probe.txt", ContentLayout.ProbeText);
        _temp.File("content/.hidden", "hidden");
        _temp.Sub("content/videos");
        if (!OperatingSystem.IsWindows())
        {
            File.CreateSymbolicLink(Path.Combine(Root, "escape.txt"), Outside);
            Directory.CreateSymbolicLink(Path.Combine(Root, "up"), _temp.Path);
        }
        Host = await Host.StartAsync(new ContentHostOptions { ContentFolder = Root, DataFolder = _temp.Sub("data") });
    }

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        _temp.Dispose();
    }
}

public class ContentHostTests(ServedFolder served) : IClassFixture<ServedFolder>
{
    private int Port => served.Host.Port;

    [Fact]
    public async Task Get_sends_the_file_with_its_length_and_modification_date()
    {
        var response = await RawHttps.SendAsync(Port, "GET", "/bundles/story1");

        Assert.Equal(200, response.Status);
        Assert.Equal(ServedFolder.BundleBytes, response.Body);
        Assert.Equal("700000", response.Headers["Content-Length"]);
        // Whole seconds, in the HTTP date form that clients split at spaces.
        Assert.Equal("Fri, 01 May 2026 10:20:30 GMT", response.Headers["Last-Modified"]);
    }

    [Fact]
    public async Task Head_sends_the_same_headers_and_no_body()
    {
        var get = await RawHttps.SendAsync(Port, "GET", "/bundles/story1");
        var head = await RawHttps.SendAsync(Port, "HEAD", "/bundles/story1");

        Assert.Equal(200, head.Status);
        Assert.Empty(head.Body);
        Assert.Equal(get.Headers["Content-Length"], head.Headers["Content-Length"]);
        Assert.Equal(get.Headers["Last-Modified"], head.Headers["Last-Modified"]);
    }

    [Fact]
    public async Task A_standard_client_reads_headers_through_a_pinned_connection()
    {
        using var client = PinnedClient.For(served.Host.PublicKeyPin);
        using var request = new HttpRequestMessage(HttpMethod.Head, served.Host.BaseUrl + "/bundles/story1");
        using var response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(700_000, response.Content.Headers.ContentLength);
        Assert.Equal(new DateTimeOffset(2026, 5, 1, 10, 20, 30, TimeSpan.Zero), response.Content.Headers.LastModified);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task A_pinned_client_connects_only_to_the_key_it_expects(bool rightPin, bool fails)
    {
        var pin = rightPin ? served.Host.PublicKeyPin : Convert.ToBase64String(new byte[32]);
        var seen = System.Net.Security.SslPolicyErrors.None;
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, certificate, _, errors) =>
            {
                seen = errors;
                return CertificatePin.AcceptsPinned(certificate, errors, pin);
            },
        };
        using var client = new HttpClient(handler);

        var attempt = client.GetStringAsync(served.Host.BaseUrl + "/probe.txt");

        if (fails)
            await Assert.ThrowsAsync<HttpRequestException>(() => attempt);
        else
            Assert.Equal(ContentLayout.ProbeText, await attempt);
        // No authority vouches for the generated certificate; its name is right.
        Assert.Equal(System.Net.Security.SslPolicyErrors.RemoteCertificateChainErrors, seen);
    }

    [Theory]
    [InlineData(System.Net.Security.SslPolicyErrors.None, true)]
    [InlineData(System.Net.Security.SslPolicyErrors.RemoteCertificateChainErrors, true)]
    [InlineData(System.Net.Security.SslPolicyErrors.RemoteCertificateNameMismatch, false)]
    [InlineData(System.Net.Security.SslPolicyErrors.RemoteCertificateNameMismatch | System.Net.Security.SslPolicyErrors.RemoteCertificateChainErrors, false)]
    public void A_matching_key_on_a_certificate_for_another_host_is_still_refused(System.Net.Security.SslPolicyErrors errors, bool accepted)
    {
        using var certificate = CertificatePin.LoadPublic(served.Host.CertificatePem);
        Assert.Equal(accepted, CertificatePin.AcceptsPinned(certificate, errors, served.Host.PublicKeyPin));
        Assert.False(CertificatePin.AcceptsPinned(null, errors, served.Host.PublicKeyPin));
    }

    [Theory]
    [InlineData("/bundles/missing")]
    [InlineData("/bundles")]
    [InlineData("/videos/")]
    [InlineData("/")]
    public async Task What_is_not_a_file_of_the_folder_is_not_found(string target)
    {
        Assert.Equal(404, (await RawHttps.SendAsync(Port, "GET", target)).Status);
        Assert.Equal(404, (await RawHttps.SendAsync(Port, "HEAD", target)).Status);
    }

    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/bundles/../../secret.txt")]
    [InlineData("/bundles/../probe.txt")]
    [InlineData("/./probe.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/bundles%2fstory1")]
    [InlineData("/probe%2Etxt")]
    [InlineData("/.hidden")]
    [InlineData("/bundles/.building-story1")]
    [InlineData("/..\\secret.txt")]
    [InlineData("/bundles\\story1")]
    [InlineData("//secret.txt")]
    [InlineData("/bundles//story1")]
    [InlineData("/C:/secret.txt")]
    [InlineData("/probe.txt.")]
    [InlineData("/probe.txt%00")]
    [InlineData("http://127.0.0.1/probe.txt")]
    public async Task Targets_that_could_leave_the_folder_are_refused(string target)
    {
        var response = await RawHttps.SendAsync(Port, "GET", target);

        Assert.Equal(400, response.Status);
        Assert.DoesNotContain("not for you", Encoding.UTF8.GetString(response.Body), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_control_character_in_the_target_is_refused()
    {
        Assert.Equal(400, (await RawHttps.SendAsync(Port, "GET", "/probe\u0001.txt")).Status);
    }

    [Theory]
    [InlineData("/escape.txt")]
    [InlineData("/up/secret.txt")]
    public async Task Links_pointing_outside_the_folder_are_refused(string target)
    {
        if (OperatingSystem.IsWindows())
            return;
        var response = await RawHttps.SendAsync(Port, "GET", target);

        Assert.Equal(400, response.Status);
        Assert.DoesNotContain("not for you", Encoding.UTF8.GetString(response.Body), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("OPTIONS")]
    public async Task Other_methods_are_not_allowed(string method)
    {
        var response = await RawHttps.SendAsync(Port, method, "/probe.txt", "Content-Length: 0\r\n");

        Assert.Equal(405, response.Status);
        Assert.Equal("GET, HEAD", response.Headers["Allow"]);
    }

    [Fact]
    public async Task The_pin_and_certificate_it_exposes_are_those_it_serves()
    {
        var response = await RawHttps.SendAsync(Port, "GET", "/probe.txt");
        var presented = response.ServerCertificate;

        var spki = presented.PublicKey.ExportSubjectPublicKeyInfo();
        Assert.Equal(Convert.ToBase64String(SHA256.HashData(spki)), served.Host.PublicKeyPin);
        Assert.Equal(Convert.ToHexString(presented.GetPublicKey()), served.Host.PublicKeyHex);
        using var exposed = CertificatePin.LoadPublic(served.Host.CertificatePem);
        Assert.Equal(presented.RawData, exposed.RawData);
        Assert.StartsWith("https://127.0.0.1:", served.Host.BaseUrl, StringComparison.Ordinal);
        Assert.Equal(Port, new Uri(served.Host.BaseUrl).Port);
    }

    [Fact]
    public async Task A_file_replaced_while_served_is_seen_whole_in_its_new_form()
    {
        var path = Path.Combine(served.Root, "replaced.txt");
        File.WriteAllText(path, "first");
        Assert.Equal("first", Encoding.UTF8.GetString((await RawHttps.SendAsync(Port, "GET", "/replaced.txt")).Body));

        var temporary = Path.Combine(served.Root, ".next");
        File.WriteAllText(temporary, "second, longer");
        File.Move(temporary, path, overwrite: true);
        var response = await RawHttps.SendAsync(Port, "GET", "/replaced.txt");

        Assert.Equal("second, longer", Encoding.UTF8.GetString(response.Body));
        Assert.Equal("14", response.Headers["Content-Length"]);
    }

    [Fact]
    public async Task The_shipped_server_list_names_the_embedded_server_once_its_placeholders_are_filled()
    {
        var listPath = Path.Combine(RepositoryRoot(), "assets", "Resources", "Data", "ServersList.json");
        using var list = System.Text.Json.JsonDocument.Parse(served.Host.ExpandServerListJson(File.ReadAllText(listPath)));

        var server = list.RootElement.GetProperty("servers")[0];
        foreach (var field in new[] { "PathToBundles", "PathToVideo", "PathToProdAndroid", "PathToTestAndroid", "PathToProdIos", "PathToTestIos" })
            Assert.StartsWith(served.Host.BaseUrl + "/", server.GetProperty(field).GetString(), StringComparison.Ordinal);
        Assert.Equal(served.Host.PublicKeyPin, CertificatePin.SpkiSha256FromPem(server.GetProperty("SSL").GetString()!));
        Assert.Equal(served.Host.PublicKeyPin, server.GetProperty("Pin").GetString());
        Assert.DoesNotContain("{embedded", list.RootElement.GetRawText(), StringComparison.Ordinal);

        // The probe and a bundle are reachable at the listed places, over a connection pinned to the listed key.
        using var client = PinnedClient.For(server.GetProperty("Pin").GetString()!);
        Assert.Equal(ContentLayout.ProbeText, await client.GetStringAsync(server.GetProperty("PathToBundles").GetString() + ContentLayout.ProbeFile));
        Assert.Equal(ServedFolder.BundleBytes, await client.GetByteArrayAsync(server.GetProperty("PathToProdAndroid").GetString() + "story1"));
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Storyloom.slnx")))
                return folder.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
