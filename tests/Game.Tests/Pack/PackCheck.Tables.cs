using System.Globalization;
using System.Text.Json;

namespace Storyloom.Game.Tests.Pack;

public sealed partial class PackCheck
{
    private void CheckLocalisation()
    {
        const string file = "Resources/Text/Localization.txt";
        var lines = Lines(file);
        if (lines == null) return;
        // One map per language column: after a language switch a label holds the previous language's text and is
        // looked up in that column, so a text shared by two rows that differ elsewhere finds the first row only.
        var seen = Enumerable.Range(0, Languages)
            .Select(_ => new Dictionary<string, (int Line, string Row)>(StringComparer.Ordinal)).ToArray();
        for (var i = 0; i < lines.Count; i++)
        {
            var c = Cells(lines[i]);
            CheckCellCount(file, i + 1, c, Languages);
            CheckTexts(file, i + 1, c, 0, "phrase");
            // Compares cells only as far as the row reaches; CheckCellCount has already dealt with
            // a wrong length.
            for (var l = 0; l < Math.Min(c.Length, Languages); l++)
            {
                // Empty cells stay out of the map, or two missing translations would be reported
                // as a clash.
                if (c[l].Length == 0) continue;
                if (!seen[l].TryGetValue(c[l], out var first)) seen[l].Add(c[l], (i + 1, lines[i]));
                else if (first.Row != lines[i])
                    Report(file, i + 1, l == 0
                        ? $"phrase \"{c[0]}\" is already the key of line {first.Line} with other translations"
                        : $"language {l + 1}: \"{c[l]}\" is already the text of line {first.Line}, whose other translations differ (switching away from language {l + 1} shows line {first.Line})");
            }
        }
    }

    private static bool IsDay(string text, out DateTime day)
    {
        day = default;
        // Splits at single spaces, so two spaces in a row give an extra empty part and the text is
        // refused.
        var p = text.Trim().Split(' ');
        // NumberStyles.None accepts digits only, so "+1" and "-1" fail.
        if (p.Length != 3 || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var d)
            || !int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out var y))
            return false;
        // IndexOf gives -1 for an unknown name, which becomes 0 here and leads to the second try,
        // reading the month as a number. So "1 12 2026" is accepted too.
        var m = Array.IndexOf(s_months, p[1]) + 1;
        if (m == 0 && !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out m)) return false;
        // The month is tested before DaysInMonth is called, because that method throws for a month
        // outside 1 to 12. "29 Feb 2026" fails here, as that month has 28 days.
        if (m is < 1 or > 12 || y < 1 || d < 1 || d > DateTime.DaysInMonth(y, m)) return false;
        day = new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Utc);
        return true;
    }

    private void CheckPeriod(string file, int line, string[] c)
    {
        // Reads cells 0 and 1 without a length test; callers make sure the row has them.
        var okStart = IsDay(c[0], out var start);
        var okEnd = IsDay(c[1], out var end);
        if (!okStart) Report(file, line, $"first day \"{c[0]}\" is not a day like 1 Dec 2026");
        if (!okEnd) Report(file, line, $"last day \"{c[1]}\" is not a day like 1 Dec 2026");
        // Compared only when both days were read, since a failed one holds the default date. A
        // period of a single day, with both the same, is allowed.
        if (okStart && okEnd && end < start) Report(file, line, "the last day is before the first day");
    }

    private void CheckGameEvents(List<string[]> catalogue)
    {
        const string file = "Resources/Text/GameEvents.txt";
        var lines = Lines(file);
        if (lines == null) return;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = i + 1;
            var c = Cells(lines[i]);
            // Five fixed cells come before the texts. A row with a wrong count is still checked as
            // long as those five exist; with fewer, c[4] could not be read.
            if (c.Length != 5 + Languages)
            {
                Report(file, line, $"{5 + Languages} cells expected, found {c.Length}");
                if (c.Length < 5) continue;
            }
            CheckPeriod(file, line, c);
            if (!s_eventKinds.Contains(c[2])) Report(file, line, $"event kind \"{c[2]}\" is none of {string.Join(", ", s_eventKinds)}");
            // The story is null when the cell is empty or its story cannot be resolved; the banner
            // check below is then skipped.
            var story = CheckReward(file, line, c[3], c[2]);
            // Takes the name up to the first dot, so "gift.png" and "gift" both give "gift".
            var cover = c[4].Split('.')[0];
            // Playing a Stuff or Date event unlocks its cover as a banner of the reward story's gallery.
            if (story != null && c[2] is "Stuff" or "Date" && cover.Length > 0)
                NeedPicture(file, line, $"Stories/Story{story.Number}/Gallery/banners/{cover}.jpg", "gallery banner the event unlocks");
            // The exact file name or the same name with another extension will do. The dot at the
            // end of the prefix keeps "gift" from matching "gift2.png".
            if (cover.Length == 0) Report(file, line, "cover file is empty");
            else if (!_pictures.Contains($"Resources/Events/{c[4]}") && !_pictures.Any(p => p.StartsWith($"Resources/Events/{cover}.", StringComparison.Ordinal)))
                Report(file, line, $"cover Events/{cover} is not in the art manifest (the event would not be shown)");
            CheckTexts(file, line, c, 5, "cover text");
        }
        // Each kind except Fictitious has its own information text file, which is expected to hold
        // one row.
        foreach (var kind in s_eventKinds.Where(k => k != "Fictitious"))
        {
            var texts = $"Resources/Text/Event_{kind}.txt";
            var rows = Lines(texts);
            if (rows == null) continue;
            if (rows.Count != 1) Report(texts, 0, "one line of 13 texts expected");
            for (var i = 0; i < rows.Count; i++)
            {
                var c = Cells(rows[i]);
                CheckCellCount(texts, i + 1, c, Languages);
                CheckTexts(texts, i + 1, c, 0, "information text");
            }
        }
        _ = catalogue;
    }

    /// <summary>"Story{dress:key#n,hair:key#n,beads:key#n,Date:entry#n}": items must exist in that story.</summary>
    private StoryTables? CheckReward(string file, int line, string cell, string kind)
    {
        // An empty reward is fine except for Stuff and Date events, so those two are reported
        // before the method returns null.
        if (cell.Length == 0)
        {
            if (kind is "Stuff" or "Date") Report(file, line, $"a {kind} event needs a reward");
            return null;
        }
        var body = cell.TrimEnd('}');
        var brace = body.IndexOf('{', StringComparison.Ordinal);
        if (brace < 0)
        {
            Report(file, line, $"reward \"{cell}\" has no '{{' after the story name");
            return null;
        }
        // For "Story{dress:red#2}" the closing brace is already gone, and the part before '{' is
        // the story name, which must equal a trimmed catalogue name exactly.
        var story = body[..brace].Trim();
        if (!_storiesByName.TryGetValue(story, out var t))
        {
            Report(file, line, $"reward story \"{story}\" is not in the catalogue");
            return null;
        }
        // Each item is split twice: "dress:red#2" gives "dress:red" and "2" at '#', then "dress"
        // and "red" at ':'. A bad item is reported and the next one is still checked.
        foreach (var item in body[(brace + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var head = item.Split('#');
            var wordName = head[0].Split(':', 2);
            if (wordName.Length != 2 || wordName[1].Trim().Length == 0)
            {
                Report(file, line, $"reward item \"{item}\" is not category:name");
                continue;
            }
            // An item without '#' means row 1.
            var number = 1;
            if (head.Length > 1 && (!int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out number) || number < 1))
                Report(file, line, $"reward item \"{item}\": the row number after # is not 1 or more");
            var (word, name) = (wordName[0].Trim(), wordName[1].Trim());
            if (word == "Date")
            {
                // A date is looked up by its folder under Dates; the number after '#' plays no
                // part in finding it.
                if (!Directory.Exists(Full($"Stories/Story{t.Number}/Dates/{name}")))
                    Report(file, line, $"reward date \"{name}\" is not a date of {story}");
            }
            else if (word is "dress" or "hair" or "beads")
            {
                // Rows count from 1 and the list from 0, so "dress:red#2" needs "red" at keys[1].
                // The right key with the wrong row number is reported as well.
                var keys = t.WardrobeKeys.GetValueOrDefault(word) ?? [];
                if (number - 1 >= keys.Count || keys[number - 1] != name)
                    Report(file, line, $"reward {word} \"{name}\" #{number} is not row {number} of {story}'s {word}.txt");
            }
            else Report(file, line, $"reward category \"{word}\" is none of dress, hair, beads, Date");
        }
        // Returned even when some items were reported, so the caller can still check the gallery
        // banner of this story.
        return t;
    }

    private void CheckNotifications()
    {
        const string file = "Resources/Text/Notifications.txt";
        var lines = Lines(file);
        if (lines == null) return;
        for (var i = 0; i < lines.Count; i++)
        {
            var c = Cells(lines[i]);
            // One delay cell is followed by a block of titles and a block of bodies. With 13
            // languages that makes 27 cells: titles in 1 to 13 and bodies in 14 to 26.
            CheckCellCount(file, i + 1, c, 1 + 2 * Languages);
            if (!int.TryParse(c[0], NumberStyles.None, CultureInfo.InvariantCulture, out var days) || days < 1)
                Report(file, i + 1, $"delay \"{c[0]}\" is not a whole number of days, 1 or more");
            CheckTexts(file, i + 1, c, 1, "title");
            CheckTexts(file, i + 1, c, 1 + Languages, "body");
        }
    }

    private void CheckRemote(string file)
    {
        var lines = Lines(file);
        if (lines == null) return;
        // Rows are found by position, not by a key, so both must be there before either is read.
        if (lines.Count < 2)
        {
            Report(file, 0, "row 0 (gift announcement) and row 1 (update notice) expected");
            return;
        }
        var gift = Cells(lines[0]);
        CheckCellCount(file, 1, gift, 4 + Languages);
        // The announcement texts start at cell 4; the four cells before them must exist before
        // they are indexed.
        if (gift.Length >= 4)
        {
            CheckPeriod(file, 1, gift);
            if (!s_eventKinds.Contains(gift[2])) Report(file, 1, $"event kind \"{gift[2]}\" is none of {string.Join(", ", s_eventKinds)}");
            // The switch may be in any case, so "On" passes, while the event kind must match
            // exactly.
            if (gift[3].ToLowerInvariant() is not ("on" or "off")) Report(file, 1, $"switch \"{gift[3]}\" is neither on nor off");
            CheckTexts(file, 1, gift, 4, "announcement");
        }
        var update = Cells(lines[1]);
        CheckCellCount(file, 2, update, 3 + Languages);
        if (update.Length >= 3)
        {
            // Every part between dots must be digits only: "1.2.10" passes, but "1..2" and "1.2b"
            // are reported.
            if (!update[0].Split('.').All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
                Report(file, 2, $"version \"{update[0]}\" is not dotted numbers");
            if (update[2] is not ("Update" or "MandatoryUpdate")) Report(file, 2, $"update kind \"{update[2]}\" is neither Update nor MandatoryUpdate");
            CheckTexts(file, 2, update, 3, "update message");
        }
    }

    private void CheckDataAssets()
    {
        // Reports a missing or unreadable file itself and returns null, so the checks below simply
        // skip that asset. The document goes into keep[0] because its root element can be read
        // only while the document is not disposed.
        JsonElement? Load(string file, JsonDocument[] keep)
        {
            if (!Exists(file))
            {
                Report(file, 0, "file is missing");
                return null;
            }
            try
            {
                keep[0] = JsonDocument.Parse(File.ReadAllText(Full(file)));
                return keep[0].RootElement;
            }
            catch (JsonException e)
            {
                Report(file, (int)(e.LineNumber ?? 0) + 1, $"not valid JSON: {e.Message}");
                return null;
            }
        }
        var holder = new JsonDocument[1];

        const string build = "Resources/Data/BuildRuntimeInfo.json";
        // The length pattern refuses both a JSON null and an empty string.
        if (Load(build, holder) is { } b && !(b.TryGetProperty("BuildId", out var id) && id.GetString() is { Length: > 0 }))
            Report(build, 0, "BuildId is missing or empty");

        const string bonus = "Resources/Data/BonusDayData.json";
        if (Load(bonus, holder) is { } bd)
        {
            // A missing field and one that is not an array both become an empty list, so the count
            // test below covers these cases too.
            var days = bd.TryGetProperty("bonusDays", out var arr) && arr.ValueKind == JsonValueKind.Array ? arr.EnumerateArray().ToList() : [];
            if (days.Count == 0) Report(bonus, 0, "bonusDays is missing or empty");
            // Starting at 0 forces the first day to be 1 or more, and a missing Day, read as 0, is
            // reported. Days must rise strictly: 1, 2, 2 is reported, while gaps are allowed.
            var last = 0;
            foreach (var d in days)
            {
                var day = d.TryGetProperty("Day", out var dv) && dv.TryGetInt32(out var x) ? x : 0;
                if (day <= last) Report(bonus, 0, $"bonus day {day} is not in ascending order");
                if (!(d.TryGetProperty("Bonus", out var bv) && bv.TryGetInt32(out var r) && r > 0)) Report(bonus, 0, $"bonus day {day} pays no rubies");
                // Moves on even after a bad day, so each day is compared with its neighbour: in 1,
                // 5, 3, 4 only the 3 is reported.
                last = day;
            }
        }

        const string chests = "Resources/Data/ChestSettings.json";
        if (Load(chests, holder) is { } cs)
        {
            var rows = cs.TryGetProperty("chestBoxSettings", out var arr) && arr.ValueKind == JsonValueKind.Array ? arr.EnumerateArray().ToList() : [];
            if (rows.Count != 7) Report(chests, 0, $"chestBoxSettings needs 7 rows (one per chest), found {rows.Count}");
            string[] chances = ["OneRubyChance", "ThreeRubiesChance", "OneKeyChance", "FiveRubiesChance", "FifteenRubiesOneKeyChance", "ThreeKeysChance"];
            for (var i = 0; i < rows.Count; i++)
            {
                // A missing chance counts as NaN, which makes the whole sum NaN. That needs its
                // own test, because comparing NaN with 0.001 gives false. The small tolerance
                // allows for rounding when fractions are added.
                var sum = chances.Sum(f => rows[i].TryGetProperty(f, out var v) && v.TryGetDouble(out var x) ? x : double.NaN);
                if (double.IsNaN(sum) || Math.Abs(sum - 100) > 0.001) Report(chests, 0, $"chest {i}: the six chances add up to {sum}, not 100");
            }
            // A missing attempt number becomes -1: as the start it fails the first test, and as
            // the end it can never be above a start of 0 or more.
            var startAt = cs.TryGetProperty("progressiveStartAttempt", out var s) && s.TryGetInt32(out var sv) ? sv : -1;
            var endAt = cs.TryGetProperty("progressiveEndAttempt", out var e) && e.TryGetInt32(out var ev) ? ev : -1;
            if (startAt < 0 || endAt <= startAt) Report(chests, 0, "progressiveEndAttempt must come after progressiveStartAttempt");
        }

        const string icons = "Resources/Data/RewardIcons.json";
        if (Load(icons, holder) is { } ri)
            foreach (var row in new[] { "OneRuby", "ThreeRubies", "OneKey", "FiveRubies", "FifteenRubiesOneKey", "ThreeKeys" })
            {
                // The icon is looked at only when Value is valid, and a row without an Icon field
                // is accepted.
                if (!ri.TryGetProperty(row, out var r) || !r.TryGetProperty("Value", out var v) || !v.TryGetInt32(out var amount) || amount < 1)
                    Report(icons, 0, $"{row} needs a Value of 1 or more");
                else if (r.TryGetProperty("Icon", out var icon)) NeedResourcePicture(icons, icon.GetString(), row);
            }

        const string date = "Resources/Data/DateGame.json";
        if (Load(date, holder) is { } dg)
        {
            var plays = dg.TryGetProperty("dateGameDataList", out var p) && p.ValueKind == JsonValueKind.Array ? p.EnumerateArray().ToList() : [];
            if (plays.Count != 2) Report(date, 0, $"dateGameDataList needs the two play options, found {plays.Count}");
            foreach (var play in plays)
                if (!(play.TryGetProperty("SpentPearls", out var sp) && sp.TryGetInt32(out var pearls) && pearls > 0))
                    Report(date, 0, "a play option must cost 1 pearl or more");
            var rewards = dg.TryGetProperty("dateRewardList", out var rl) && rl.ValueKind == JsonValueKind.Array ? rl.EnumerateArray().ToList() : [];
            // One row of type 7 is enough; its position and the other rows do not matter here.
            if (!rewards.Any(r => r.TryGetProperty("Type", out var ty) && ty.TryGetInt32(out var v) && v == 7))
                Report(date, 0, "dateRewardList has no Date (7) row for the won date");
            // Both icon fields are optional, but one that is present has to name a listed picture;
            // a null or empty name is reported.
            foreach (var r in rewards)
                foreach (var f in new[] { "Icon", "Icon2" })
                    if (r.TryGetProperty(f, out var icon)) NeedResourcePicture(date, icon.GetString(), f);
        }
        holder[0]?.Dispose();
    }

    private void NeedResourcePicture(string file, string? name, string what)
    {
        // The name comes without an extension, so either a .png or a .jpg in the manifest will do.
        // The empty test comes first, as such a name cannot point to a picture.
        if (string.IsNullOrEmpty(name) || !(_pictures.Contains($"Resources/{name}.png") || _pictures.Contains($"Resources/{name}.jpg")))
            Report(file, 0, $"{what}: picture Resources/{name} is not in the art manifest");
    }
}
