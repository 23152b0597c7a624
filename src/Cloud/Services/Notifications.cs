/*
 * Keeps a schedule of reminders and raises an event when one falls due, in a desktop version that
 * persists and an in-memory version for tests. On the desktop, the constructor reads the JSON file
 * back, and each later change to the schedule rewrites it whole under one lock. No timer runs
 * here: a reminder is delivered only when Update, or DeliverDue in the test version, is called at
 * or after its time. Subscribe to Delivered before the first such call, because due entries leave
 * the schedule whether or not anyone listens.
 */
using System.Text.Json;

namespace Storyloom.Cloud;

public sealed record NotificationChannel(string Id, string Name, string Description);

/// <summary>A reminder to deliver at <see cref="DeliverAt"/> (an absolute time; the desktop shows it while the game runs).</summary>
public sealed record LocalNotification(string Title, string Body, DateTimeOffset DeliverAt, string? ChannelId = null);

public sealed record ScheduledNotification(int Id, LocalNotification Notification);

/// <summary>The phone's local notifications.</summary>
public interface INotificationService
{
    void RegisterChannels(params NotificationChannel[] channels);
    /// <summary>Schedules a notification and returns its id.</summary>
    int Schedule(LocalNotification notification);
    void CancelAll();
    IReadOnlyList<ScheduledNotification> Scheduled { get; }
    /// <summary>A scheduled notification has become due.</summary>
    event Action<ScheduledNotification>? Delivered;
}

/// <summary>
/// Desktop notifications: the schedule is kept in the data folder (so it survives restarts) and due ones are raised
/// by <see cref="Update"/>, which the game calls once a frame.
/// </summary>
public sealed class DesktopNotificationService : INotificationService
{
    public const string FileName = "notifications.json";
    private readonly string _path;
    private readonly TimeProvider _clock;
    /// <summary>
    /// Guards the channels, the schedule and the id counter. Save relies on its caller holding it,
    /// so that file writes follow the order of the changes.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<NotificationChannel> _channels = [];
    private List<ScheduledNotification> _scheduled;
    private int _nextId;

    public DesktopNotificationService(string dataFolder, TimeProvider? clock = null)
    {
        _path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        _clock = clock ?? TimeProvider.System;
        _scheduled = Load(_path);
        // Continues above the highest stored id, so a new entry can't clash with a pending one:
        // stored ids 2 and 5 give 6, and an empty schedule gives 1.
        _nextId = _scheduled.Count == 0 ? 1 : _scheduled.Max(s => s.Id) + 1;
    }

    public event Action<ScheduledNotification>? Delivered;

    public IReadOnlyList<NotificationChannel> Channels
    {
        get { lock (_gate) return _channels.ToArray(); }
    }

    public IReadOnlyList<ScheduledNotification> Scheduled
    {
        // A copy taken under the lock, so a caller can enumerate it while the schedule changes.
        get { lock (_gate) return _scheduled.ToArray(); }
    }

    public void RegisterChannels(params NotificationChannel[] list)
    {
        lock (_gate)
            foreach (var c in list)
            {
                // Registering an id again replaces the earlier channel and moves it to the end.
                // Channels are not written to the file, so they must be registered on each start.
                _channels.RemoveAll(x => x.Id == c.Id);
                _channels.Add(c);
            }
    }

    public int Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        lock (_gate)
        {
            var s = new ScheduledNotification(_nextId++, notification);
            _scheduled.Add(s);
            Save();
            return s.Id;
        }
    }

    public void CancelAll()
    {
        lock (_gate)
        {
            _scheduled.Clear();
            Save();
        }
    }

    /// <summary>Raises every notification that has become due, earliest first, and drops it from the schedule.</summary>
    public void Update()
    {
        List<ScheduledNotification> due;
        lock (_gate)
        {
            if (_scheduled.Count == 0) return;
            var now = _clock.GetUtcNow();
            // Equal times are ordered by id. At 10:00, entries 3 and 1 both set for 09:00 are
            // raised as 1, then 3, while one set for 11:00 stays.
            due = _scheduled.Where(s => s.Notification.DeliverAt <= now).OrderBy(s => s.Notification.DeliverAt).ThenBy(s => s.Id).ToList();
            if (due.Count == 0) return;
            // Removal and saving come before the event, so a handler that throws does not get the
            // same entry again on the next frame.
            _scheduled.RemoveAll(due.Contains);
            Save();
        }
        // Raised outside the lock, so a slow handler does not block other threads that use the
        // service.
        foreach (var s in due) Delivered?.Invoke(s);
    }

    /// <summary>
    /// The flat shape of one entry in the file. Its property names are the JSON keys: after
    /// renaming Title, existing entries would load with a null title and Load would drop them.
    /// </summary>
    private sealed record Stored(int Id, string Title, string Body, DateTimeOffset DeliverAt, string? ChannelId);

    private void Save()
    {
        var data = _scheduled.Select(s => new Stored(s.Id, s.Notification.Title, s.Notification.Body, s.Notification.DeliverAt,
            s.Notification.ChannelId)).ToList();
        // A failed write is only logged. The change stays in memory, and the next successful save
        // writes the full schedule.
        try { SecureFiles.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(data)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloudLog.Warning("the notification schedule could not be saved: " + e.Message);
        }
    }

    private static List<ScheduledNotification> Load(string path)
    {
        if (!File.Exists(path)) return [];
        try
        {
            var data = JsonSerializer.Deserialize<List<Stored>>(File.ReadAllBytes(path)) ?? [];
            // The deserializer leaves absent strings null despite the non-nullable types, so
            // entries without a title or body are dropped here.
            return data.Where(d => d.Title != null && d.Body != null)
                .Select(d => new ScheduledNotification(d.Id, new LocalNotification(d.Title, d.Body, d.DeliverAt, d.ChannelId))).ToList();
        }
        catch (JsonException)
        {
            // Copied before starting empty, because the next Save overwrites the original. Only
            // malformed JSON is handled this way; a read error reaches the constructor's caller.
            File.Copy(path, path + ".damaged", overwrite: true);
            CloudLog.Warning("the notification schedule was damaged and has been set aside; starting with none");
            return [];
        }
    }
}

/// <summary>A notification service for tests: records what is scheduled; <see cref="DeliverDue"/> raises due ones.</summary>
public sealed class ScriptedNotificationService : INotificationService
{
    private readonly List<ScheduledNotification> _scheduled = [];
    private int _nextId = 1;

    public List<NotificationChannel> Channels { get; } = [];
    public int CancelAllCalls { get; private set; }
    /// <summary>
    /// Keeps each scheduled entry even after delivery or CancelAll, so a test can check past calls.
    /// </summary>
    public List<ScheduledNotification> History { get; } = [];
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled.ToArray();
    public event Action<ScheduledNotification>? Delivered;

    public void RegisterChannels(params NotificationChannel[] channels) => Channels.AddRange(channels);

    public int Schedule(LocalNotification notification)
    {
        var s = new ScheduledNotification(_nextId++, notification);
        _scheduled.Add(s);
        History.Add(s);
        return s.Id;
    }

    public void CancelAll()
    {
        CancelAllCalls++;
        _scheduled.Clear();
    }

    public void DeliverDue(DateTimeOffset now)
    {
        // The sort is stable, so entries with equal times are raised in the order they were
        // scheduled.
        var due = _scheduled.Where(s => s.Notification.DeliverAt <= now).OrderBy(s => s.Notification.DeliverAt).ToList();
        _scheduled.RemoveAll(due.Contains);
        foreach (var s in due) Delivered?.Invoke(s);
    }
}
