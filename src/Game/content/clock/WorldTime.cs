/*
 * Runs each refresh as one coroutine, SyncTimeRoutine, which clears the flags, starts a query
 * routine per source and waits for all of them. Each query writes its local time, valid flag and
 * answer tick into its own fields; a failed one leaves its flag false and the others carry on.
 * ChooseTimeSource then reads those fields, and ApplyTimeSource publishes the result, setting
 * ready last. That result is a snapshot: currentTime is not moved on here between refreshes, so a
 * user such as TimerGifts adds elapsed time itself. NTP queries run on worker threads and hand
 * back only a value.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// The world clock every time rule of the game reads. A refresh asks four sources side by side (an HTTP date header,
/// two NTP servers and the cloud database's server time), takes the first plausible answer in that order, and falls
/// back to the device clock. Users call <see cref="RefreshTime"/> and wait for <see cref="ready"/>.
/// </summary>
public class WorldTime : Orvek.MonobehSingleton<WorldTime>
{
    public const int MinPlausibleYear = 2025;

    /// <summary>
    /// The labels are also keys: BuildStatusText compares them to mark the chosen source, so they
    /// must stay distinct.
    /// </summary>
    public const string HeaderLabel = "HTTP";
    public const string NtpLabel = "NTP";
    public const string SecondNtpLabel = "NTP2";
    public const string DatabaseLabel = "Database";
    public const string DeviceLabel = "Device";

    private const string DateHeaderName = "Date";
    private const string EmptyMarker = " ";
    private const string ChosenMarker = "x";
    /// <summary>
    /// Placeholders come in pairs of mark and time; their order must match the arguments in
    /// BuildStatusText.
    /// </summary>
    private const string StatusFormat = "[{0}] HTTP {1} | [{2}] NTP {3} | [{4}] NTP2 {5} | [{6}] DB {7} | [{8}] Device {9}";
    private const string StatusTimeFormat = "yyyy-MM-dd HH:mm:ss";
    private const string DatabaseCancelledMessage = "The server time request was cancelled.";
    private const string DatabaseFailedMessage = "The server time could not be read.";

    public DateTime currentTime;
    public int dayOfYear;
    public bool ready;
    public bool verified;
    public string statusText = string.Empty;

    /// <summary>
    /// A new query clears only the valid flag, so a time here may be left from an earlier refresh.
    /// Check the flag before using the time.
    /// </summary>
    public DateTime headerTime;
    public bool headerValid;
    public DateTime ntpTime;
    public bool ntpValid;
    public DateTime secondNtpTime;
    public bool secondNtpValid;
    public DateTime databaseTime;
    public bool databaseValid;
    public DateTime deviceTime;

    public List<string> timeUrls;
    public DatabaseReference? databaseRoot;
    public Task? databaseTask;

    /// <summary>Which peers the sources ask; tests replace it before a refresh.</summary>
    public WorldTimeSettings settings = WorldTimeSettings.Default;

    // The device clock, replaceable so tests can pin it.
    public Func<DateTime> deviceClock = () => DateTime.Now;

    /// <summary>
    /// Goes up by one per refresh. A database query keeps the number it started with, so an error
    /// it reports can be matched to its refresh.
    /// </summary>
    private int _refreshGeneration;
    private bool _errorShownThisRefresh;

    // When each source's time was taken (stopwatch ticks): the chosen time is moved on by what has passed since,
    // as the refresh waits for the slowest source before it chooses.
    private long _headerTakenAt;
    private long _ntpTakenAt;
    private long _secondNtpTakenAt;
    /// <summary>
    /// Taken when the write ended, not the read, so the time spent reading counts as elapsed when
    /// the source is chosen.
    /// </summary>
    private long _databaseTakenAt;

    /// <summary>
    /// Field initialisers run before this body, so settings is already set. Start copies the list
    /// again in case settings was replaced in between; after Start, a new settings object changes
    /// hosts, ports and timeout but not timeUrls.
    /// </summary>
    public WorldTime()
    {
        timeUrls = settings.TimeUrls.ToList();
    }

    protected override void Start()
    {
        timeUrls = settings.TimeUrls.ToList();
        databaseRoot = game_Data.HasInstance ? game_Data.Instance.databaseRoot : null;
    }

    public DateTime GetCurrentTime() => currentTime;

    /// <summary>
    /// Looks at the year alone: 2025 passes because it is above 2024, while 2024 or an unset date
    /// (year 1) fails. The queries pass local time.
    /// </summary>
    public static bool IsPlausibleTime(DateTime time) => time.Year > MinPlausibleYear - 1;

    public void RefreshTime() => StartRoutine(SyncTimeRoutine());

    public IEnumerator SyncTimeRoutine()
    {
        verified = false;
        ready = false;
        _refreshGeneration++;
        _errorShownThisRefresh = false;

        // All four start before the first wait, so a refresh lasts as long as its slowest source,
        // not the sum. With the 6-second default that is about 12 seconds at worst, as the
        // database write and read each get their own limit.
        var header = StartRoutine(QueryHeaderTime());
        var ntp = StartRoutine(QueryNtpTime());
        var secondNtp = StartRoutine(QuerySecondNtpTime());
        var database = StartRoutine(QueryDatabaseTime());
        yield return header;
        yield return ntp;
        yield return secondNtp;
        yield return database;

        // Read after the waits, so unlike the other times it needs no correction for time passed.
        deviceTime = deviceClock();
        ChooseTimeSource();
    }

    private IEnumerator QueryHeaderTime()
    {
        headerValid = false;
        var url = timeUrls.Count > 0 ? timeUrls[0] : string.Empty;
        // A refused address ends only this source: headerValid is already false, so the choice
        // moves on to the next one.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"World clock: {HeaderLabel} time request refused: the time URL must be an https address");
            ReportTimeSourceFailure(HeaderLabel);
            yield break;
        }

        using var request = WebRequest.Head(uri.AbsoluteUri);
        request.TimeoutSeconds = (float)settings.SourceTimeoutSeconds;
        if (!string.IsNullOrEmpty(settings.PinnedCertificateSha256))
        {
            request.CertificateHandler = new PinnedCertificate(settings.PinnedCertificateSha256);
        }

        request.Send();
        yield return request;

        if (request.Result == WebRequestResult.Success)
        {
            var header = request.GetResponseHeader(DateHeaderName);
            // A date without an offset is read as UTC, then turned into local time like the other
            // sources: 10:00 GMT becomes 12:00 on a UTC+2 device. A missing header fails the parse
            // and lands in the else branch.
            if (DateTimeOffset.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date))
            {
                headerTime = date.UtcDateTime.ToLocalTime();
                _headerTakenAt = Stopwatch.GetTimestamp();
                headerValid = IsPlausibleTime(headerTime);
                Log.Info($"World clock: {HeaderLabel} time {headerTime.ToString(StatusTimeFormat, CultureInfo.InvariantCulture)}, plausible {headerValid}");
            }
            else
            {
                Log.Error($"World clock: the {DateHeaderName} header of the time answer is missing or unreadable");
            }
        }
        else
        {
            Log.Error($"World clock: {HeaderLabel} time request failed: {request.Error}");
            ReportTimeSourceFailure(HeaderLabel);
        }
    }

    private IEnumerator QueryNtpTime()
    {
        ntpValid = false;
        // Host, port and reference time are copied before the task starts, so the worker thread
        // does not touch settings or deviceClock.
        var host = settings.NtpHost;
        var port = settings.NtpPort;
        var reference = deviceClock().ToUniversalTime();
        var fetch = Task.Run(() => FetchNtpTime(host, port, reference, NtpLabel));
        yield return WaitForTask(fetch);
        // The wait also ends at the deadline, so completion is tested before the result is read;
        // the minimum date marks a failed query. The worker is not cancelled on a timeout: its
        // late answer is ignored, but a late failure is still logged and reported.
        if (fetch.IsCompletedSuccessfully && fetch.CompletedResult().Utc != DateTime.MinValue)
        {
            ntpTime = fetch.CompletedResult().Utc.ToLocalTime();
            _ntpTakenAt = fetch.CompletedResult().TakenAt;
            ntpValid = IsPlausibleTime(ntpTime);
            Log.Info($"World clock: {NtpLabel} time {ntpTime.ToString(StatusTimeFormat, CultureInfo.InvariantCulture)}, plausible {ntpValid}");
        }
    }

    private IEnumerator QuerySecondNtpTime()
    {
        secondNtpValid = false;
        var host = settings.SecondNtpHost;
        var port = settings.SecondNtpPort;
        var reference = deviceClock().ToUniversalTime();
        var fetch = Task.Run(() => FetchNtpTime(host, port, reference, SecondNtpLabel));
        yield return WaitForTask(fetch);
        if (fetch.IsCompletedSuccessfully && fetch.CompletedResult().Utc != DateTime.MinValue)
        {
            secondNtpTime = fetch.CompletedResult().Utc.ToLocalTime();
            _secondNtpTakenAt = fetch.CompletedResult().TakenAt;
            secondNtpValid = IsPlausibleTime(secondNtpTime);
            Log.Info($"World clock: {SecondNtpLabel} time {secondNtpTime.ToString(StatusTimeFormat, CultureInfo.InvariantCulture)}, plausible {secondNtpValid}");
        }
    }

    // Waits for a source's task, for at most the source timeout. An NTP socket gives up after its own receive
    // timeout, but name resolution has none: the limit covers both.
    private WaitUntil WaitForTask(Task task)
    {
        // The limit counts from this call, not from the start of the refresh. The task may still
        // be running when the wait ends, so callers must check its state.
        var deadline = Deadline();
        return new WaitUntil(() => task.IsCompleted || Stopwatch.GetTimestamp() >= deadline);
    }

    /// <summary>
    /// Runs on a worker thread and hands back only a time and when it arrived: the minimum date value when the
    /// query failed. The device time (UTC) only picks the era of the answer's seconds.
    /// </summary>
    private static NtpReading FetchNtpTime(string host, int port, DateTime referenceUtc, string label)
    {
        try
        {
            using var client = new NtpClient(host) { Port = port, ReferenceTimeUtc = referenceUtc };
            var time = client.GetNetworkTime();
            // The tick is taken on the worker as the answer arrives; taken after the routine
            // resumes, it would miss the delay in between.
            return new NtpReading(time, Stopwatch.GetTimestamp());
        }
        catch (Exception e)
        {
            Log.Error($"World clock: {label} query failed: {e.Message}");
            // The analytics facade belongs to the main thread.
            MainThread.Post(() => ReportTimeSourceFailure(label));
            return new NtpReading(DateTime.MinValue, 0);
        }
    }

    private readonly record struct NtpReading(DateTime Utc, long TakenAt);

    private IEnumerator QueryDatabaseTime()
    {
        databaseValid = false;
        // Looks again on each query while the root is null, as game_Data may not have existed when
        // Start ran.
        var root = databaseRoot ??= game_Data.HasInstance ? game_Data.Instance.databaseRoot : null;
        if (root == null || string.IsNullOrEmpty(game_Data.UID))
        {
            // Nobody is signed in yet: the user node cannot be written, which is no error.
            yield break;
        }

        var generation = _refreshGeneration;
        DatabaseReference node;
        // Only the path is built inside the try, because C# allows no yield return in a try block
        // that has a catch.
        try
        {
            node = root.Child(game_Data.UID).Child(settings.ServerTimeKey);
        }
        catch (Exception e)
        {
            Log.Error($"World clock: server time path refused: {e.Message}");
            yield break;
        }

        // The write makes the server store its own time; the value becomes known here only through
        // the read below.
        var write = node.SetValueAsync(ServerValue.Timestamp);
        databaseTask = write;
        yield return WaitForTask(write);
        var writtenAt = Stopwatch.GetTimestamp(); // the server stamped the time while writing
        // Still incomplete means the deadline passed: the source gives up without reading, and
        // databaseValid stays false.
        if (!write.IsCompleted)
        {
            ShowDatabaseError(DatabaseFailedMessage, generation);
            yield break;
        }

        if (write.IsCanceled || write.IsFaulted)
        {
            ShowDatabaseError(write.IsCanceled ? DatabaseCancelledMessage : DatabaseFailedMessage, generation);
        }

        var read = node.GetValueAsync();
        databaseTask = read;
        yield return WaitForTask(read);
        OnServerTimeRead(read, generation, writtenAt);
    }

    // Peers answer in wall time, whatever the game clock does (it may be paused or stepped).
    private long Deadline() =>
        Stopwatch.GetTimestamp() + (long)(settings.SourceTimeoutSeconds * Stopwatch.Frequency);

    private void OnServerTimeRead(Task<DataSnapshot> read, int generation, long writtenAt)
    {
        if (!read.IsCompleted || read.IsCanceled || read.IsFaulted)
        {
            ShowDatabaseError(read.IsCanceled ? DatabaseCancelledMessage : DatabaseFailedMessage, generation);
            return;
        }

        var raw = read.CompletedResult().GetRawJsonValue();
        // NumberStyles.None accepts digits only, so a missing value, a sign, quotes, a fraction or
        // an overflow all skip this source.
        if (!ulong.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out var ms))
        {
            Log.Warning("World clock: the stored server time is not a number; the database source is skipped");
            return;
        }

        // Whole-number division drops the milliseconds: 1999 ms becomes 1 s.
        var seconds = ms / 1000;
        // Holds UTC seconds since the Unix epoch, and is set even when another source is chosen
        // afterwards.
        game_Data.CurrentTime = seconds;
        databaseTime = DateTime.UnixEpoch.AddSeconds(seconds).ToLocalTime();
        _databaseTakenAt = writtenAt;
        databaseValid = IsPlausibleTime(databaseTime);
        Log.Info($"World clock: {DatabaseLabel} time {databaseTime.ToString(StatusTimeFormat, CultureInfo.InvariantCulture)}, plausible {databaseValid}");
    }

    private void ShowDatabaseError(string message, int generation)
    {
        // Offline, every refresh would otherwise stack error windows; one per refresh is enough.
        if (_errorShownThisRefresh && generation == _refreshGeneration)
        {
            return;
        }

        _errorShownThisRefresh = true;
        if (game_Data.HasInstance)
        {
            game_Data.Instance.ShowAuthError(message);
        }
        else
        {
            Log.Error($"World clock: {message}");
        }
    }

    private void ChooseTimeSource()
    {
        // Each time is moved on to now: a header time of 10:00:00 taken 4 seconds ago is applied
        // as 10:00:04. verified is set before each ApplyTimeSource call because that method reads
        // it for its log line.
        if (headerValid)
        {
            verified = true;
            ApplyTimeSource(headerTime + Since(_headerTakenAt), HeaderLabel);
        }
        else if (ntpValid)
        {
            verified = true;
            ApplyTimeSource(ntpTime + Since(_ntpTakenAt), NtpLabel);
        }
        else if (secondNtpValid)
        {
            verified = true;
            ApplyTimeSource(secondNtpTime + Since(_secondNtpTakenAt), SecondNtpLabel);
        }
        else if (databaseValid)
        {
            verified = true;
            ApplyTimeSource(databaseTime + Since(_databaseTakenAt), DatabaseLabel);
        }
        else
        {
            // The device clock still makes the refresh end with ready set, so waiters are not left
            // hanging offline; verified tells them the time was not confirmed.
            verified = false;
            ApplyTimeSource(deviceTime, DeviceLabel);
        }
    }

    /// <summary>
    /// Uses stopwatch ticks, so changing the device clock during a refresh does not distort the
    /// correction.
    /// </summary>
    private static TimeSpan Since(long takenAt) => Stopwatch.GetElapsedTime(takenAt);

    private void ApplyTimeSource(DateTime time, string label)
    {
        currentTime = time;
        dayOfYear = time.DayOfYear;
        var word = verified ? "verified" : "unverified";
        Log.Warning($"World clock: {word} time from {label}: {currentTime.ToString(StatusTimeFormat, CultureInfo.InvariantCulture)}, day {dayOfYear}");
        BuildStatusText(label);
        // Set last, so whoever waits for ready finds the time, day and status text already filled
        // in.
        ready = true;
    }

    /// <summary>
    /// Shows the times as they were received, without the correction, so the marked one can lag
    /// behind currentTime.
    /// </summary>
    private void BuildStatusText(string label)
    {
        string Mark(string source) => source == label ? ChosenMarker : EmptyMarker;
        string Show(DateTime t) => t.ToString(StatusTimeFormat, CultureInfo.InvariantCulture);
        statusText = string.Format(
            CultureInfo.InvariantCulture,
            StatusFormat,
            Mark(HeaderLabel), Show(headerTime),
            Mark(NtpLabel), Show(ntpTime),
            Mark(SecondNtpLabel), Show(secondNtpTime),
            Mark(DatabaseLabel), Show(databaseTime),
            Mark(DeviceLabel), Show(deviceTime));
    }

    /// <summary>
    /// Must run on the main thread, which is why FetchNtpTime posts it there. Without an analytics
    /// instance the report is dropped.
    /// </summary>
    private static void ReportTimeSourceFailure(string label)
    {
        if (AnalyticsManager.HasInstance)
        {
            AnalyticsManager.Instance.ReportTimeSourceFailure(label);
        }
    }

    /// <summary>With a pin only that certificate is trusted, whatever the system store says.</summary>
    private sealed class PinnedCertificate(string sha256Hex) : CertificateHandler
    {
        /// <summary>
        /// Hashes the whole certificate as received, not just its key, so a renewed certificate
        /// needs a new pin. The pin may be in either letter case but must have no separators, as
        /// ToHexString writes none.
        /// </summary>
        protected override bool ValidateCertificate(byte[] certificateData) =>
            string.Equals(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(certificateData)), sha256Hex, StringComparison.OrdinalIgnoreCase);
    }
}
