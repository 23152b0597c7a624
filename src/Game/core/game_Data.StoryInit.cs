using System.Collections;

namespace Core;

// New story initialisation: a story without a node in the user's cloud data gets slot 1 prepared, in the
// cloud and in its record, and is then counted as loaded.
public partial class game_Data
{
    /// <summary>Prepares slot 1 of story <paramref name="story"/> (0-based) and adds one to
    /// <see cref="loadedStoryCount"/> at the end; start it on game_Data.</summary>
    public IEnumerator InitStoryRoutine(int story)
    {
        const int slot = 1;
        yield return StartWrite(LoadStoryRoutine(story, slot));
        yield return StartWrite(SaveSeriesState(story, slot, 1));
        foreach (var (key, fallback) in s_lookDefaults)
            yield return StartWrite(EnsureHeroValue(story, slot, CurrentHero, key, fallback));
        foreach (var key in s_altLookKeys)
            yield return StartWrite(EnsureHeroAltValue(story, slot, CurrentHero, key, 0));

        if (RecordAt(story) is { } record)
        {
            record.episodeFlag = true;
            record.currentSlot = slot;
            record.sceneState = 0;
            record.currentSeason = 1;
            record.currentSeries = 1;
        }
        statsLoaded = false;
        yield return StartWrite(LoadStoryStats(story, slot, true));
        loadedStoryCount++;
    }
}
