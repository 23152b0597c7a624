namespace Storyloom.ArtGen.Drawing;

/// <summary>The few words drawn on pictures, in the game's thirteen languages (1 Russian ... 13 Romanian).</summary>
public static class Words
{
    static readonly Dictionary<string, string[]> Table = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Episode complete"] = ["Эпизод завершён", "Episode complete", "Épisode terminé", "Episodio completado", "Episodio completato", "Bölüm tamamlandı", "Episode abgeschlossen", "Epizód vége", "Odcinek ukończony", "Episódio concluído", "Avsnitt klart", "Afsnit fuldført", "Episod încheiat"],
        ["Harbour Lights"] = ["Огни гавани", "Harbour Lights", "Lumières du port", "Luces del puerto", "Luci del porto", "Liman Işıkları", "Hafenlichter", "Kikötői fények", "Światła portu", "Luzes do porto", "Hamnens ljus", "Havnens lys", "Luminile portului"],
        ["Midnight Sonata"] = ["Полночная соната", "Midnight Sonata", "Sonate de minuit", "Sonata de medianoche", "Sonata di mezzanotte", "Gece Yarısı Sonatı", "Mitternachtssonate", "Éjféli szonáta", "Sonata o północy", "Sonata da meia-noite", "Midnattssonat", "Midnatssonate", "Sonata de la miezul nopții"],
        ["Café"] = ["Кафе", "Café", "Café", "Cafetería", "Caffè", "Kafe", "Café", "Kávézó", "Kawiarnia", "Café", "Kafé", "Café", "Cafenea"],
        ["Flowers"] = ["Цветы", "Flowers", "Fleurs", "Flores", "Fiori", "Çiçekler", "Blumen", "Virágok", "Kwiaty", "Flores", "Blommor", "Blomster", "Flori"],
        ["Season"] = ["Сезон", "Season", "Saison", "Temporada", "Stagione", "Sezon", "Staffel", "Évad", "Sezon", "Temporada", "Säsong", "Sæson", "Sezonul"],
    };

    /// <summary>The text in language 1..13; a text not in the table is drawn as it is.</summary>
    public static string In(string text, int lang) =>
        lang >= 1 && lang <= 13 && Table.TryGetValue(text, out var row) ? row[lang - 1] : text;
}
