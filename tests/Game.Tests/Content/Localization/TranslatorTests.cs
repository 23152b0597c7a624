/*
 * Covers the lookup in Translator.TranslateText, the choice of a language from the system
 * language, and the Translate component that applies the lookup to a label. The table is a text
 * resource with semicolon-separated cells: a text is searched in the column sourceLanguage and
 * answered from column targetLanguage of the same row, with columns counted from 1. Both settings
 * are static, so a case writes its table and sets them before the lookup. The cases named "Before
 * any language is set" leave them alone and check which language gets picked.
 */
using Localization;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Content.Localization;

public class TranslatorTests
{
    /// <summary>
    /// Cell n is the word followed by n, so "play3" can only have come from column 3 of the "play"
    /// row.
    /// </summary>
    private static string Row(string word) => string.Join(';', Enumerable.Range(1, 13).Select(l => $"{word}{l}"));

    private static ResourceFixture Table(string text) => new ResourceFixture().With(TranslationTable.ResourceName + ".txt", text);

    [Theory]
    [InlineData(1, 3, "play1", "play3")]
    [InlineData(3, 5, "play3", "play5")]
    [InlineData(2, 2, "play2", "play2")]
    [InlineData(1, 13, "menu1", "menu13")]
    [InlineData(1, 3, "unknown", "unknown")]
    [InlineData(3, 1, "play1", "play1")] // a text outside the source column is left alone
    public void Translates_from_the_source_column_to_the_target_column(int source, int target, string text, string expected)
    {
        using var run = HeadlessRunner.Start();
        using var table = Table(Row("play") + "\n" + Row("menu") + "\n");
        Translator.sourceLanguage = source;
        Translator.targetLanguage = target;

        Assert.Equal(expected, Translator.TranslateText(text));
    }

    /// <summary>
    /// Both rows have "same" in the source column. The later one neither overrides the earlier one
    /// nor makes the load fail, so the order of rows in the table matters.
    /// </summary>
    [Fact]
    public void The_first_of_two_rows_with_the_same_source_text_wins()
    {
        using var run = HeadlessRunner.Start();
        using var table = Table("same;first\nsame;second\n");
        Translator.sourceLanguage = 1;
        Translator.targetLanguage = 2;

        Assert.Equal("first", Translator.TranslateText("same"));
    }

    [Fact]
    public void Windows_line_ends_and_empty_lines_do_not_leak_into_cells()
    {
        using var run = HeadlessRunner.Start();
        using var table = Table(Row("play") + "\r\n\r\n" + Row("menu") + "\r\n");
        Translator.sourceLanguage = 1;
        // Column 13 is the last cell of a row, the place where a carriage return would stick if
        // lines were split at the line feed alone.
        Translator.targetLanguage = 13;

        Assert.Equal("play13", Translator.TranslateText("play1"));
        // The "menu" row stands after the empty line, so finding it shows that the empty line is
        // skipped and does not end the table.
        Assert.Equal("menu13", Translator.TranslateText("menu1"));
    }

    [Fact]
    public void A_short_row_is_reported_with_its_line_and_translates_the_languages_it_has()
    {
        using var run = HeadlessRunner.Start();
        using var table = Table(Row("play") + "\nshort1;short2;short3\n");
        using var log = LogCapture.Start();
        Translator.sourceLanguage = 1;

        Translator.targetLanguage = 3;
        Assert.Equal("short3", Translator.TranslateText("short1"));
        // The short row has three cells, so column 3 can be answered but column 9 cannot; the
        // source text then comes back instead of an empty string.
        Translator.targetLanguage = 9;
        Assert.Equal("short1", Translator.TranslateText("short1"));
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("line 2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Four codes have a language of their own here; "de", "fr" and an empty code fall back to 2,
    /// the number that "en" gets.
    /// </summary>
    [Theory]
    [InlineData("ru", 1)]
    [InlineData("en", 2)]
    [InlineData("es", 4)]
    [InlineData("tr", 6)]
    [InlineData("de", 2)]
    [InlineData("fr", 2)]
    [InlineData("", 2)]
    public void The_first_launch_preselects_by_system_language(string system, int expected) =>
        Assert.Equal(expected, Translator.PreselectedLanguage(system));
}

public class TranslateLabelTests
{
    private static string Row(string word) => string.Join(';', Enumerable.Range(1, 13).Select(l => $"{word}{l}"));

    [Fact]
    public void A_label_translates_when_it_starts_and_again_on_every_refresh()
    {
        using var run = HeadlessRunner.Start();
        using var table = new ResourceFixture().With(TranslationTable.ResourceName + ".txt", Row("play") + "\n" + Row("menu") + "\n");
        Translator.sourceLanguage = 1;
        Translator.targetLanguage = 3;
        var label = Storyloom.Engine.UI.UIFactory.Label(Storyloom.Engine.UI.UIFactory.Object("Screen"), "menu1");
        label.SceneObject.AddComponent<Translate>();

        // The component translates when it starts, which happens in this step; until then the
        // label still holds "menu1".
        run.Step();
        Assert.Equal("menu3", label.Text);

        // The label now shows "menu3", a text of column 3, and a refresh looks up the text
        // currently shown. The source must therefore move to 3 as well: with 1 it would not be
        // found and would stay as it is.
        Translator.sourceLanguage = 3;
        Translator.targetLanguage = 5;
        // The refresh reaches the label within this call, so no further step is needed before the
        // check.
        global::Core.EventHub.RaiseRefreshTexts();
        Assert.Equal("menu5", label.Text);
    }

    /// <summary>
    /// Source and target end up equal, so the label keeps its text. Note "es": a starting label
    /// settles on 2, although PreselectedLanguage gives 4 for the same code.
    /// </summary>
    [Theory]
    [InlineData("ru", 1)]
    [InlineData("en", 2)]
    [InlineData("es", 2)]
    public void Before_any_language_is_set_a_label_starts_in_russian_or_english(string system, int language)
    {
        using var run = HeadlessRunner.Start();
        using var table = new ResourceFixture().With(TranslationTable.ResourceName + ".txt", Row("play") + "\n");
        AppServices.SystemLanguage = system;
        var label = Storyloom.Engine.UI.UIFactory.Label(Storyloom.Engine.UI.UIFactory.Object("Screen"), "play1");
        label.SceneObject.AddComponent<Translate>();

        run.Step();

        Assert.Equal(language, Translator.sourceLanguage);
        Assert.Equal(language, Translator.targetLanguage);
    }

    /// <summary>
    /// A bare lookup has a different default from a starting label: for "es" it picks 1 where the
    /// label picks 2. Code that translates before a language is set therefore depends on which of
    /// the two comes first.
    /// </summary>
    [Theory]
    [InlineData("en", 2)]
    [InlineData("ru", 1)]
    [InlineData("es", 1)]
    public void Before_any_language_is_set_a_lookup_picks_english_only_for_english_systems(string system, int language)
    {
        using var run = HeadlessRunner.Start();
        using var table = new ResourceFixture().With(TranslationTable.ResourceName + ".txt", Row("play") + "\n");
        AppServices.SystemLanguage = system;

        // The result is ignored on purpose; the call matters for its side effect of choosing the
        // target language.
        Translator.TranslateText("play1");

        Assert.Equal(language, Translator.targetLanguage);
    }
}
