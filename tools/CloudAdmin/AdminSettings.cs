namespace Storyloom.CloudAdmin;

/// <summary>The environment settings of the admin tool, read here only.</summary>
internal static class AdminSettings
{
    /// <summary>Moves the data folder, as for the game.</summary>
    public const string DataFolderVariable = "STORYLOOM_DATA_DIR";

    /// <summary>The data folder: <c>STORYLOOM_DATA_DIR</c>, else the local application data folder + Storyloom.</summary>
    public static string DataFolder
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable(DataFolderVariable);
            if (!string.IsNullOrWhiteSpace(env)) return env;
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Storyloom");
        }
    }
}
