using System.Collections;
using System.Text.Json;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

// The cloud layout migration that runs after every account load: one story's banner pictures carried over to
// another story with two wardrobe items granted there, the same items granted by a picture, and banner pictures
// renamed. Every test reads the sign-in snapshot, so a migrated account is left alone. Each step is one
// request, applied whole or not at all: a failed step leaves the account as it was and runs again at the next load.
public partial class game_Data
{
    /// <summary>The migration's content; when unset, the shipped table (<see cref="LayoutMigrationTable.ResourceName"/>).</summary>
    public LayoutMigrationTable? layoutMigration;

    /// <summary>The migration routine; the account load starts it and does not wait for it.</summary>
    public IEnumerator MigrateSaveLayoutRoutine()
    {
        var table = layoutMigration ?? LayoutMigrationTable.Load();
        if (table is null || DBSnapshot is null) yield break;
        if (table.Problem() is { } problem)
        {
            Log.Error($"Layout migration table: {problem}; the migration does nothing.");
            yield break;
        }

        if (table.HasCarryOver)
        {
            var carry = CarryOverStep(table);
            while (carry.MoveNext()) yield return carry.Current;
        }
        if (table.HasPictureGrant)
        {
            var grant = GrantByPictureStep(table);
            while (grant.MoveNext()) yield return grant.Current;
        }
        foreach (var row in table.Renames)
        {
            var rename = RenameStep(row);
            while (rename.MoveNext()) yield return rename.Current;
        }
    }

    private static CloudPath Banners(string story) => CloudPath.UserNode.Story(story).Key(CloudKeys.GalleryKey).Key(CloudKeys.BannersKey);

    private static CloudPath Purchases(string story, string category) =>
        CloudPath.UserNode.Story(story).Key(CloudKeys.StoryWardrobeKey).Key(category);

    /// <summary>R's banners into N's list (values kept, same names overwritten), D and H granted in N, R's node
    /// removed: one request. Never for a story of the catalogue, whose progress would go with its node.</summary>
    private IEnumerator CarryOverStep(LayoutMigrationTable table)
    {
        string source = table.SourceStory.Trim();
        if (SnapshotAt(Banners(source)) is not { } banners) yield break;
        if (IsCatalogueStory(source))
        {
            Log.Warning($"Layout migration: {source} is a story of the catalogue; its pictures stay where they are.");
            yield break;
        }
        if (!banners.HasChildren)
        {
            Log.Warning($"Layout migration: the banners of {source} are not a list of pictures; left as they are.");
            yield break;
        }

        var stories = CloudPath.UserNode.Key(CloudKeys.StoriesKey);
        var update = new Dictionary<string, object?>();
        foreach (var picture in banners.Children)
        {
            var at = Banners(table.TargetStory).Name(picture.Key, "picture name");
            if (!at.IsValid)
            {
                Log.Warning($"Layout migration: {source} not carried over: {at.Error}.");
                yield break;
            }
            using var value = JsonDocument.Parse(picture.GetRawJsonValue()!);
            update[Below(stories, at)] = value.RootElement.Clone();
        }
        AddItemGrants(update, stories, table);
        update[Below(stories, CloudPath.UserNode.Story(source))] = null;

        var step = MigrationStep(stories, r => r.UpdateChildrenAsync(update),
            $"Layout migration: {banners.ChildrenCount} pictures of {source} carried over to {table.TargetStory.Trim()}",
            $"carrying {source} over to {table.TargetStory.Trim()}");
        while (step.MoveNext()) yield return step.Current;
    }

    /// <summary>D and H granted in N when N's banners hold T and N's dress purchases lack D.</summary>
    private IEnumerator GrantByPictureStep(LayoutMigrationTable table)
    {
        if (!SnapshotHas(Banners(table.TargetStory).Name(table.TriggerPicture, "picture name"))) yield break;
        if (SnapshotHas(Purchases(table.TargetStory, CloudKeys.DressCategoryKey).Name(table.DressItem, "item name"))) yield break;

        var stories = CloudPath.UserNode.Key(CloudKeys.StoriesKey);
        var update = new Dictionary<string, object?>();
        AddItemGrants(update, stories, table);
        var step = MigrationStep(stories, r => r.UpdateChildrenAsync(update),
            $"Layout migration: items granted in {table.TargetStory.Trim()} for its picture {table.TriggerPicture}",
            $"granting the items of {table.TargetStory.Trim()}");
        while (step.MoveNext()) yield return step.Current;
    }

    /// <summary>The new picture set to 1 and the old one removed, together, when the story's banners hold the old one.</summary>
    private IEnumerator RenameStep(PictureRename row)
    {
        var banners = Banners(row.Story);
        if (!SnapshotHas(banners.Name(row.OldPicture, "picture name"))) yield break;

        var update = new Dictionary<string, object?> { [row.NewPicture] = 1, [row.OldPicture] = null };
        var step = MigrationStep(banners, r => r.UpdateChildrenAsync(update),
            $"Layout migration: picture {row.OldPicture} of {row.Story.Trim()} renamed {row.NewPicture}",
            $"renaming {row.OldPicture} of {row.Story.Trim()}");
        while (step.MoveNext()) yield return step.Current;
    }

    private static void AddItemGrants(Dictionary<string, object?> update, CloudPath stories, LayoutMigrationTable table)
    {
        update[Below(stories, Purchases(table.TargetStory, CloudKeys.DressCategoryKey).Name(table.DressItem, "item name"))] = 1;
        update[Below(stories, Purchases(table.TargetStory, CloudKeys.HairsCategoryKey).Name(table.HairItem, "item name"))] = 1;
    }

    /// <summary>The path of <paramref name="path"/> relative to <paramref name="parent"/>, as an update names it.</summary>
    private static string Below(CloudPath parent, CloudPath path) => string.Join('/', path.Segments.Skip(parent.Segments.Count));

    /// <summary>One step's request, waited for on <see cref="lastCloudTask"/>; its outcome is logged.</summary>
    private IEnumerator MigrationStep(CloudPath at, Func<DatabaseReference, Task> request, string doneLine, string what)
    {
        var task = IssueRequest(at, request, "migration");
        if (task is null) yield break;
        lastCloudTask = task;
        yield return WaitForLastCloudTask();
        while (!task.IsCompleted) yield return null;
        if (task.IsCompletedSuccessfully) Log.Info(doneLine);
        else Log.Warning($"Layout migration: {what} failed ({FailureReason(task)}); the account is unchanged and the step runs again at the next load.");
    }

    private static bool IsCatalogueStory(string name) =>
        HistoriesDataGame is { } records && records.Any(r => string.Equals(r.StoryKey, name, StringComparison.Ordinal));
}
