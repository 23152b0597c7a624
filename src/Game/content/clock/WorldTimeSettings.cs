namespace Core;

/// <summary>
/// Where the world clock asks for the time. Defaults are public time services; each can be moved by an environment
/// variable (read in <see cref="GameSettings"/>), and tests point them at local peers.
/// </summary>
public sealed class WorldTimeSettings
{
    public IReadOnlyList<string> TimeUrls { get; init; } = new[]
    {
        GameSettings.TimeUrl,
        GameSettings.SecondTimeUrl,
    };

    public string NtpHost { get; init; } = GameSettings.NtpHost;

    public string SecondNtpHost { get; init; } = GameSettings.SecondNtpHost;

    public int NtpPort { get; init; } = GameSettings.NtpPort;

    public int SecondNtpPort { get; init; } = GameSettings.SecondNtpPort;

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
}
