/*
 * Runs the WorldTime component against peers on this machine and checks which source it takes its
 * time from, in the order header, NTP, second NTP, database, device. The refresh tests share one
 * path: start the peers, start an engine run, add a clock whose settings point at those peers,
 * step once, then call Refresh, which steps the engine until the clock is ready. The asserts then
 * read the clock's public fields and its status text, in which the chosen source carries an [x]
 * mark. The peers and runs are disposable and belong to the test that made them.
 */
using System.Diagnostics;
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Content.Clock;

public class WorldTimeTests
{
    private const int ClosedPort = 1;

    /// <summary>
    /// Fixed, so a fall back to the device clock can be compared exactly. Its year is itself
    /// plausible, which is why the tests tell a fall back by the verified flag or the label and not
    /// by the year.
    /// </summary>
    private static readonly DateTime s_device = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Which peers answer, and with what year; null = that peer is silent or absent.</summary>
    public static TheoryData<int?, int?, int?, bool, string, bool> Sources => new()
    {
        { 2026, 2027, 2028, true, WorldTime.HeaderLabel, true },
        { 2024, 2027, 2028, true, WorldTime.NtpLabel, true },
        { null, 2024, 2028, false, WorldTime.SecondNtpLabel, true },
        { null, null, null, true, WorldTime.DatabaseLabel, true },
        { 2024, 2024, 2024, false, WorldTime.DeviceLabel, false },
        { null, null, null, false, WorldTime.DeviceLabel, false },
    };

    /// <summary>
    /// A year before 2025 counts as no answer. In the third row the header peer is absent and NTP
    /// says 2024, so the second NTP with 2028 wins; in the fifth all three say 2024 and nobody is
    /// signed in, so only the unverified device time is left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sources))]
    public void The_first_plausible_source_in_order_wins(int? httpYear, int? ntpYear, int? secondYear, bool signedIn, string chosen, bool verified)
    {
        using var peers = new Peers(httpYear, ntpYear, secondYear);
        // A signed-in run brings its own engine, so a headless one is started only without it.
        // Exactly one of the two is non-null, which the null-forgiving operator below relies on.
        using var run = signedIn ? SignedInRun.Start() : null;
        using var headless = run == null ? HeadlessRunner.Start() : null;
        var engine = run?.Engine ?? headless!;
        var clock = peers.CreateClock();
        engine.Step();

        var took = Refresh(engine, clock);

        Assert.Equal(verified, clock.verified);
        // The chosen time has moved on by the wait for the slower sources (the device time is read last).
        Assert.InRange(clock.currentTime - Expected(chosen, clock), TimeSpan.Zero, chosen == WorldTime.DeviceLabel ? TimeSpan.Zero : took);
        // The day number has to follow the chosen time and not one of the rejected sources.
        Assert.Equal(clock.currentTime.DayOfYear, clock.dayOfYear);
        Assert.Single(Marks(clock.statusText));
        // The space after the name keeps a name that is merely the start of a longer one from
        // matching.
        Assert.Contains($"[x] {StatusName(chosen)} ", clock.statusText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every network peer is absent, so the signed-in database is the only source that can verify
    /// the time.
    /// </summary>
    [Fact]
    public async Task Only_the_database_answering_sets_the_server_time_in_whole_seconds()
    {
        using var peers = new Peers(null, null, null);
        using var run = SignedInRun.Start();
        var clock = peers.CreateClock();
        run.Engine.Step();

        Refresh(run.Engine, clock);

        // Reads back the value the refresh left under the server time key, to compare the clock
        // with what the database really holds.
        var read = run.UserNode.Child(clock.settings.ServerTimeKey).GetValueAsync();
        // The await below does not step the engine, so the read is driven to its end here first.
        run.Engine.StepUntil(() => read.IsCompleted, 10_000);
        var stored = ulong.Parse((await read).GetRawJsonValue()!, System.Globalization.CultureInfo.InvariantCulture);
        // The stored number is in milliseconds. Integer division drops the fraction: 1999 would
        // give 1, not 2.
        Assert.Equal(stored / 1000, game_Data.CurrentTime);
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(stored / 1000).ToLocalTime(), clock.databaseTime);
        Assert.True(clock.verified);
    }

    /// <summary>
    /// The HTTP peer hangs and both NTP sources ask the same silent responder, so nothing but the
    /// 0.5 second limit can end the wait. Without that limit Refresh would give up after 20 seconds
    /// and fail the test.
    /// </summary>
    [Fact]
    public void Silent_peers_still_reach_ready_by_the_time_limit_on_the_device_clock()
    {
        using var silentNtp = new LoopbackNtpServer(() => null);
        using var hanging = new HangingServer();
        using var run = HeadlessRunner.Start();
        var clock = new SceneObject("Clock").AddComponent<WorldTime>();
        clock.settings = new WorldTimeSettings
        {
            TimeUrls = [hanging.Url],
            NtpHost = "127.0.0.1",
            SecondNtpHost = "127.0.0.1",
            NtpPort = silentNtp.Port,
            SecondNtpPort = silentNtp.Port,
            SourceTimeoutSeconds = 0.5,
        };
        clock.deviceClock = () => s_device;
        run.Step();

        Refresh(run, clock);

        Assert.False(clock.verified);
        Assert.Equal(s_device, clock.currentTime);
    }

    [Fact]
    public void A_failed_ntp_source_keeps_the_time_it_gave_before()
    {
        // The responder's lambda captures this variable, so setting it to false later silences the
        // same server on the same port.
        var answer = true;
        using var ntp = new LoopbackNtpServer(() => answer ? LoopbackNtpServer.AnswerFor(new DateTime(2027, 5, 6, 7, 8, 9, DateTimeKind.Utc)) : null);
        using var run = HeadlessRunner.Start();
        var clock = new SceneObject("Clock").AddComponent<WorldTime>();
        clock.settings = new WorldTimeSettings
        {
            TimeUrls = ["http://127.0.0.1:1/"],
            NtpHost = "127.0.0.1",
            SecondNtpHost = "127.0.0.1",
            NtpPort = ntp.Port,
            SecondNtpPort = ClosedPort,
            SourceTimeoutSeconds = 4,
        };
        run.Step();
        Refresh(run, clock);
        // DateTime is a value type, so this copy keeps the first result whatever the second
        // refresh does to the field.
        var first = clock.ntpTime;

        answer = false;
        Refresh(run, clock);

        // Shows that the first refresh really received the answer; without it, two untouched
        // default values would pass the last comparison.
        Assert.Equal(new DateTime(2027, 5, 6, 7, 8, 9, DateTimeKind.Utc).ToLocalTime(), first);
        Assert.False(clock.ntpValid);
        Assert.Equal(first, clock.ntpTime);
    }

    /// <summary>
    /// The peer is alive and only the scheme in its address is changed, so the port itself would
    /// accept a connection. The logged error has to mention https, which tells a refusal because of
    /// the scheme from an ordinary failed connection.
    /// </summary>
    [Fact]
    public void A_plain_http_time_url_is_refused_and_counts_as_failed()
    {
        using var peers = new Peers(2026, null, null);
        using var run = HeadlessRunner.Start();
        var clock = peers.CreateClock();
        // Replaces the settings made by CreateClock as a whole, so the certificate pin set there
        // is gone too; the fixed device clock stays.
        clock.settings = new WorldTimeSettings
        {
            TimeUrls = [peers.Http!.Url.Replace("https:", "http:", StringComparison.Ordinal)],
            NtpHost = "127.0.0.1",
            SecondNtpHost = "127.0.0.1",
            NtpPort = ClosedPort,
            SecondNtpPort = ClosedPort,
            SourceTimeoutSeconds = 2,
        };
        run.Step();

        Refresh(run, clock);

        Assert.False(clock.headerValid);
        Assert.Contains(run.Errors, e => e.Contains("https", StringComparison.Ordinal));
    }

    [Fact]
    public void A_database_that_refuses_opens_the_error_window_once_per_refresh()
    {
        using var peers = new Peers(null, null, null);
        using var run = SignedInRun.Start();
        var clock = peers.CreateClock();
        run.Engine.Step();
        game_Data.UID = "someone-else"; // both the write and the read are refused
        // Capturing starts after the sign-in and the first step, so only lines logged by the
        // refresh are counted.
        using var log = LogCapture.Start();

        Refresh(run.Engine, clock);

        // Two operations are refused but one error line is allowed, so a second report within the
        // same refresh fails here.
        Assert.Single(log.At(LogLevel.Error), l => l.StartsWith("Authentication error", StringComparison.Ordinal));
        Assert.False(clock.databaseValid);
        Assert.True(clock.ready);
    }

    [Fact]
    public void The_last_day_of_a_leap_year_is_day_366()
    {
        // The year argument is still needed, because the date server starts only when it is given;
        // httpDate then replaces the default of 1 July. 2028 has 366 days, so its 31 December is
        // day 366.
        using var peers = new Peers(2028, null, null, httpDate: new DateTimeOffset(2028, 12, 31, 12, 0, 0, TimeSpan.Zero));
        using var run = HeadlessRunner.Start();
        var clock = peers.CreateClock();
        run.Step();

        Refresh(run, clock);

        Assert.Equal(366, clock.dayOfYear);
    }

    /// <summary>
    /// In NTP a leap indicator of 3 means the server's clock is not synchronised, and stratum 0 is
    /// no usable time level. The first row is the control: the same date with sound values is
    /// accepted, so the date cannot be the cause of the other two refusals.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true)]
    [InlineData(3, 2, false)]
    [InlineData(0, 0, false)]
    public void A_server_that_says_it_is_not_synchronised_is_no_good_answer(int leap, byte stratum, bool verified)
    {
        var given = new DateTime(2027, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        using var ntp = new LoopbackNtpServer(() => LoopbackNtpServer.AnswerFor(given, leap, stratum));
        using var run = HeadlessRunner.Start();
        var clock = ClockAsking(ntpPort: ntp.Port);
        run.Step();

        Refresh(run, clock);

        Assert.Equal(verified, clock.verified);
        Assert.Equal(verified, clock.ntpValid);
        // The other network sources point at closed ports and nobody is signed in, so a refused
        // NTP answer leaves only the device.
        Assert.Equal(verified ? WorldTime.NtpLabel : WorldTime.DeviceLabel, ChosenLabel(clock));
    }

    /// <summary>
    /// NTP counts seconds since 1900 in 32 bits, which wrap on 7 February 2036 at 06:28:16 UTC. The
    /// date used here is 1,999,904 seconds past that point; read in the first era, that number
    /// would mean 24 January 1900 and be rejected as implausible.
    /// </summary>
    [Fact]
    public void A_time_past_the_2036_wrap_of_the_ntp_seconds_is_read_in_its_own_era()
    {
        var given = new DateTime(2036, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        using var ntp = new LoopbackNtpServer(() => LoopbackNtpServer.AnswerFor(given));
        using var run = HeadlessRunner.Start();
        var clock = ClockAsking(ntpPort: ntp.Port);
        run.Step();

        Refresh(run, clock);

        Assert.Equal(given.ToLocalTime(), clock.ntpTime);
        Assert.True(clock.verified);
        Assert.Equal(2036, clock.currentTime.Year);
    }

    [Fact]
    public void The_chosen_time_moves_on_by_the_wait_for_a_silent_source()
    {
        var given = new DateTime(2027, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        using var ntp = new LoopbackNtpServer(() => LoopbackNtpServer.AnswerFor(given));
        using var hanging = new HangingServer();
        using var run = HeadlessRunner.Start();
        var clock = ClockAsking(ntpPort: ntp.Port, timeUrl: hanging.Url, timeoutSeconds: 1.5);
        run.Step();

        var took = Refresh(run, clock);

        // The source's own field keeps the time as it was received; only currentTime is moved on,
        // here from 07:08:09 UTC to about 07:08:10.5. The range below starts at 1 second to leave
        // slack under the 1.5 second limit.
        Assert.Equal(given.ToLocalTime(), clock.ntpTime);
        Assert.Equal(WorldTime.NtpLabel, ChosenLabel(clock));
        // The NTP answer came at once, the HTTP source was given up after 1.5 s.
        Assert.InRange(clock.currentTime - clock.ntpTime, TimeSpan.FromSeconds(1), took);
    }

    /// <summary>
    /// Builds a clock with at most one NTP peer and one HTTP address, for the tests that need no
    /// Peers. With the default address the header source is refused, and the second NTP source is
    /// refused in each case.
    /// </summary>
    private static WorldTime ClockAsking(int ntpPort, string timeUrl = "https://127.0.0.1:1/", double timeoutSeconds = 4)
    {
        var clock = new SceneObject("Clock").AddComponent<WorldTime>();
        clock.settings = new WorldTimeSettings
        {
            TimeUrls = [timeUrl],
            NtpHost = "127.0.0.1",
            SecondNtpHost = "127.0.0.1",
            NtpPort = ntpPort,
            SecondNtpPort = ClosedPort,
            SourceTimeoutSeconds = timeoutSeconds,
        };
        clock.deviceClock = () => s_device;
        return clock;
    }

    /// <summary>
    /// Single throws when no label or more than one is marked, so asking for the label also checks
    /// that exactly one source was chosen.
    /// </summary>
    private static string ChosenLabel(WorldTime clock) =>
        new[] { WorldTime.HeaderLabel, WorldTime.NtpLabel, WorldTime.SecondNtpLabel, WorldTime.DatabaseLabel, WorldTime.DeviceLabel }
            .Single(label => clock.statusText.Contains($"[x] {StatusName(label)} ", StringComparison.Ordinal));

    /// <summary>
    /// The first two rows sit on either side of the limit. 1900 is the year an NTP time of zero
    /// stands for, so an empty timestamp is not taken for a real one.
    /// </summary>
    [Theory]
    [InlineData(2024, false)]
    [InlineData(2025, true)]
    [InlineData(1900, false)]
    public void Plausible_times_start_in_2025(int year, bool plausible) =>
        Assert.Equal(plausible, WorldTime.IsPlausibleTime(new DateTime(year, 6, 1)));

    /// <summary>
    /// Returns the real time the refresh took, which callers use as the upper bound for how far the
    /// chosen time may have moved on. The 20 second cap lies above the source timeouts used here,
    /// so reaching it means the clock is stuck.
    /// </summary>
    private static TimeSpan Refresh(HeadlessRunner engine, WorldTime clock)
    {
        var watch = Stopwatch.StartNew();
        clock.RefreshTime();
        // The flag has to drop within the call itself. If it stayed set from an earlier refresh,
        // the loop below would end at once and the asserts would see old values.
        Assert.False(clock.ready);
        while (!clock.ready && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            engine.Step();
            // The peers answer in real time, so the loop yields between steps and does not spin.
            Thread.Sleep(2);
        }

        Assert.True(clock.ready, "the clock never became ready");
        return watch.Elapsed;
    }

    /// <summary>
    /// Gives the time the clock recorded for the source, not the date the peer was told to send, so
    /// the caller measures only the move from that time to currentTime.
    /// </summary>
    private static DateTime Expected(string label, WorldTime clock) => label switch
    {
        WorldTime.HeaderLabel => clock.headerTime,
        WorldTime.NtpLabel => clock.ntpTime,
        WorldTime.SecondNtpLabel => clock.secondNtpTime,
        WorldTime.DatabaseLabel => clock.databaseTime,
        _ => s_device,
    };

    private static string StatusName(string label) => label switch
    {
        WorldTime.DatabaseLabel => "DB",
        _ => label,
    };

    /// <summary>
    /// Counts marks by the parts between the bars, so the caller can tell one chosen source from
    /// several.
    /// </summary>
    private static List<string> Marks(string status) =>
        status.Split('|').Where(part => part.Trim().StartsWith("[x]", StringComparison.Ordinal)).ToList();

    /// <summary>The local peers of one case: an HTTPS date server and two NTP responders, each optional.</summary>
    private sealed class Peers : IDisposable
    {
        /// <summary>
        /// A null year leaves that peer unstarted. The default dates fall in July, August and
        /// September, so two peers given the same year still send different times.
        /// </summary>
        public Peers(int? httpYear, int? ntpYear, int? secondYear, DateTimeOffset? httpDate = null)
        {
            if (httpYear is { } y)
            {
                Http = new LoopbackDateServer(() => httpDate ?? new DateTimeOffset(y, 7, 1, 10, 0, 0, TimeSpan.Zero));
            }

            if (ntpYear is { } n)
            {
                Ntp = new LoopbackNtpServer(() => LoopbackNtpServer.AnswerFor(new DateTime(n, 8, 1, 10, 0, 0, DateTimeKind.Utc)));
            }

            if (secondYear is { } s)
            {
                SecondNtp = new LoopbackNtpServer(() => LoopbackNtpServer.AnswerFor(new DateTime(s, 9, 1, 10, 0, 0, DateTimeKind.Utc)));
            }
        }

        public LoopbackDateServer? Http { get; }

        public LoopbackNtpServer? Ntp { get; }

        public LoopbackNtpServer? SecondNtp { get; }

        /// <summary>
        /// Needs no peer to exist: a missing one gives the closed port, and without an HTTPS peer
        /// the certificate pin is null.
        /// </summary>
        public WorldTime CreateClock()
        {
            var clock = new SceneObject("Clock").AddComponent<WorldTime>();
            // Absent peers point at a closed port, which refuses at once.
            clock.settings = new WorldTimeSettings
            {
                TimeUrls = [Http?.Url ?? "https://127.0.0.1:1/"],
                NtpHost = "127.0.0.1",
                SecondNtpHost = "127.0.0.1",
                NtpPort = Ntp?.Port ?? ClosedPort,
                SecondNtpPort = SecondNtp?.Port ?? ClosedPort,
                PinnedCertificateSha256 = Http?.CertificateSha256,
                SourceTimeoutSeconds = 4,
            };
            clock.deviceClock = () => s_device;
            return clock;
        }

        /// <summary>
        /// The tests declare their peers before the run, and using variables are disposed in
        /// reverse, so the engine is gone before the servers it talks to.
        /// </summary>
        public void Dispose()
        {
            Http?.Dispose();
            Ntp?.Dispose();
            SecondNtp?.Dispose();
        }
    }
}
