namespace Storyloom.Engine;

/// <summary>
/// The engine's environment settings, read in this one place. Each is read when asked for, so a test (or a launcher)
/// that sets one before the engine uses it is heard.
/// </summary>
public static class EngineSettings
{
    /// <summary>Moves the player's data folder.</summary>
    public const string DataDirVariable = "STORYLOOM_DATA_DIR";

    /// <summary>"off", "0", "false" or "none" keeps the audio device closed.</summary>
    public const string AudioVariable = "STORYLOOM_AUDIO";

    /// <summary>The data folder named by the environment, as a full path; null when none is named.</summary>
    public static string? DataFolder =>
        Read(DataDirVariable) is { } folder ? Path.GetFullPath(folder) : null;

    /// <summary>Whether the environment switches the audio device off.</summary>
    public static bool AudioOff => IsOff(Read(AudioVariable));

    /// <summary>Whether a switch's value turns it off: "off", "0", "false" or "none", in any case.</summary>
    public static bool IsOff(string? value) =>
        value?.Trim().ToUpperInvariant() is "OFF" or "0" or "FALSE" or "NONE";

    /// <summary>A setting's value; blank counts as unset.</summary>
    public static string? Read(string name) =>
        Environment.GetEnvironmentVariable(name) is { } value && !string.IsNullOrWhiteSpace(value) ? value : null;
}
