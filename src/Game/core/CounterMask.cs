using System.Globalization;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// Keeps the currency counters out of plain sight in memory: a counter is held as the decimal text of
/// (value XOR mask), with a mask drawn once per run.
/// </summary>
public class CounterMask
{
    /// <summary>The current run's mask; 0 until the first draw.</summary>
    public static int mask;

    public static string EncodeCounter(int value) =>
        (value ^ mask).ToString(CultureInfo.InvariantCulture);

    /// <summary>Decodes a masked text. An absent or non-numeric text (a counter read before any account
    /// load has set it) counts as 0 with a warning instead of failing the caller.</summary>
    public static int DecodeCounter(string? text)
    {
        if (!TryParseMasked(text, out int raw))
        {
            Log.Warning(text is null
                ? "Currency counter read before it was set; using 0."
                : "Currency counter text is not a number; using 0.");
            return 0;
        }
        return raw ^ mask;
    }

    /// <summary>Draws a new mask (0 to 2147483646). A mask is drawn whenever a library loader is created,
    /// also while a balance is held, so the wallet counters are re-encoded under the new mask: no balance is
    /// ever written from a decode under the wrong mask.</summary>
    public void NewCounterMask()
    {
        int old = mask;
        mask = GameRandom.Range(0, int.MaxValue);
        game_Data.RemaskCounters(old);
    }

    /// <summary>Re-encodes a text held under <paramref name="oldMask"/> for the current mask. Texts that
    /// are absent or unreadable are left as they are (they decode to 0 either way).</summary>
    internal static string? Remask(string? text, int oldMask)
    {
        if (!TryParseMasked(text, out int raw)) return text;
        return EncodeCounter(raw ^ oldMask);
    }

    private static bool TryParseMasked(string? text, out int raw) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out raw);
}
