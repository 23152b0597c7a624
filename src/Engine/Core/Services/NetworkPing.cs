using System.Net;
using System.Net.NetworkInformation;

namespace Storyloom.Engine;

/// <summary>
/// An echo request to an IP address, measured off the main thread. <see cref="Time"/> is the round trip in ms, or -1
/// when it failed; usable as a routine wait. Host names are not resolved (an address is required).
/// </summary>
public sealed class NetworkPing : IWait
{
    private volatile bool _done;
    private int _time = -1;

    public NetworkPing(string address, int timeoutMs = 2000)
    {
        Address = address ?? "";
        if (!IPAddress.TryParse(Address, out var ip))
        {
            _done = true;
            return;
        }
        _ = Run(ip, timeoutMs);
    }

    public string Address { get; }

    public bool IsDone => _done;

    /// <summary>Round trip in milliseconds once done; -1 while running or after a failure.</summary>
    public int Time => _done ? Volatile.Read(ref _time) : -1;

    bool IWait.KeepWaiting => !_done;

    private async Task Run(IPAddress ip, int timeoutMs)
    {
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(ip, timeoutMs).ConfigureAwait(false);
            if (reply.Status == IPStatus.Success) Volatile.Write(ref _time, (int)Math.Max(1, reply.RoundtripTime));
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or NotSupportedException)
        {
            // A failed ping reports -1.
        }
        finally
        {
            _done = true;
        }
    }
}
