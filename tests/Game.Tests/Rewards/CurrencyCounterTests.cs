/*
 * Checks that the ruby, key and pearl counters of the top bar follow the player's balances. A
 * balance reaches a counter in two ways: decoded from the static game_Data fields when the counter
 * appears, and as plain text through the Update callbacks of the running game. The tests start a
 * run or a bare engine first, then build the bar and step a frame before they read it. Because the
 * balance fields are static, tests that need known amounts write them after the start and before
 * that frame.
 */
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.TestSupport;
using Storyloom.SceneBuilders;
using UI;

namespace Storyloom.Game.Tests.Rewards;

public class CurrencyCounterTests
{
    private static (RubiesUI Rubies, KeysUI Keys, PearlsUI Pearls) Bar()
    {
        var canvas = UIFactory.Canvas("Counters Canvas", 0, 0.5f);
        return CurrencyCounters.TopBar(canvas.SceneObject);
    }

    /// <summary>
    /// Any name other than "rubies" or "keys" falls through to pearls, so a misspelt case would
    /// quietly test the pearl counter.
    /// </summary>
    private static UIGameValue Pick((RubiesUI Rubies, KeysUI Keys, PearlsUI Pearls) bar, string which) => which switch
    {
        "rubies" => bar.Rubies,
        "keys" => bar.Keys,
        _ => bar.Pearls,
    };

    /// <summary>
    /// Reads the callback field at the moment of the call. Delegates are immutable, so one fetched
    /// before the counter subscribes would not include it; call this after the first frame.
    /// </summary>
    private static Action<string>? Callback(game_Data game, string which) => which switch
    {
        "rubies" => game.UpdateRubies,
        "keys" => game.UpdateKeys,
        _ => game.UpdatePearls,
    };

    private static void SetBalances(int rubies, int keys, int pearls)
    {
        game_Data.rubies_count = CounterMask.EncodeCounter(rubies);
        game_Data.keys_count = CounterMask.EncodeCounter(keys);
        game_Data.pearls_count = CounterMask.EncodeCounter(pearls);
    }

    [Theory]
    [InlineData("rubies", "1250")]
    [InlineData("keys", "5")]
    [InlineData("pearls", "40")]
    public void A_counter_shows_the_decoded_balance_on_its_first_frame_and_follows_its_callback(string which, string shown)
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        // The mask is set before the balances are encoded, so encoding and decoding both run under
        // 977. A counter that printed the stored value without decoding it would not match the
        // expected text.
        CounterMask.mask = 977;
        SetBalances(1250, 5, 40);
        var counter = Pick(Bar(), which);
        run.Step();
        Assert.Equal(shown, counter.countText!.Text);

        Callback(run.Game, which)!.Invoke("77");
        Assert.Equal("77", counter.countText.Text);
    }

    [Theory]
    [InlineData("rubies", CloudKeys.RubiesKey)]
    [InlineData("keys", CloudKeys.KeyCountKey)]
    [InlineData("pearls", CloudKeys.PearlsKey)]
    public void A_change_from_another_device_reaches_the_counter_text_within_two_frames(string which, string key)
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        run.SeedAndSnapshot("""{"Rubies": 300, "Keys": 5, "Pearls": 40}""");
        run.Game.AddRubiesListener();
        run.Game.AddPearlsListener();
        run.Game.SubscribeCurrencyListeners();
        var counter = Pick(Bar(), which);
        // The listeners fill the balances over some frames. Waiting for all three, plus one more
        // frame, lets the seeded amounts settle, so that the 21 below can come from the later
        // change alone.
        run.StepUntil(() => game_Data.rubies_count is not null && game_Data.keys_count is not null && game_Data.pearls_count is not null);
        run.Step();

        run.Put(key, "21");
        run.Step(2);
        Assert.Equal("21", counter.countText!.Text);
    }

    [Fact]
    public void A_counter_before_any_balance_shows_a_placeholder_without_a_warning()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        using var log = LogCapture.Start();
        var bar = Bar();
        run.Step();
        // No balance is written in this test, so the counter must cope with an absent value: it
        // shows the placeholder and logs no warning.
        Assert.Equal(UIGameValue.NoBalanceText, bar.Rubies.countText!.Text);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);

        run.Game.UpdateRubies!.Invoke("300"); // the first cloud report
        Assert.Equal("300", bar.Rubies.countText.Text);
    }

    [Fact]
    public void A_hidden_counter_stops_following_and_shows_the_current_balance_when_shown_again()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        SetBalances(100, 1, 1);
        var bar = Bar();
        run.Step();
        bar.Rubies.SceneObject.SetActive(false);
        // A delegate field becomes null when its last handler is removed, so null proves that the
        // hidden counter unsubscribed.
        Assert.Null(run.Game.UpdateRubies);

        game_Data.rubies_count = CounterMask.EncodeCounter(60); // spent while hidden
        bar.Rubies.SceneObject.SetActive(true);
        // No frame is stepped after the counter is shown again, so activation itself must read the
        // balance: 60, not the 100 it showed before hiding.
        Assert.Equal("60", bar.Rubies.countText!.Text);
        run.Game.UpdateRubies!.Invoke("55");
        Assert.Equal("55", bar.Rubies.countText.Text);
        // One handler after hiding and showing means the counter subscribed again without doubling
        // up.
        Assert.Single(run.Game.UpdateRubies!.GetInvocationList());
    }

    [Fact]
    public void A_new_value_pulses_the_counter_once_and_the_same_value_does_not()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        SetBalances(100, 1, 1);
        var counter = Bar().Rubies;
        run.Step();

        // The counter already shows 100, so the same text must leave the scale at one even after
        // three frames.
        run.Game.UpdateRubies!.Invoke("100");
        run.Step(3);
        Assert.Equal(Vector3.One, counter.Transform.LocalScale);

        run.Game.UpdateRubies!.Invoke("90");
        Assert.Equal("90", counter.countText!.Text); // the text changes at once
        // Three frames land inside the pulse, where the scale differs from one; a further second
        // is enough for it to end at exactly one again.
        run.Step(3);
        Assert.NotEqual(Vector3.One, counter.Transform.LocalScale);
        run.Engine.StepSeconds(1);
        Assert.Equal(Vector3.One, counter.Transform.LocalScale);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_top_bar_fits_the_screen_with_the_sample_icons_and_no_overlap(int width, int height)
    {
        using var engine = HeadlessRunner.Start(width, height);
        SetBalances(123456, 5, 40);
        var bar = Bar();
        engine.Step();
        // Layout is forced here so that the rectangles and line counts read below are up to date.
        UISystem.LayoutAll();

        var counters = new UIGameValue[] { bar.Rubies, bar.Keys, bar.Pearls };
        var rects = counters.Select(c => c.SceneObject.GetComponent<RectTransform>()!.WorldRect).ToList();
        foreach (var r in rects)
        {
            Assert.InRange(r.XMin, 0, width);
            Assert.InRange(r.XMax, 0, width);
            Assert.InRange(r.YMax, 0, height);
        }
        // Strict comparisons demand a gap between neighbours, in the order rubies, keys, pearls;
        // plates that merely touch fail.
        Assert.True(rects[0].XMax < rects[1].XMin && rects[1].XMax < rects[2].XMin);
        foreach (var c in counters)
        {
            var icon = c.SceneObject.Children.First(o => o.Name == "Icon").GetComponent<Image>()!;
            Assert.NotNull(icon.Sprite);
            // A six-digit balance still fits on one line inside its plate.
            Assert.Equal(1, c.countText!.LineCount);
        }
        // Rubies hold the widest amount, 123456. The half unit of slack absorbs rounding in the
        // text measurement.
        Assert.True(bar.Rubies.countText!.PreferredWidth <= bar.Rubies.countText.RectTransform.Rect.Width + 0.5f);
    }
}
