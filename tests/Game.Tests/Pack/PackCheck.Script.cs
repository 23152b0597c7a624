/*
 * Checks an episode script line by line and reports what the game could not play. CollectChoices
 * stores choice ids and ring results in the story's tables; because conditions may test any
 * episode, it has to have run over the story's scripts before CheckScript does. CheckScript marks
 * the option lines first, then hands each remaining line to the checker for the command in field
 * 0, and treats any other word as a speaker. Checkers report and carry on, so one run shows many
 * findings. Reported lines and jump targets count from 1, list indices from 0.
 */
namespace Storyloom.Game.Tests.Pack;

public sealed partial class PackCheck
{
    /// <summary>Indices (0-based) of option lines: they follow their choice line and are read, never played.</summary>
    private static Dictionary<int, int> OptionLines(List<string> lines)
    {
        // Maps an option line to its choice line, both as indices. A question choice at index 1
        // with 2 options gives 3 -> 1 and 4 -> 1.
        var options = new Dictionary<int, int>();
        for (var i = 0; i < lines.Count; i++)
        {
            var c = Cells(lines[i]);
            if (c.Length < 4 || c[0].Split(',')[0].Trim() != "C") continue;
            var kind = c[1].Trim();
            if (kind is not ("question" or "items" or "other")) continue;
            // Field 2 is either a count or a comma list with one option per entry: "2" gives 2,
            // "0,3,5" gives 3, and anything unreadable gives 0 and marks nothing.
            var count = c[2].Contains(',', StringComparison.Ordinal) ? c[2].Split(',').Length : IsInt(c[2]) ? Int(c[2]) : 0;
            // A question choice has its question as a dialogue line in between, so its options
            // start one line later.
            var first = kind == "question" ? i + 2 : i + 1;
            for (var k = 0; k < count && first + k < lines.Count; k++) options[first + k] = i;
        }
        return options;
    }

    /// <summary>
    /// Counts as OptionLines does, and the two have to agree, or a choice would be checked against
    /// other lines than those marked as its options.
    /// </summary>
    private static int OptionCount(string[] c) =>
        c[2].Contains(',', StringComparison.Ordinal) ? c[2].Split(',').Length : IsInt(c[2]) ? Int(c[2]) : 0;

    /// <summary>Choice ids and mini-game result keys of a story, which conditions in any episode may test.</summary>
    private void CollectChoices(StoryTables t, string file)
    {
        var lines = Lines(file, required: false);
        if (lines == null) return;
        for (var i = 0; i < lines.Count; i++)
        {
            var c = Cells(lines[i]);
            if (c.Length < 5) continue;
            var kw = c[0].Split(',')[0].Trim();
            if (kw == "C" && c[1].Trim() == "question" && c[3].StartsWith('S'))
            {
                // On a duplicate id the first choice keeps its option count, and conditions on
                // that id are measured against it.
                if (!t.ChoiceIds.TryAdd(c[3], OptionCount(c)))
                    Report(file, i + 1, $"choice id {c[3]} is used by another choice of this story");
            }
            // Stored with its game_ prefix, the form into which CheckCondition turns an "@" name.
            if (kw == "minigame" && c[1].Split(',')[0].Trim() == "ring") t.ResultKeys.Add(c[4].Trim());
        }
    }

    private void CheckScript(StoryTables t, string folder, bool isDate)
    {
        var file = $"{folder}/script.txt";
        var lines = Lines(file);
        if (lines == null) return;
        if (lines.Count == 0)
        {
            Report(file, 0, "the script is empty");
            return;
        }
        // Built before the loop because an option line can only be told by the choice above it,
        // and because jumps may point forward.
        var options = OptionLines(lines);
        // The background number on show, carried from line to line so that CheckStage can tell a
        // change from a repeat. Null until a line shows a numbered picture.
        string? picture = null;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = i + 1;
            var c = Cells(lines[i]);
            if (c.Length != ScriptFields)
            {
                Report(file, line, $"{ScriptFields} fields expected, found {c.Length}");
                // With at least 10 fields the commands can still be checked, so only the texts are
                // padded. Resize fills new places with null, which the next loop turns into "" for
                // the checkers; surplus fields are kept.
                if (c.Length < 10) continue;
                Array.Resize(ref c, Math.Max(c.Length, ScriptFields));
                for (var k = 0; k < c.Length; k++) c[k] ??= "";
            }
            // Must come before the command switch: an option's field 0 is a jump target, and "6"
            // would otherwise be taken for speaker 6.
            if (options.TryGetValue(i, out var choiceAt))
            {
                CheckOptionLine(t, file, line, c, lines, options, Cells(lines[choiceAt])[1].Trim());
                continue;
            }
            CheckEffects(file, line, c[9]);
            // A text's %key% shows the stored code word; a key no code-word line can store shows as written.
            foreach (var text in c.Skip(10))
                foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, "%[^%]+%"))
                    if (!t.CodeWords.Contains(m.Value.Trim('%').Trim()))
                        Report(file, line, $"text names code word {m.Value}, which is not in codewords.txt");
            // Field 0 holds the command or speaker, then its markers: "2,i" is speaker 2 with
            // marker i.
            var head = c[0].Split(',');
            var kw = head[0].Trim();
            switch (kw)
            {
                case "C": CheckChoice(t, file, line, c, lines, folder); break;
                case "if": CheckCondition(t, file, line, c, lines, options); break;
                case "outfit":
                    // Only dress and hair have their item number checked here. A wardrobe kind
                    // without a table counts as 0 items, so any number is reported.
                    if (c[2].Trim() is "dress" or "hair") CheckIndex(file, line, c[3], t.Wardrobe.GetValueOrDefault(c[2].Trim() == "hair" ? "hair" : "dress"), $"{c[2].Trim()} item");
                    break;
                case "saveoutfit":
                    if (c[1].Trim() != "Clothes") Report(file, line, $"save-outfit argument \"{c[1]}\" is not the clothes word Clothes, so nothing is saved");
                    break;
                case "minigame": CheckMiniGame(t, file, line, c, folder); break;
                case "scene":
                    // A numbered picture also becomes the one on show for the lines after it; a
                    // video or other-clothes form leaves the number as it was.
                    if (IsInt(c[2].Trim()))
                    {
                        CheckScenePicture(file, line, folder, Int(c[2]), c[1].Trim());
                        // The same picture must also exist as gallery art, which date scripts keep
                        // in the dating folder and story episodes in the story folder.
                        if (!isDate) NeedGalleryArt(t, file, line, Int(c[2]), c[1].Trim(), "story");
                        else NeedPicture(file, line, $"Stories/Story{t.Number}/Gallery/dating/{Int(c[2])}.jpg", "dating art");
                        picture = c[2].Trim();
                    }
                    else CheckBackground(file, line, c[2], folder, t);
                    CheckPosition(file, line, c[3], true);
                    break;
                case "quest":
                    if (c[1].Trim() != "items") Report(file, line, "quest-object line needs the Items word items in field 1");
                    CheckIndex(file, line, c[2], t.QuestObjects, "quest object");
                    break;
                case "death": CheckTexts(file, line, c, 10, "death text"); break;
                case "codeword":
                    // Takes the part before the first comma and strips the bars around it, so
                    // "|word|" is looked up as "word".
                    var key = c[1].Split(',')[0].Trim('|').Trim();
                    if (!t.CodeWords.Contains(key)) Report(file, line, $"code word \"{key}\" is not in codewords.txt");
                    CheckTexts(file, line, c, 10, "placeholder");
                    break;
                // These commands have no fields to check, but must be listed, or the default
                // branch would report them as unknown speakers.
                case "end" or "feedback" or "playername" or "wardrobe": break;
                case "hint":
                    // A hint is staged like a dialogue line but has no speaker and no sounds to
                    // check.
                    picture = CheckStage(t, file, line, c, folder, picture, i);
                    CheckTexts(file, line, c, 10, "hint");
                    break;
                default:
                    CheckSpeaker(t, file, line, c, head, folder);
                    picture = CheckStage(t, file, line, c, folder, picture, i);
                    CheckSounds(file, line, c, folder);
                    CheckTexts(file, line, c, 10, "line");
                    break;
            }
        }
        var last = Cells(lines[^1]);
        var lastKw = last[0].Split(',')[0].Trim();
        // An "if" with an empty kind in field 2 always jumps, so it may close the script. A
        // conditional jump may not, since play would go past the end when it fails.
        if (lastKw != "end" && !(lastKw == "if" && last.Length > 2 && last[2].Trim().Length == 0))
            Report(file, lines.Count, "the last line is neither the end command nor a jump, so the episode runs off its end");
        if (!lines.Any(l => Cells(l)[0].Trim() == "end")) Report(file, 0, "the script has no end command");
    }

    /// <summary>
    /// Item numbers count from 0: a count of 3 allows 0 to 2, and a count of 0 refuses every
    /// number.
    /// </summary>
    private void CheckIndex(string file, int line, string field, int count, string what)
    {
        if (!IsInt(field.Trim())) Report(file, line, $"{what} \"{field}\" is not a number");
        else if (Int(field) < 0 || Int(field) >= count) Report(file, line, $"{what} {Int(field)} does not exist (there are {count})");
    }

    private void CheckTarget(string file, int line, string field, List<string> lines, Dictionary<int, int> options)
    {
        if (!IsInt(field.Trim()))
        {
            Report(file, line, $"target line \"{field}\" is not a number");
            return;
        }
        // Targets count from 1 and the option map from 0, hence the minus 1: target 4 looks up
        // index 3. Option lines are refused because they are read with their choice and never
        // played.
        var target = Int(field);
        if (target < 1 || target > lines.Count) Report(file, line, $"target line {target} is outside the script (1 to {lines.Count})");
        else if (options.ContainsKey(target - 1)) Report(file, line, $"target line {target} is an option line");
    }

    /// <summary>
    /// The kind is that of the choice above, which decides whether an item gate is allowed. Field 0
    /// is the line to jump to, fields 1 to 3 are the conditions and price, and fields 7 and 8 the
    /// stat and relation changes.
    /// </summary>
    private void CheckOptionLine(StoryTables t, string file, int line, string[] c, List<string> lines, Dictionary<int, int> options, string kind)
    {
        CheckTarget(file, line, c[0], lines, options);
        if (c[1].Trim() == "items")
        {
            if (kind != "question") Report(file, line, "an item-gated option only works in a question choice");
            CheckIndex(file, line, c[2], t.QuestObjects, "quest object");
        }
        else if (c[1].Trim().Length > 0) Report(file, line, $"option field 1 \"{c[1]}\" is neither empty nor items");
        // The word stat in field 2 turns field 3 from a price into a comparison, so it is checked
        // as one or the other, never both. An empty price is accepted.
        if (c[2].Trim() == "stat") CheckComparison(t, file, line, "stat", c[3]);
        else if (c[3].Length > 0 && (!IsInt(c[3].Trim()) || Int(c[3]) < 0)) Report(file, line, $"price \"{c[3]}\" is not a number of rubies");
        // Stat changes are split by '/' and count from 1; the relation changes below are split by
        // ',' and count from 0.
        if (c[7].Length > 0)
            foreach (var item in c[7].Split('/'))
                CheckAmountItem(file, line, item.Trim(), 1, t.Stats, "stat");
        if (c[8].Length > 0)
            foreach (var item in c[8].Split(','))
                CheckAmountItem(file, line, item.Trim(), 0, t.Characters, "character");
        CheckTexts(file, line, c, 10, "option");
    }

    /// <summary>An effect item "k_amount": k counts from <paramref name="first"/>, a negative k subtracts.</summary>
    private void CheckAmountItem(string file, int line, string item, int first, int count, string what)
    {
        // The amount may be left out: "2" and "2_1" are both accepted, "2_1_1" is not.
        var p = item.Split('_');
        if (p.Length > 2 || !IsInt(p[0]) || (p.Length == 2 && !IsInt(p[1])))
        {
            Report(file, line, $"{what} change \"{item}\" is not number_amount");
            return;
        }
        // The sign gives the direction, so the range is tested without it. One stat counted from 1
        // allows only 1; three characters counted from 0 allow 0 to 2.
        var k = Math.Abs(Int(p[0]));
        if (k < first || k >= count + first) Report(file, line, $"{what} {k} does not exist (there are {count})");
    }

    private void CheckChoice(StoryTables t, string file, int line, string[] c, List<string> lines, string folder)
    {
        var kind = c[1].Trim();
        if (!s_choiceKinds.Contains(kind))
        {
            Report(file, line, $"unknown choice kind \"{kind}\"");
            return;
        }
        if (!IsIntList(c[2])) Report(file, line, $"option count or item list \"{c[2]}\" is not numeric");
        else if (kind is "question" or "items" or "other")
        {
            var count = OptionCount(c);
            if (count < 1 || count > 6) Report(file, line, $"{count} options: a choice offers 1 to 6");
            var first = kind == "question" ? line + 1 : line;
            if (first + count > lines.Count) Report(file, line, $"the choice needs {count} option lines after it, the script ends before");
            if (kind == "question")
            {
                // The Min keeps the index inside the list when the choice is the last line; the
                // test below then reports the missing question. A leading '!' is removed because a
                // speaker may carry one.
                var q = Cells(lines[Math.Min(line, lines.Count - 1)])[0].Split(',')[0].Trim().TrimStart('!');
                if (line >= lines.Count || s_commands.Contains(q)) Report(file, line, "a question choice needs the question as a dialogue line right after it");
            }
        }
        // Here the entries of field 2 are item numbers as well as a count of options, so each must
        // exist in the wardrobe table.
        if (kind == "other" && IsIntList(c[2]))
            foreach (var i in IntList(c[2])) CheckIndex(file, line, i.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Wardrobe.GetValueOrDefault("other"), "other item");
        if (kind is "dress" or "hair" or "beads" && IsIntList(c[2]))
            foreach (var i in IntList(c[2])) CheckIndex(file, line, i.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Wardrobe.GetValueOrDefault(kind), $"{kind} item");
        // Tested against the largest makeup count among the heroine types, so a number is refused
        // only when it exceeds them all.
        if (kind == "makeup" && IsIntList(c[2]))
            foreach (var i in IntList(c[2])) CheckIndex(file, line, i.ToString(System.Globalization.CultureInfo.InvariantCulture), t.MostMakeups, "makeup variant");
        if (kind == "items")
        {
            CheckIndex(file, line, c[3], t.QuestObjects, "quest object");
            // The panel picture is needed only when field 4 is empty. The number test keeps Int
            // from being given a field that CheckIndex has already reported.
            if (IsInt(c[3].Trim()) && c[4].Length == 0)
                NeedPicture(file, line, $"{folder}/item{Int(c[3])}.png", "items panel");
        }
    }

    private void CheckCondition(StoryTables t, string file, int line, string[] c, List<string> lines, Dictionary<int, int> options)
    {
        // Field 1 is the line to jump to and is checked for every kind, field 2 is the kind and
        // field 3 its argument.
        CheckTarget(file, line, c[1], lines, options);
        var kind = c[2].Trim();
        var arg = c[3].Trim();
        switch (kind)
        {
            // No kind means an unconditional jump, so nothing but the target is checked.
            case "": break;
            case "dress" or "hair" or "beads": CheckIndex(file, line, arg, t.Wardrobe.GetValueOrDefault(kind), $"{kind} item"); break;
            case "other":
                if (!IsIntList(arg)) Report(file, line, $"other items \"{arg}\" is not a list of numbers");
                else foreach (var i in IntList(arg)) CheckIndex(file, line, i.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Wardrobe.GetValueOrDefault("other"), "other item");
                break;
            case "items":
                if (!IsIntList(arg)) Report(file, line, $"quest objects \"{arg}\" is not a list of numbers");
                else foreach (var i in IntList(arg)) CheckIndex(file, line, i.ToString(System.Globalization.CultureInfo.InvariantCulture), t.QuestObjects, "quest object");
                break;
            case "Type": CheckIndex(file, line, arg, t.Types, "heroine type"); break;
            case "stat" or "relation": CheckComparison(t, file, line, kind, arg); break;
            default:
                if (kind.StartsWith('C'))
                {
                    // Condition C1 asks about the choice with id S1. Its argument is the chosen
                    // option, counted from 1 up to the count CollectChoices stored.
                    var id = "S" + kind.Trim('C');
                    if (!t.ChoiceIds.TryGetValue(id, out var count)) Report(file, line, $"condition {kind}: no question choice of this story has the id {id}");
                    else if (!IsInt(arg) || Int(arg) < 1 || Int(arg) > count) Report(file, line, $"condition {kind}: option \"{arg}\" is not 1 to {count}");
                }
                else if (kind.StartsWith('@'))
                {
                    var name = kind.Replace("@", "game_", StringComparison.Ordinal);
                    if (!t.ResultKeys.Contains(name)) Report(file, line, $"condition {kind}: no ring puzzle of this story stores the result {name}");
                    if (arg is not ("0" or "1")) Report(file, line, $"condition {kind}: result \"{arg}\" is not 0 or 1");
                }
                else Report(file, line, $"unknown condition kind \"{kind}\" (never holds)");
                break;
        }
    }

    /// <summary>"left op right", operands ','-lists of stat numbers (1-based) or character rows (0-based), "!n" literal.</summary>
    private void CheckComparison(StoryTables t, string file, int line, string kind, string text)
    {
        // Splits at the first two spaces only: "1,2 >= !5" gives "1,2", ">=" and "!5". Further
        // spaces stay in the right side and fail there as a bad operand.
        var parts = text.Split(' ', 3);
        if (parts.Length != 3)
        {
            Report(file, line, $"comparison \"{text}\" is not \"left operator right\"");
            return;
        }
        // A wrong operator does not end the check, so the operands are still examined.
        if (!s_operators.Contains(parts[1])) Report(file, line, $"comparison operator \"{parts[1]}\" is none of = <= >= < > (never holds)");
        foreach (var side in new[] { parts[0], parts[2] })
            foreach (var raw in side.Split(','))
            {
                var op = raw.Trim();
                // A literal is a plain value, so it has to be a number but is not held to the
                // range of stats or characters.
                if (op.StartsWith('!'))
                {
                    if (!IsInt(op.TrimStart('!'))) Report(file, line, $"literal \"{op}\" is not a number");
                }
                else if (!IsInt(op)) Report(file, line, $"operand \"{op}\" is neither a number nor a !literal");
                else if (kind == "stat" && (Int(op) < 1 || Int(op) > t.Stats)) Report(file, line, $"stat {op} does not exist (there are {t.Stats})");
                else if (kind == "relation" && (Int(op) < 0 || Int(op) >= t.Characters)) Report(file, line, $"character {op} does not exist (there are {t.Characters})");
            }
    }

    private void CheckMiniGame(StoryTables t, string file, int line, string[] c, string folder)
    {
        var kind = c[1].Split(',')[0].Trim();
        // Only the part before the first comma is checked, as with the kind.
        var n = c[2].Split(',')[0].Trim();
        if (!IsInt(n))
        {
            Report(file, line, $"mini-game number \"{c[2]}\" is not a number");
            return;
        }
        var g = Int(n);
        if (kind == "hidden")
        {
            NeedPicture(file, line, $"{folder}/minigame{g}/picture{g}.jpg", "hidden-object game");
            // An object takes part if its overlay is in the manifest, so a missing overlay is no
            // finding in itself; only having none at all is.
            var placed = Enumerable.Range(0, t.QuestObjects).Count(i => _pictures.Contains($"{folder}/minigame{g}/picture{g}_object{i}.png"));
            if (placed == 0) Report(file, line, $"hidden-object game {g} has no object overlays, so only the stop button ends it");
            // An overlay brings a need for its info panel, which lies in the episode folder and
            // not in the mini-game's own.
            for (var i = 0; i < t.QuestObjects; i++)
                if (_pictures.Contains($"{folder}/minigame{g}/picture{g}_object{i}.png"))
                    NeedPicture(file, line, $"{folder}/info{i}.png", "hidden-object info panel");
            if (!IsInt(c[3].Split(',')[0].Trim()) || Int(c[3].Split(',')[0]) < 0) Report(file, line, $"hint price \"{c[3]}\" is not a number of rubies");
        }
        else if (kind == "ring")
        {
            NeedPicture(file, line, $"{folder}/minigame{g}.jpg", "ring puzzle");
            if (!IsInt(c[3].Split(',')[0].Trim()) || Int(c[3].Split(',')[0]) < 1) Report(file, line, $"ring count \"{c[3]}\" must be 1 or more (0 rings never solve)");
            // Conditions build their key as game_ plus the name after "@", so a key without that
            // prefix could not be reached.
            if (!c[4].Trim().StartsWith("game_", StringComparison.Ordinal)) Report(file, line, $"result key \"{c[4]}\" does not start with game_, so no condition can test it");
        }
        else Report(file, line, $"unknown mini-game kind \"{kind}\" (hidden or ring)");
    }

    private void CheckSpeaker(StoryTables t, string file, int line, string[] c, string[] head, string folder)
    {
        // A leading '!' does not change who speaks: "!2" is character 2.
        var speaker = head[0].Trim().TrimStart('!');
        if (!IsInt(speaker))
        {
            Report(file, line, $"\"{head[0].Trim()}\" is neither a command nor a speaker");
            return;
        }
        var who = Int(speaker);
        // The t marker asks for pictures by heroine type, which only side characters (2 and up)
        // have, so it is refused for speakers 0 and 1.
        foreach (var marker in head.Skip(1).Select(m => m.Trim()))
            if (marker is not ("i" or "t") || (marker == "t" && who < 2)) Report(file, line, $"line marker \"{marker}\" is not i (italic) or t (heroine type, side characters only)");
        var emotion = c[1].Trim();
        // The narrator has no portrait, so no picture is needed.
        if (who == 0) return;
        if (who == 1)
        {
            // The player may have any type and makeup, so a shown emotion needs a face for each
            // combination: 2 types and 3 makeups make 6 pictures. The inner voice, -1, needs none.
            if (!IsInt(emotion) || Int(emotion) < -1) Report(file, line, $"heroine emotion \"{c[1]}\" is not a number (-1 for the inner voice)");
            else if (Int(emotion) >= 0)
                for (var type = 0; type < t.Types; type++)
                    for (var m = 0; m < t.MostMakeups; m++)
                        NeedPicture(file, line, $"Stories/Story{t.Number}/Main/heroine/face_{type}_{m}_{Int(emotion)}.png", "heroine face");
            return;
        }
        if (who >= t.Characters)
        {
            Report(file, line, $"character {who} does not exist (there are {t.Characters})");
            return;
        }
        // A leading '?' is not part of the picture name: "?smile" needs the same file as "smile".
        emotion = emotion.TrimStart('?');
        // An emotion of -1 asks for no portrait of this character.
        if (emotion == "-1") return;
        if (emotion.Length == 0) Report(file, line, $"character {who}: emotion is empty");
        else if (head.Skip(1).Any(m => m.Trim() == "t"))
            for (var type = 0; type < t.Types; type++)
                NeedPicture(file, line, $"{folder}/char{who}_{type}_{emotion}.png", $"character {who} for heroine type {type}");
        else
        {
            // An ordinary character is put together from two pictures: "2" with "smile" needs
            // char2_smile.png and char2_body.png.
            NeedPicture(file, line, $"{folder}/char{who}_{emotion}.png", $"character {who}");
            NeedPicture(file, line, $"{folder}/char{who}_body.png", $"character {who}");
        }
    }

    /// <summary>Background and position of a shown line; returns the picture on show after it.</summary>
    private string? CheckStage(StoryTables t, string file, int line, string[] c, string folder, string? picture, int index)
    {
        var bg = c[2].Trim();
        if (bg.Length == 0)
        {
            // In effect only the second line may leave its background out, and only if the first
            // showed a numbered one: on the first line the picture is still null, and from index 2
            // on an empty field is always reported.
            if (index >= 2 || picture == null) Report(file, line, "a shown line needs its background number in field 2");
            CheckPosition(file, line, c[3], false);
            return picture;
        }
        if (!IsInt(bg))
        {
            CheckBackground(file, line, bg, folder, t);
            CheckPosition(file, line, c[3], false);
            // A video or other-clothes background does not count as a new picture, so the next
            // number is compared with the one before it.
            return picture;
        }
        CheckPicture(file, line, folder, Int(bg));
        // Repeating the number on show needs no position. The first number is compared with null
        // and so counts as a change.
        if (bg != picture && c[3].Trim().Length == 0) Report(file, line, $"background changes to {bg} without a position in field 3");
        CheckPosition(file, line, c[3], false);
        return bg;
    }

    /// <summary>
    /// An integer is taken as a pixel column with no range check. The scene flag only rules out
    /// view mode.
    /// </summary>
    private void CheckPosition(string file, int line, string field, bool scene)
    {
        var p = field.Trim();
        if (!s_positions.Contains(p) && !IsInt(p)) Report(file, line, $"position \"{field}\" is none of left, right, center, view or a pixel column");
        if (scene && p == "view") Report(file, line, "a full-screen picture cannot use view mode");
    }

    /// <summary>"N/kind": looped video, one-shot video or the other-clothes variant of picture N.</summary>
    private void CheckBackground(string file, int line, string field, string folder, StoryTables t)
    {
        // "4/loop" splits into picture 4 and kind loop. Both parts must be valid before the files
        // are looked for.
        var p = field.Trim().Split('/');
        if (p.Length != 2 || !IsInt(p[0]) || !s_backgroundKinds.Contains(p[1].Trim()))
        {
            Report(file, line, $"background \"{field}\" is neither a number nor number/loop, number/once or number/other");
            return;
        }
        if (p[1].Trim() is "loop" or "once")
        {
            var n = Int(p[0]);
            if (!HasVideo(t.Number, n))
                Report(file, line, $"background {n}/{p[1].Trim()}: video Stories/Story{t.Number}/Videos/{n}.video is neither in the art manifest nor on disk");
        }
        if (p[1].Trim() == "other")
        {
            var n = Int(p[0]);
            // One variant for any item of the other table is enough; items without their own
            // picture are not reported.
            if (!Enumerable.Range(0, t.Wardrobe.GetValueOrDefault("other")).Any(i => _pictures.Contains($"{folder}/bg{n}_{i}.jpg")))
                Report(file, line, $"background {n}/other: no bg{n}_<item>.jpg variant is in the art manifest");
        }
    }

    /// <summary>Background N of the episode folder in any form the stage can show: plain, multi-part or a variant.</summary>
    private void CheckPicture(string file, int line, string folder, int n)
    {
        var prefix = $"{folder}/bg{n}";
        // One form is enough, and for the multi-part, typed and item forms only the first picture
        // is looked up.
        if (_pictures.Contains($"{prefix}.jpg") || _pictures.Contains($"{prefix}_p1.png") || _pictures.Contains($"{prefix}_type_0.jpg")
            || _pictures.Contains($"{prefix}_lang_1.jpg") || _pictures.Contains($"{prefix}_0.jpg"))
        {
            // Language pictures are the exception: once language 1 exists, the others up to
            // Languages must exist too.
            if (_pictures.Contains($"{prefix}_lang_1.jpg"))
                for (var l = 2; l <= Languages; l++) NeedPicture(file, line, $"{prefix}_lang_{l}.jpg", $"background {n} in language {l}");
            return;
        }
        Report(file, line, $"background {n}: no picture bg{n} (plain, multi-part or variant) in {folder} is in the art manifest");
    }

    private void CheckScenePicture(string file, int line, string folder, int n, string variant)
    {
        var prefix = $"{folder}/bg{n}";
        // Field 1 of the scene line names the variant, and then exactly that form must exist.
        // Without one of these two words any form will do.
        if (variant == "Type") NeedPicture(file, line, $"{prefix}_type_0.jpg", "typed scene picture");
        else if (variant == "lang") NeedPicture(file, line, $"{prefix}_lang_1.jpg", "language scene picture");
        else CheckPicture(file, line, folder, n);
    }

    private void NeedGalleryArt(StoryTables t, string file, int line, int n, string variant, string folder)
    {
        var gallery = $"Stories/Story{t.Number}/Gallery/{folder}";
        // Typed art needs one picture per heroine type: art 5 with 2 types needs 5/type/0.jpg and
        // 5/type/1.jpg.
        if (variant == "Type")
            for (var type = 0; type < t.Types; type++) NeedPicture(file, line, $"{gallery}/{n}/type/{type}.jpg", "gallery art");
        else NeedPicture(file, line, $"{gallery}/{n}.jpg", "gallery art");
    }

    private void CheckSounds(string file, int line, string[] c, string folder)
    {
        var music = c[4].Trim();
        // An empty field asks for no file; the two sound fields below follow the same rule.
        if (music.Length > 0)
        {
            if (!IsInt(music)) Report(file, line, $"music \"{c[4]}\" is not a track number");
            else NeedSound(file, line, $"{folder}/music{Int(music)}.wav", "music");
        }
        foreach (var k in new[] { 5, 6 })
        {
            var s = c[k].Trim();
            if (s.Length == 0) continue;
            if (!IsInt(s)) Report(file, line, $"sound \"{c[k]}\" in field {k} is not a sound number");
            else NeedSound(file, line, $"{folder}/sound{Int(s)}.wav", "sound");
        }
    }

    // The overlays the play scene builds (assets/README.md, background effects).
    private const int MovingOverlays = 3;
    private const int StillOverlays = 3;

    /// <summary>
    /// The field is a comma list such as "1,2_40,!3": overlay 1, overlay 2 at position 40, and
    /// non-moving overlay 3. Empty entries are skipped.
    /// </summary>
    private void CheckEffects(string file, int line, string field)
    {
        if (field.Length == 0) return;
        foreach (var raw in field.Split(','))
        {
            var item = raw.Trim();
            if (item.Length == 0) continue;
            // The '!' is noted before it is stripped, because it decides both which limit applies
            // and whether a position is allowed: "2_40" passes, "!2_40" does not.
            var moving = !item.StartsWith('!');
            var p = item.TrimStart('!').Split('_');
            if (p.Length > 2 || !IsInt(p[0]) || Int(p[0]) < 1 || (p.Length == 2 && !IsInt(p[1])))
                Report(file, line, $"effect \"{item}\" is not N, N_x or !N");
            else if (!moving && p.Length == 2) Report(file, line, $"effect \"{item}\": a non-moving overlay takes no position");
            else if (Int(p[0]) > (moving ? MovingOverlays : StillOverlays))
                Report(file, line, $"effect \"{item}\": the play scene has {(moving ? MovingOverlays : StillOverlays)} {(moving ? "moving" : "non-moving")} overlays");
        }
    }
}
