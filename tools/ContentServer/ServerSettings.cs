namespace Storyloom.ContentServer;

/// <summary>The content server's environment settings, read in this one place.</summary>
internal static class ServerSettings
{
    /// <summary>The player's data folder, as the game places it: moved by STORYLOOM_DATA_DIR.</summary>
    public const string DataDirVariable = "STORYLOOM_DATA_DIR";

    /// <summary>The data folder the game uses: the environment's, else the local application data folder's.</summary>
    public static string DataFolder =>
        Environment.GetEnvironmentVariable(DataDirVariable) is { Length: > 0 } moved
            ? moved
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Storyloom");
}
