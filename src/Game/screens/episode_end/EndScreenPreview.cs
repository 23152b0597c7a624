/*
 * Opens the end screen on made-up progress, without an episode being played. TryRegister turns the
 * options into static flags and registers Build, which reads them when the scene is built. Build
 * sets counters and language, lets the play preview create the scene, then overwrites the first
 * story's record. A helper behaviour applies the advert and rating afterwards.
 */
using Core;
using Storyloom.Engine;
using Storyloom.SceneBuilders;

namespace UI;

/// <summary>
/// A preview of the end screen (<c>--preview episode-end</c>; <c>:ad</c> after an advert, <c>:ru</c> in Russian, <c>:stars</c> rated three): the play
/// preview opened on its end line, the record in the middle of a two-season story with the sample's stats.
/// </summary>
public static class EndScreenPreview
{
    public const string Name = "episode-end";
    private static bool s_advert;
    private static bool s_russian;
    private static bool s_stars;

    public static bool TryRegister(string name)
    {
        var parts = name.Split(':');
        // An unknown option rejects the whole name before any flag changes: episode-end:ad:ru
        // passes, episode-end:xx does not.
        if (parts[0] != Name || parts.Skip(1).Any(p => p != "ad" && p != "ru" && p != "stars")) return false;
        s_advert = parts.Contains("ad");
        s_russian = parts.Contains("ru");
        s_stars = parts.Contains("stars");
        PlayPreviewBuilder.startLine = 4;
        Scenes.Register(PlayPreviewBuilder.BuildIndex, PlayPreviewBuilder.SceneName, Build);
        return true;
    }

    private static void Build(Scene scene)
    {
        game_Data.rubies_count = CounterMask.EncodeCounter(37);
        game_Data.pearls_count = CounterMask.EncodeCounter(12);
        if (s_russian) game_Data.currentLang = 1;
        PlayPreviewBuilder.Build(scene);
        Localization.Translator.sourceLanguage = 2;
        Localization.Translator.targetLanguage = game_Data.currentLang;
        var record = game_Data.HistoriesDataGame![0];
        record.seasonCount = record.maxSeasonCount = 2;
        record.currentSeason = 1;
        record.currentSeries = 2;
        record.maxSeriesCount = 3;
        record.seriesInSeason = [3, 3];
        var lines = Resources.LoadText("Stories/Story1/Stats")?.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];
        // Totals run 2, 5, 8 and gains cycle 1, 2, 0, so every third row shows the no-gain colour;
        // a missing text gives an empty array.
        record.stats = lines.Select((l, i) => new StatData { name = l, count = 2 + 3 * i, countSeria = (i + 1) % 3 }).ToArray();
        if (s_advert || s_stars) new SceneObject("Advert").AddComponent<PreviewAdvert>();
    }

    private sealed class PreviewAdvert : Behaviour
    {
        private float _at = -1;

        protected override void Update()
        {
            if (World.FindByType<EndScreenContoller>() is not { currencyRow: not null } screen) return;
            // A negative time means the wait has not begun. It starts once the screen has its
            // currency row, and after it the actions run once.
            if (_at < 0) _at = GameTime.Time + 0.5f;
            else if (GameTime.Time >= _at && Enabled)
            {
                if (s_advert) EventHub.RaiseRewardedAdCompleted();
                if (s_stars) screen.Rating(3);
                Enabled = false;
            }
        }
    }
}
