using System.Globalization;
using Storyloom.Engine;

namespace Core;

/// <summary>Month names of the content tables' dates; a month number 1 to 12 is read as well.</summary>
public enum Months
{
    Jan = 1, Feb, Mar, Apr, May, Jun, Jul, Aug, Sep, Oct, Nov, Dec,
}

/// <summary>
/// Decides whether a server's file must be downloaded again, from the answer to a HEAD request and the local copy,
/// and reads the dates of the content tables. The request runs off the main thread; callers wait on the query.
/// </summary>
public sealed class RemoteFileCheck
{
    public const string RequestMethod = "HEAD";
    public const string LengthHeader = "Content-Length";
    public const string DateHeader = "Last-Modified";
    public const char DateFieldSeparator = ' ';
    public const char TimeSeparator = ':';
    public const char DaySeparator = ' ';

    /// <summary>
    /// Starts the check of <paramref name="fileName"/> under <paramref name="baseUrl"/> against the copy in
    /// <paramref name="localFolder"/>. The query ends with an answer, or with an error and no answer.
    /// </summary>
    public FreshnessQuery IsRemoteFileNewer(string baseUrl, string localFolder, string fileName, CertificateHandler? certificates = null, float timeoutSeconds = 15f)
    {
        var query = new FreshnessQuery();
        if (!ContentUrls.TryBuild(baseUrl, fileName, out var url, out var why))
        {
            query.Fail(why);
            return query;
        }

        var request = WebRequest.Head(url.AbsoluteUri);
        request.CertificateHandler = certificates;
        request.TimeoutSeconds = timeoutSeconds;
        request.Completed += done =>
        {
            if (done.Result != WebRequestResult.Success)
            {
                query.Fail($"the freshness check of {fileName} failed: {done.Error}");
                return;
            }

            try
            {
                var lengthText = done.GetResponseHeader(LengthHeader);
                long remoteLength = 0;
                if (lengthText != null && !long.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out remoteLength))
                {
                    throw new FormatException($"{LengthHeader} \"{lengthText}\" is not a number");
                }

                query.Answer(Decide(remoteLength, done.GetResponseHeader(DateHeader), Path.Combine(localFolder, fileName)));
            }
            catch (FormatException e)
            {
                query.Fail($"the server's answer for {fileName} cannot be read: {e.Message}");
            }
        };
        query.request = request.Send();
        return query;
    }

    /// <summary>
    /// The rule: no local file, or a server copy not older than the local write, or another length, means download.
    /// Lengths are compared whole (64-bit), so a file over 4 GB is not mistaken for another.
    /// </summary>
    public bool Decide(long remoteLength, string? remoteDate, string localPath)
    {
        if (!File.Exists(localPath))
        {
            return true;
        }

        var local = new FileInfo(localPath);
        if (remoteDate == null)
        {
            throw new FormatException($"the answer has no {DateHeader} header");
        }

        return IsRemoteDateNotOlder(remoteDate, local.LastWriteTimeUtc) || remoteLength != local.Length;
    }

    /// <summary>True when the header date is the same as or later than the local time; clock values compared as they are.</summary>
    public bool IsRemoteDateNotOlder(string headerDate, DateTime localTime)
    {
        var remote = ParseHeaderDate(headerDate);
        Log.Info($"Remote file date {remote:yyyy-MM-dd HH:mm:ss}, local {localTime:yyyy-MM-dd HH:mm:ss}");
        return remote.Ticks >= localTime.Ticks;
    }

    /// <summary>An HTTP date ("Tue, 30 Dec 2026 12:00:00 GMT"): fields 1 to 4 are day, month, year, time.</summary>
    public DateTime ParseHeaderDate(string text)
    {
        var fields = (text ?? string.Empty).Trim().Split(DateFieldSeparator, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5)
        {
            throw new FormatException($"\"{text}\" is not a date like Tue, 30 Dec 2026 12:00:00 GMT");
        }

        var time = fields[4].Split(TimeSeparator);
        if (time.Length != 3)
        {
            throw new FormatException($"\"{fields[4]}\" is not a time like 12:00:00");
        }

        return MakeDate(text!, Number(fields[3]), ParseMonth(fields[2]), Number(fields[1]), Number(time[0]), Number(time[1]), Number(time[2]));
    }

    /// <summary>A day text of the tables ("1 Dec 2026"), at 00:00:00 of that day.</summary>
    public static DateTime ParseDayMonthYear(string text)
    {
        var fields = (text ?? string.Empty).Trim().Split(DaySeparator, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length != 3)
        {
            throw new FormatException($"\"{text}\" is not a day like 1 Dec 2026");
        }

        return MakeDate(text!, Number(fields[2]), ParseMonth(fields[1]), Number(fields[0]), 0, 0, 0);
    }

    /// <summary>A month name of <see cref="Months"/>, letter case included, or its number 1 to 12.</summary>
    public static int ParseMonth(string text)
    {
        foreach (Months month in Enum.GetValues<Months>())
        {
            if (string.Equals(month.ToString(), text, StringComparison.Ordinal))
            {
                return (int)month;
            }
        }

        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number is >= 1 and <= 12)
        {
            return number;
        }

        throw new FormatException($"\"{text}\" is not a month (Jan to Dec, or 1 to 12)");
    }

    private static int Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{text}\" is not a number");

    private static DateTime MakeDate(string source, int year, int month, int day, int hour, int minute, int second)
    {
        if (year is < 1 or > 9999 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour > 23 || minute > 59 || second > 59)
        {
            throw new FormatException($"\"{source}\" is not a possible date");
        }

        return new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
    }
}

/// <summary>A freshness check under way; a routine yields it and then reads the answer or the error.</summary>
public sealed class FreshnessQuery : IWait
{
    internal WebRequest? request;

    public bool IsDone { get; private set; }

    /// <summary>True: download; false: the local copy is current. Null when the check failed.</summary>
    public bool? Newer { get; private set; }

    public string? Error { get; private set; }

    bool IWait.KeepWaiting => !IsDone;

    internal void Answer(bool newer)
    {
        Newer = newer;
        IsDone = true;
    }

    internal void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }
}
