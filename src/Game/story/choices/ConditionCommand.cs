using System.Globalization;
using Core;
using GameLogic;
using Storyloom.Engine;

namespace Commands;

/// <summary>
/// The condition command: tests the condition written on the line and plays the target line (true) or the next
/// line (false) at once, without a tap. Its <see cref="TestComparison"/> also enables the stat-gated options of
/// the choice command. A condition that cannot be read (bad target, operands or kind argument) is false and is
/// named in an error; the next line plays.
/// </summary>
public sealed class ConditionCommand : StoryCommand
{
    /// <summary>Operands of the last comparison as written on the line (literal marker removed, no lookup).</summary>
    public int[] leftNumbers = [];
    public int[] rightNumbers = [];
    /// <summary>The remembered picks, relations and wardrobe items; the builder sets it.</summary>
    public IStoryChoiceData? choiceData;

    private IStoryChoiceData? Choices => choiceData ?? Data as IStoryChoiceData;

    public void RunCondition()
    {
        var sc = Scenario;
        if (sc == null) return;
        bool holds = EvaluateCondition();
        int target = -1;
        if (holds)
        {
            var field1 = Field(1).Trim();
            if (!ScriptText.TryInt(field1, out target) || target < 1 || target > sc.Dialogslines.Length)
            {
                sc.ReportLineError(1, $"target \"{field1}\" is not a line of the script; the condition counts as false");
                holds = false;
            }
        }
        sc.lineIndex = holds ? target - 1 : sc.lineIndex + 1;
        sc.savedLine = sc.lineIndex + 1;
        EventHub.RaiseDialogPositionChanged(sc.savedLine);
        sc.ReprocessLine();
    }

    /// <summary>Reads fields 2 (kind) and 3 (argument) of the current line and tests them.</summary>
    public bool EvaluateCondition()
    {
        var kind = Field(2).Trim();
        var argument = Field(3).Trim();
        switch (kind)
        {
            case ScriptWords.Empty: return true;
            case ScriptWords.DressKind:
            case ScriptWords.HairKind:
            case ScriptWords.BeadsKind:
                return TestItems(kind, argument, single: true);
            case ScriptWords.OtherKind: return TestItems(kind, argument, single: false);
            case ScriptWords.ItemsWord: return TestQuestObjectsOn(argument);
            case ScriptWords.HeroineTypeKind:
                if (ScriptText.TryInt(argument, out var type)) return Data != null && type == Data.CurrentType;
                return Bad(3, $"heroine type \"{argument}\" is not a number");
            case ScriptWords.StatKind:
            case ScriptWords.RelationKind:
                return TestComparison(kind, argument);
        }
        if (kind.StartsWith(ChoiceWords.ChoiceMadeMarker)) return TestChoiceMade(kind, argument);
        if (kind.StartsWith(ChoiceWords.MiniGameMarker, StringComparison.Ordinal)) return TestMiniGameResult(kind, argument);
        return false;
    }

    /// <summary>True when the comparison "left op right" holds over stats (1-based) or relations (0-based);
    /// sets <see cref="leftNumbers"/> and <see cref="rightNumbers"/>. An empty kind is true and touches nothing.
    /// A text without its two blanks, a non-numeric operand or an index outside the tables is false.</summary>
    public bool TestComparison(string kind, string text)
    {
        if (string.IsNullOrEmpty(kind)) return true;
        var parts = (text ?? "").Split(' ', 3);
        leftNumbers = [];
        rightNumbers = [];
        if (parts.Length < 3) return Bad(3, $"comparison \"{text}\" needs \"left operator right\"");
        if (!TryNumbers(parts[0], out var leftWritten, out var leftLiteral) || !TryNumbers(parts[2], out var rightWritten, out var rightLiteral))
            return Bad(3, $"comparison \"{text}\" has an operand that is not a number");
        leftNumbers = leftWritten;
        rightNumbers = rightWritten;
        if (!TryValues(kind, leftWritten, leftLiteral, out var left) || !TryValues(kind, rightWritten, rightLiteral, out var right))
            return false;
        return CompareLists(left, right, parts[1]);
    }

    public static bool CompareLists(int[] left, int[] right, string op)
    {
        if (left.Length == 0 || right.Length == 0) return false;
        if (left.Length == 1 && right.Length == 1) return CompareInts(left[0], right[0], op);
        if (left.Length == 1) return right.All(r => CompareInts(left[0], r, op));
        if (right.Length == 1) return left.All(l => CompareInts(l, right[0], op));
        return left.All(l => right.Any(r => CompareInts(l, r, op)));
    }

    public static bool CompareInts(int a, int b, string op) => op switch
    {
        ChoiceWords.Equal => a == b,
        ChoiceWords.AtMost => a <= b,
        ChoiceWords.AtLeast => a >= b,
        ChoiceWords.Less => a < b,
        ChoiceWords.Greater => a > b,
        _ => false,
    };

    public bool TestChoiceMade(string kind, string option)
    {
        var entry = ChoiceWords.RememberedPrefix + kind.Trim(ChoiceWords.ChoiceMadeMarker) + ChoiceWords.PickSeparator + option;
        return Choices?.ChoiceSelected.Contains(entry) ?? false;
    }

    public bool TestMiniGameResult(string kind, string value)
    {
        if (!ScriptText.TryInt(value, out var wanted)) return Bad(3, $"mini-game result \"{value}\" is not a number");
        var name = kind.Replace(ChoiceWords.MiniGameMarker, ChoiceWords.MiniGamePrefix, StringComparison.Ordinal);
        return HistoryData?.miniGameChoices.Any(c => string.Equals(c.name, name, StringComparison.Ordinal) && c.value == wanted) ?? false;
    }

    private bool TestItems(string kind, string argument, bool single)
    {
        var items = single ? [argument] : argument.Split(ScriptWords.ListSeparator);
        foreach (var item in items)
        {
            var text = item.Trim();
            if (!ScriptText.TryInt(text, out var index)) return Bad(3, $"{kind} item \"{text}\" is not a number");
            switch (Choices?.IsItemAvailable(kind, index))
            {
                case true: continue;
                case false: return false;
                default: return Bad(3, $"{kind} item {text} is not in the story's wardrobe");
            }
        }
        return true;
    }

    private bool TestQuestObjectsOn(string argument)
    {
        foreach (var item in argument.Split(ScriptWords.ListSeparator))
        {
            var text = item.Trim();
            if (!ScriptText.TryInt(text, out var index)) return Bad(3, $"quest object \"{text}\" is not a number");
            if (Data == null || index < 0 || index >= Data.QuestObjectRows.Count) return Bad(3, $"quest object {text} is not a row of the quest-object table");
            if (!Data.IsQuestObjectOn(index)) return false;
        }
        return true;
    }

    /// <summary>Each operand is a literal ("!5") or an index; the written numbers keep both, marker removed.</summary>
    private static bool TryNumbers(string list, out int[] numbers, out bool[] literal)
    {
        var items = list.Split(ScriptWords.ListSeparator);
        numbers = new int[items.Length];
        literal = new bool[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i].Trim();
            literal[i] = item.StartsWith(ScriptWords.LiteralMarker);
            if (!ScriptText.TryInt(item.TrimStart(ScriptWords.LiteralMarker), out numbers[i])) return false;
        }
        return true;
    }

    private bool TryValues(string kind, int[] written, bool[] literal, out int[] values)
    {
        values = new int[written.Length];
        for (int i = 0; i < written.Length; i++)
        {
            if (literal[i])
            {
                values[i] = written[i];
                continue;
            }
            int index = written[i];
            if (kind == ScriptWords.RelationKind)
            {
                if (Choices is not { } data || index < 0 || index >= data.CharacterCount)
                    return Bad(3, $"character {index.ToString(CultureInfo.InvariantCulture)} is not a row of the characters table");
                values[i] = data.GetRelations(index);
            }
            else
            {
                var stats = HistoryData?.stats;
                if (stats == null || index < 1 || index > stats.Length)
                    return Bad(3, $"stat {index.ToString(CultureInfo.InvariantCulture)} is not a stat of the story (1 to {(stats?.Length ?? 0).ToString(CultureInfo.InvariantCulture)})");
                values[i] = stats[index - 1].count;
            }
        }
        return true;
    }

    private bool Bad(int field, string problem)
    {
        if (Scenario != null) Scenario.ReportLineError(field, problem + "; the test is false");
        else Log.Error(problem + "; the test is false");
        return false;
    }
}
