/*
 * Checks the episode end screen: what it grants, what it shows, the advert reward, the row order,
 * the rating stars and the scaling on wide views. Most tests describe the record with an EndCase
 * and pass it to Open, which seeds the run, plays a script holding just the end command and
 * returns once the screen is up. The grant happens during that opening, and episodeRewardState
 * guards it: 0 means not granted, 1 granted, 2 advert paid as well. Balances live in static
 * fields, so Open resets them for its case.
 */
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Game.Tests.StoryPlayer;
using Storyloom.Game.Tests.TestSupport;
using UI;

namespace Storyloom.Game.Tests.Screens.EpisodeEnd;

/// <summary>Where the record stands when the end command opens the screen.</summary>
public sealed record EndCase(string Name, int Seasons, int Season, int Episode, int MaxSeason, int MaxEpisode,
    bool BonusTaken = false, int State = 0, bool Doubling = false, bool DateMode = false);

public class EndScreenGrantTests
{
    /// <summary>
    /// Added and shown amounts are separate because a screen restarted at state 1 shows 2 rubies
    /// and 1 pearl again but adds nothing. The first-time last episode expects 100 in total, not
    /// 100 on top of the usual 2, while with every doubling it expects 104. The first episode of a
    /// one-season story gives no pearl.
    /// </summary>
    public static TheoryData<EndCase, int, int, int, int> Cases => new()
    {
        // case, rubies added, rubies shown, pearls added, pearls shown
        { new EndCase("ordinary episode", 2, 1, 1, 2, 2), 2, 2, 1, 1 },
        { new EndCase("one-season story, first episode", 1, 1, 1, 1, 3), 2, 2, 0, 0 },
        { new EndCase("one-season story, second episode", 1, 1, 2, 1, 3), 2, 2, 1, 1 },
        { new EndCase("last episode the first time", 2, 2, 2, 2, 2), 100, 100, 1, 1 },
        { new EndCase("last episode, every doubling", 2, 2, 2, 2, 2, Doubling: true), 104, 104, 2, 2 },
        { new EndCase("ordinary episode, every doubling", 2, 1, 1, 2, 2, Doubling: true), 4, 4, 2, 2 },
        { new EndCase("last episode, bonus taken before", 2, 2, 2, 2, 2, BonusTaken: true), 2, 2, 1, 1 },
        { new EndCase("restart after the grant", 2, 1, 1, 2, 2, State: 1), 0, 2, 0, 1 },
        { new EndCase("date mode", 2, 1, 1, 2, 2, DateMode: true), 0, 0, 0, 0 },
    };

    /// <summary>
    /// Seeds the record, balances of 10 rubies and 5 pearls, and a pearl total of 7, then runs the
    /// script for 1.5 seconds so the end command can open the screen. The optional callback runs
    /// last, so it can override anything set before it.
    /// </summary>
    internal static PlayRun Open(EndCase c, Action<SignedInRun>? more = null)
    {
        var play = PlayRun.Start(PlayRun.Script(PlayRun.Line("end")), run =>
        {
            var r = run.Record;
            r.seasonCount = c.Seasons;
            r.currentSeason = c.Season;
            r.currentSeries = c.Episode;
            r.maxSeasonCount = c.MaxSeason;
            r.maxSeriesCount = c.MaxEpisode;
            // Gives every season the same length: two seasons of two episodes become [2, 2].
            r.seriesInSeason = Enumerable.Repeat(c.MaxEpisode, c.MaxSeason).ToArray();
            r.episodeBonusTaken = c.BonusTaken;
            r.episodeRewardState = c.State;
            run.Game.dateMode = c.DateMode;
            game_Data.rubies_count = CounterMask.EncodeCounter(10);
            game_Data.pearls_count = CounterMask.EncodeCounter(5);
            game_Data.pearlsAll_count = 7;
            // Doubling needs the subscription in the cloud data as well as the local flags that
            // the rewards read.
            if (c.Doubling)
            {
                run.SeedAndSnapshot("{ \"" + CloudKeys.SubscriptionKey + "\": { \"tier\": 3 } }");
                game_Data.x2_RubiesPerAds = game_Data.x2_RubiesPerSeries = game_Data.x2_PearlsPerSeries = true;
            }
            more?.Invoke(run);
        });
        play.StepSeconds(1.5f);
        Assert.True(play.Stage.EndScreen.ActiveSelf, "the end command did not open the end screen");
        return play;
    }

    internal static int Rubies => CounterMask.DecodeCounter(game_Data.rubies_count);
    internal static int Pearls => CounterMask.DecodeCounter(game_Data.pearls_count);
    internal static EndScreenContoller Screen(PlayRun play) => play.Stage.EndScreen.GetComponent<EndScreenContoller>()!;

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_episode_grant_and_the_row(EndCase c, int rubiesAdded, int rubiesShown, int pearlsAdded, int pearlsShown)
    {
        var states = new List<int>();
        // Subscribed before Open, because the grant and its state event happen while the screen
        // opens.
        EventHub.SubscribeEpisodeRewardStateChanged(states.Add);
        try
        {
            using var play = Open(c);
            var screen = Screen(play);
            Assert.Equal(10 + rubiesAdded, Rubies);
            Assert.Equal(5 + pearlsAdded, Pearls);
            Assert.Equal(7 + pearlsAdded, game_Data.pearlsAll_count);
            Assert.Equal(rubiesShown, screen.shownRubies);
            Assert.Equal(pearlsShown, screen.shownPearls);
            // A grant needs both state 0 and ordinary mode. Otherwise no event is raised and the
            // record keeps its state: 1 after a restart, 0 in date mode.
            bool grants = c.State == 0 && !c.DateMode;
            Assert.Equal(grants ? [1] : [], states);
            Assert.Equal(grants ? 1 : c.State, play.Run.Record.episodeRewardState);
            // The row pairs the new balance with the shown amount, so an ordinary episode compares
            // against Line(12, 2), and a restart against Line(10, 2).
            Assert.Equal(CurrencyEndObject.Line(10 + rubiesAdded, rubiesShown), screen.currencyRow!.textCurrentRubies!.Text);
            Assert.Equal(CurrencyEndObject.Line(5 + pearlsAdded, pearlsShown), screen.currencyRow.textCurrentPearls!.Text);
        }
        finally
        {
            // This second states.Add is a new delegate, but it equals the subscribed one because
            // target and method match, so the removal works.
            EventHub.UnsubscribeEpisodeRewardStateChanged(states.Add);
        }
    }

    /// <summary>
    /// The shown figure sums the episode grant and one advert: 2 + 2, 100 + 2, 104 + 4, and 0 + 2
    /// in date mode, where the episode itself gives nothing.
    /// </summary>
    public static TheoryData<EndCase, int> AdvertCases => new()
    {
        // case, rubies shown after the advert (the advert pays 2, 4 with doubling)
        { new EndCase("ordinary episode", 2, 1, 1, 2, 2), 4 },
        { new EndCase("last episode the first time", 2, 2, 2, 2, 2), 102 },
        { new EndCase("last episode, every doubling", 2, 2, 2, 2, 2, Doubling: true), 108 },
        { new EndCase("date mode", 2, 1, 1, 2, 2, DateMode: true), 2 },
    };

    [Theory]
    [MemberData(nameof(AdvertCases))]
    public void Two_advert_completions_pay_once(EndCase c, int shown)
    {
        var states = new List<int>();
        using var play = Open(c);
        var screen = Screen(play);
        // Taken after the grant, so the difference measured below is the advert's alone: 110
        // becomes 112 for a first-time last episode.
        int before = Rubies;
        EventHub.SubscribeEpisodeRewardStateChanged(states.Add);
        try
        {
            EventHub.RaiseRewardedAdCompleted();
            // The second completion finds state 2 and must pay nothing, or the balance would rise
            // twice.
            EventHub.RaiseRewardedAdCompleted();
            play.Run.Step(2);
            Assert.Equal(before + (c.Doubling ? 4 : 2), Rubies);
            Assert.Equal(2, play.Run.Record.episodeRewardState);
            // In date mode the record still moves to 2, which blocks the second payment, but no
            // state event is raised.
            Assert.Equal(c.DateMode ? [] : [2], states);
            Assert.Equal(shown, screen.shownRubies);
            Assert.False(screen.adsRubyButton!.SceneObject.ActiveSelf);
            Assert.Equal(CurrencyEndObject.Line(before + (c.Doubling ? 4 : 2), shown), screen.currencyRow!.textCurrentRubies!.Text);
        }
        finally
        {
            EventHub.UnsubscribeEpisodeRewardStateChanged(states.Add);
        }
    }

    [Fact]
    public void The_advert_button_pays_through_the_stand_in_and_a_screen_restarted_at_state_2_hides_it()
    {
        using (var play = Open(new EndCase("ordinary", 2, 1, 1, 2, 2)))
        {
            var screen = Screen(play);
            Assert.Equal("+2", screen.adsText!.Text);
            screen.adsRubyButton!.OnClick.Invoke();
            play.Run.Step(2);
            // 10 at the start, 2 for the episode and 2 for the advert.
            Assert.Equal(14, Rubies);
            Assert.Equal(4, screen.shownRubies);
        }
        using var again = Open(new EndCase("restarted", 2, 1, 1, 2, 2, State: 2));
        // At state 2 both rewards are already in the player's balance, so it stays 10 while the
        // row still shows 2 + 2.
        Assert.Equal(10, Rubies);
        Assert.False(Screen(again).adsRubyButton!.SceneObject.ActiveSelf);
        Assert.Equal(4, Screen(again).shownRubies);
    }

    [Fact]
    public void Stats_stand_first_in_stat_order_then_the_currency_row_and_stars_follow_the_rating()
    {
        // A stat name carries three texts split by semicolons; the rows are expected to show the
        // last one.
        using var play = Open(new EndCase("ordinary", 2, 1, 1, 2, 2), run =>
            run.Record.stats = [new StatData { name = "love;Любовь;Love", count = 3 }, new StatData { name = "fame;Слава;Fame", count = 1 }]);
        var screen = Screen(play);
        // Inactive children are skipped, which leaves two stat rows followed by the currency row.
        var rows = Enumerable.Range(0, screen.parentForStats!.Transform.ChildCount)
            .Select(i => screen.parentForStats.Transform.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf).ToList();
        Assert.Equal(3, rows.Count);
        Assert.Equal("Love", rows[0].Transform.Find("Name")!.SceneObject.GetComponent<Storyloom.Engine.UI.Label>()!.Text);
        Assert.Equal("Fame", rows[1].Transform.Find("Name")!.SceneObject.GetComponent<Storyloom.Engine.UI.Label>()!.Text);
        Assert.NotNull(rows[2].GetComponent<CurrencyEndObject>());

        screen.Rating(3);
        var stars = Enumerable.Range(0, 5).Select(i => screen.ratingStars!.Transform.GetChild(i).SceneObject.GetComponent<Storyloom.Engine.UI.Image>()!.Sprite).ToList();
        Assert.Equal(3, screen.chosenRating);
        // Assert.Same compares references, so this relies on LoadSprite returning the same object
        // for repeated loads of one path.
        Assert.All(stars.Take(3), s => Assert.Same(Resources.LoadSprite("Icons/star1"), s));
        Assert.All(stars.Skip(3), s => Assert.Same(Resources.LoadSprite("Icons/star0"), s));
    }

    /// <summary>
    /// Width over height is about 0.56 in the first case, which keeps full size, and 0.75 in the
    /// second, which shrinks the rows to 0.85.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1200, 1600, 0.85f)]
    public void Wide_views_shrink_the_rows(int width, int height, float scale)
    {
        using var play = PlayRun.Start(PlayRun.Script(PlayRun.Line("end")), screen: (width, height));
        play.StepSeconds(3f);
        // The last argument is a precision of three decimals, which allows for float rounding in
        // the scale.
        Assert.Equal(scale, Screen(play).parentForStats!.Transform.LocalScale.X, 3);
    }
}
