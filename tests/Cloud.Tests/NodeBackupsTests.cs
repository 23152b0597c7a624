/*
 * Checks NodeBackups.Save, which writes a snapshot's JSON to a file in a subfolder of the data
 * folder and returns the path. One test saves the same snapshot twice and examines place, name,
 * content and access rights; the other shows that a snapshot without a value is refused before the
 * subfolder is made.
 */
namespace Storyloom.Cloud.Tests;

public class NodeBackupsTests
{
    [Fact]
    public async Task A_copy_holds_the_node_as_json_in_an_owner_only_file_named_without_the_user()
    {
        using var f = new TempFolder();
        using var db = CloudDatabase.OpenAdmin(f.Path);
        var node = db.RootReference.Child("user-42");
        await node.SetRawJsonValueAsync("""{"Rubies":7,"Name":"Äda"}""");
        var snapshot = await node.GetValueAsync();

        // Both calls get the same fixed time, so the part of the name after the time has to tell
        // the copies apart.
        var first = NodeBackups.Save(f.Path, snapshot, new DateTime(2026, 12, 30, 13, 5, 9, DateTimeKind.Utc));
        var second = NodeBackups.Save(f.Path, snapshot, new DateTime(2026, 12, 30, 13, 5, 9, DateTimeKind.Utc));

        Assert.NotEqual(first, second); // the same second never overwrites an earlier copy
        Assert.Equal(Path.Combine(f.Path, NodeBackups.FolderName), Path.GetDirectoryName(first));
        // Each part of the time keeps its leading zero: 13:05:09 becomes 130509.
        Assert.StartsWith("node-20261230-130509-", Path.GetFileName(first), StringComparison.Ordinal);
        Assert.DoesNotContain("user-42", first, StringComparison.Ordinal);
        Assert.Equal(snapshot.GetRawJsonValue() + "\n", await File.ReadAllTextAsync(first));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first));
        }
    }

    [Fact]
    public async Task A_snapshot_without_a_value_has_nothing_to_keep()
    {
        using var f = new TempFolder();
        using var db = CloudDatabase.OpenAdmin(f.Path);
        var absent = await db.RootReference.Child("nobody").GetValueAsync();
        Assert.Throws<ArgumentException>(() => NodeBackups.Save(f.Path, absent, DateTime.UtcNow));
        Assert.False(Directory.Exists(Path.Combine(f.Path, NodeBackups.FolderName)));
    }
}
