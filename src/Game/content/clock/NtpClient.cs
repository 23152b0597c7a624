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
            return FromAnswer(buffer);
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

    /// <summary>Reads the transmit timestamp of a 48-byte answer (bytes 40 to 47) as a UTC time.</summary>
    public static DateTime FromAnswer(ReadOnlySpan<byte> answer)
    {
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(answer.Slice(40, 4));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(answer.Slice(44, 4));
        ulong ms = (seconds * 1000) + ((fraction * 1000) >> 32);
        return s_ntpEpoch.AddMilliseconds(ms);
    }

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
