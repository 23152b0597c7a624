using System.Collections;
using System.Globalization;
using Storyloom.Engine;

namespace Core;

/// <summary>An episode to open straight after sign-in: story, season and episode from 1, and the line from 1.</summary>
public sealed record PlayStart(int Story, int Season, int Episode, int Line);

// A launch straight into an episode: after the account load it opens the story loader in play mode, not the menu.
public partial class game_Data
{
    /// <summary>Set by the launch before the boot scene; read once the account is loaded.</summary>
    public static PlayStart? playStart;

    /// <summary>Waits for the stories and the account, sets the record's position and loads the story loader.</summary>
    public IEnumerator PlayStartRoutine(PlayStart play)
    {
        ArgumentNullException.ThrowIfNull(play);
        yield return new WaitUntil(() => loadedStoryCount >= storyCountToLoad);
        yield return new WaitUntil(() => _isDataComplete);
        var records = HistoriesDataGame;
        if (records is null || play.Story > records.Length)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "--play: there is no story {0}; opening the menu", play.Story));
            playStart = null;
            yield return MenuSwitchRoutine();
            yield break;
        }

        var record = records[play.Story - 1];
        record.currentSeason = play.Season;
        record.currentSeries = play.Episode;
        // The scene state is the 0-based line the episode reopens on. The position is stored as well, so that the
        // next account load resumes this episode and not the one stored before.
        record.sceneState = play.Line - 1;
        var index = play.Story - 1;
        yield return SaveStoryValueAt(index, record.currentSlot, CloudKeys.SeasonKey, play.Season);
        yield return SaveStoryValueAt(index, record.currentSlot, CloudKeys.EpisodeKey, play.Episode);
        yield return SaveStoryValueAt(index, record.currentSlot, CloudKeys.SceneStateKey, record.sceneState);
        dateMode = false;
        CurrentHistory = play.Story;
        NumberStatusBundles = series_data.PlayMode;
        playStart = null;
        menuSwitchRoutine = null;
        Scenes.Load(Storyloom.SceneBuilders.StoryLoadingSceneBuilder.BuildIndex);
    }
}

/// <summary>Answers the sign-in with a new local account, without a screen.</summary>
public sealed class NewAccountPrompt(string name = "Player") : Storyloom.Cloud.IAccountPrompt
{
    public Task<Storyloom.Cloud.AccountPromptResult> ChooseAccountAsync(IReadOnlyList<Storyloom.Cloud.LocalAccount> accounts, CancellationToken cancellation) =>
        Task.FromResult(Storyloom.Cloud.AccountPromptResult.Create(name));
}

/// <summary>Prepares a launch straight into an episode, before the boot scene is built.</summary>
public static class PlayLaunch
{
    /// <summary>English when no language is stored; a new local account without the chooser when none is remembered.</summary>
    public static void Prepare(PlayStart play)
    {
        ArgumentNullException.ThrowIfNull(play);
        if (!Preferences.HasKey(game_Data.LanguagePreferenceKey)) Preferences.SetInt(game_Data.LanguagePreferenceKey, EnglishLanguage);
        if (!CloudApp.Remembered.HasRemembered)
        {
            CloudApp.Chooser = new NewAccountPrompt();
            CloudApp.ChooserLocked = true;
        }
        game_Data.playStart = play;
    }

    /// <summary>English's number in the phrase table.</summary>
    public const int EnglishLanguage = 2;
}
