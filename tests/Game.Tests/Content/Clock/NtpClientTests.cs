/*
 * Checks how NtpClient turns an NTP answer into a UTC time and how it behaves on the wire. The
 * parsing tests hand prepared packets straight to FromAnswer, while the others run GetNetworkTime
 * against a LoopbackNtpServer or a host that does not exist. A failed query surfaces as an
 * InvalidOperationException, with the cause, where a test looks at it, as the inner exception. A
 * client serves one query and is disposed by it, so each test creates its own.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Core;

namespace Storyloom.Game.Tests.Content.Clock;

public class NtpClientTests
{
    /// <summary>
    /// 3,944,678,400 seconds are the 45,656 days from 1900 to 2025. The fraction is divided by
    /// 2^32, so 0x40000000 gives 250 ms, and 0xFFFFFFFF is cut to 999 ms instead of rounding up to
    /// the next second.
    /// </summary>
    [Theory]
    [InlineData(3_944_678_400u, 0x8000_0000u, "2025-01-01T00:00:00.500Z")]
    [InlineData(3_944_678_400u, 0x4000_0000u, "2025-01-01T00:00:00.250Z")]
    [InlineData(3_944_678_400u, 0xFFFF_FFFFu, "2025-01-01T00:00:00.999Z")]
    [InlineData(3_944_678_400u, 0u, "2025-01-01T00:00:00.000Z")]
    [InlineData(0u, 0u, "1900-01-01T00:00:00.000Z")]
    public void Reads_the_transmit_timestamp(uint seconds, uint fraction, string expected)
    {
        var time = NtpClient.FromAnswer(LoopbackNtpServer.Answer(seconds, fraction));

        // RoundtripKind keeps the Z as UTC; a plain Parse would convert to the local time of the
        // machine running the test.
        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind), time);
        // DateTime equality ignores Kind, so the line above would also accept a local time with
        // the same digits.
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    /// <summary>
    /// Fixes the era for the answers below, so that the result does not depend on the date on which
    /// the tests run.
    /// </summary>
    private static readonly DateTime s_reference2026 = new(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The 32-bit seconds wrap on 7 February 2036 06:28:16 UTC; the era is the one nearest the reference.</summary>
    [Theory]
    [InlineData(4_294_967_295u, 0u, "2026-06-01", "2036-02-07T06:28:15.000Z")]
    [InlineData(0u, 0x8000_0000u, "2026-06-01", "2036-02-07T06:28:16.500Z")]
    [InlineData(1u, 0u, "2026-06-01", "2036-02-07T06:28:17.000Z")]
    [InlineData(2_000_000u, 0u, "2036-01-20", "2036-03-01T10:01:36.000Z")]
    [InlineData(4_294_000_000u, 0u, "2036-03-01", "2036-01-27T01:46:40.000Z")]
    [InlineData(3_944_678_400u, 0u, "2090-01-01", "2025-01-01T00:00:00.000Z")]
    [InlineData(3_944_678_400u, 0u, "1990-01-01", "2025-01-01T00:00:00.000Z")]
    [InlineData(0u, 0u, "2040-01-01", "1900-01-01T00:00:00.000Z")]
    public void Takes_the_era_nearest_the_reference_time(uint seconds, uint fraction, string reference, string expected)
    {
        // The reference strings carry no zone, so they are read as UTC instead of local time.
        var referenceUtc = DateTime.Parse(reference, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

        var time = NtpClient.FromAnswer(LoopbackNtpServer.Answer(seconds, fraction), referenceUtc);

        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind), time);
    }

    /// <summary>
    /// Leap indicator 3 or stratum 0 is enough on its own to refuse the answer; the last row has
    /// both.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true)]
    [InlineData(1, 1, true)] // a leap second is announced: still synchronised
    [InlineData(2, 15, true)]
    [InlineData(3, 2, false)]
    [InlineData(0, 0, false)]
    [InlineData(3, 0, false)]
    public void An_unsynchronised_server_gives_no_time(int leap, byte stratum, bool answers)
    {
        using var server = new LoopbackNtpServer(() => LoopbackNtpServer.AnswerFor(new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc), leap, stratum));
        using var client = new NtpClient("127.0.0.1") { Port = server.Port, ReferenceTimeUtc = s_reference2026 };

        if (answers)
        {
            Assert.Equal(new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc), client.GetNetworkTime());
        }
        else
        {
            var error = Assert.Throws<InvalidOperationException>(() => client.GetNetworkTime());
            // The outer exception only says that the query failed; the reason for the refusal is
            // in the inner one.
            Assert.Contains("not synchronised", error.InnerException!.Message, StringComparison.Ordinal);
        }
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
        // 0x1B is 00 011 011 in bits: no leap warning, version 3, mode 3 for a client. The other
        // 47 bytes are sent as zeros.
        Assert.Equal(0x1B, server.LastRequest[0]);
        Assert.All(server.LastRequest[1..], b => Assert.Equal(0, b));
        Assert.True(client.IsDisposed); // one query per client: the socket is closed afterwards
    }

    [Fact]
    public void A_short_answer_keeps_the_unread_bytes_as_sent()
    {
        using var server = new LoopbackNtpServer(() => LoopbackNtpServer.Answer(3_944_678_400u, 0x8000_0000u, length: 40));
        using var client = new NtpClient("127.0.0.1") { Port = server.Port };

        // The answer ends at byte 40, just before the transmit timestamp. Those eight bytes keep
        // the zeros of the request, which read as the start of 1900.
        Assert.Equal(new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc), client.GetNetworkTime());
    }

    [Fact]
    public void No_answer_fails_with_an_invalid_operation_after_the_receive_timeout()
    {
        using var server = new LoopbackNtpServer(() => null);
        using var client = new NtpClient("127.0.0.1") { Port = server.Port };

        var error = Assert.Throws<InvalidOperationException>(() => client.GetNetworkTime());

        // The timeout shows as a SocketException inside, and the client is closed after a failure
        // as well.
        Assert.IsAssignableFrom<SocketException>(error.InnerException);
        Assert.True(client.IsDisposed);
    }

    [Fact]
    public void A_reply_from_another_sender_is_not_taken()
    {
        using var server = new LoopbackNtpServer(() => null);
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var client = new NtpClient("127.0.0.1") { Port = server.Port };
        // GetNetworkTime blocks until an answer or the timeout, so it runs on a task while this
        // thread plays the second sender.
        var query = Task.Run(client.GetNetworkTime);
        // The server has to see the request first, because only then is the client's address known
        // and the client waiting.
        Assert.True(SpinWait.SpinUntil(() => server.LastRemote != null, 2000));

        // The packet itself is well formed and synchronised, so only its source port can be the
        // reason for refusing it. The real server stays silent, and the query has to fail.
        stranger.Send(LoopbackNtpServer.Answer(3_944_678_400u, 0), server.LastRemote!);

        // Wait wraps the task's failure in an AggregateException, so the client's own exception is
        // one level down.
        var error = Assert.Throws<AggregateException>(() => query.Wait());
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }

    [Fact]
    public void An_unknown_host_fails_with_an_invalid_operation()
    {
        // The .invalid top-level domain is reserved and never resolves, so this fails at the name
        // lookup on any network.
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
