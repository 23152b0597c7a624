/*
 * Plays short scripts through the story player and checks how a typed code word or player name is
 * stored and put into later lines. A typical test builds its run with CodeWordRun, NameRun or
 * Start, confirms the open panel through Answer, and compares the stored value, the shown text and
 * the reported errors. The order matters: the story goes on only after the panel is confirmed, and
 * the later text is ready to compare only once the line takes taps.
 */
using Commands;
using Core;
using GameLogic;
using Storyloom.Engine;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.StoryPlayer;

public class CodeWordTests
{
    /// <summary>
    /// The save slot these runs play. Words seeded or read back must lie below it; a word under
    /// Slot2 is not found.
    /// </summary>
    private const string Slot = "Historys/Story A/SaveSlots/Slot1";
    /// <summary>
    /// One row per line break, with columns split by bars: key, Russian word, English word. These
    /// runs expect the third column. The blanks around harbour and Harbour matter: key and word
    /// must both come out trimmed.
    /// </summary>
    private const string Table = "cafename|Кафе «Маяк»|Lighthouse Café\n harbour |Гавань| Harbour \n";
    private static readonly string s_end = Line("end");

    private static Keywords Keywords(PlayRun play) => play.Scenario.GetComponent<Keywords>()!;
    private static PlayerName NameCommand(PlayRun play) => play.Scenario.GetComponent<PlayerName>()!;

    /// <summary>
    /// The code word line has index 0, the later text index 1 and the end index 2. The code word
    /// line's own text becomes the panel's placeholder, while the default that gets stored comes
    /// from the table; the harbour case tells the two apart.
    /// </summary>
    private static PlayRun CodeWordRun(string key, string laterText, string? table = Table) =>
        Start(Script(Line($"codeword;{key}", "Lighthouse Café"), Line("0;;5;center;1", laterText), s_end),
            content: c => c.CodeWordTable = table);

    /// <summary>Waits until the line is shown and takes taps. The line waits for the database's reads, which run
    /// at their own pace, so this lets the store's worker run between frames.</summary>
    private static void WaitForLine(PlayRun play) => play.Run.StepUntil(() => play.Dialogs.TapEnabled);

    /// <summary>Types into the panel's field the way a player does (the field has the focus) and confirms.</summary>
    private static void Answer(PlayRun play, EntryPanel panel, string typed)
    {
        Assert.True(panel.IsShown);
        // An empty string leaves the field untouched, which is how a test asks for the default.
        if (typed.Length > 0) play.Run.Engine.Type(typed);
        panel.confirm!.OnClick.Invoke();
        // The panel closes within the click itself, but the next line appears only frames later,
        // hence the wait that follows.
        Assert.False(panel.IsShown);
        WaitForLine(play);
    }

    /// <summary>
    /// The key is cut at the comma and stripped of blanks and bars, so " |cafename| ,x" becomes
    /// cafename. In the last two rows the word is stored under another key, so %cafename% has no
    /// word and stays as written.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Panels => new()
    {
        // key on the line, typed, stored key, stored word, the later line's text as shown
        { "cafename", "Sea Breeze", "cafename", "Sea Breeze", "Welcome to Sea Breeze." },
        { "cafename", "", "cafename", "Lighthouse Café", "Welcome to Lighthouse Café." },
        { "cafename", "   ", "cafename", "Lighthouse Café", "Welcome to Lighthouse Café." },
        { "|cafename|", "Sea Breeze", "cafename", "Sea Breeze", "Welcome to Sea Breeze." },
        // A default word is stored under the same trimmed key, so the label finds it.
        { " |cafename| ,x", "", "cafename", "Lighthouse Café", "Welcome to Lighthouse Café." },
        { "harbour", "", "harbour", "Harbour", "Welcome to %cafename%." },
        // No row in the table: the empty word.
        { "lighthouse", "", "lighthouse", "", "Welcome to %cafename%." },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_cloud_after_the_code_word_panel(string key, string typed, string storedKey, string storedWord, string shown)
    {
        using var play = CodeWordRun(key, "Welcome to %cafename%.");
        var panel = Keywords(play).keywordPanel;
        Assert.Equal("Lighthouse Café", panel.placeholder!.Text);
        // While the panel is still open, the recorded position is already 1, the line after the
        // code word.
        Assert.Equal([1], play.Positions);
        Answer(play, panel, typed);
        Assert.Equal(1, play.Scenario.lineIndex);
        // For lighthouse this expects a stored empty string, not a missing value.
        Assert.Equal(storedWord, play.Run.Text($"{Slot}/Keywords/{storedKey}"));
        Assert.Equal(shown, play.Dialogs.dialogText!.Text);
        // Stored once, under the one key.
        Assert.Single(System.Text.Json.JsonDocument.Parse(play.Run.Json($"{Slot}/Keywords")!).RootElement.EnumerateObject());
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// An empty word that is stored replaces its label with nothing, giving "Welcome to ."; a label
    /// without a stored word would keep its percent signs.
    /// </summary>
    [Fact]
    public void Without_a_table_the_default_is_the_empty_word()
    {
        using var play = CodeWordRun("cafename", "Welcome to %cafename%.", table: null);
        Answer(play, Keywords(play).keywordPanel, "");
        Assert.Equal("", play.Run.Text($"{Slot}/Keywords/cafename"));
        Assert.Equal("Welcome to .", play.Dialogs.dialogText!.Text);
    }

    [Theory]
    [InlineData("a.b")]
    [InlineData("a/b")]
    [InlineData("a#b")]
    [InlineData("a$b")]
    [InlineData("a[b]")]
    [InlineData("a\u0001b")]
    [InlineData(" | ")]
    [InlineData("")]
    public void A_key_that_cannot_be_a_cloud_key_is_reported_and_the_story_goes_on(string key)
    {
        using var play = CodeWordRun(key, $"Welcome to %{key}%.");
        Assert.False(Keywords(play).keywordPanel.IsShown);
        WaitForLine(play);
        Assert.Equal(1, play.Scenario.lineIndex);
        // Null means that no Keywords node exists at all, so nothing was written under a changed
        // key either.
        Assert.Null(play.Run.Json($"{Slot}/Keywords"));
        Assert.Contains(play.Errors, e => e.Contains("code word key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_key_in_a_text_reads_nothing_and_the_text_shows_as_written()
    {
        // The seeded value is JSON, so the word carries its own quotes. It is put in place before
        // the script starts, because the first line already reads it.
        using var play = Start(Script(Line("0;;5;center;1", "Sign: %a.b% and %cafename%."), s_end),
            run => run.Put($"{Slot}/Keywords/cafename", "\"Sea Breeze\""));
        WaitForLine(play);
        // The bad key stays as text without stopping the good one beside it from being filled in.
        Assert.Equal("Sign: %a.b% and Sea Breeze.", play.Dialogs.dialogText!.Text);
        Assert.Contains(play.Errors, e => e.Contains("\"a.b\"", StringComparison.Ordinal));
    }

    // Only a text with a code word waits for reads before it shows (up to the read timeout offline).
    [Theory]
    [InlineData("Sale: 50% off, 100% sure.", false)]
    [InlineData("The sign reads %cafename%.", true)]
    [InlineData("%a.b%", true)]
    [InlineData("100%", false)]
    public void Only_a_blank_free_key_between_two_percent_signs_is_a_code_word(string text, bool codeWord) =>
        Assert.Equal(codeWord, GameLogic.Keyword.LoadKeyword.HasCodeWords(text));

    /// <summary>
    /// The word is stored exactly as typed and escaped only when it is put into the text, in both
    /// places.
    /// </summary>
    [Fact]
    public void A_word_shown_twice_is_read_once_and_its_markup_is_not_read()
    {
        using var play = CodeWordRun("cafename", "%cafename%, oh %cafename%!");
        Answer(play, Keywords(play).keywordPanel, "<b>Neon</b>");
        Assert.Equal("<b>Neon</b>", play.Run.Text($"{Slot}/Keywords/cafename"));
        var shown = ScriptText.EscapeMarkup("<b>Neon</b>");
        Assert.Equal($"{shown}, oh {shown}!", play.Dialogs.dialogText!.Text);
        // Keeps the comparison above from passing if EscapeMarkup handed its input back unchanged.
        Assert.DoesNotContain("<b>", play.Dialogs.dialogText.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_that_never_answers_holds_the_line_only_for_a_while()
    {
        // Started before the run, so the measured time covers the whole wait for the read.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The task of a fresh completion source never finishes, which imitates a silent server for
        // this one key; null leaves other requests alone.
        using var play = Start(Script(Line("0;;5;center;1", "At %cafename%."), s_end),
            run => run.Game.interceptRequest = path => path.LastKey == "cafename" ? new TaskCompletionSource<Storyloom.Cloud.DataSnapshot>().Task : null);
        play.Run.StepUntil(() => play.Dialogs.TapEnabled);
        // The lower bound, half a second under the timeout, proves that the line really waited;
        // the upper one leaves room for a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, GameLogic.Keyword.LoadKeyword.ReadTimeout - 0.5, 30);
        Assert.Equal("At %cafename%.", play.Dialogs.dialogText!.Text);
        Assert.Contains(play.Errors, e => e.Contains("no answer", StringComparison.Ordinal));
    }

    [Fact]
    public void The_word_of_another_slot_is_not_shown()
    {
        using var play = Start(Script(Line("0;;5;center;1", "At %cafename%."), s_end),
            run => run.Put("Historys/Story A/SaveSlots/Slot2/Keywords/cafename", "\"Elsewhere\""));
        WaitForLine(play);
        Assert.Equal("At %cafename%.", play.Dialogs.dialogText!.Text);
    }

    // Player name.

    private static PlayRun NameRun() =>
        Start(Script(Line("playername"), Line("0;;5;center;1", "Lena looks at the sea."), Line("1;1;5;;1", "Here I am."), s_end));

    /// <summary>
    /// Typed blanks are trimmed, and an empty field gives Lena, the placeholder. The script itself
    /// says Lena, and the chosen name replaces it both in the narration and on the speaker's name
    /// label.
    /// </summary>
    [Theory]
    [InlineData("Anna", "Anna")]
    [InlineData("  Anna  ", "Anna")]
    [InlineData("", "Lena")]
    public void The_cloud_after_the_name_panel_and_the_name_in_later_lines(string typed, string name)
    {
        using var play = NameRun();
        var panel = NameCommand(play).PReadName;
        Assert.Equal("Lena", panel.placeholder!.Text);
        Assert.Equal([1], play.Positions);
        Answer(play, panel, typed);
        // The line may take taps before the name has reached the store, so step on until the value
        // is there.
        play.Run.StepUntil(() => play.Run.Text($"{Slot}/Heroes/Hero1/PlayerName") is not null);
        Assert.Equal(name, play.Run.Text($"{Slot}/Heroes/Hero1/PlayerName"));
        Assert.Equal(name, play.Content.PlayerName);
        Assert.Equal($"{name} looks at the sea.", play.Dialogs.dialogText!.Text);
        play.Advance();
        WaitForLine(play);
        Assert.Equal(name, play.Dialogs.nameText!.Text);
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// Typing needs no click first because the field has the focus, and Enter must close the panel
    /// just as the button does.
    /// </summary>
    [Fact]
    public void Enter_in_the_field_confirms_the_name()
    {
        using var play = NameRun();
        var panel = NameCommand(play).PReadName;
        play.Run.Engine.Type("Mira");
        play.Run.Engine.Key(Key.Enter);
        Assert.False(panel.IsShown);
        WaitForLine(play);
        Assert.Equal("Mira looks at the sea.", play.Dialogs.dialogText!.Text);
    }

    /// <summary>
    /// The unclosed tag would affect the rest of the line if it were read as markup. The stored
    /// name stays raw, while the narration and the name label each show it escaped.
    /// </summary>
    [Fact]
    public void A_name_with_markup_is_stored_as_typed_and_shown_as_text()
    {
        using var play = NameRun();
        Answer(play, NameCommand(play).PReadName, "<i>Zoe");
        play.Run.StepUntil(() => play.Run.Text($"{Slot}/Heroes/Hero1/PlayerName") is not null);
        Assert.Equal("<i>Zoe", play.Run.Text($"{Slot}/Heroes/Hero1/PlayerName"));
        Assert.Equal(ScriptText.EscapeMarkup("<i>Zoe") + " looks at the sea.", play.Dialogs.dialogText!.Text);
        play.Advance();
        WaitForLine(play);
        Assert.Equal(ScriptText.EscapeMarkup("<i>Zoe"), play.Dialogs.nameText!.Text);
    }
}
