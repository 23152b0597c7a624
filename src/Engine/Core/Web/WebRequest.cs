using System.Net;
using System.Net.Http.Headers;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Text;

namespace Storyloom.Engine;

/// <summary>
/// An HTTP(S) GET or HEAD run off the main thread and polled for its done state (yieldable from a routine). Its
/// outcome (<see cref="IsDone"/>, <see cref="Result"/>, data, headers) becomes visible on the main thread at the start
/// of a frame; <see cref="DownloadedBytes"/> and <see cref="DownloadProgress"/> move while it runs. Only http and https
/// addresses are requested.
/// </summary>
public sealed class WebRequest : IWait, IDisposable
{
    private static readonly HttpClient s_sharedClient = CreateClient(null);

    // One client per handler, so requests that share a handler (one server's pin) share its connections too.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CertificateHandler, HttpClient> s_handlerClients = new();
    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _cancel = new();
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private long _downloaded;
    private long _expected = -1;
    private bool _started;
    private string? _pendingHash;

    private WebRequest(string url, HttpMethod method)
    {
        Url = url ?? "";
        Method = method;
    }

    /// <summary>The <see cref="Error"/> of a request whose server certificate was refused.</summary>
    public const string CertificateRefusedError = "The server certificate was refused.";

    public static WebRequest Get(string url) => new(url, HttpMethod.Get);

    public static WebRequest Head(string url) => new(url, HttpMethod.Head);

    public string Url { get; }

    public HttpMethod Method { get; }

    /// <summary>Replaces the platform's certificate validation for this request.</summary>
    public CertificateHandler? CertificateHandler { get; set; }

    /// <summary>Seconds before the request fails with a connection error; 0 = no limit.</summary>
    public float TimeoutSeconds { get; set; }

    /// <summary>When set, the body is written to this file instead of <see cref="Data"/>.</summary>
    public string? DownloadToFile { get; set; }

    /// <summary>
    /// With <see cref="DownloadToFile"/>: the SHA-256 of the bytes written is computed as they stream, so a large
    /// file need not be read again to be checked.
    /// </summary>
    public bool HashDownload { get; set; }

    /// <summary>Lower-case hex SHA-256 of the downloaded file (with <see cref="HashDownload"/>), once done.</summary>
    public string? DownloadSha256 { get; private set; }

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>HTTP status code (0 when no answer came).</summary>
    public long ResponseCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The body (null for HEAD, for file downloads and on failure).</summary>
    public byte[]? Data { get; private set; }

    public string? Text => Data is null ? null : TextAsset.DecodeUtf8(Data);

    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>0..1 when the length is known, else 0 until done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Clamp((float)DownloadedBytes / expected, 0f, 1f) : 0f;
        }
    }

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    public event Action<WebRequest>? Completed;

    bool IWait.KeepWaiting => !IsDone;

    public WebRequest SetRequestHeader(string name, string value)
    {
        if (_started) throw new InvalidOperationException("Headers must be set before the request is sent.");
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsControl) || (value ?? "").Any(char.IsControl))
            throw new ArgumentException("Header names and values may not contain control characters.");
        _requestHeaders[name] = value ?? "";
        return this;
    }

    /// <summary>Starts the request (once).</summary>
    public WebRequest Send()
    {
        if (_started) return this;
        _started = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(WebRequestResult.ConnectionError, 0, "Only http and https addresses can be requested.", null, new());
            return this;
        }
        _ = Task.Run(() => RunAsync(uri));
        return this;
    }

    /// <summary>Stops the request; it ends as a connection error.</summary>
    public void Abort()
    {
        if (!IsDone) _cancel.Cancel();
    }

    private async Task RunAsync(Uri uri)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            var client = s_sharedClient;
            if (CertificateHandler is { } handler) client = s_handlerClients.GetValue(handler, static h => CreateClient(h));
            using var timeout = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _cancel.Token);
            using var message = new HttpRequestMessage(Method, uri);
            foreach (var (name, value) in _requestHeaders)
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    message.Content?.Headers.TryAddWithoutValidation(name, value);

            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            Collect(response.Headers, headers);
            Collect(response.Content.Headers, headers);
            if (response.Content.Headers.ContentLength is { } length) Interlocked.Exchange(ref _expected, length);
            var code = (long)response.StatusCode;

            byte[]? body = null;
            string? hashText = null;
            if (Method != HttpMethod.Head)
            {
                await using var stream = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
                if (DownloadToFile is { } file && response.IsSuccessStatusCode)
                {
                    try
                    {
                        await using var output = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 0);
                        using var hash = HashDownload ? IncrementalHash.CreateHash(HashAlgorithmName.SHA256) : null;
                        await CopyCounting(stream, output, linked.Token, hash).ConfigureAwait(false);
                        if (hash is not null) hashText = Convert.ToHexStringLower(hash.GetHashAndReset());
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Post(WebRequestResult.DataProcessingError, code, $"The download could not be written: {e.Message}", null, headers);
                        return;
                    }
                }
                else
                {
                    using var buffer = new MemoryStream();
                    await CopyCounting(stream, buffer, linked.Token).ConfigureAwait(false);
                    body = buffer.ToArray();
                }
            }

            _pendingHash = hashText;
            if (response.IsSuccessStatusCode) Post(WebRequestResult.Success, code, null, body, headers);
            else Post(WebRequestResult.ProtocolError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}", body, headers);
        }
        catch (OperationCanceledException)
        {
            Post(WebRequestResult.ConnectionError, 0, _cancel.IsCancellationRequested ? "Request aborted." : "Request timed out.", null, headers);
        }
        catch (HttpRequestException e)
        {
            var reason = e.InnerException is AuthenticationException ? CertificateRefusedError : e.Message;
            Post(WebRequestResult.ConnectionError, 0, reason, null, headers);
        }
        catch (Exception e) when (e is IOException or AuthenticationException or InvalidOperationException)
        {
            Post(WebRequestResult.ConnectionError, 0, e.Message, null, headers);
        }
    }

    private async Task CopyCounting(Stream from, Stream to, CancellationToken token, IncrementalHash? hash = null)
    {
        // Two buffers: the next read is under way while the last one is hashed and written.
        var current = new byte[128 * 1024];
        var spare = new byte[128 * 1024];
        var read = await from.ReadAsync(current, token).ConfigureAwait(false);
        while (read > 0)
        {
            var next = from.ReadAsync(spare, token);
            hash?.AppendData(current, 0, read);
            await to.WriteAsync(current.AsMemory(0, read), token).ConfigureAwait(false);
            Interlocked.Add(ref _downloaded, read);
            read = await next.ConfigureAwait(false);
            (current, spare) = (spare, current);
        }
    }

    private static void Collect(HttpHeaders from, Dictionary<string, string> into)
    {
        foreach (var (name, values) in from) into[name] = string.Join(", ", values);
    }

    private void Post(WebRequestResult result, long code, string? error, byte[]? body, Dictionary<string, string> headers) =>
        MainThread.Post(() => Finish(result, code, error, body, headers));

    private void Finish(WebRequestResult result, long code, string? error, byte[]? body, Dictionary<string, string> headers)
    {
        if (IsDone) return;
        Result = result;
        ResponseCode = code;
        Error = error;
        Data = body;
        DownloadSha256 = _pendingHash;
        _responseHeaders = headers;
        IsDone = true;
        SafeEvents.Raise(Completed, this, "Web request handler");
    }

    private static HttpClient CreateClient(CertificateHandler? handler)
    {
#pragma warning disable CA2000 // the client owns the handler (disposeHandler) and disposes it with itself
        var sockets = new SocketsHttpHandler
#pragma warning restore CA2000
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        if (handler is not null)
        {
            sockets.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                certificate is not null && handler.Check(certificate.GetRawCertData(), errors);
        }
        return new HttpClient(sockets, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Aborts the request if it still runs.</summary>
    public void Dispose() => Abort();

    public override string ToString() => $"{Method} {Url} {Result}";
}
