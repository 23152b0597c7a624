using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// One SNTP (version 3, client mode) question and answer over UDP. A client serves one query: the socket is closed
/// when <see cref="GetNetworkTime"/> returns or throws, so callers make a new client per query.
/// </summary>
public class NtpClient : IDisposable
{
    public const string DefaultHostName = "pool.ntp.org";
    public const int DefaultPort = 123;
    public const int ReceiveTimeoutMs = 3000;
    private const int PacketSize = 48;
    private const string FailureMessage = "Network time query failed";

    private static readonly DateTime s_ntpEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

#pragma warning disable IDE1006 // these two keep their established names
    private readonly string hostName;
    private bool disposed;
#pragma warning restore IDE1006
    private Socket? _socket;

    public NtpClient() : this(DefaultHostName)
    {
    }

    public NtpClient(string hostName)
    {
        this.hostName = hostName;
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    }

    /// <summary>UDP port of the server; tests point it at a local responder.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>
    /// The time (UTC) that decides which 136-year era the answer's 32-bit seconds belong to; the system clock
    /// when unset. It only has to be within 68 years of the true time.
    /// </summary>
    public DateTime? ReferenceTimeUtc { get; set; }

    public bool IsDisposed => disposed;

    public DateTime GetNetworkTime()
    {
        var buffer = new byte[PacketSize];
        buffer[0] = 0x1B; // leap indicator 0, version 3, mode 3 (client)
        try
        {
            var s = _socket ?? throw new ObjectDisposedException(nameof(NtpClient));
            var address = Dns.GetHostAddresses(hostName).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
                ?? throw new SocketException((int)SocketError.HostNotFound);
            // A connected UDP socket only accepts datagrams from that server, so a stranger cannot answer for it.
            s.Connect(new IPEndPoint(address, Port));
            s.ReceiveTimeout = ReceiveTimeoutMs;
            s.Send(buffer);
            s.Receive(buffer);
            var unsynchronised = Unsynchronised(buffer);
            if (unsynchronised != null)
            {
                throw new InvalidOperationException(unsynchronised);
            }

            return FromAnswer(buffer, ReferenceTimeUtc ?? DateTime.UtcNow);
        }
        catch (Exception e)
        {
            var wrapped = new InvalidOperationException(FailureMessage, e);
            Log.Error($"{FailureMessage}: {e.Message}");
            throw wrapped;
        }
        finally
        {
            Release(true);
        }
    }

    /// <summary>
    /// Why an answer's server does not know the time (leap indicator 3 = clock not synchronised; stratum 0 =
    /// unspecified or a refusal), or null when it does. Its transmit time is then no time at all.
    /// </summary>
    public static string? Unsynchronised(ReadOnlySpan<byte> answer)
    {
        if (answer[0] >> 6 == 3)
        {
            return "the server's clock is not synchronised (leap indicator 3)";
        }

        return answer[1] == 0 ? "the server's clock is not synchronised (stratum 0)" : null;
    }

    /// <summary>
    /// Reads the transmit timestamp of a 48-byte answer (bytes 40 to 47) as a UTC time. The 32-bit seconds wrap
    /// every 136 years (first on 7 February 2036): the era is the one that puts the time nearest
    /// <paramref name="referenceUtc"/>. A timestamp of all zero bits means "unknown" and reads as 1900-01-01.
    /// </summary>
    public static DateTime FromAnswer(ReadOnlySpan<byte> answer, DateTime referenceUtc)
    {
        uint seconds = BinaryPrimitives.ReadUInt32BigEndian(answer.Slice(40, 4));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(answer.Slice(44, 4));
        long ms = (long)((fraction * 1000) >> 32);
        if (seconds == 0 && fraction == 0)
        {
            return s_ntpEpoch;
        }

        const long EraLength = 1L << 32;
        var reference = (long)Math.Floor((referenceUtc.ToUniversalTime() - s_ntpEpoch).TotalSeconds);
        var candidate = (reference >> 32 << 32) + seconds;
        if (candidate - reference > EraLength / 2)
        {
            candidate -= EraLength;
        }
        else if (reference - candidate > EraLength / 2)
        {
            candidate += EraLength;
        }

        return s_ntpEpoch.AddMilliseconds((candidate * 1000) + ms);
    }

    /// <summary><see cref="FromAnswer(ReadOnlySpan{byte}, DateTime)"/> against the system clock.</summary>
    public static DateTime FromAnswer(ReadOnlySpan<byte> answer) => FromAnswer(answer, DateTime.UtcNow);

    public void Dispose()
    {
        Release(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Release(bool releaseSocket)
    {
        if (disposed)
        {
            return;
        }

        if (releaseSocket)
        {
            _socket?.Dispose();
        }

        _socket = null;
        disposed = true;
    }
}
