using Storyloom.Engine;

namespace Core;

/// <summary>
/// The game's environment settings, read in this one place (the data folder and audio switch are the engine's, in
/// <see cref="EngineSettings"/>). A blank or unusable value counts as unset, so the default applies.
/// </summary>
public static class GameSettings
{
    public const string AnalyticsKeyVariable = "STORYLOOM_ANALYTICS_KEY";
    public const string TimeUrlVariable = "STORYLOOM_TIME_URL";
    public const string SecondTimeUrlVariable = "STORYLOOM_TIME_URL_2";
    public const string NtpHostVariable = "STORYLOOM_NTP_HOST";
    public const string SecondNtpHostVariable = "STORYLOOM_NTP_SECOND_HOST";
    public const string NtpPortVariable = "STORYLOOM_NTP_PORT";
    public const string SecondNtpPortVariable = "STORYLOOM_NTP_SECOND_PORT";

    /// <summary>The analytics key; empty when none is set. Never logged.</summary>
    public static string AnalyticsKey => EngineSettings.Read(AnalyticsKeyVariable) ?? string.Empty;

    public static string TimeUrl => EngineSettings.Read(TimeUrlVariable) ?? "https://www.google.com/";
    public static string SecondTimeUrl => EngineSettings.Read(SecondTimeUrlVariable) ?? "https://www.cloudflare.com/";
    public static string NtpHost => EngineSettings.Read(NtpHostVariable) ?? NtpClient.DefaultHostName;
    public static string SecondNtpHost => EngineSettings.Read(SecondNtpHostVariable) ?? "time.nist.gov";
    public static int NtpPort => Port(EngineSettings.Read(NtpPortVariable), NtpClient.DefaultPort);
    public static int SecondNtpPort => Port(EngineSettings.Read(SecondNtpPortVariable), NtpClient.DefaultPort);

    /// <summary>A UDP port from a setting: a whole number from 1 to 65535, else <paramref name="fallback"/>.</summary>
    public static int Port(string? value, int fallback) =>
        int.TryParse(value?.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port)
        && port is >= 1 and <= 65535
            ? port
            : fallback;
}
