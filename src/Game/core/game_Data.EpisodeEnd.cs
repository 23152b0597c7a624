using System.Collections;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

// The episode end save, and the request hooks the story cloud writer issues its own requests through.
public partial class game_Data
{
    /// <summary>Issues one request below the user node for a routine of another component (the story cloud
    /// writer): null when nobody is signed in or the path is invalid (reason logged).</summary>
    public Task? IssueWrite(CloudPath path, Func<DatabaseReference, Task> request, string what = "write") =>
        IssueRequest(path, request, what);

    /// <summary>Logs a completed request of another component: nothing on success, a line naming the key on failure.</summary>
    public void ReportWrite(Task task, CloudPath path) => LogOutcome(task, path, null);

    /// <summary>The stored values of an episode end, as paths below the user node (joined from checked segments)
    /// and values, and the position the record moves on to.</summary>
    public sealed record EpisodeEndUpdate(IReadOnlyDictionary<string, object?> Values, int Season, int Episode);

    /// <summary>
    /// What the end of the current episode stores for <paramref name="record"/> (story index <paramref name="story"/>):
    /// each stat's total under the episode just finished and its episode value 0; the slot's position moved on
    /// (kept at the story's end position), line position, scene state and choice log 0, episode-open flag false;
    /// the rating counter one up and the rating flag on. Null when the record's position lies outside its seasons.
    /// </summary>
    public static EpisodeEndUpdate? BuildEpisodeEndUpdate(int story, StoryProgressRecord record)
    {
        int season = record.currentSeason, episode = record.currentSeries;
        bool atEnd = season == record.maxSeasonCount && episode == record.maxSeriesCount;
        int nextSeason = season, nextEpisode = episode;
        if (!atEnd)
        {
            if (record.seriesInSeason is not { } perSeason || season < 1 || season > perSeason.Length)
            {
                Log.Warning($"Episode end not saved: season {Dec(season)} is not one of the story's {Dec(record.seriesInSeason?.Length ?? 0)} seasons.");
                return null;
            }
            if (episode == perSeason[season - 1])
            {
                nextSeason = season + 1;
                nextEpisode = 1;
            }
            else
            {
                nextEpisode = episode + 1;
            }
        }

        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        var slot = SlotPath(story, record.currentSlot);
        void Put(CloudPath path, object? value)
        {
            if (path.IsValid) values[path.ToString()] = value;
            else Log.Warning($"Episode end leaves out a value: {path.Error}.");
        }

        foreach (var stat in record.stats ?? [])
        {
            var statNode = slot.Key(CloudKeys.StatsKey).Name(stat.Key, "stat key");
            Put(statNode.Episode(season, episode), stat.count);
            Put(statNode.Key(CloudKeys.StatEpisodeKey), 0);
        }
        Put(slot.Key(CloudKeys.LinePositionKey), 0);
        Put(slot.Key(CloudKeys.SeasonKey), nextSeason);
        Put(slot.Key(CloudKeys.EpisodeKey), nextEpisode);
        Put(slot.Key(CloudKeys.SceneStateKey), 0);
        Put(slot.Key(CloudKeys.ChoiceLogKey), 0);
        Put(slot.Key(CloudKeys.EpisodeOpenKey), false);
        Put(CloudPath.UserNode.Key(CloudKeys.RatingTimeKey), ratingTime + 1);
        Put(CloudPath.UserNode.Key(CloudKeys.RatingVisibleKey), true);
        return new EpisodeEndUpdate(values, nextSeason, nextEpisode);
    }

    /// <summary>
    /// Saves the end of the current episode as one update of the user node: every value or none. The record and
    /// the rating values change only once the update has been stored; a failed update is logged and leaves them
    /// as they were, so the next end save sends the same values again. <paramref name="issued"/> sees the
    /// request's task.
    /// </summary>
    public IEnumerator SaveEpisodeEndRoutine(Action<Task>? issued = null)
    {
        int story = CurrentHistory - 1;
        if (RecordAt(story) is not { } record)
        {
            Log.Warning($"Episode end not saved: no story at index {Dec(story)}.");
            yield break;
        }
        if (BuildEpisodeEndUpdate(story, record) is not { } update) yield break;
        Log.Info($"Episode end: season {Dec(update.Season)}, episode {Dec(update.Episode)} next.");

        var task = IssueRequest(CloudPath.UserNode, r => r.UpdateChildrenAsync(new Dictionary<string, object?>(update.Values)), "episode end update");
        if (task is null) yield break;
        issued?.Invoke(task);
        yield return new WaitUntil(() => task.IsCompleted);
        if (!task.IsCompletedSuccessfully)
        {
            LogOutcome(task, CloudPath.UserNode.Key(CloudKeys.SlotsKey), null);
            Log.Warning("Episode end not saved; the progress stays as it was and the next episode end saves it again.");
            yield break;
        }

        if (record.stats is { } stats)
            for (int i = 0; i < stats.Length; i++) stats[i].countSeria = 0;
        record.currentSeason = update.Season;
        record.currentSeries = update.Episode;
        record.sceneState = 0;
        record.episodeFlag = false;
        ratingTime++;
        RatingVisible = true;
    }

    /// <summary>The stat-list text of a story by 0-based index (one stat line per line), or null.</summary>
    public string? StatListOf(int story) => StoryStatList(story);
}
