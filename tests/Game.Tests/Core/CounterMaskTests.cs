/*
 * Checks the text form in which counters are held: the decimal digits of the value XORed with a
 * static mask. Most tests set CounterMask.mask themselves, encode, then decode under the same
 * mask. Those that draw a mask put balances into game_Data first, because NewCounterMask also
 * rewrites these under the mask it draws. Mask and balances are static and outlive a test, so
 * Dispose puts the mask back and empties the balances.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Core;

public class CounterMaskTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so this initializer reads the mask before
    /// the test body can change it.
    /// </summary>
    private readonly int _savedMask = CounterMask.mask;

    public void Dispose()
    {
        CounterMask.mask = _savedMask;
        game_Data.rubies_count = game_Data.keys_count = game_Data.pearls_count = null;
    }

    public static TheoryData<int, int> RoundTrips()
    {
        var data = new TheoryData<int, int>();
        // Mask 0 leaves the value unchanged, and int.MaxValue - 1 is the highest mask that the
        // range test below accepts.
        foreach (int mask in new[] { 0, 1, 0x5A5A5A5A, int.MaxValue - 1 })
            foreach (int value in new[] { 0, 1, 300, int.MaxValue, -1, int.MinValue })
                data.Add(mask, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Decode_returns_the_encoded_value(int mask, int value)
    {
        CounterMask.mask = mask;
        Assert.Equal(value, CounterMask.DecodeCounter(CounterMask.EncodeCounter(value)));
    }

    [Theory]
    [InlineData(0, 300, "300")]
    [InlineData(0, -5, "-5")]
    [InlineData(5, -1, "-6")]            // -1 ^ 5 is negative: leading minus sign
    [InlineData(1, int.MinValue, "-2147483647")]
    [InlineData(0x40000000, 0x40000001, "1")] // no leading zeros
    public void Masked_form_is_the_plain_decimal_of_value_xor_mask(int mask, int value, string expected)
    {
        CounterMask.mask = mask;
        Assert.Equal(expected, CounterMask.EncodeCounter(value));
        // Decodes the literal, not the encoder's output, so a mistake shared by both directions
        // can't cancel out.
        Assert.Equal(value, CounterMask.DecodeCounter(expected));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12.5")]
    [InlineData("99999999999")]
    public void An_absent_or_unreadable_counter_decodes_to_zero_with_a_warning(string? text)
    {
        // With a mask other than 0, reading bad text as a masked 0 would give 0 ^ 777 = 777 and
        // fail the test.
        CounterMask.mask = 777;
        using var log = LogCapture.Start();
        Assert.Equal(0, CounterMask.DecodeCounter(text));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_new_mask_keeps_the_held_balances()
    {
        CounterMask.mask = 123456;
        game_Data.rubies_count = CounterMask.EncodeCounter(300);
        game_Data.keys_count = CounterMask.EncodeCounter(5);
        game_Data.pearls_count = null; // not loaded yet: stays absent
        string stray = CounterMask.EncodeCounter(40);

        new CounterMask().NewCounterMask();
        // The expected stray value is worked out from the drawn mask, so it holds for any draw; if
        // 123456 came up again it would simply be 40.
        int drawn = CounterMask.mask;

        Assert.Equal(300, CounterMask.DecodeCounter(game_Data.rubies_count));
        Assert.Equal(5, CounterMask.DecodeCounter(game_Data.keys_count));
        Assert.Null(game_Data.pearls_count);
        // A text held anywhere else was made under the old mask and no longer decodes to its value.
        Assert.Equal(40 ^ 123456 ^ drawn, CounterMask.DecodeCounter(stray));
    }

    [Fact]
    public void Drawn_masks_stay_in_the_non_negative_range()
    {
        var masker = new CounterMask();
        for (int i = 0; i < 200; i++)
        {
            masker.NewCounterMask();
            Assert.InRange(CounterMask.mask, 0, int.MaxValue - 1);
        }
    }

    [Fact]
    public void Balances_carried_over_again_for_the_same_new_mask_keep_their_values()
    {
        // The library loader draws a mask on every creation and carries the balances over itself as well.
        CounterMask.mask = 0;
        game_Data.rubies_count = CounterMask.EncodeCounter(300);
        game_Data.keys_count = CounterMask.EncodeCounter(5);
        game_Data.pearls_count = CounterMask.EncodeCounter(40);
        for (int copy = 0; copy < 2; copy++)
        {
            int previous = CounterMask.mask;
            new CounterMask().NewCounterMask();
            // NewCounterMask has already moved the balances to the new mask m, yet this passes the
            // old one. In the first pass the old mask is 0, so a blind second conversion would
            // turn the text 300 ^ m back into 300, which decodes to 300 ^ m.
            game_Data.RemaskCounters(previous);
        }

        Assert.Equal(300, CounterMask.DecodeCounter(game_Data.rubies_count));
        Assert.Equal(5, CounterMask.DecodeCounter(game_Data.keys_count));
        Assert.Equal(40, CounterMask.DecodeCounter(game_Data.pearls_count));
    }
}
