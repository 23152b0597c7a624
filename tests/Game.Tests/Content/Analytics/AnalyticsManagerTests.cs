/*
 * Checks which events the analytics manager sends, what they carry and what they must not reveal.
 * Create puts a facade with an in-memory sink into the static AnalyticsManager.Analytics and adds
 * a manager; tests then call its report methods and read the sink. The app start event comes only
 * with the first step, so tests that never step find just their own reports. The last test clears
 * the static facade and reads the events from the data folder's file instead.
 */
using System.Text.Json;
using Core;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Content.Analytics;

public class AnalyticsManagerTests
{
    private static (AnalyticsManager Manager, MemoryAnalyticsSink Sink) Create()
    {
        var sink = new MemoryAnalyticsSink();
        // Set before the component is added, so that the manager uses this facade and its events
        // land in the sink.
        AnalyticsManager.Analytics = new CloudAnalytics(sink, new byte[32]);
        var manager = new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        return (manager, sink);
    }

    /// <summary>
    /// An event carries its data as JSON text in a single parameter named value, so it has to be
    /// parsed before a property can be checked.
    /// </summary>
    private static JsonElement Value(AnalyticsEvent e) =>
        JsonDocument.Parse((string)e.Parameters.Single(p => p.Name == "value").Value).RootElement;

    [Fact]
    public void Reports_the_app_start_when_it_starts()
    {
        using var run = HeadlessRunner.Start();
        var (_, sink) = Create();

        run.Step();

        Assert.Equal(CloudAnalytics.AppStartEvent, Assert.Single(sink.Events).Name);
    }

    [Fact]
    public void Values_are_serialised_so_quotes_and_braces_stay_data()
    {
        using var run = HeadlessRunner.Start();
        var (manager, sink) = Create();
        // Joined into the JSON by hand, this text would close its string and add a property of its
        // own. Serialised, it comes back unchanged and no injected property exists.
        const string detail = "slot \"1\" } , {\"injected\": true";

        manager.ReportSaveSlot(2, SaveSlotsLogType.Copying, detail);

        var value = Value(sink.Events.Single());
        Assert.Equal(2, value.GetProperty("story").GetInt32());
        Assert.Equal("Copying", value.GetProperty("type").GetString());
        Assert.Equal(detail, value.GetProperty("detail").GetString());
        Assert.False(value.TryGetProperty("injected", out _));
    }

    /// <summary>
    /// Reports send the enum member's name, not its number, so renaming a member changes the data
    /// sent.
    /// </summary>
    [Theory]
    [InlineData(Ads.AdsType.RewardEndChapter, "RewardEndChapter")]
    [InlineData(Ads.AdsType.RewardMainMenu, "RewardMainMenu")]
    public void Advert_reports_carry_the_member_name(Ads.AdsType type, string name)
    {
        using var run = HeadlessRunner.Start();
        var (manager, sink) = Create();

        manager.ReportAdShown(type);

        Assert.Equal(name, Value(sink.Events.Single()).GetProperty("type").GetString());
    }

    [Fact]
    public void Composed_event_names_and_the_load_error_log()
    {
        using var run = HeadlessRunner.Start();
        var (manager, sink) = Create();
        using var log = LogCapture.Start();

        // The argument is built into the event name: NTP2 gives time_source_NTP2_failed. A load
        // error is also written to the log as an error under the same name.
        manager.ReportTimeSourceFailure("NTP2");
        manager.ReportLoadError("Fictitious");

        Assert.Equal(new[] { "time_source_NTP2_failed", "load_error_Fictitious" }, sink.Events.Select(e => e.Name));
        Assert.Contains("load_error_Fictitious", log.At(LogLevel.Error));
    }

    [Fact]
    public void The_analytics_key_never_reaches_the_log_or_the_text_form()
    {
        using var run = HeadlessRunner.Start();
        // Capture begins before the manager exists, so lines written during its creation are
        // checked too.
        using var log = LogCapture.Start();
        var (manager, _) = Create();
        // Set before the step, so the key is already there when the manager starts and its
        // configuration is read afterwards.
        manager.APIKey = "secret-key-123";

        run.Step();

        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("secret-key-123", StringComparison.Ordinal));
        Assert.DoesNotContain("secret-key-123", manager.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("secret-key-123", manager.configuration!.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_user_id_is_kept_only_as_a_pseudonym()
    {
        using var run = HeadlessRunner.Start();
        var (manager, sink) = Create();

        // Has to come before the report, because the event must already carry a user value:
        // present, but without the id in it.
        manager.SetAnalyticsUserId("user-42");
        manager.ReportAdReward();

        var e = sink.Events.Single();
        Assert.NotNull(e.User);
        Assert.DoesNotContain("user-42", e.User!, StringComparison.Ordinal);
    }

    [Fact]
    public void A_report_made_before_the_facade_starts_is_not_lost()
    {
        using var run = HeadlessRunner.Start();
        // With no facade in place, the report is made before the manager has started.
        AnalyticsManager.Analytics = null;
        var manager = new SceneObject("Analytics").AddComponent<AnalyticsManager>();

        manager.ReportAdReward();
        run.Step();

        var file = Path.Combine(AppServices.DataFolder, CloudAnalytics.FileName);
        // Each line of the file is one JSON object. The early report must come first, ahead of the
        // app start event, so order is kept as well as content.
        var names = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(new[] { "ad_reward", CloudAnalytics.AppStartEvent }, names);
    }
}
