/*
 * Provides what the download tests fetch: a temporary content folder, an HTTPS server that serves
 * it, and the server list that leads the downloader there. A test fills a ContentFolder, passes
 * its Root to PlainStaticServer.StartAsync, and puts the server's Url and Pin into
 * ServerEntries.Entry and List. The manifest is rebuilt from the files on disk whenever a bundle
 * or video is added. A file that a test overwrites directly therefore no longer matches its
 * manifest entry until WriteManifest runs again, and the damage tests depend on that.
 */
using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;
using Storyloom.ContentHost;

namespace Storyloom.Game.Tests.Content.Downloads;

/// <summary>A content folder laid out as the builder lays it out: probe, remote table, bundles and their manifest.</summary>
internal sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The random folder name keeps tests apart. The bundles folder has to exist before
    /// WriteManifest lists it, and the manifest is written even with no bundles, so a fresh folder
    /// can be served as it is.
    /// </summary>
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "storyloom-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, ContentLayout.BundlesFolder));
        File.WriteAllText(Path.Combine(Root, ContentLayout.ProbeFile), ContentLayout.ProbeText);
        // The first row has four fields before its 13 texts, so index 4 is "gift 1". The second
        // has three, with an empty one in the middle, so "MandatoryUpdate" is at index 2. Tests
        // address these columns by number.
        File.WriteAllText(Path.Combine(Root, "remote.txt"), "1 Jan 2026;31 Dec 2030;Info;on;" + string.Join(";", Enumerable.Range(1, 13).Select(l => "gift " + l)) + "\n"
            + "99.0;;MandatoryUpdate;" + string.Join(";", Enumerable.Range(1, 13).Select(l => "update " + l)) + "\n");
        // Has the same shape as the first row above but other texts, so a test can tell which of
        // the two tables was read.
        File.WriteAllText(Path.Combine(Root, "remote_test.txt"), "1 Jan 2026;31 Dec 2030;Info;on;" + string.Join(";", Enumerable.Range(1, 13).Select(l => "test gift " + l)) + "\n");
        WriteManifest();
    }

    public string Root { get; }

    public string BundlePath(string name) => Path.Combine(Root, ContentLayout.BundlesFolder, name);

    /// <summary>Writes a bundle holding one text asset and lists it in the manifest.</summary>
    public byte[] AddBundle(string name, string text, int padding = 0)
    {
        var bytes = Bundle(name, text, padding);
        File.WriteAllBytes(BundlePath(name), bytes);
        // Comes after the file is written, because the manifest describes what it finds on disk.
        WriteManifest();
        return bytes;
    }

    public static byte[] Bundle(string name, string text, int padding = 0)
    {
        using var buffer = new MemoryStream();
        // The zip directory is written only when the archive is disposed, so this block has to end
        // before ToArray; leaveOpen keeps the buffer usable after that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            // An archive in create mode allows one open entry at a time, so each writer is closed
            // before the next entry is created.
            using (var writer = new StreamWriter(zip.CreateEntry("bundle.json").Open()))
            {
                writer.Write(JsonSerializer.Serialize(new { name, assets = new[] { "text/line.txt" } }));
            }

            using (var writer = new StreamWriter(zip.CreateEntry("text/line.txt").Open()))
            {
                writer.Write(text);
            }

            // Random bytes stored without compression make the file larger by at least the padding
            // asked for. The fixed seed repeats the same bytes on each call.
            if (padding > 0)
            {
                var noise = new byte[padding];
                new Random(7).NextBytes(noise);
                using var stream = zip.CreateEntry("noise.bin", CompressionLevel.NoCompression).Open();
                stream.Write(noise);
            }
        }

        return buffer.ToArray();
    }

    public string VideoPath(string name) => Path.Combine(Root, ContentLayout.VideosFolder, name);

    /// <summary>Writes a video file and lists it in the manifest.</summary>
    public void AddVideo(string name, byte[] bytes)
    {
        // The folder is made only here, so content without videos has none and WriteManifest has
        // to check for it.
        Directory.CreateDirectory(Path.Combine(Root, ContentLayout.VideosFolder));
        File.WriteAllBytes(VideoPath(name), bytes);
        WriteManifest();
    }

    /// <summary>
    /// The change is applied to the bundle entries only, not to videos, and lets a test publish a
    /// manifest that disagrees with the files. It is not remembered: the next AddBundle or AddVideo
    /// writes true entries again.
    /// </summary>
    public void WriteManifest(Func<ManifestEntry, ManifestEntry>? change = null)
    {
        var bundles = Directory.GetFiles(Path.Combine(Root, ContentLayout.BundlesFolder))
            .Select(f => ContentManifest.DescribeFile(Path.GetFileName(f), f))
            .Select(e => change == null ? e : change(e));
        var videoFolder = Path.Combine(Root, ContentLayout.VideosFolder);
        var videos = Directory.Exists(videoFolder)
            ? Directory.GetFiles(videoFolder).Select(f => ContentManifest.DescribeFile(Path.GetFileName(f), f)).ToList()
            : [];
        File.WriteAllBytes(Path.Combine(Root, ContentLayout.ManifestFile), new ContentManifest(bundles, videos).ToJsonBytes());
    }

    /// <summary>
    /// A file still held open makes the delete throw an IOException; the leftover temporary folder
    /// is accepted so that cleaning up does not fail a test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// A plain static HTTPS file server over a folder (the framework's static-file middleware, not our host), with a
/// certificate of its own.
/// </summary>
internal sealed class PlainStaticServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private PlainStaticServer(WebApplication app, X509Certificate2 certificate, string url)
    {
        _app = app;
        Certificate = certificate;
        Url = url;
    }

    public X509Certificate2 Certificate { get; }

    public string Url { get; }

    public string Pin => CertificatePin.SpkiSha256(Certificate);

    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only once the server has started, so
    /// the address is read after StartAsync. The URL ends in a slash because ServerEntries.Entry
    /// appends folder names to it directly.
    /// </summary>
    public static async Task<PlainStaticServer> StartAsync(string folder)
    {
        var certificate = CreateCertificate();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
        var app = builder.Build();
        // Bundle files have no extension, and the middleware answers 404 for unknown file types
        // unless told to serve them.
        app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(folder), ServeUnknownFileTypes = true });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new PlainStaticServer(app, certificate, $"https://127.0.0.1:{new Uri(address).Port}/");
    }

    /// <summary>
    /// Each call makes a new key, so two servers never share a pin. The caller owns the certificate
    /// and disposes it.
    /// </summary>
    public static X509Certificate2 CreateCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        // Clients match an IP address against the alternative names, so the address has to be
        // listed here as well as in the subject.
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        // Both key and created are disposed on return; the round trip through PKCS#12 gives the
        // caller a certificate that carries its own private key.
        return X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pkcs12), null);
    }

    public async ValueTask DisposeAsync()
    {
        // The server uses the certificate for its handshakes, so it is stopped before the
        // certificate is disposed.
        await _app.StopAsync();
        await _app.DisposeAsync();
        Certificate.Dispose();
    }
}

/// <summary>Server list entries for the tests.</summary>
internal static class ServerEntries
{
    /// <summary>
    /// The property names become the JSON keys, so renaming one changes the list the downloader
    /// reads. Production and test paths are the same for both platforms, so a test using this entry
    /// does not depend on either.
    /// </summary>
    public static object Entry(string ip, string baseUrl, string pin, string ssl = "") => new
    {
        Ip = ip,
        SSL = ssl,
        Pin = pin,
        PathToBundles = baseUrl,
        PathToVideo = baseUrl + "videos/",
        PathToProdAndroid = baseUrl + "bundles/",
        PathToTestAndroid = baseUrl + "bundles/",
        PathToProdIos = baseUrl + "bundles/",
        PathToTestIos = baseUrl + "bundles/",
    };

    /// <summary>
    /// The elements are typed as object, so each is written by its runtime type and entries of
    /// different shapes can share a list. No arguments give an empty servers array.
    /// </summary>
    public static string List(params object[] servers) => JsonSerializer.Serialize(new { servers });

    /// <summary>
    /// RawData holds the certificate only, so the private key does not get into the text.
    /// </summary>
    public static string Pem(X509Certificate2 certificate) =>
        new string(PemEncoding.Write("CERTIFICATE", certificate.RawData));

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
