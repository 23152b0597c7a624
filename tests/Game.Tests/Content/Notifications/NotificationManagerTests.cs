/*
 * Drives NotificationManager with a scripted service and a fixed clock and checks what it
 * schedules at launch, on toggling and when asked again. Create puts service, table and clock into
 * the component before any frame runs, because the manager starts in the first step and schedules
 * in the second. The on/off switch is kept in Preferences and the language in
 * Translator.targetLanguage, so cases set them before stepping.
 */
using Core;
using Localization;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Content.Notifications;

public class NotificationManagerTests
{
    private static readonly DateTime s_now = new(2026, 5, 10, 10, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// A row has 27 cells: the days, 13 titles, then 13 bodies. Language l finds its title in cell
    /// l and its body in cell 13 + l, so language 2 uses cells 2 and 15.
    /// </summary>
    private static string Row(int days, string tag) =>
        days + string.Concat(Enumerable.Range(1, 13).Select(l => $";{tag} title {l}")) + string.Concat(Enumerable.Range(1, 13).Select(l => $";{tag} body {l}"));

    private static (NotificationManager Manager, ScriptedNotificationService Service) Create(string table)
    {
        var manager = new SceneObject("Notifications").AddComponent<NotificationManager>();
        var service = new ScriptedNotificationService();
        manager.gameNotificationsManager = service;
        manager.notificationData = new TextAsset("Notifications", System.Text.Encoding.UTF8.GetBytes(table));
        manager.localNow = () => s_now;
        return (manager, service);
    }

    [Fact]
    public void First_launch_switches_on_and_schedules_every_row_one_frame_after_start()
    {
        using var run = HeadlessRunner.Start();
        Translator.targetLanguage = 2;
        var (manager, service) = Create(Row(1, "a") + "\n" + Row(3, "b") + "\n");

        run.Step(); // start
        Assert.Empty(service.Scheduled);
        run.Step();

        // The fallback passed here is 0, so reading 1 proves that the manager stored the switch
        // itself on first launch.
        Assert.Equal(1, Preferences.GetInt(NotificationManager.SwitchKey, 0));
        Assert.Equal(new[] { "a title 2", "b title 2" }, service.Scheduled.Select(s => s.Notification.Title));
        Assert.Equal(new[] { "a body 2", "b body 2" }, service.Scheduled.Select(s => s.Notification.Body));
        Assert.Single(service.Channels);
    }

    [Fact]
    public void Off_then_on_schedules_each_row_once_more_in_the_current_language()
    {
        using var run = HeadlessRunner.Start();
        Translator.targetLanguage = 2;
        var (manager, service) = Create(Row(1, "a") + "\n" + Row(2, "b") + "\n");
        run.Step(2);

        // Switching off empties the schedule within the call, and switching on fills it again the
        // same way, so neither needs a step.
        manager.ToggleNotifications();
        Assert.Empty(service.Scheduled);
        Assert.Equal(0, manager.GetNotificationsSwitch());
        // Changed between the two toggles: titles ending in 3 show that the texts are chosen at
        // scheduling time and not fixed when the table was first used.
        Translator.targetLanguage = 3;
        manager.ToggleNotifications();

        Assert.Equal(new[] { "a title 3", "b title 3" }, service.Scheduled.Select(s => s.Notification.Title));
    }

    [Fact]
    public void Scheduling_again_replaces_what_was_scheduled_before()
    {
        using var run = HeadlessRunner.Start();
        Translator.targetLanguage = 2;
        var (manager, service) = Create(Row(1, "a") + "\n");
        run.Step(2);

        manager.ScheduleNotifications();
        manager.ScheduleNotifications();

        // The launch and the two calls make three rounds for one row. A single entry in both the
        // service and the manager's own list means each round clears the one before.
        Assert.Single(service.Scheduled);
        Assert.Single(manager._notificationList);
    }

    [Fact]
    public void The_switch_stays_off_across_runs()
    {
        using var run = HeadlessRunner.Start();
        // A stored 0 is not the same as a missing key: the missing key means first launch and
        // turns notifications on, while the stored 0 is respected.
        Preferences.SetInt(NotificationManager.SwitchKey, 0);
        var (_, service) = Create(Row(1, "a") + "\n");

        run.Step(3);

        Assert.Empty(service.Scheduled);
    }

    /// <summary>
    /// Zero days is a valid row, scheduled for the current moment and not skipped.
    /// </summary>
    [Theory]
    [InlineData(2, "2026-05-12T10:00:00")]
    [InlineData(0, "2026-05-10T10:00:00")]
    [InlineData(7, "2026-05-17T10:00:00")]
    public void A_row_is_delivered_its_days_later_at_the_same_local_hour(int days, string expected)
    {
        using var run = HeadlessRunner.Start();
        Translator.targetLanguage = 1;
        var (_, service) = Create(Row(days, "a") + "\n");

        run.Step(2);

        // The parsed value has no time zone kind, but DateTime equality compares ticks alone, so
        // it can be matched against the local delivery time.
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), Assert.Single(service.Scheduled).Notification.DeliverAt.LocalDateTime);
    }

    [Fact]
    public void Bad_rows_are_reported_by_line_and_the_good_ones_still_scheduled()
    {
        using var run = HeadlessRunner.Start();
        Translator.targetLanguage = 2;
        using var log = LogCapture.Start();
        var (_, service) = Create(Row(1, "a") + "\r\n1;too;short\r\n" + "x" + Row(2, "b")[1..] + "\r\n\r\n" + Row(4, "c") + "\r\n");

        run.Step(2);

        Assert.Equal(new[] { "a title 2", "c title 2" }, service.Scheduled.Select(s => s.Notification.Title));
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("line 2", StringComparison.Ordinal));
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("line 3", StringComparison.Ordinal));
    }
}
