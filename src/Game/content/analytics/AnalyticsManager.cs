using System.Text.Json;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// The one place the game reports usage events through. Event values are serialised from named fields, never pasted
/// into JSON text, and the analytics key is a setting that is never logged.
/// </summary>
public class AnalyticsManager : Orvek.MonobehSingleton<AnalyticsManager>
{
    public const string KeySetting = GameSettings.AnalyticsKeyVariable;

    private const string GameDataEvent = "game_data";
    private const string GameDataLoadedEvent = "game_data_loaded";
    private const string SeriesStartedEvent = "series_started";
    private const string AdShownEvent = "ad_shown";
    private const string AdRewardEvent = "ad_reward";
    private const string HiddenGameStartEvent = "hidden_game_start";
    private const string HiddenGameEndEvent = "hidden_game_end";
    private const string SaveSlotEvent = "save_slot";
    private const string ShopWebsiteEvent = "shop_website";
    private const string TimeSourcePrefix = "time_source_";
    private const string TimeSourceSuffix = "_failed";
    private const string LoadErrorPrefix = "load_error_";
    private const string ValueParameter = "value";

    /// <summary>The analytics key; kept out of logs and of this object's text form.</summary>
    public string APIKey = GameSettings.AnalyticsKey;

    /// <summary>The log events go to; the boot scene hands over the data folder's one, tests an in-memory one.</summary>
    public static CloudAnalytics? Analytics { get; set; }

    // Reports made before the facade starts go straight to the log, so it is opened by whichever comes first.
    private static CloudAnalytics Sink => Analytics ??= CloudAnalytics.Open(AppServices.DataFolder);

    /// <summary>Whether the push module was switched on at start (the desktop has none; kept for the switch's logic).</summary>
    public bool pushModuleActive;

    /// <summary>The configuration the log was activated with.</summary>
    public AnalyticsConfiguration? configuration;

    static AnalyticsManager()
    {
        EngineLoop.OnReset += () => Analytics = null;
    }

    protected override void Start()
    {
        // Crash reporting of the phone SDK has no counterpart here and is switched off explicitly.
        configuration = new AnalyticsConfiguration(APIKey) { CrashReporting = false };
        _ = Sink; // opens the log unless a report came first
        if (NotificationManager.HasInstance && NotificationManager.Instance.GetNotificationsSwitch() == 1)
        {
            pushModuleActive = true;
        }

        ReportAppStart();
    }

    public void ReportAppStart() => Send(CloudAnalytics.AppStartEvent);

    public void SetAnalyticsUserId(string userId) => Sink.SetUserId(userId);

    public void ReportGameDataEvent(string language) => SendValue(GameDataEvent, new { language });

    public void ReportGameDataLoaded() => Send(GameDataLoadedEvent);

    public void ReportSeriesStarted(int story) => SendValue(SeriesStartedEvent, new { story });

    public void ReportAdShown(Ads.AdsType type) => SendValue(AdShownEvent, new { type = type.ToString() });

    public void ReportAdReward() => Send(AdRewardEvent);

    public void ReportHiddenGameStart() => Send(HiddenGameStartEvent);

    public void ReportHiddenGameEnd() => Send(HiddenGameEndEvent);

    public void ReportSaveSlot(int story, SaveSlotsLogType type, string detail) =>
        SendValue(SaveSlotEvent, new { story, type = type.ToString(), detail });

    public void ReportShopWebsite() => Send(ShopWebsiteEvent);

    /// <summary>An event named by the caller with one text parameter (the end screen's episode rating).</summary>
    public static void ReportNamedValue(string name, string parameter, string value) =>
        Send(name, new AnalyticsParameter(parameter, value));

    public void ReportTimeSourceFailure(string source) => Send(TimeSourcePrefix + source + TimeSourceSuffix);

    public void ReportLoadError(string text)
    {
        var name = LoadErrorPrefix + text;
        Log.Error(name);
        Send(name);
    }

    public override string ToString() => nameof(AnalyticsManager);

    private static void Send(string name, params AnalyticsParameter[] parameters)
    {
        try
        {
            Sink.LogEvent(name, parameters);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Analytics event refused: {e.Message}");
        }
    }

    private static void SendValue(string name, object value) =>
        Send(name, new AnalyticsParameter(ValueParameter, JsonSerializer.Serialize(value)));
}

/// <summary>What the analytics log is activated with. The key never appears in the text form.</summary>
public sealed record AnalyticsConfiguration(string ApiKey)
{
    public bool CrashReporting { get; init; } = true;

    public override string ToString() => $"AnalyticsConfiguration {{ CrashReporting = {CrashReporting} }}";
}
