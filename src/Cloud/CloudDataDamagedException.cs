namespace Storyloom.Cloud;

/// <summary>
/// A file of the data folder that the cloud layer needs cannot be read: cut short, overwritten, or not what it should
/// hold. The file is left in place and nothing of it is overwritten. The message is for the player: it names the file
/// and says what to do.
/// </summary>
public sealed class CloudDataDamagedException : IOException
{
    internal CloudDataDamagedException(string filePath, string what, string problem, string advice, Exception? inner = null)
        : base("The " + what + " " + Path.GetFileName(filePath) + " in " + Path.GetDirectoryName(filePath) +
            " is damaged (" + problem + "). It has been left as it is and nothing was changed. " + advice +
            " Then start the game again.", inner)
    {
        FilePath = filePath;
    }

    /// <summary>The damaged file (full path).</summary>
    public string FilePath { get; }
}
