/*
 * Provides local network peers for the clock tests: a UDP responder that speaks NTP, an HTTPS
 * server that sends a chosen Date header, and a TCP server that accepts and stays silent. Each
 * binds to port 0 on loopback, so the system picks a free port, which the test reads back from
 * Port or Url. The constructors start a background loop, so a peer is ready once constructed, and
 * Dispose ends that loop by closing its socket. The answer and date callbacks run on background
 * tasks, not on the test's thread.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Storyloom.Game.Tests.Content.Clock;

/// <summary>An NTP responder on a free loopback UDP port: answers each request with a prepared transmit time.</summary>
internal sealed class LoopbackNtpServer : IDisposable
{
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackNtpServer(Func<byte[]?> answer)
    {
        // One request is handled at a time: receive, record, then answer.
        _loop = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                UdpReceiveResult request;
                try
                {
                    request = await _udp.ReceiveAsync(_stop.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (ObjectDisposedException)
                {
                    return;
                }

                // The request is recorded before the answer is made, so a test can see LastRemote
                // even when the callback returns null and nothing is sent.
                Requests++;
                LastRequest = request.Buffer;
                LastRemote = request.RemoteEndPoint;
                var reply = answer();
                if (reply != null)
                {
                    await _udp.SendAsync(reply, request.RemoteEndPoint);
                }
            }
        });
    }

    /// <summary>
    /// Read from the bound socket, because the requested port was 0 and the real number is known
    /// only after binding.
    /// </summary>
    public int Port => ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;

    public int Requests { get; private set; }

    public byte[]? LastRequest { get; private set; }

    /// <summary>
    /// The client's own address and port as seen by the server. A test can use it to send the
    /// client a packet from somewhere else.
    /// </summary>
    public IPEndPoint? LastRemote { get; private set; }

    /// <summary>A server-mode answer; by default from a synchronised stratum-2 server.</summary>
    public static byte[] Answer(uint seconds, uint fraction, int length = 48, int leap = 0, byte stratum = 2)
    {
        var packet = new byte[48];
        // The top two bits are the leap indicator, then three bits of version and three of mode:
        // 0x1C is 00 011 100. A leap of 3 gives 0xC0 | 0x1C = 0xDC.
        packet[0] = (byte)((leap << 6) | 0x1C); // version 3, server mode
        packet[1] = stratum;
        // The transmit timestamp fills bytes 40 to 47 in network byte order: whole seconds since
        // 1900, then a fraction in units of 1 / 2^32 second, so 0x80000000 is half a second.
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(44), fraction);
        // A shorter length cuts from the end, so 40 removes exactly the transmit timestamp.
        // Lengths above 48 throw.
        return packet[..length];
    }

    /// <summary>The answer for a UTC time: its seconds since 1900 as they go on the wire (wrapped past 2036).</summary>
    public static byte[] AnswerFor(DateTime utc, int leap = 0, byte stratum = 2)
    {
        var span = utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Keeps the low 32 bits: 4,294,967,296 seconds, reached in February 2036, becomes 0. Parts
        // of a second are dropped, and the fraction is sent as 0.
        var seconds = (uint)((ulong)Math.Floor(span.TotalSeconds) & uint.MaxValue);
        return Answer(seconds, 0, leap: leap, stratum: stratum);
    }

    public void Dispose()
    {
        // Cancelling and closing the socket both end a pending receive, which the loop takes as
        // its signal to return. The wait is limited to two seconds, and a failure inside the loop
        // is not passed on to the test.
        _stop.Cancel();
        _udp.Dispose();
        try
        {
            _loop.Wait(2000);
        }
        catch (AggregateException)
        {
        }
    }
}

/// <summary>An HTTPS server on loopback with its own certificate, answering every request with a chosen Date header.</summary>
internal sealed class LoopbackDateServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 _certificate;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackDateServer(Func<DateTimeOffset?> date, int status = 200)
    {
        // The certificate has to exist before the listener starts, because a connection may be
        // served straight away.
        _certificate = CreateCertificate();
        _listener.Start();
        _loop = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync(_stop.Token);
                }
                catch (Exception)
                {
                    return;
                }

                // Each connection runs on its own task, so a slow handshake does not hold up the
                // next accept. The date is asked for once per connection, so it can change between
                // requests.
                _ = Task.Run(() => Serve(client, date(), status));
            }
        });
    }

    public string Url => $"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>
    /// The hash of the encoded certificate as upper-case hex. It identifies this one certificate,
    /// which is self-signed and has no known issuer to check against.
    /// </summary>
    public string CertificateSha256 => Convert.ToHexString(SHA256.HashData(_certificate.RawData));

    private async Task Serve(TcpClient client, DateTimeOffset? date, int status)
    {
        using (client)
        {
            try
            {
                using var ssl = new SslStream(client.GetStream());
                await ssl.AuthenticateAsServerAsync(_certificate);
                var buffer = new byte[4096];
                var request = new StringBuilder();
                // A request may arrive in pieces and the blank line may be split between two
                // reads, so the search covers all the text so far. A client that closes early gets
                // no answer.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await ssl.ReadAsync(buffer);
                    if (n == 0)
                    {
                        return;
                    }

                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                // The empty body and Connection: close tell the client that the answer is complete
                // after the headers.
                var head = new StringBuilder($"HTTP/1.1 {status} X\r\nContent-Length: 0\r\nConnection: close\r\n");
                if (date is { } d)
                {
                    // The "r" format writes GMT without converting, so the value has to be in UTC
                    // already. A null date leaves the header out altogether.
                    head.Append("Date: ").Append(d.UtcDateTime.ToString("r")).Append("\r\n");
                }

                head.Append("\r\n");
                await ssl.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                await ssl.FlushAsync();
            }
            catch (Exception)
            {
                // A refused handshake or a dropped connection ends this exchange only.
            }
        }
    }

    private static X509Certificate2 CreateCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // Clients that connect to an IP address match it against the alternative names, so the
        // address is listed there and not only in the subject.
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        // Validity starts a day in the past, so a small clock difference does not make the
        // certificate not yet valid.
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        // Exporting and loading again gives a certificate with its own copy of the private key,
        // which stays usable after created and key are disposed on return.
        return X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pkcs12), null);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(2000);
        }
        catch (AggregateException)
        {
        }

        _certificate.Dispose();
    }
}

/// <summary>Accepts connections and never answers: a time source that goes silent.</summary>
internal sealed class HangingServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps the accepted clients referenced, so that no finaliser closes them and ends the
    /// silence. The accept loop and Dispose both use the list, hence the lock.
    /// </summary>
    private readonly List<TcpClient> _held = new();

    public HangingServer()
    {
        _listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var client = await _listener.AcceptTcpClientAsync();
                    lock (_held)
                    {
                        _held.Add(client);
                    }
                }
            }
            catch (Exception)
            {
                // Stopped.
            }
        });
    }

    public string Url => $"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, which ends the loop; the held
        // connections are closed after that.
        _listener.Stop();
        lock (_held)
        {
            _held.ForEach(c => c.Dispose());
        }
    }
}
