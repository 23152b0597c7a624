/*
 * Holds a fixed, read-only table pairing each language's own name with a sentence in Cyrillic or
 * accented Latin script, so text code can be exercised on more than plain ASCII letters.
 */
namespace Storyloom.Engine;

/// <summary>One sample line per interface language, exercising each language's own letters. Each language is
/// named as its speakers write it, the way a player sees it.</summary>
internal static class LanguageSamples
{
    /// <summary>
    /// Several lines add words after the main sentence to bring in capitals it lacks: the Turkish
    /// one ends with "İğdır, Şişli, Ağrı" for İ and Ş. Keep such tails when editing. Entries are
    /// not sorted, so find one by its Language, which is unique here, rather than by index.
    /// </summary>
    public static readonly IReadOnlyList<(string Language, string Line)> All =
    [
        ("Русский", "Съешь же ещё этих мягких французских булок, да выпей чаю."),
        ("English", "The quick brown fox jumps over the lazy dog."),
        ("Français", "Voix ambiguë d’un cœur qui, au zéphyr, préfère les jattes de kiwis."),
        ("Español", "El pingüino Wenceslao hizo kilómetros bajo exhaustiva lluvia y frío, añoraba a su querido cachorro."),
        ("Italiano", "Quel vituperabile xenofobo zelante assaggia il whisky ed esclama: alleluja! Perché?"),
        ("Türkçe", "Pijamalı hasta yağız şoföre çabucak güvendi. İğdır, Şişli, Ağrı."),
        ("Deutsch", "Zwölf Boxkämpfer jagen Viktor quer über den großen Sylter Deich."),
        ("Magyar", "Árvíztűrő tükörfúrógép. Öt hűtőházból kértünk színhúst."),
        ("Polski", "Pchnąć w tę łódź jeża lub ośm skrzyń fig. Zażółć gęślą jaźń."),
        ("Português", "Luís argüia à Júlia que «brações, fé, chá, óxido, pôr, zângão» eram palavras do português."),
        ("Svenska", "Flygande bäckasiner söka hwila på mjuka tuvor. Åsa, Ärla, Örjan."),
        ("Dansk", "Høj bly gom vandt fræk sexquiz på wc. Ærø, Århus, Øresund."),
        ("Română", "Înjurând pițigăiat, zoofobul comandă vexat whisky și tequila. Știință, țară."),
    ];
}
