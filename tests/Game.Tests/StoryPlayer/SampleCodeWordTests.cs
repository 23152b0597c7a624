/*
 * Walks one signed-in player through a whole journey: the play scene opens on a code word line,
 * the panel's default word is confirmed and found in the database, and the next season's first
 * line shows that word in its text. UntilPlaying brings either play scene up, and Text reads the
 * stored value back. The steps depend on each other, since the second episode can only show a word
 * that the first one has saved.
 */
using Commands;
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Game.Tests.SignIn;
using Storyloom.Game.Tests.StoryData;
using Storyloom.SceneBuilders;

namespace Storyloom.Game.Tests.StoryPlayer;

/// <summary>The sample's code word the way a player meets it: asked in Harbour Lights S1E2 with the built bundles'
/// table, stored in the slot, and shown on the first line of S2E1.</summary>
public class SampleCodeWordTests
{
    private static ScenarioControl UntilPlaying(SignInBoot boot)
    {
        // A failed load also ends the wait, so the assert below can report failureReason instead
        // of waiting on for a scene that never comes.
        boot.Until(() => World.FindByType<ScenarioControl>() is { } || series_data.HasInstance && series_data.Instance.loadFailed, "the play scene");
        Assert.False(series_data.HasInstance && series_data.Instance.loadFailed, series_data.HasInstance ? series_data.Instance.failureReason : null);
        boot.Run.Step(2);
        return World.FindByType<ScenarioControl>()!;
    }

    private static string? Text(SignInBoot boot, string path)
    {
        // The path is taken below the signed-in user's node, so UID must be set before this is
        // called. An absent value, or one that isn't a string, comes back as null.
        var read = CloudApp.Database.RootReference.Child(game_Data.UID!).Child(path).GetValueAsync();
        boot.Until(() => read.IsCompleted, "read " + path);
        return read.Result.Value as string;
    }

    [Fact]
    public void The_default_code_word_of_the_story_table_is_stored_and_shown_in_a_later_episode()
    {
        using var content = new SamplePackServer();
        using var boot = SignInBoot.Start(null, language: 0, beforeScene: () =>
        {
            Program.RegisterScenes();
            // Season 1, episode 2, opened at line index 19, the line that asks for the code word.
            PlayLaunch.Prepare(new PlayStart(1, 1, 2, 19));
        });
        var scenario = UntilPlaying(boot);
        var panel = World.FindByType<Keywords>()!.keywordPanel;
        Assert.True(panel.IsShown);
        Assert.Equal("Lighthouse Café", panel.placeholder!.Text);
        panel.confirm!.OnClick.Invoke();
        // Confirming starts a save that takes some frames to arrive, so each check of the
        // condition makes a fresh read until the word is there.
        boot.Until(() => Text(boot, "Historys/HarbourLights/SaveSlots/Slot1/Keywords/cafename") is not null, "the code word");
        Assert.Equal("Lighthouse Café", Text(boot, "Historys/HarbourLights/SaveSlots/Slot1/Keywords/cafename"));
        Assert.Equal(19, scenario.lineIndex);

        // Back to the menu (the account loads again), then the next season's first line, as the story screen opens it.
        World.FindAllByType<Storyloom.Engine.UI.Button>().Single(b => b.SceneObject.Name == "OptionsButton").OnClick.Invoke();
        boot.Run.Step();
        World.FindAllByType<Storyloom.Engine.UI.Button>().Single(b => b.SceneObject.Name == "Menu").OnClick.Invoke();
        boot.UntilMenu();
        game_Data.CurrentHistory = 1;
        var record = game_Data.HistoriesDataGame![0];
        record.currentSeason = 2;
        record.currentSeries = 1;
        // Zero opens the episode on its first line, which is the lineIndex asserted below.
        record.sceneState = 0;
        game_Data.NumberStatusBundles = series_data.PlayMode;
        Scenes.Load(StoryLoadingSceneBuilder.BuildIndex);
        scenario = UntilPlaying(boot);
        var dialogs = scenario.dialogsControl!;
        boot.Until(() => dialogs.TapEnabled, "the first line");
        Assert.Equal(0, scenario.lineIndex);
        Assert.Equal("A month later. The new sign over the door reads Lighthouse Café, and the café is full every evening again.", dialogs.dialogText!.Text);
    }
}
