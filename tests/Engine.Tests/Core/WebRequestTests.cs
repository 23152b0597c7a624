/*
 * Runs WebRequest against a small HTTP server inside the test process, so no outside network is
 * needed. Run sends a request and steps the runner until it is done; the test then reads the
 * result, status, body and headers. The server chooses its answer by path: /ok is a short text,
 * /big a long body, /slow never answers, and other paths give 404. With a certificate it speaks
 * TLS, which the certificate test uses to compare the platform's verdict with that of a handler.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Storyloom.Engine.Tests.Core;

public sealed class WebRequestTests
{
    /// <summary>A tiny HTTP/1.1 server on 127.0.0.1, optionally behind TLS with an in-memory self-signed certificate.</summary>
    // Patterned, and longer than one copy buffer, so a mix-up of the two buffers shows.
    private static readonly byte[] s_bigBody = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7 + i / 1000)).ToArray();

    private sealed class LoopbackServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port. The real number is known only after Start, and
        /// Base reads it from the listener.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly X509Certificate2? _certificate;
        private readonly CancellationTokenSource _stop = new();

        public LoopbackServer(X509Certificate2? certificate = null)
        {
            _certificate = certificate;
            _listener.Start();
            _ = Task.Run(AcceptLoop);
        }

        public string Base => $"{(_certificate is null ? "http" : "https")}://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

        private async Task AcceptLoop()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Each client is served in its own task, so a request waiting on /slow does not
                // keep the next one from being accepted.
                _ = Task.Run(() => Serve(client));
            }
        }

        private async Task Serve(TcpClient client)
        {
            // Here the underscore is a real variable, not a discard: it closes the connection on
            // every way out of this method.
            using var _ = client;
            try
            {
                Stream stream = client.GetStream();
                await using var ssl = _certificate is null ? null : new SslStream(stream);
                if (ssl is not null)
                {
                    await ssl.AuthenticateAsServerAsync(_certificate!);
                    stream = ssl;
                }
                var head = new StringBuilder();
                // Reads one byte at a time up to the blank line that ends the headers. A read of 0
                // means the client has closed, and also ends the loop.
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) head.Append((char)one[0]);
                // "GET /ok HTTP/1.1" gives GET and /ok. If the client left before sending a
                // request line, line[1] throws and the catch below ends this connection only.
                var line = head.ToString().Split("\r\n")[0].Split(' ');
                var (method, path) = (line[0], line[1]);
                // Waits until Dispose cancels the token, so the client can finish only by its own
                // timeout or abort.
                if (path == "/slow") { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
                var (status, body) = path switch
                {
                    "/ok" => ("200 OK", Encoding.UTF8.GetBytes("hello ✓")),
                    "/big" => ("200 OK", s_bigBody),
                    _ => ("404 Not Found", Encoding.UTF8.GetBytes("no")),
                };
                // The length counts bytes, not characters, and is sent for HEAD as well, where no
                // body follows.
                var header = $"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nLast-Modified: Tue, 29 Dec 2026 10:00:00 GMT\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
                if (method != "HEAD") await stream.WriteAsync(body);
                await stream.FlushAsync();
            }
            catch (Exception) { }
        }

        public void Dispose()
        {
            // Cancelling ends both the accept loop and the requests still waiting on /slow.
            _stop.Cancel();
            _listener.Stop();
        }
    }

    /// <summary>
    /// The certificate names the loopback address, so the host matches and the missing trust in its
    /// issuer is what remains for the platform to refuse.
    /// </summary>
    private static X509Certificate2 SelfSigned()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again gives a certificate that holds its own private key, so it
        // stays usable after key and cert are disposed on return.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }

    /// <summary>
    /// Accepts a server only if its public key equals the expected one, whatever the platform
    /// decided. The platform's verdict is stored so that the test can show the two differ.
    /// </summary>
    private sealed class PinHandler(byte[] expectedPublicKey) : CertificateHandler
    {
        public bool PlatformSaid;
        protected override bool ValidateCertificate(byte[] certificateData)
        {
            PlatformSaid = PlatformValidationPassed;
            var presented = X509CertificateLoader.LoadCertificate(certificateData).GetPublicKey();
            return presented.AsSpan().SequenceEqual(expectedPublicKey);
        }
    }

    /// <summary>
    /// Asserts only that the request finished, not that it succeeded, so the failure tests can use
    /// it too.
    /// </summary>
    private static WebRequest Run(HeadlessRunner run, WebRequest request)
    {
        request.Send();
        Assert.True(run.StepUntilWithTasks(() => request.IsDone, 3000), "request did not finish");
        return request;
    }

    [Fact]
    public void Get_and_head_give_body_status_and_headers()
    {
        using var run = HeadlessRunner.Start();
        using var server = new LoopbackServer();
        var get = Run(run, WebRequest.Get(server.Base + "/ok"));
        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Equal(200, get.ResponseCode);
        Assert.Equal("hello ✓", get.Text);
        Assert.Equal(1f, get.DownloadProgress);

        var head = Run(run, WebRequest.Head(server.Base + "/ok"));
        Assert.Equal(WebRequestResult.Success, head.Result);
        Assert.Null(head.Data);
        // "hello ✓" is six one-byte characters plus a three-byte check mark, so 9 bytes. The
        // lower-case name shows that header lookup ignores case.
        Assert.Equal("9", head.GetResponseHeader("content-length"));
        Assert.NotNull(head.GetResponseHeader("Last-Modified"));
    }

    [Fact]
    public void Error_status_is_a_protocol_error_and_a_closed_port_a_connection_error()
    {
        using var run = HeadlessRunner.Start();
        using var server = new LoopbackServer();
        var missing = Run(run, WebRequest.Get(server.Base + "/missing"));
        Assert.Equal(WebRequestResult.ProtocolError, missing.Result);
        Assert.Equal(404, missing.ResponseCode);

        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The port was free a moment ago and nothing listens on it now, so a connection to it is
        // refused.
        listener.Stop();
        var refused = Run(run, WebRequest.Get($"http://127.0.0.1:{port}/"));
        Assert.Equal(WebRequestResult.ConnectionError, refused.Result);
        Assert.NotNull(refused.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    public void Only_http_and_https_are_requested(string url)
    {
        using var run = HeadlessRunner.Start();
        var r = WebRequest.Get(url).Send();
        // No frame is run in between: a refused address is finished as soon as Send returns.
        Assert.True(r.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
    }

    [Fact]
    public void Timeout_and_abort_end_as_connection_errors()
    {
        using var run = HeadlessRunner.Start();
        using var server = new LoopbackServer();
        var slow = WebRequest.Get(server.Base + "/slow");
        slow.TimeoutSeconds = 0.1f;
        Run(run, slow);
        Assert.Equal(WebRequestResult.ConnectionError, slow.Result);
        var aborted = WebRequest.Get(server.Base + "/slow").Send();
        // One frame passes first, so the abort hits a request that is already under way. It may
        // take further frames until IsDone is set.
        run.Step();
        aborted.Abort();
        Assert.True(run.StepUntilWithTasks(() => aborted.IsDone, 3000));
        Assert.Equal(WebRequestResult.ConnectionError, aborted.Result);
    }

    [Fact]
    public void Download_to_file_counts_bytes_hashes_them_as_written_and_reports_an_unwritable_target()
    {
        using var run = HeadlessRunner.Start();
        using var server = new LoopbackServer();
        var target = Path.Combine(run.DataFolder, "big.bin");
        var ok = WebRequest.Get(server.Base + "/big");
        ok.DownloadToFile = target;
        ok.HashDownload = true;
        Run(run, ok);
        Assert.Equal(WebRequestResult.Success, ok.Result);
        Assert.Equal(s_bigBody, File.ReadAllBytes(target));
        Assert.Equal(s_bigBody.Length, ok.DownloadedBytes);
        // The hash is expected as lower-case hex. It must match the served bytes, just as the file
        // does.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(s_bigBody)), ok.DownloadSha256);

        var bad = WebRequest.Get(server.Base + "/big");
        // The parent folder does not exist, so the file cannot be opened. This is reported as a
        // data processing error, which tells it apart from a network failure.
        bad.DownloadToFile = Path.Combine(run.DataFolder, "no-such-folder", "x.bin");
        Run(run, bad);
        Assert.Equal(WebRequestResult.DataProcessingError, bad.Result);
    }

    [Fact]
    public void Certificate_handler_decides_for_a_self_signed_server()
    {
        using var run = HeadlessRunner.Start();
        using var certificate = SelfSigned();
        using var server = new LoopbackServer(certificate);

        var plain = Run(run, WebRequest.Get(server.Base + "/ok"));
        Assert.Equal(WebRequestResult.ConnectionError, plain.Result); // the platform refuses a self-signed chain

        var pinned = WebRequest.Get(server.Base + "/ok");
        var handler = new PinHandler(certificate.GetPublicKey());
        pinned.CertificateHandler = handler;
        Run(run, pinned);
        Assert.Equal(WebRequestResult.Success, pinned.Result);
        // The request succeeded although the platform had rejected the chain, so the handler's
        // answer is the one that counts.
        Assert.False(handler.PlatformSaid);

        // Made the same way but with a different key, so a handler that compared anything less
        // than the key could accept it by mistake.
        using var other = SelfSigned();
        var wrong = WebRequest.Get(server.Base + "/ok");
        wrong.CertificateHandler = new PinHandler(other.GetPublicKey());
        Run(run, wrong);
        Assert.Equal(WebRequestResult.ConnectionError, wrong.Result);
    }
}
