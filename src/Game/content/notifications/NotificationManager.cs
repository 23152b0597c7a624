/*
 * Turns the rows of the notification table into reminders held by the notification service. Awake
 * settles the table and the service, Start registers the channel and reads the stored switch, and
 * one frame later the reminders are scheduled if that switch was on. ToggleNotifications flips the
 * switch and schedules or cancels at once. Each scheduling run cancels and rebuilds the whole set
 * in the current target language, and a reminder that falls due during play comes back through
 * Delivered to the on-screen toast.
 */
using System.Collections;
using System.Globalization;
using Ads;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// Schedules the game's local reminders from the notification table, while the player's switch (on by default) says so.
/// </summary>
public class NotificationManager : Orvek.MonobehSingleton<NotificationManager>
{
    public const string TableResource = "Text/Notifications";
    public const string SwitchKey = "NotificationsOn";

    private const string ChannelId = "storyloom_reminders";
    private const string ChannelName = "Reminders";
    private const string ChannelDescription = "Reminders to come back to your stories";

    /// <summary>The platform's local-notification service; the boot scene hands over the desktop one.</summary>
    public INotificationService? gameNotificationsManager;

    public TextAsset? notificationData;

    /// <summary>Distance between a row's title cells and its body cells.</summary>
    public int numberLanguages = 13;

    public readonly List<Notification> _notificationList = new();

    /// <summary>The device clock, replaceable so tests can pin it.</summary>
    public Func<DateTime> localNow = () => DateTime.Now;

    /// <summary>
    /// Language of the last scheduling run after the fallback to 2 has been applied; 0 until a run
    /// has happened.
    /// </summary>
    private int _lastLanguage;
    /// <summary>
    /// Switch value as read in Start; ScheduleNextFrame tests this copy and not the stored
    /// preference.
    /// </summary>
    private bool _switchOnAtStart;

    public int LastLanguage => _lastLanguage;

    protected override void Awake()
    {
        base.Awake();
        // A table or service assigned before Awake is kept; only a null one gets the default.
        notificationData ??= Resources.LoadText(TableResource);
        gameNotificationsManager ??= new DesktopNotificationService(AppServices.DataFolder);
    }

    protected override void Start()
    {
        gameNotificationsManager?.RegisterChannels(new NotificationChannel(ChannelId, ChannelName, ChannelDescription));
        if (gameNotificationsManager != null)
        {
            gameNotificationsManager.Delivered += OnDelivered;
        }
        _switchOnAtStart = GetNotificationsSwitch() == 1;
        StartRoutine(ScheduleNextFrame());
    }

    protected override void Update()
    {
        // The desktop service raises due reminders only while the game runs.
        (gameNotificationsManager as DesktopNotificationService)?.Update();
    }

    protected override void OnDestroy()
    {
        if (gameNotificationsManager != null)
        {
            gameNotificationsManager.Delivered -= OnDelivered;
        }
    }

    private void OnDelivered(ScheduledNotification due)
    {
        Log.Info("A reminder fell due while the game runs");
        if (ReminderToast.HasInstance)
        {
            ReminderToast.Instance.Show(due.Notification.Title, due.Notification.Body);
        }
    }

    private IEnumerator ScheduleNextFrame()
    {
        // The target language is read after this wait, not during Start.
        yield return null;
        if (_switchOnAtStart)
        {
            ScheduleNotifications();
        }
    }

    /// <summary>
    /// Stores 1 when the key is missing. ToggleNotifications relies on that, because it reads a
    /// missing key as off and its first flip would otherwise switch on what already counts as on.
    /// </summary>
    public int GetNotificationsSwitch()
    {
        if (Preferences.HasKey(SwitchKey))
        {
            return Preferences.GetInt(SwitchKey, 1);
        }

        Preferences.SetInt(SwitchKey, 1);
        return 1;
    }

    public void ToggleNotifications()
    {
        if (Preferences.GetInt(SwitchKey, 0) != 1)
        {
            Log.Error("Notifications switched on");
            Preferences.SetInt(SwitchKey, 1);
            ScheduleNotifications();
        }
        else
        {
            Log.Error("Notifications switched off");
            Preferences.SetInt(SwitchKey, 0);
            _notificationList.Clear();
            gameNotificationsManager?.CancelAll();
        }
    }

    public void ScheduleNotifications()
    {
        var language = Localization.Translator.targetLanguage;
        if (language is < 1 or > Localization.TranslationTable.LanguageCount)
        {
            Log.Warning("Notifications scheduled before a language was chosen; English is used");
            language = 2;
        }

        _lastLanguage = language;

        // The service keeps what earlier runs scheduled: cancel it first so reminders never pile up.
        gameNotificationsManager?.CancelAll();
        // Cleared together with the service's reminders, so the list holds only rows accepted in
        // this run.
        _notificationList.Clear();

        var table = notificationData?.Text ?? string.Empty;
        foreach (var row in ContentTables.ReadRows(table))
        {
            // Cell 0 holds the day count, then come the titles, then the bodies. With language 2
            // and numberLanguages 13 the title is cell 2 and the body cell 15, so the row needs at
            // least 16 cells.
            var bodyCell = language + numberLanguages;
            if (row.Cells.Length <= bodyCell)
            {
                ContentTables.ReportShortRow("Notification table", row, bodyCell + 1);
                continue;
            }

            // A row without a whole number here is skipped and the rest of the table is still
            // read.
            if (!int.TryParse(row.Cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var days))
            {
                Log.Warning($"Notification table: line {row.Line} has no day count in its first cell");
                continue;
            }

            _notificationList.Add(new Notification(row.Cells[language], row.Cells[bodyCell], days));
        }

        foreach (var notification in _notificationList)
        {
            ScheduleNotification(notification);
        }
    }

    /// <summary>
    /// The due time is the present local time moved by whole days: at 18:30 on the 1st, a DaysDelay
    /// of 3 gives 18:30 on the 4th.
    /// </summary>
    public void ScheduleNotification(Notification notification)
    {
        if (gameNotificationsManager == null)
        {
            return;
        }

        // Days are added on the local calendar, so a reminder keeps its hour across a daylight-saving change.
        var deliverAt = new DateTimeOffset(DateTime.SpecifyKind(localNow(), DateTimeKind.Local).AddDays(notification.DaysDelay));
        gameNotificationsManager.Schedule(new LocalNotification(notification.Title, notification.Body, deliverAt, ChannelId));
    }
}
