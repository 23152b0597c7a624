/*
 * Turns the reward cell of an event row into a story name and its items, each with a 0-based
 * index. The constructor does the parsing: it cuts off the closing brace, splits the story from
 * the item list, then takes each item apart at '#' and ':' and stores it under its category word.
 * Malformed text throws a FormatException, which GameEventTable records as that row's error, so
 * the event is dropped while the other rows stay.
 */
using System.Globalization;

namespace Core;

/// <summary>
/// The reward of a game event: a story's wardrobe items or date, from a cell like
/// "Story{dress:gown#3,hair:chignon#1,beads:pearls,Date:date1#1}". Indexes are the written numbers minus one.
/// </summary>
public sealed class GameEventReward
{
    public const char RewardNameSeparator = '{';
    public const char ItemSeparator = ',';
    public const char CategorySeparator = ':';
    public const char CountSeparator = '#';
    public const char ClosingBrace = '}';

    public const string DressWord = "dress";
    public const string HairsWord = "hair";
    public const string BeadsWord = "beads";
    public const string DateWord = "Date";

    public GameEventReward(string cell, List<string> texts)
    {
        // The list is kept, not copied: GameEventRow passes its coverTexts, so a change to it
        // shows in both.
        eventTexts = texts ?? new List<string>();
        var r = cell ?? string.Empty;
        if (r.Length == 0)
        {
            // An empty cell is no error: names stay empty and indexes 0, as in GameEventRow's
            // default reward.
            return;
        }

        r = r.TrimEnd(ClosingBrace);
        var parts = r.Split(RewardNameSeparator);
        if (parts.Length < 2)
        {
            throw new FormatException($"reward \"{cell}\" has no '{RewardNameSeparator}' after the story's name");
        }

        rewardStory = parts[0];
        // "Story{}" is valid: a story without items.
        if (parts[1].Length == 0)
        {
            return;
        }

        foreach (var item in parts[1].Split(ItemSeparator))
        {
            // "dress:gown#3" gives head "dress:gown" and number 2; "beads:pearls" has no '#', so
            // its number stays 0, the same as "#1".
            var count = item.IndexOf(CountSeparator, StringComparison.Ordinal);
            var head = count < 0 ? item : item[..count];
            var number = 0;
            if (count >= 0)
            {
                var digits = item[(count + 1)..];
                // Digits alone pass, so an empty text, a sign, a space or a value beyond int is
                // refused.
                if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var written))
                {
                    throw new FormatException($"reward item \"{item}\": \"{digits}\" is not a number");
                }

                // Numbers count items from 1; 0 names none, and an index of -1 would reach outside every list.
                if (written < 1)
                {
                    throw new FormatException($"reward item \"{item}\": item numbers start at 1");
                }

                number = written - 1;
            }

            var colon = head.IndexOf(CategorySeparator, StringComparison.Ordinal);
            var word = colon < 0 ? head : head[..colon];
            var name = colon < 0 ? string.Empty : head[(colon + 1)..];
            // Words match by exact letter case. An unknown word, or the empty item after a
            // trailing comma, passes this check and matches no case below, so it is skipped
            // without an error.
            var known = word is DressWord or HairsWord or BeadsWord or DateWord;
            if (known && name.Length == 0)
            {
                throw new FormatException($"reward item \"{item}\" names no {word} after '{CategorySeparator}'");
            }

            // A category written twice keeps its last item, since each case overwrites name and
            // index together.
            switch (word)
            {
                case DressWord:
                    dressItem = name;
                    dressIndex = number;
                    break;
                case HairsWord:
                    hairsItem = name;
                    hairsIndex = number;
                    break;
                case BeadsWord:
                    beadsItem = name;
                    beadsIndex = number;
                    break;
                case DateWord:
                    dateItem = name;
                    dateIndex = number;
                    break;
            }
        }
    }

    public string rewardStory { get; set; } = string.Empty;
    public string dressItem { get; set; } = string.Empty;
    public string hairsItem { get; set; } = string.Empty;
    public string beadsItem { get; set; } = string.Empty;
    public string dateItem { get; set; } = string.Empty;
    public int dressIndex { get; set; }
    public int hairsIndex { get; set; }
    public int beadsIndex { get; set; }
    public int dateIndex { get; set; }
    public List<string> eventTexts { get; set; }

    public override string ToString() =>
        $"{rewardStory} {DressWord} {dressItem} {dressIndex} {HairsWord} {hairsItem} {hairsIndex} {BeadsWord} {beadsItem} {beadsIndex} {DateWord} {dateItem} {dateIndex}";
}
