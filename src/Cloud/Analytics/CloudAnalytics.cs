using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Storyloom.Cloud;

/// <summary>One parameter of an analytics event: a name and a string, long, double or bool value.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public AnalyticsParameter(string name, string value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, long value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, double value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, bool value) : this(name, (object)value) { }
}

public sealed record AnalyticsEvent(DateTimeOffset Time, string Name, string? User, IReadOnlyList<AnalyticsParameter> Parameters);

public interface IAnalyticsSink
{
    /// <summary>Called from any thread, one event at a time.</summary>
    void Write(AnalyticsEvent e);
}

/// <summary>Keeps events in memory (tests).</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = [];

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (_events) return _events.ToArray(); }
    }

    public void Write(AnalyticsEvent e)
    {
        lock (_events) _events.Add(e);
    }
}

/// <summary>Appends each event as one JSON line to a file.</summary>
public sealed class JsonLinesAnalyticsSink(string path) : IAnalyticsSink
{
    public string Path { get; } = path;

    public void Write(AnalyticsEvent e)
    {
        var line = Encode(e);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        using var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        fs.Write(line);
    }

    /// <summary>The JSON line of an event (serialised, so any text in a name or value stays a JSON string).</summary>
    public static byte[] Encode(AnalyticsEvent e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", e.Name);
            if (e.User != null) w.WriteString("user", e.User);
            w.WriteStartObject("params");
            foreach (var p in e.Parameters)
            {
                w.WritePropertyName(p.Name);
                switch (p.Value)
                {
                    case string s: w.WriteStringValue(s); break;
                    case long l: w.WriteNumberValue(l); break;
                    case double d: w.WriteNumberValue(d); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    default: w.WriteStringValue(Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}

/// <summary>
/// The analytics event log. Events go to a sink (JSON lines in the data folder, or memory in tests). The user id is
/// stored only as a keyed pseudonym. Safe to call from any thread.
/// </summary>
public sealed class CloudAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string AppStartEvent = "app_start";
    public const int MaxNameLength = 100;
    private const string KeyFile = "analytics.key";

    private readonly IAnalyticsSink _sink;
    // Read or made when the first pseudonym is needed, so logging the start loads no crypto library.
    private readonly Lazy<byte[]> _pseudonymKey;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    private string? _user;

    public CloudAnalytics(IAnalyticsSink sink, byte[] pseudonymKey, TimeProvider? clock = null)
        : this(sink, new Lazy<byte[]>(pseudonymKey ?? throw new ArgumentNullException(nameof(pseudonymKey))), clock)
    {
    }

    private CloudAnalytics(IAnalyticsSink sink, Lazy<byte[]> pseudonymKey, TimeProvider? clock)
    {
        _sink = sink ?? throw new ArgumentNullException(nameof(sink));
        _pseudonymKey = pseudonymKey;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>The log of the data folder: <c>analytics.jsonl</c>, with a pseudonym key made on first use.</summary>
    public static CloudAnalytics Open(string dataFolder, TimeProvider? clock = null)
    {
        string folder = System.IO.Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(folder);
        return new CloudAnalytics(new JsonLinesAnalyticsSink(System.IO.Path.Combine(folder, FileName)),
            new Lazy<byte[]>(() => SecureFiles.LoadOrCreateKey(folder, KeyFile), LazyThreadSafetyMode.ExecutionAndPublication), clock);
    }

    /// <summary>The pseudonym events carry for <paramref name="userId"/>: stable for this data folder, not reversible.</summary>
    public string Pseudonym(string userId) =>
        Convert.ToHexString(HMACSHA256.HashData(_pseudonymKey.Value, Encoding.UTF8.GetBytes(userId)), 0, 12).ToLowerInvariant();

    /// <summary>Sets (null clears) the user that later events carry, as a pseudonym.</summary>
    public void SetUserId(string? userId)
    {
        lock (_gate) _user = string.IsNullOrEmpty(userId) ? null : Pseudonym(userId);
    }

    public void LogAppStart() => LogEvent(AppStartEvent);

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, string parameterName, string value) => LogEvent(name, new AnalyticsParameter(parameterName, value));
    public void LogEvent(string name, string parameterName, long value) => LogEvent(name, new AnalyticsParameter(parameterName, value));
    public void LogEvent(string name, string parameterName, double value) => LogEvent(name, new AnalyticsParameter(parameterName, value));

    public void LogEvent(string name, IReadOnlyDictionary<string, object?> parameters) =>
        LogEvent(name, parameters.Select(p => new AnalyticsParameter(p.Key, p.Value ?? "")).ToArray());

    /// <summary>Records an event. A bad name or parameter is refused with <see cref="ArgumentException"/>.</summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        CheckName(name, "event name");
        var list = new List<AnalyticsParameter>(parameters.Length);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in parameters)
        {
            CheckName(p.Name, "parameter name");
            if (!seen.Add(p.Name)) throw new ArgumentException("parameter " + p.Name + " is given twice");
            object v = p.Value switch
            {
                string or long or bool => p.Value,
                double d when double.IsFinite(d) => d,
                int or short or byte or uint or ushort or sbyte => Convert.ToInt64(p.Value, CultureInfo.InvariantCulture),
                float f when float.IsFinite(f) => (double)f,
                null => throw new ArgumentException("parameter " + p.Name + " has no value"),
                _ => throw new ArgumentException("parameter " + p.Name + " has an unsupported value"),
            };
            list.Add(p with { Value = v });
        }
        AnalyticsEvent e;
        lock (_gate) e = new AnalyticsEvent(_clock.GetUtcNow(), name, _user, list);
        try
        {
            lock (_sink) _sink.Write(e);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CloudLog.Warning("an analytics event could not be written: " + ex.Message);
        }
    }

    private static void CheckName(string? name, string what)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("the " + what + " is empty");
        if (name.Length > MaxNameLength) throw new ArgumentException("the " + what + " is longer than " + MaxNameLength + " characters");
        if (name.Any(char.IsControl)) throw new ArgumentException("the " + what + " contains a control character");
    }
}
