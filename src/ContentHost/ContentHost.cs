using System.Net;
using Microsoft.Win32.SafeHandles;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Storyloom.ContentHost;

/// <summary>How to start a <see cref="ContentHost"/>.</summary>
public sealed class ContentHostOptions
{
    /// <summary>The folder served: bundles, manifest, probe file, remote tables, videos.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Where the generated certificate and its key are kept. Needed unless <see cref="Certificate"/> is given.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A certificate to use instead of the generated one (with its private key).</summary>
    public X509Certificate2? Certificate { get; init; }

    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }

    /// <summary>Receives one line per notable event (certificate made, request refused).</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Receives one line per request: method, target as sent, status.</summary>
    public Action<string>? RequestLog { get; init; }

    public TimeProvider? Time { get; init; }
}

/// <summary>
/// Serves a content folder over HTTPS: GET and HEAD with Content-Length and Last-Modified, 404 for what is not
/// there, 400 for targets that try to leave the folder or reach hidden files, 405 for other methods. It leaves the
/// process's Ctrl+C and SIGTERM alone: whoever hosts it decides when it stops.
/// </summary>
public sealed class ContentHost : IAsyncDisposable
{
    /// <summary>Placeholders a server list may hold for the embedded server, filled by <see cref="ExpandPlaceholders"/>.</summary>
    public const string UrlPlaceholder = "{embedded-url}";
    public const string CertificatePlaceholder = "{embedded-certificate}";
    public const string PinPlaceholder = "{embedded-pin}";

    /// <summary>Bytes read from a file and handed to the response at a time.</summary>
    internal const int SendPiece = 64 * 1024;

    private readonly WebApplication _app;
    private readonly X509Certificate2 _certificate;
    private readonly bool _ownsCertificate;

    /// <summary>Base URL without a trailing slash, e.g. https://127.0.0.1:40123.</summary>
    public string BaseUrl { get; }
    public Uri Url => new(BaseUrl + "/");
    public int Port { get; }
    public string ContentFolder { get; }

    /// <summary>The served certificate as PEM text (no key).</summary>
    public string CertificatePem { get; }

    /// <summary>Base64 SHA-256 of the served certificate's SubjectPublicKeyInfo.</summary>
    public string PublicKeyPin { get; }

    /// <summary>The served certificate's public key as upper-case hex.</summary>
    public string PublicKeyHex { get; }

    private ContentHost(WebApplication app, X509Certificate2 certificate, bool ownsCertificate, string baseUrl, int port, string folder)
    {
        _app = app;
        _certificate = certificate;
        _ownsCertificate = ownsCertificate;
        BaseUrl = baseUrl;
        Port = port;
        ContentFolder = folder;
        CertificatePem = HostCertificate.ToPem(certificate);
        PublicKeyPin = CertificatePin.SpkiSha256(certificate);
        PublicKeyHex = CertificatePin.PublicKeyHex(certificate);
    }

    public static async Task<ContentHost> StartAsync(ContentHostOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var folder = Path.GetFullPath(options.ContentFolder);
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"content folder not found: {folder}");
        var log = options.Log ?? (_ => { });

        X509Certificate2 certificate;
        var owns = options.Certificate is null;
        if (options.Certificate is not null)
            certificate = options.Certificate;
        else if (options.DataFolder is not null)
            certificate = HostCertificate.LoadOrCreate(options.DataFolder, options.Time, log);
        else
            throw new ArgumentException("a content host needs a data folder for its certificate, or a certificate");

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = folder });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Room for a whole send piece in flight, so a flush does not wait on each TLS record.
            kestrel.Limits.MaxResponseBufferSize = 4 * SendPiece;
            kestrel.Listen(options.Address, options.Port, listen =>
            {
                listen.Protocols = HttpProtocols.Http1AndHttp2;
                listen.UseHttps(certificate);
            });
        });
        // The generic host would otherwise take Ctrl+C and SIGTERM for itself, so they would no longer end the process.
        builder.Services.AddSingleton<IHostLifetime, HostedByCaller>();
        var app = builder.Build();
        var files = new FileResponder(folder, options.Time ?? TimeProvider.System, log, options.RequestLog);
        app.Run(files.HandleAsync);

        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            if (owns)
                certificate.Dispose();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("content host started without an address");
        var port = new Uri(address).Port;
        var host = options.Address.Equals(IPAddress.Any) || options.Address.Equals(IPAddress.IPv6Any)
            ? "127.0.0.1"
            : options.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{options.Address}]" : options.Address.ToString();
        return new ContentHost(app, certificate, owns, $"https://{host}:{port}", port, folder);
    }

    /// <summary>
    /// Replaces the embedded-server placeholders in one value of a server list (a URL, the certificate text, the
    /// pin) with this host's URL, certificate and pin.
    /// </summary>
    public string ExpandPlaceholders(string value) =>
        value.Replace(UrlPlaceholder, BaseUrl, StringComparison.Ordinal)
            .Replace(CertificatePlaceholder, CertificatePem, StringComparison.Ordinal)
            .Replace(PinPlaceholder, PublicKeyPin, StringComparison.Ordinal);

    /// <summary>
    /// Fills the placeholders in every string of a server list given as JSON and returns the JSON again. The
    /// values are replaced after parsing, so a certificate's line breaks stay correctly escaped.
    /// </summary>
    public string ExpandServerListJson(string json)
    {
        var root = JsonNode.Parse(json) ?? throw new JsonException("the server list is empty");
        Expand(root);
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

        void Expand(JsonNode node)
        {
            switch (node)
            {
                case JsonObject map:
                    foreach (var key in map.Select(pair => pair.Key).ToList())
                        if (Replacement(map[key]) is { } replaced)
                            map[key] = replaced;
                        else if (map[key] is { } child)
                            Expand(child);
                    break;
                case JsonArray list:
                    for (var i = 0; i < list.Count; i++)
                        if (Replacement(list[i]) is { } replaced)
                            list[i] = replaced;
                        else if (list[i] is { } child)
                            Expand(child);
                    break;
            }
        }

        JsonNode? Replacement(JsonNode? node) =>
            node is JsonValue value && value.TryGetValue<string>(out var text) ? JsonValue.Create(ExpandPlaceholders(text)) : null;
    }

    public Task StopAsync(CancellationToken cancellationToken = default) => _app.StopAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            if (_ownsCertificate)
                _certificate.Dispose();
        }
    }

    private sealed class HostedByCaller : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

internal sealed class FileResponder(string root, TimeProvider time, Action<string> log, Action<string>? requestLog)
{
    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path.Value ?? "";
        var head = HttpMethods.IsHead(request.Method);
        try
        {
            if (!head && !HttpMethods.IsGet(request.Method))
            {
                response.Headers.Allow = "GET, HEAD";
                await Plain(context, StatusCodes.Status405MethodNotAllowed, "method not allowed\n", head).ConfigureAwait(false);
                return;
            }

            var verdict = RequestTarget.Parse(raw, out var segments);
            string? path = null;
            if (verdict == TargetVerdict.File)
            {
                path = RequestTarget.Resolve(root, segments);
                if (path is null)
                    verdict = TargetVerdict.Refused;
            }
            if (verdict == TargetVerdict.Refused)
            {
                log($"refused request target {ContentNames.Printable(raw)}");
                await Plain(context, StatusCodes.Status400BadRequest, "bad request\n", head).ConfigureAwait(false);
                return;
            }

            SafeFileHandle? file = null;
            if (path is not null && File.Exists(path))
            {
                try
                {
                    // Shared for delete so the builder can replace a file while it is being served.
#pragma warning disable CA2000 // disposed by the using below, once the headers are sent
                    file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, FileOptions.SequentialScan);
#pragma warning restore CA2000
                }
                catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
                {
                    file = null;
                }
            }
            if (file is null)
            {
                await Plain(context, StatusCodes.Status404NotFound, "not found\n", head).ConfigureAwait(false);
                return;
            }

            using (file)
            {
                // Length and date from the open file, so the headers describe the bytes that are sent.
                var length = RandomAccess.GetLength(file);
                var modified = File.GetLastWriteTimeUtc(file);
                response.StatusCode = StatusCodes.Status200OK;
                response.ContentLength = length;
                response.ContentType = ContentType(path!);
                response.Headers.LastModified = new DateTimeOffset(modified.Ticks - modified.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero).ToString("r");
                response.Headers.CacheControl = "no-cache";
                if (!head)
                    await SendAsync(file, length, response.BodyWriter, context.RequestAborted).ConfigureAwait(false);
            }
        }
        finally
        {
            requestLog?.Invoke($"{time.GetUtcNow():O} {request.Method} {ContentNames.Printable(raw)} {response.StatusCode}");
        }
    }

    /// <summary>
    /// Reads the file straight into the response pipe's own buffers, in large pieces, and flushes each: no copy
    /// through an intermediate stream buffer, and few small TLS writes. A file that shrinks meanwhile ends the body
    /// early, and the server then drops the connection rather than send a short answer as whole.
    /// </summary>
    private static async Task SendAsync(SafeFileHandle file, long length, System.IO.Pipelines.PipeWriter writer, CancellationToken aborted)
    {
        long offset = 0;
        while (offset < length)
        {
            var memory = writer.GetMemory(SendChunk);
            var want = (int)Math.Min(memory.Length, length - offset);
            var read = RandomAccess.Read(file, memory.Span[..want], offset);
            if (read == 0)
                break;
            writer.Advance(read);
            offset += read;
            var flushed = await writer.FlushAsync(aborted).ConfigureAwait(false);
            if (flushed.IsCanceled || flushed.IsCompleted)
                break;
        }
    }

    private const int SendChunk = ContentHost.SendPiece;

    private static Task Plain(HttpContext context, int status, string text, bool head)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength = text.Length;
        return head ? Task.CompletedTask : response.WriteAsync(text);
    }

    private static string ContentType(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".json" => "application/json",
        ".txt" or ".csv" => "text/plain; charset=utf-8",
        ".mp4" => "video/mp4",
        ".webm" => "video/webm",
        ".ogv" => "video/ogg",
        _ => "application/octet-stream",
    };
}
