namespace Storyloom.ArtGen.Drawing;

/// <summary>The few words drawn on pictures, in the game's thirteen languages (1 Russian ... 13 Romanian).</summary>
public static class Words
{
    private static readonly Dictionary<string, string[]> s_table = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Episode complete"] = ["Эпизод завершён", "Episode complete", "Épisode terminé", "Episodio completado", "Episodio completato", "Bölüm tamamlandı", "Episode abgeschlossen", "Epizód vége", "Odcinek ukończony", "Episódio concluído", "Avsnitt klart", "Afsnit fuldført", "Episod încheiat"],
        ["Harbour Lights"] = ["Огни гавани", "Harbour Lights", "Lumières du port", "Luces del puerto", "Luci del porto", "Liman Işıkları", "Hafenlichter", "Kikötői fények", "Światła portu", "Luzes do porto", "Hamnens ljus", "Havnens lys", "Luminile portului"],
        ["Midnight Sonata"] = ["Полночная соната", "Midnight Sonata", "Sonate de minuit", "Sonata de medianoche", "Sonata di mezzanotte", "Gece Yarısı Sonatı", "Mitternachtssonate", "Éjféli szonáta", "Sonata o północy", "Sonata da meia-noite", "Midnattssonat", "Midnatssonate", "Sonata de la miezul nopții"],
        ["Café"] = ["Кафе", "Café", "Café", "Cafetería", "Caffè", "Kafe", "Café", "Kávézó", "Kawiarnia", "Café", "Kafé", "Café", "Cafenea"],
        ["Flowers"] = ["Цветы", "Flowers", "Fleurs", "Flores", "Fiori", "Çiçekler", "Blumen", "Virágok", "Kwiaty", "Flores", "Blommor", "Blomster", "Flori"],
        ["Season"] = ["Сезон", "Season", "Saison", "Temporada", "Stagione", "Sezon", "Staffel", "Évad", "Sezon", "Temporada", "Säsong", "Sæson", "Sezonul"],
    };

    private static Dictionary<string, string[]> s_content = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Reads the game's own translations (the catalogue's story titles, the interface table) so a picture says
    /// exactly what the screen around it says. Rows are "key;lang 1;...;lang 13" or "lang 1;...;lang 13".
    /// </summary>
    public static void Learn(string assetsDir)
    {
        var map = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        void Read(string file, int skip)
        {
            if (!File.Exists(file)) return;
            foreach (var line in File.ReadLines(file))
            {
                var cells = line.Split(';');
                if (cells.Length < skip + 13) continue;
                var row = cells.Skip(skip).Take(13).ToArray();
                if (row.Any(string.IsNullOrWhiteSpace)) continue;
                map.TryAdd(row[1], row);
            }
        }
        Read(Path.Combine(assetsDir, "Resources", "Data", "Catalogue.txt"), 1);
        Read(Path.Combine(assetsDir, "Resources", "Text", "Localization.txt"), 0);
        s_content = map;
    }

    /// <summary>The text in language 1..13; a text no table knows is drawn as it is.</summary>
    public static string In(string text, int lang)
    {
        if (lang < 1 || lang > 13) return text;
        if (s_content.TryGetValue(text, out var own)) return own[lang - 1];
        return s_table.TryGetValue(text, out var row) ? row[lang - 1] : text;
    }
}
