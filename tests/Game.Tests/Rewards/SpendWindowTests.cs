/*
 * Checks how rubies are spent through RubyWindowControl and how the window for a short balance
 * opens. Requests travel over EventHub: a spend request names a price and a reason, the spend
 * window deducts at once, raises the change event, and calls the buyer registered for that reason
 * about half a second later. When the balance is too small, nothing is deducted and the not-enough
 * window opens instead. The nested Window fixture builds both windows over a signed-in run and
 * must be disposed, since it subscribes to the static hub.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.StoryPlayer;
using Storyloom.Game.Tests.TestSupport;
using Storyloom.SceneBuilders;
using UI;

namespace Storyloom.Game.Tests.Rewards;

public class SpendWindowTests
{
    private sealed class Window : IDisposable
    {
        public SignedInRun Run { get; }
        public RubyWindowControl Spend { get; }
        public WindowAddRuby NotEnough { get; }
        public RecordingAudio Audio { get; } = new();
        public int RubiesChanged;
        /// <summary>
        /// Kept in a field so that Dispose removes the same delegate that the constructor
        /// subscribed.
        /// </summary>
        private readonly Action _onChanged;

        public SceneObject? Effects { get; }

        /// <summary>
        /// The balance is written before the windows are built, and the closing frame lets them
        /// start up before a test raises an event. Without effects the build receives null, which
        /// the not-enough window has to accept.
        /// </summary>
        public Window(int balance, bool withEffects = false)
        {
            Run = SignedInRun.Start("Moonlit Vows");
            game_Data.rubies_count = CounterMask.EncodeCounter(balance);
            var canvas = UIFactory.Canvas("Canvas", 0, 0.5f).SceneObject;
            Effects = withEffects ? new SceneObject("Effects") : null;
            (Spend, NotEnough) = SpendWindows.Build(canvas, Audio, Effects);
            _onChanged = () => RubiesChanged++;
            EventHub.SubscribeRubiesChanged(_onChanged);
            Run.Step();
        }

        /// <summary>
        /// Decodes the static field on every read, so it gives the balance after the latest
        /// deduction.
        /// </summary>
        public static int Balance => CounterMask.DecodeCounter(game_Data.rubies_count);

        public void Dispose()
        {
            EventHub.UnsubscribeRubiesChanged(_onChanged);
            Run.Dispose();
        }
    }

    /// <summary>
    /// The limit is inclusive: 10 pays for 10, 9 does not, and a price of 0 is payable from an
    /// empty balance.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(9, 10, false)]
    [InlineData(0, 0, true)]
    public void Enough_rubies_means_a_balance_at_least_the_price(int balance, int price, bool enough)
    {
        using var w = new Window(balance);
        Assert.Equal(enough, RubyWindowControl.HasEnoughRubies(price));
    }

    [Fact]
    public void A_spend_of_the_whole_balance_leaves_zero_shows_the_amount_then_the_balance()
    {
        using var w = new Window(10);
        EventHub.RaiseRubiesRequired(10, RubyWindowControl.ClothesReason);
        Assert.Equal(0, Window.Balance);
        Assert.Equal(1, w.RubiesChanged);
        Assert.Equal("-10", w.Spend.deleteCountText!.Text);
        // The balance is already 0 here, yet the label still reads 10: the window first shows the
        // old amount beside "-10", then drops to 0 within a quarter of a second.
        Assert.Equal("10", w.Spend.countText!.Text);
        Assert.Contains("ui 5", w.Audio.Calls);
        Assert.True(w.Spend.panel!.ActiveSelf);
        w.Run.Engine.StepSeconds(0.25f);
        Assert.Equal("0", w.Spend.countText.Text);
        Assert.False(w.NotEnough.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_short_balance_opens_only_the_not_enough_window()
    {
        using var w = new Window(9);
        // What a buyer does: test, then ask for the window.
        if (!RubyWindowControl.HasEnoughRubies(10)) EventHub.RaiseRubyWindowRequested(true);
        Assert.Equal(9, Window.Balance);
        Assert.True(w.NotEnough.SceneObject.ActiveSelf);
        // The spend window records its triggers in order, so the last entry shows which animation
        // the request started.
        Assert.Equal(RubyWindowControl.OpenTrigger, w.Spend.triggers[^1]);
        Assert.Equal(0, w.RubiesChanged);
    }

    [Fact]
    public void A_spend_request_the_balance_cannot_pay_deducts_nothing_and_calls_nobody()
    {
        using var w = new Window(9);
        int called = 0;
        w.Spend.clothesInterface = () => called++;
        EventHub.RaiseRubiesRequired(10, RubyWindowControl.ClothesReason);
        // A full second is well past the buyer's delay, so a late callback would be counted too.
        w.Run.Engine.StepSeconds(1f);
        Assert.Equal(9, Window.Balance);
        Assert.Equal(0, called);
        Assert.Equal(0, w.RubiesChanged);
        Assert.True(w.NotEnough.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_spends_that_one_balance_pays_only_once_charge_once_and_call_back_once()
    {
        using var w = new Window(15);
        int called = 0;
        w.Spend.clothesInterface = () => called++;
        EventHub.RaiseRubiesRequired(10, RubyWindowControl.ClothesReason);
        // The first request takes 10 of 15 immediately, leaving 5, so the second is refused
        // although the first buyer has not been called yet. A deduction delayed until the callback
        // would let both through.
        EventHub.RaiseRubiesRequired(10, RubyWindowControl.ClothesReason);
        w.Run.Engine.StepSeconds(1f);
        Assert.Equal(5, Window.Balance);
        Assert.Equal(1, called);
        Assert.True(w.NotEnough.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(RubyWindowControl.ClothesReason, "clothes")]
    [InlineData(RubyWindowControl.WardrobeReason, "wardrobe")]
    [InlineData(RubyWindowControl.HiddenGameReason, "hidden")]
    [InlineData("Lottery", "")]
    public void Each_reason_calls_its_buyer_once_half_a_second_later_and_an_unknown_one_nobody(string reason, string buyer)
    {
        using var w = new Window(50);
        var calls = new List<string>();
        w.Spend.clothesInterface = () => calls.Add("clothes");
        w.Spend.wardrobe = () => calls.Add("wardrobe");
        w.Spend.hiddenGame = () => calls.Add("hidden");
        EventHub.RaiseRubiesRequired(15, reason);
        Assert.Equal(35, Window.Balance);
        // The two steps bracket the delay: nobody is called by 0.4 seconds, and the call has come
        // by 0.6. The extra second would expose a repeated call.
        w.Run.Engine.StepSeconds(0.4f);
        Assert.Empty(calls);
        w.Run.Engine.StepSeconds(0.2f);
        w.Run.Engine.StepSeconds(1f);
        // An empty buyer name stands for no call at all. The unknown reason is still charged, as
        // the balance of 35 above applies to every case.
        Assert.Equal(buyer == "" ? [] : new[] { buyer }, calls);
        Assert.Equal("-15", w.Spend.deleteCountText!.Text);
    }

    /// <summary>
    /// No buyer is registered for the wardrobe reason, so the delayed call finds null; the 5 rubies
    /// are taken all the same.
    /// </summary>
    [Fact]
    public void A_reason_whose_buyer_is_absent_still_deducts()
    {
        using var w = new Window(20);
        EventHub.RaiseRubiesRequired(5, RubyWindowControl.WardrobeReason);
        w.Run.Engine.StepSeconds(1f);
        Assert.Equal(15, Window.Balance);
    }

    [Fact]
    public void Without_an_enabled_spend_window_nothing_is_deducted()
    {
        using var w = new Window(20);
        // Disabling the spend window cuts off both events, because it is the one that handles
        // them.
        w.Spend.SceneObject.SetActive(false);
        EventHub.RaiseRubiesRequired(5, RubyWindowControl.ClothesReason);
        EventHub.RaiseRubyWindowRequested(true);
        Assert.Equal(20, Window.Balance);
        Assert.False(w.NotEnough.SceneObject.ActiveSelf);
        w.Spend.SceneObject.SetActive(true);
        EventHub.RaiseRubiesRequired(5, RubyWindowControl.ClothesReason);
        // 15 rather than 10 shows that the request raised while the window was disabled was
        // dropped, not queued for later.
        Assert.Equal(15, Window.Balance);
    }

    [Fact]
    public void The_not_enough_window_hides_its_effects_while_shown_and_works_without_any()
    {
        // The first fixture is disposed before the second starts, so the two never listen to the
        // hub together.
        using (var w = new Window(0, withEffects: true))
        {
            var effects = w.Effects!;
            w.NotEnough.ShowWindow();
            Assert.False(effects.ActiveSelf);
            w.NotEnough.ButtonClose();
            Assert.True(effects.ActiveSelf);
            Assert.False(w.NotEnough.SceneObject.ActiveSelf);
            Assert.Contains("ui 6", w.Audio.Calls);
        }
        using (var w = new Window(0))
        {
            w.NotEnough.ShowWindow();
            Assert.True(w.NotEnough.SceneObject.ActiveSelf);
            // Closing through this method hides the window without the "ui 6" sound that
            // ButtonClose plays.
            w.NotEnough.DeactiveWindow();
            Assert.False(w.NotEnough.SceneObject.ActiveSelf);
            Assert.DoesNotContain("ui 6", w.Audio.Calls);
        }
    }
}
