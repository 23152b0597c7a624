namespace Core;

/// <summary>
/// Where the world clock asks for the time. Defaults are public time services; each can be moved by an environment
/// variable, and tests point them at local peers.
/// </summary>
public sealed class WorldTimeSettings
{
    public IReadOnlyList<string> TimeUrls { get; init; } = new[]
    {
        Env("STORYLOOM_TIME_URL", "https://www.google.com/"),
        Env("STORYLOOM_TIME_URL_2", "https://www.cloudflare.com/"),
    };

    public string NtpHost { get; init; } = Env("STORYLOOM_NTP_HOST", NtpClient.DefaultHostName);

    public string SecondNtpHost { get; init; } = Env("STORYLOOM_NTP_SECOND_HOST", "time.nist.gov");

    public int NtpPort { get; init; } = int.TryParse(Environment.GetEnvironmentVariable("STORYLOOM_NTP_PORT"), out var p)
        ? p
        : NtpClient.DefaultPort;

    public int SecondNtpPort { get; init; } = int.TryParse(Environment.GetEnvironmentVariable("STORYLOOM_NTP_SECOND_PORT"), out var p2)
        ? p2
        : NtpClient.DefaultPort;

    /// <summary>Key under the user's node where the server timestamp is written and read back.</summary>
    public string ServerTimeKey { get; init; } = CloudKeys.ServerTimeKey;

    /// <summary>Wall-clock seconds after which a source that has not answered counts as failed.</summary>
    public double SourceTimeoutSeconds { get; init; } = 6;

    /// <summary>
    /// When set, the time URL's certificate is accepted only when its SHA-256 hash (hex) matches; otherwise the system's
    /// certificate checks apply.
    /// </summary>
    public string? PinnedCertificateSha256 { get; init; }

    public static WorldTimeSettings Default { get; set; } = new();

    private static string Env(string name, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? fallback : value;
    }
}
