using Storyloom.Engine;

namespace Localization;

/// <summary>
/// Texts are translated by content, not by key: a label holds a text in the source language, and the translator
/// finds it in the source column and gives the same row's text in the target column.
/// </summary>
public static class Translator
{
    /// <summary>System-language names (two-letter) that select languages 1, 2, 4 and 6.</summary>
    public const string RussianSystemName = "ru";
    public const string EnglishSystemName = "en";
    public const string SpanishSystemName = "es";
    public const string TurkishSystemName = "tr";

    public static int targetLanguage = 1;
    public static int sourceLanguage;
    public static TranslationTable? translationTable;

    static Translator()
    {
        EngineLoop.OnReset += Reset;
    }

    public static string TranslateText(string text)
    {
        if (sourceLanguage == 0)
        {
            var language = AppServices.SystemLanguage == EnglishSystemName ? 2 : 1;
            targetLanguage = language;
            sourceLanguage = language;
        }

        translationTable ??= TranslationTable.Load();
        return translationTable.Find(text, sourceLanguage, targetLanguage) ?? text;
    }

    /// <summary>
    /// Translates a fixed text of the code, written in the given language, into the target language, whatever source
    /// language the labels on screen use at the moment.
    /// </summary>
    public static string TranslateFrom(int language, string text)
    {
        if (language is < 1 or > TranslationTable.LanguageCount || targetLanguage is < 1 or > TranslationTable.LanguageCount)
        {
            return text;
        }

        translationTable ??= TranslationTable.Load();
        return translationTable.Find(text, language, targetLanguage) ?? text;
    }

    /// <summary>Start-up rule of a label: Russian systems start in language 1, every other in language 2.</summary>
    internal static void EnsureLabelLanguages()
    {
        if (sourceLanguage == 0)
        {
            var language = AppServices.SystemLanguage == RussianSystemName ? 1 : 2;
            targetLanguage = language;
            sourceLanguage = language;
        }
    }

    /// <summary>The first-launch preselection: four system languages have their own entry, every other English.</summary>
    public static int PreselectedLanguage(string systemLanguage) => systemLanguage switch
    {
        RussianSystemName => 1,
        EnglishSystemName => 2,
        SpanishSystemName => 4,
        TurkishSystemName => 6,
        _ => 2,
    };

    private static void Reset()
    {
        targetLanguage = 1;
        sourceLanguage = 0;
        translationTable = null;
    }
}
