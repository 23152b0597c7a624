/*
 * Checks the stat rows of the episode end screen: each row's name, total, gain, colour, icon and
 * placement. The shared helper opens an ended episode after a callback has filled in the stats,
 * and the active rows are then read back from their parent in child order.
 */
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Storyloom.Game.Tests.Screens.EpisodeEnd;

public class EndStatRowTests
{
    private static string Text(SceneObject row, string name) => row.Transform.Find(name)!.SceneObject.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(false, "(3)", "(0)")]
    [InlineData(true, "(0)", "(0)")]
    public void End_rows_show_the_total_and_this_episodes_gain_and_0_in_date_mode(bool dateMode, string firstGain, string secondGain)
    {
        using var play = EndScreenGrantTests.Open(new EndCase("ordinary", 2, 1, 1, 2, 2, DateMode: dateMode), run =>
        {
            game_Data.currentLang = 2;
            // The name packs three languages split by semicolons, and language 2 picks the third
            // part, "Love". The second stat leaves countSeria at 0, so its gain reads "(0)" in
            // both modes.
            run.Record.stats = [new StatData { name = "love;Любовь;Love", count = 5, countSeria = 3 }, new StatData { name = "fame;Слава;Fame", count = 1 }];
        });
        var parent = EndScreenGrantTests.Screen(play).parentForStats!;
        // Inactive children and children without StatEndObject are skipped, so only rows on show
        // are compared.
        var rows = Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf && o.GetComponent<StatEndObject>() != null).ToList();

        Assert.Equal([("Love", "5", firstGain), ("Fame", "1", secondGain)],
            rows.Select(r => (Text(r, "Name"), Text(r, "Value"), Text(r, StatRows.GainLabelName))));
        var gain = rows[0].Transform.Find(StatRows.GainLabelName)!.SceneObject.GetComponent<Label>()!;
        // In date mode the first row shows "(0)" despite countSeria 3, and its colour must follow.
        Assert.Equal(dateMode ? StatRows.NoGainColor : StatRows.GainColor, gain.Color);
        Assert.Same(StatTexts.Icon(1, 1), rows[0].Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite);

        // The gain stands right of the total, and neither covers the name.
        var name = rows[0].Transform.Find("Name")!.SceneObject.GetComponent<Label>()!.RectTransform.WorldRect;
        var total = rows[0].Transform.Find("Value")!.SceneObject.GetComponent<Label>()!.RectTransform.WorldRect;
        // One unit of overlap is tolerated at each boundary.
        Assert.True(name.X + name.Width <= total.X + 1 && total.X + total.Width <= gain.RectTransform.WorldRect.X + 1,
            $"name {name}, total {total}, gain {gain.RectTransform.WorldRect}");
    }
}
