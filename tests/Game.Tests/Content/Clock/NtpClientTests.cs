using System.Net;
using System.Net.Sockets;
using Core;

namespace Storyloom.Game.Tests.Content.Clock;

public class NtpClientTests
{
    [Theory]
    [InlineData(3_944_678_400u, 0x8000_0000u, "2025-01-01T00:00:00.500Z")]
    [InlineData(3_944_678_400u, 0x4000_0000u, "2025-01-01T00:00:00.250Z")]
    [InlineData(3_944_678_400u, 0xFFFF_FFFFu, "2025-01-01T00:00:00.999Z")]
    [InlineData(3_944_678_400u, 0u, "2025-01-01T00:00:00.000Z")]
    [InlineData(0u, 0u, "1900-01-01T00:00:00.000Z")]
    public void Reads_the_transmit_timestamp(uint seconds, uint fraction, string expected)
    {
        var time = NtpClient.FromAnswer(LoopbackNtpServer.Answer(seconds, fraction));

        Assert.Equal(DateTime.Parse(expected, null, System.Globalization.DateTimeStyles.RoundtripKind), time);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    [Fact]
    public void Asks_a_real_responder_with_a_client_mode_packet()
    {
        using var server = new LoopbackNtpServer(() => LoopbackNtpServer.Answer(3_944_678_400u, 0x8000_0000u));
        using var client = new NtpClient("127.0.0.1") { Port = server.Port };

        var time = client.GetNetworkTime();

        Assert.Equal(new DateTime(2025, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc), time);
        Assert.NotNull(server.LastRequest);
        Assert.Equal(48, server.LastRequest!.Length);
        Assert.Equal(0x1B, server.LastRequest[0]);
        Assert.All(server.LastRequest[1..], b => Assert.Equal(0, b));
        Assert.True(client.IsDisposed); // one query per client: the socket is closed afterwards
    }

    [Fact]
    public void A_short_answer_keeps_the_unread_bytes_as_sent()
    {
        using var server = new LoopbackNtpServer(() => LoopbackNtpServer.Answer(3_944_678_400u, 0x8000_0000u, length: 40));
        using var client = new NtpClient("127.0.0.1") { Port = server.Port };

        Assert.Equal(new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc), client.GetNetworkTime());
    }

    [Fact]
    public void No_answer_fails_with_an_invalid_operation_after_the_receive_timeout()
    {
        using var server = new LoopbackNtpServer(() => null);
        using var client = new NtpClient("127.0.0.1") { Port = server.Port };

        var error = Assert.Throws<InvalidOperationException>(() => client.GetNetworkTime());

        Assert.IsAssignableFrom<SocketException>(error.InnerException);
        Assert.True(client.IsDisposed);
    }

    [Fact]
    public void A_reply_from_another_sender_is_not_taken()
    {
        using var server = new LoopbackNtpServer(() => null);
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var client = new NtpClient("127.0.0.1") { Port = server.Port };
        var query = Task.Run(client.GetNetworkTime);
        Assert.True(SpinWait.SpinUntil(() => server.LastRemote != null, 2000));

        stranger.Send(LoopbackNtpServer.Answer(3_944_678_400u, 0), server.LastRemote!);

        var error = Assert.Throws<AggregateException>(() => query.Wait());
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }

    [Fact]
    public void An_unknown_host_fails_with_an_invalid_operation()
    {
        using var client = new NtpClient("host.invalid");

        Assert.Throws<InvalidOperationException>(() => client.GetNetworkTime());
    }

    [Fact]
    public void Releasing_twice_does_nothing_the_second_time()
    {
        var client = new NtpClient("127.0.0.1");
        client.Dispose();
        client.Dispose();

        Assert.True(client.IsDisposed);
    }
}
