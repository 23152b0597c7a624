/*
 * Measures how fast bundles are fetched by the game's downloader and served by the embedded host.
 * Run builds a temporary content folder with a bundle of random bytes and, if found, a real
 * sample, writes the manifest and starts the host on it. Download then times the downloader
 * against plain clients, and Serve times the host against an nginx process reading the same
 * folder. Both run one round more than asked, drop the first and compare medians. Clean-up goes
 * inside out: nginx is killed, the host disposed, and only then the folder deleted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Core;
using Storyloom.ContentHost;
using Storyloom.Engine;

namespace Storyloom.Bench;

/// <summary>
/// Content downloads and serving, each against a bare baseline in the same run.
/// download: the downloader's fetch of a bundle (manifest, pinned request, streamed to a temporary file with its
/// SHA-256, checked, renamed) against the same file fetched by a plain HTTPS client from the same embedded server.
/// serve: the embedded server against Debian's nginx serving the same folder over HTTPS on loopback, with one and
/// with eight clients at a time. Usage: bench content [rounds] [bundle file] [nginx binary].
/// </summary>
public static class ContentBench
{
    /// <summary>
    /// Not a whole number of 1 MiB blocks: WriteSynthetic makes 47 full writes and a last one of
    /// 716,928 bytes.
    /// </summary>
    private const long SyntheticSize = 50L * 1000 * 1000;

    public static int Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 9;
        var sample = args.Length > 1 ? args[1] : LargestSampleBundle();
        var nginx = args.Length > 2 ? args[2] : "/usr/sbin/nginx";
        var root = Path.Combine(Path.GetTempPath(), "storyloom-content-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, ContentLayout.BundlesFolder));
        try
        {
            var bundles = new List<string>();
            if (sample != null)
            {
                File.Copy(sample, Path.Combine(content, ContentLayout.BundlesFolder, "sample"));
                bundles.Add("sample");
            }

            WriteSynthetic(Path.Combine(content, ContentLayout.BundlesFolder, "synthetic50"));
            bundles.Add("synthetic50");
            File.WriteAllText(Path.Combine(content, ContentLayout.ProbeFile), ContentLayout.ProbeText);
            // This query is lazy: DescribeFile reads the bundles only when the manifest goes
            // through it on the next line, so the files must be complete by then.
            var entries = bundles.Select(b => ContentManifest.DescribeFile(b, Path.Combine(content, ContentLayout.BundlesFolder, b)));
            File.WriteAllBytes(Path.Combine(content, ContentLayout.ManifestFile), new ContentManifest(entries, []).ToJsonBytes());

            var host = ContentHost.ContentHost.StartAsync(new ContentHostOptions { ContentFolder = content, DataFolder = Path.Combine(root, "host") }).GetAwaiter().GetResult();
            try
            {
                Console.WriteLine($"content bench, {rounds} rounds, medians");
                foreach (var bundle in bundles)
                {
                    Download(host, root, bundle, rounds);
                }

                Serve(host, root, content, bundles, rounds, nginx);
            }
            finally
            {
                // Disposal is waited for, so the host has shut down before the outer finally
                // deletes the folders it works in.
                host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        return 0;
    }

    /// <summary>
    /// Returns the path of the biggest bundle in the game's build output, Release before Debug, or
    /// null if neither folder exists; Run then goes on with the synthetic bundle alone. From the
    /// bench's own bin/Release/net10.0 folder, the five parent steps lead to the repository root.
    /// </summary>
    private static string? LargestSampleBundle()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Game", "bin", "Release", "net10.0", "content", "bundles");
        if (!Directory.Exists(folder))
        {
            // Replace also changes a bin/Release in the bench's own base path, but the parent
            // steps climb back out of that part, so the path still leads to the same src folder.
            folder = folder.Replace(Path.Combine("bin", "Release"), Path.Combine("bin", "Debug"), StringComparison.Ordinal);
        }

        if (!Directory.Exists(folder))
        {
            Console.WriteLine("no sample bundles found (build the game first); only the synthetic bundle is measured");
            return null;
        }

        return new DirectoryInfo(folder).GetFiles().OrderByDescending(f => f.Length).First().FullName;
    }

    private static void WriteSynthetic(string path)
    {
        // The fixed seed gives the same bytes on each run, so runs compare like with like, and
        // random bytes leave compression nothing to gain.
        var random = new Random(17);
        var block = new byte[1 << 20];
        using var file = File.Create(path);
        for (long written = 0; written < SyntheticSize; written += block.Length)
        {
            random.NextBytes(block);
            file.Write(block, 0, (int)Math.Min(block.Length, SyntheticSize - written));
        }
    }

    /// <summary>
    /// Each round fetches the bundle three times in turn: by the downloader, by a plain client on a
    /// new connection, and by a plain client kept for the whole method. Going round by round,
    /// rather than method by method, spreads a passing slowdown of the machine over the three.
    /// </summary>
    private static void Download(ContentHost.ContentHost host, string root, string bundle, int rounds)
    {
        var data = Path.Combine(root, "player");
        Directory.CreateDirectory(data);
        using var run = HeadlessRunner.Start();
        // Routines are started on a component, so a scene object with an empty one is made to
        // carry the download.
        var owner = new SceneObject("Bench").AddComponent<Owner>();
        var downloader = new ContentDownloader
        {
            chosenServer = new Server { Ip = "bench" },
            bundlesPath = host.BaseUrl + "/",
            bundleBaseUrl = host.BaseUrl + "/bundles/",
            expectedPin = host.PublicKeyPin,
        };
        var size = new FileInfo(Path.Combine(host.ContentFolder, ContentLayout.BundlesFolder, bundle)).Length;
        var ours = new List<double>();
        var plain = new List<double>();
        var warm = new List<double>();
        using var warmHandler = new SocketsHttpHandler();
        warmHandler.SslOptions.RemoteCertificateValidationCallback = (_, c, _, e) => CertificatePin.AcceptsPinned(c, e, host.PublicKeyPin);
        using var warmClient = new HttpClient(warmHandler);
        // Both targets lie in the same folder, so the downloader and the plain clients write to
        // the same disk.
        var target = Path.Combine(data, bundle);
        var plainTarget = Path.Combine(data, bundle + ".plain");
        for (var i = 0; i < rounds + 1; i++)
        {
            // Done before the clock starts, so the downloader finds no finished file from the
            // round before. File.Delete accepts a missing file, as in round 0.
            File.Delete(target);
            var clock = Stopwatch.StartNew();
            var routine = owner.StartRoutine(downloader.FetchBundleFile(bundle, target, 0, 1));
            // The routine advances only when the engine steps, so this loop stands in for the
            // game's frames. It steps without pausing: 1/60 s is the game time passed in, not a
            // wait.
            while (!routine.IsDone)
            {
                EngineLoop.Step(1f / 60f);
            }

            var oursMs = clock.Elapsed.TotalMilliseconds;
            // A failed download also ends the routine. Throwing here keeps its time, perhaps a
            // very short one, out of the medians.
            if (downloader.bundleFailed)
            {
                throw new InvalidOperationException(downloader.failureReason);
            }

            clock.Restart();
            PlainFetch(host.BaseUrl + "/bundles/" + bundle, host.PublicKeyPin, plainTarget).GetAwaiter().GetResult();
            var plainMs = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
#pragma warning disable CA2025 // the fetch is waited for here, before the client goes
            // The client outlives the rounds, so its handshake falls in round 0 and later rounds
            // can reuse the connection.
            Fetch(warmClient, host.BaseUrl + "/bundles/" + bundle, plainTarget).GetAwaiter().GetResult();
#pragma warning restore CA2025
            var warmMs = clock.Elapsed.TotalMilliseconds;
            // Round 0 also pays for JIT compilation and cold caches, so it is not counted: 9
            // rounds mean ten passes and nine samples.
            if (i > 0)
            {
                ours.Add(oursMs);
                plain.Add(plainMs);
                warm.Add(warmMs);
            }
        }

        var (o, p, w) = (Median(ours), Median(plain), Median(warm));
        Console.WriteLine($"download {bundle} ({size / 1e6:F1} MB): downloader {o:F1} ms, plain client {p:F1} ms (new connection), ratio {o / p:F2} (goal <= 1.20: {(o / p <= 1.2 ? "met" : "not met")}); "
            + $"plain client on a warm connection {w:F1} ms, ratio {o / w:F2}");
    }

    private sealed class Owner : Behaviour
    {
    }

    /// <summary>A one-off fetch the way any HTTPS client makes it: a new connection, the body streamed to a file.</summary>
    private static async Task PlainFetch(string url, string pin, string path)
    {
        // Handler and client live for one call, so each call pays for the TCP and TLS handshakes
        // within the time measured.
        using var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, c, _, e) => CertificatePin.AcceptsPinned(c, e, pin);
        using var client = new HttpClient(handler);
        await Fetch(client, url, path);
    }

    private static async Task Fetch(HttpClient client, string url, string path)
    {
        // Returns once the headers are in and throws on an error status, so an error page is never
        // timed as a bundle. The body is then copied piece by piece, not held whole in memory.
        await using var body = await client.GetStreamAsync(new Uri(url));
        await using var file = File.Create(path);
        await body.CopyToAsync(file);
    }

    /// <summary>
    /// Starts nginx with a throwaway key, certificate and configuration under root, then times it
    /// and the embedded host in turn for each bundle and client count. Without an nginx binary it
    /// prints a note and returns, so the download figures still stand.
    /// </summary>
    private static void Serve(ContentHost.ContentHost host, string root, string content, List<string> bundles, int rounds, string nginx)
    {
        if (!File.Exists(nginx))
        {
            Console.WriteLine($"serve: no nginx at {nginx}; the serving comparison is skipped");
            return;
        }

        var prefix = Path.Combine(root, "nginx");
        Directory.CreateDirectory(prefix);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2));
        File.WriteAllText(Path.Combine(prefix, "cert.pem"), certificate.ExportCertificatePem());
        File.WriteAllText(Path.Combine(prefix, "key.pem"), key.ExportPkcs8PrivateKeyPem());
        var port = FreePort();
        // With two dollar signs only doubled braces insert values, so nginx's own braces stay as
        // they are. "daemon off" keeps nginx as our child process, which the finally block can
        // then kill. The pid, log and temporary paths all point into prefix, so no system folder
        // has to be writable, and root is the folder the embedded host serves.
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"), $$"""
            daemon off;
            worker_processes auto;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log;
            events { worker_connections 256; }
            http {
                access_log off;
                sendfile on;
                client_body_temp_path {{prefix}};
                proxy_temp_path {{prefix}};
                fastcgi_temp_path {{prefix}};
                uwsgi_temp_path {{prefix}};
                scgi_temp_path {{prefix}};
                server {
                    listen 127.0.0.1:{{port}} ssl;
                    ssl_certificate {{prefix}}/cert.pem;
                    ssl_certificate_key {{prefix}}/key.pem;
                    root {{content}};
                }
            }
            """);
        using var process = Process.Start(new ProcessStartInfo(nginx, ["-p", prefix, "-c", Path.Combine(prefix, "nginx.conf")]) { RedirectStandardError = true })!;
        try
        {
            WaitForPort(port);
            var nginxUrl = $"https://127.0.0.1:{port}";
            var nginxPin = CertificatePin.SpkiSha256(certificate);
            foreach (var bundle in bundles)
            {
                foreach (var clients in new[] { 1, 8 })
                {
                    var ours = new List<double>();
                    var theirs = new List<double>();
                    // The two servers alternate within a round, and round 0 warms both up without
                    // being counted.
                    for (var i = 0; i < rounds + 1; i++)
                    {
                        var o = Clients(host.BaseUrl + "/bundles/" + bundle, host.PublicKeyPin, clients);
                        var t = Clients(nginxUrl + "/bundles/" + bundle, nginxPin, clients);
                        if (i > 0)
                        {
                            ours.Add(o);
                            theirs.Add(t);
                        }
                    }

                    // Our time over nginx's, so above 1 the embedded server is slower: 22 ms
                    // against 20 ms gives 1.10, which still meets the goal.
                    var (a, b) = (Median(ours), Median(theirs));
                    Console.WriteLine($"serve {bundle}, {clients} client(s): embedded {a:F1} ms, nginx {b:F1} ms, ratio {a / b:F2} (goal <= 1.10: {(a / b <= 1.1 ? "met" : "not met")})");
                }
            }
        }
        finally
        {
            // nginx's master process starts workers, which could outlive it and keep the port and
            // files open, so the whole tree is killed. The wait lets it end before Run deletes the
            // folder.
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
    }

    /// <summary>Wall time for <paramref name="clients"/> clients each fetching the file once over a warm connection.</summary>
    private static double Clients(string url, string pin, int clients)
    {
        // One handler per client means one connection pool per client, so eight clients use eight
        // separate connections. ToList matters: left lazy, the query would build fresh,
        // unconnected clients each time it was gone through.
        var handlers = Enumerable.Range(0, clients).Select(_ =>
        {
            var handler = new SocketsHttpHandler();
            handler.SslOptions.RemoteCertificateValidationCallback = (_, c, _, e) => CertificatePin.AcceptsPinned(c, e, pin);
            return new HttpClient(handler);
        }).ToList();
        try
        {
            // Connections are made first, so the figure is the serving of the file, not the handshakes.
            Task.WaitAll(handlers.Select(c => c.GetAsync(new Uri(new Uri(url), "/" + ContentLayout.ProbeFile))).ToArray<Task>());
            // The probe requests have read their bodies to the end by now, so their connections
            // are back in the pools for the timed requests to reuse.
            var clock = Stopwatch.StartNew();
            Task.WaitAll(handlers.Select(async c =>
            {
                // Returning at the headers leaves the body to the loop below, which reads it into
                // one small buffer and throws it away. Neither a client-side disk write nor a
                // buffer of the whole file enters the figure.
                using var response = await c.GetAsync(new Uri(url), HttpCompletionOption.ResponseHeadersRead);
                response.EnsureSuccessStatusCode();
                await using var body = await response.Content.ReadAsStreamAsync();
                var buffer = new byte[128 * 1024];
                while (await body.ReadAsync(buffer) > 0)
                {
                }
            }).ToArray());
            // WaitAll returns when the last client is done, so this is the time of the slowest,
            // not an average.
            return clock.Elapsed.TotalMilliseconds;
        }
        finally
        {
            handlers.ForEach(c => c.Dispose());
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port; the listener is closed again so that
    /// nginx can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Tries to connect every 50 ms for up to 10 s. A refused connection only means nginx is not
    /// listening yet; after the deadline the timeout ends the serving comparison.
    /// </summary>
    private static void WaitForPort(int port)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            try
            {
                using var probe = new System.Net.Sockets.TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (System.Net.Sockets.SocketException)
            {
                Thread.Sleep(50);
            }
        }

        throw new TimeoutException("nginx did not start listening");
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. Nine values give the one at index 4, ten
    /// the mean of those at 4 and 5; the list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
