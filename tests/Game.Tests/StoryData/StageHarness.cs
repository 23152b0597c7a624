using System.Collections;
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.StoryData;

/// <summary>
/// A signed-in run with one story ("Story A", story number 1, season 1 episode 1 unless changed) and a
/// <see cref="series_data"/> that loads nothing by itself, so a stage can be run on bundles made in memory.
/// </summary>
internal sealed class StageHarness : IDisposable
{
    public SignedInRun Run { get; }
    public series_data Data { get; private set; } = null!;

    public StageHarness(string snapshotJson = "{}", int season = 1, int episode = 1, int sceneState = 0, int[]? released = null)
    {
        Run = SignedInRun.Start("Story A");
        var record = Run.Record;
        record.currentSeason = season;
        record.currentSeries = episode;
        record.sceneState = sceneState;
        record.seasonCount = 2;
        record.seriesReady = released ?? [2, 2];
        game_Data.currentLang = 2;
        Run.SeedAndSnapshot(snapshotJson);
        game_Data.NumberStatusBundles = 99; // a mode that loads nothing
        Data = new SceneObject("Series Data").AddComponent<series_data>();
        Run.Step();
    }

    /// <summary>Puts a story bundle of the given tables (file name to text) into slot 0.</summary>
    public void MainTables(IReadOnlyDictionary<string, string> tables, string bundle = "story1_main")
    {
        series_data.AssetBundleResources = [StoryFixtures.Bundle(bundle, tables.ToDictionary(t => StoryFixtures.MainPath(1, t.Key), t => t.Value))];
    }

    /// <summary>Runs a stage routine on the series_data object until it has ended.</summary>
    public void Stage(IEnumerator stage)
    {
        game_Data._isDataComplete = false;
        var routine = Data.StartRoutine(stage);
        Run.StepUntil(() => routine.IsDone);
    }

    /// <summary>Lets the writes the stage started reach the database.</summary>
    public void Settle()
    {
        Run.StepUntil(() => Run.Game.lastCloudTask is null || Run.Game.lastCloudTask.IsCompleted);
        Run.Step(3);
    }

    public string SlotPath(string rest) => "Historys/Story A/SaveSlots/Slot1/" + rest;

    public void Dispose() => Run.Dispose();
}
