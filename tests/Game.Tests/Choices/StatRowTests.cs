/*
 * Checks the text and colour that three stat views write into their labels: the change row during
 * play, the end-of-episode row and the stat tab. The end row and the tab read the stat from the
 * signed-in record, so that record and the language are set before they are shown. Labels are
 * assigned by hand, and must be before any Show call.
 */
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Choices;

public class StatRowTests
{
    private static Label NewLabel(SceneObject parent, string name) => UIFactory.Label(parent, "", 40, Color.White, TextAnchor.MiddleCenter, FontStyle.Normal, name);

    /// <summary>
    /// Zero counts as no gain: it has no plus sign and takes the loss colour.
    /// </summary>
    [Theory]
    [InlineData(2, "+2", true)]
    [InlineData(0, "0", false)]
    [InlineData(-3, "-3", false)]
    public void A_change_shows_the_gain_format_only_when_positive(int amount, string shown, bool gain)
    {
        using var run = SignedInRun.Start("Story A");
        var canvas = UIFactory.Canvas("Canvas", 0, 0.5f).SceneObject;
        var row = new SceneObject("Row").AddComponent<StatPlayObject>();
        row.countText = NewLabel(canvas, "Count");
        row.addCountText = NewLabel(canvas, "Change");
        row.ShowStatChange(amount, 7);
        Assert.Equal("7", row.countText.Text);
        Assert.Equal(shown, row.addCountText.Text);
        Assert.Equal(gain ? StatTexts.GainColor : StatTexts.LossColor, row.addCountText.Color);
    }

    /// <summary>
    /// Date mode changes only the episode figure, from 2 to 0; the total stays 9.
    /// </summary>
    [Theory]
    [InlineData(false, "(2)")]
    [InlineData(true, "(0)")]
    public void The_end_row_shows_the_total_and_the_episode_gain_and_0_in_date_mode(bool dateMode, string episode)
    {
        using var run = SignedInRun.Start("Story A");
        // The name holds a key and its translations split by semicolons, and language 2 picks the
        // last part, Charm.
        game_Data.currentLang = 2;
        run.Record.stats = [new StatData { count = 9, countSeria = 2, name = "charm;Обаяние;Charm" }];
        run.Game.dateMode = dateMode;
        var canvas = UIFactory.Canvas("Canvas", 0, 0.5f).SceneObject;
        var end = new SceneObject("End").AddComponent<StatEndObject>();
        end.valueAll = NewLabel(canvas, "All");
        end.valueCurrent = NewLabel(canvas, "Current");
        end.nameLabel = NewLabel(canvas, "Name");
        end.ShowEndStat(1, 0, 0);
        Assert.Equal("9", end.valueAll.Text);
        Assert.Equal(episode, end.valueCurrent.Text);
        Assert.Equal("Charm", end.nameLabel.Text);

        var tab = new SceneObject("Tab").AddComponent<StatObject>();
        tab.textNameStat = NewLabel(canvas, "TabName");
        tab.textValue = NewLabel(canvas, "TabValue");
        // The tab reads the same record, so it must agree with the end row on name and total.
        tab.ShowStat(0, 1);
        Assert.Equal(("Charm", "9"), (tab.textNameStat.Text, tab.textValue.Text));
    }
}
