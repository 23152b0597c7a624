using System.Globalization;
using System.Security.Cryptography;

namespace Storyloom.Cloud;

/// <summary>
/// Copies of a user's node kept in the data folder before the game deletes it (the repair of an account whose
/// creation did not finish). The file holds the node as JSON, the same form `CloudAdmin import` takes back; its name
/// carries the time and a random tag, never the user id. Owner-only, written atomically.
/// </summary>
public static class NodeBackups
{
    public const string FolderName = "NodeBackups";

    /// <summary>Writes <paramref name="node"/> to a new file under the data folder's backup folder and returns its
    /// full path. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be
    /// written, and <see cref="ArgumentException"/> for a snapshot without a value (nothing to keep).</summary>
    public static string Save(string dataFolder, DataSnapshot node, DateTime utcNow)
    {
        var json = node.GetRawJsonValue() ?? throw new ArgumentException("The snapshot holds no value to keep.", nameof(node));
        var name = "node-" + utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" +
                   Convert.ToHexString(RandomNumberGenerator.GetBytes(3)).ToLowerInvariant() + ".json";
        var path = Path.Combine(Path.GetFullPath(dataFolder), FolderName, name);
        SecureFiles.WriteAllText(path, json + "\n");
        return path;
    }
}
