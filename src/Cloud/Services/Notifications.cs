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
    readonly string path;
    readonly TimeProvider clock;
    readonly object gate = new();
    readonly List<NotificationChannel> channels = [];
    List<ScheduledNotification> scheduled;
    int nextId;

    public DesktopNotificationService(string dataFolder, TimeProvider? clock = null)
    {
        path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        this.clock = clock ?? TimeProvider.System;
        scheduled = Load(path);
        nextId = scheduled.Count == 0 ? 1 : scheduled.Max(s => s.Id) + 1;
    }

    public event Action<ScheduledNotification>? Delivered;

    public IReadOnlyList<NotificationChannel> Channels
    {
        get { lock (gate) return channels.ToArray(); }
    }

    public IReadOnlyList<ScheduledNotification> Scheduled
    {
        get { lock (gate) return scheduled.ToArray(); }
    }

    public void RegisterChannels(params NotificationChannel[] list)
    {
        lock (gate)
            foreach (var c in list)
            {
                channels.RemoveAll(x => x.Id == c.Id);
                channels.Add(c);
            }
    }

    public int Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        lock (gate)
        {
            var s = new ScheduledNotification(nextId++, notification);
            scheduled.Add(s);
            Save();
            return s.Id;
        }
    }

    public void CancelAll()
    {
        lock (gate)
        {
            scheduled.Clear();
            Save();
        }
    }

    /// <summary>Raises every notification that has become due, earliest first, and drops it from the schedule.</summary>
    public void Update()
    {
        List<ScheduledNotification> due;
        lock (gate)
        {
            if (scheduled.Count == 0) return;
            var now = clock.GetUtcNow();
            due = scheduled.Where(s => s.Notification.DeliverAt <= now).OrderBy(s => s.Notification.DeliverAt).ThenBy(s => s.Id).ToList();
            if (due.Count == 0) return;
            scheduled.RemoveAll(due.Contains);
            Save();
        }
        foreach (var s in due) Delivered?.Invoke(s);
    }

    sealed record Stored(int Id, string Title, string Body, DateTimeOffset DeliverAt, string? ChannelId);

    void Save()
    {
        var data = scheduled.Select(s => new Stored(s.Id, s.Notification.Title, s.Notification.Body, s.Notification.DeliverAt,
            s.Notification.ChannelId)).ToList();
        try { SecureFiles.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(data)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloudLog.Warning("the notification schedule could not be saved: " + e.Message);
        }
    }

    static List<ScheduledNotification> Load(string path)
    {
        if (!File.Exists(path)) return [];
        try
        {
            var data = JsonSerializer.Deserialize<List<Stored>>(File.ReadAllBytes(path)) ?? [];
            return data.Where(d => d.Title != null && d.Body != null)
                .Select(d => new ScheduledNotification(d.Id, new LocalNotification(d.Title, d.Body, d.DeliverAt, d.ChannelId))).ToList();
        }
        catch (JsonException)
        {
            File.Copy(path, path + ".damaged", overwrite: true);
            CloudLog.Warning("the notification schedule was damaged and has been set aside; starting with none");
            return [];
        }
    }
}

/// <summary>A notification service for tests: records what is scheduled; <see cref="DeliverDue"/> raises due ones.</summary>
public sealed class ScriptedNotificationService : INotificationService
{
    readonly List<ScheduledNotification> scheduled = [];
    int nextId = 1;

    public List<NotificationChannel> Channels { get; } = [];
    public int CancelAllCalls { get; private set; }
    public List<ScheduledNotification> History { get; } = [];
    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled.ToArray();
    public event Action<ScheduledNotification>? Delivered;

    public void RegisterChannels(params NotificationChannel[] channels) => Channels.AddRange(channels);

    public int Schedule(LocalNotification notification)
    {
        var s = new ScheduledNotification(nextId++, notification);
        scheduled.Add(s);
        History.Add(s);
        return s.Id;
    }

    public void CancelAll()
    {
        CancelAllCalls++;
        scheduled.Clear();
    }

    public void DeliverDue(DateTimeOffset now)
    {
        var due = scheduled.Where(s => s.Notification.DeliverAt <= now).OrderBy(s => s.Notification.DeliverAt).ToList();
        scheduled.RemoveAll(due.Contains);
        foreach (var s in due) Delivered?.Invoke(s);
    }
}
