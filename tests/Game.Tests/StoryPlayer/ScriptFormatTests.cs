using System.Globalization;
using GameLogic;
using Xunit;

namespace Storyloom.Game.Tests.StoryPlayer;

public class ScriptFormatTests
{
    public static TheoryData<string, string[]> Splits => new()
    {
        { "a;b\nc;d", ["a;b", "c;d"] },
        { "a;b\nc;d\n", ["a;b", "c;d", ""] },
        { "a;b\r\nc;d\r\n", ["a;b", "c;d", ""] },
        { "a;b\r\nc;d", ["a;b", "c;d"] },
        // Only one CR goes: a stray CR inside the line stays part of its text.
        { "a\r\r\nb", ["a\r", "b"] },
        { "one", ["one"] },
        { "", [""] },
    };

    [Theory, MemberData(nameof(Splits))]
    public void Lines_are_cut_at_LF_and_lose_one_trailing_CR(string text, string[] expected) =>
        Assert.Equal(expected, ScriptText.SplitLines(text));

    [Theory]
    // With a final line break the empty last piece is never played: the last real line is.
    [InlineData("a\nb\n", 2, 1)]
    [InlineData("a\nb\n", 7, 1)]
    // Without one, a line past the end is the last line (not the second-to-last, which could loop).
    [InlineData("a\nb", 2, 1)]
    [InlineData("a\nb", 9, 1)]
    // A one-line script asked past its end plays its only line (never line -1).
    [InlineData("a", 1, 0)]
    [InlineData("a\n", 1, 0)]
    [InlineData("a\r\n", 5, 0)]
    [InlineData("a\nb", 0, 0)]
    [InlineData("a\nb", -1, 1)]
    // Nothing to play at all.
    [InlineData("", 0, -1)]
    [InlineData("\n\n", 3, -1)]
    public void A_line_asked_past_the_end_plays_the_last_real_line(string text, int asked, int played) =>
        Assert.Equal(played, ScriptText.PlayableIndex(ScriptText.SplitLines(text), asked));

    [Fact]
    public void A_three_field_line_reads_its_missing_fields_as_empty()
    {
        var f = ScriptText.SplitFields("0;;5");
        Assert.Equal(3, f.Length);
        Assert.Equal("5", ScriptText.Field(f, 2));
        Assert.Equal(ScriptWords.Empty, ScriptText.Field(f, 3));
        Assert.Equal(ScriptWords.Empty, ScriptText.Field(f, 9));
        Assert.Equal(ScriptWords.Empty, ScriptText.Text(f, 2));
        Assert.Equal(ScriptWords.Empty, ScriptText.Field(f, -1));
    }

    [Theory]
    [InlineData("!2,i", "!2")]
    [InlineData(" end ", "end")]
    [InlineData("3,t,i", "3")]
    [InlineData("", "")]
    [InlineData("C", "C")]
    public void The_keyword_is_field_0_up_to_the_first_comma_trimmed(string field0, string keyword) =>
        Assert.Equal(keyword, ScriptText.Keyword([field0, "x"]));

    [Fact]
    public void Markers_and_words_have_the_texts_of_the_pack()
    {
        Assert.Equal('!', ScriptWords.LeftMarker);
        Assert.Equal('?', ScriptWords.HiddenNameMarker);
        Assert.Equal("i", ScriptWords.ItalicMarker);
        Assert.Equal("t", ScriptWords.HeroineTypeMarker);
        // The heroine-type word is the stored hero-section key the gallery write compares with.
        Assert.Equal("Type", ScriptWords.HeroineTypeKind);
        Assert.Equal(global::Core.CloudKeys.TypeKey, ScriptWords.HeroineTypeKind);
        // The System word doubles as a price and the off-stage marker as the number -1.
        Assert.True(ScriptText.TryInt(ScriptWords.SystemWord, out _));
        Assert.True(ScriptText.TryInt(ScriptWords.OffStage, out var off) && off == -1);
        Assert.Equal(ScriptWords.CommandKeywords.Length, ScriptWords.CommandKeywords.Distinct().Count());
    }

    [Theory]
    [InlineData("12", true, 12)]
    [InlineData("-3", true, -3)]
    [InlineData(" 4", false, 0)]
    [InlineData("4.0", false, 0)]
    [InlineData("x", false, 0)]
    [InlineData("", false, 0)]
    public void Integers_are_plain_decimals(string text, bool ok, int value)
    {
        Assert.Equal(ok, ScriptText.TryInt(text, out var v));
        if (ok) Assert.Equal(value, v);
    }

    [Fact]
    public void Decimals_use_a_point_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.True(ScriptText.TryFloat("1.5", out var v));
            Assert.Equal(1.5f, v);
            Assert.False(ScriptText.TryFloat("1,5", out _));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_line_error_names_episode_line_keyword_and_field() =>
        Assert.Equal("Script Story1 season 1 episode 2, line 4 (\"1\"), field 1: emotion \"x\" is not a number",
            ScriptText.LineError("Story1 season 1 episode 2", 3, "1", 1, "emotion \"x\" is not a number"));
}
