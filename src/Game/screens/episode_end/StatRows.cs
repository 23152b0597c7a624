using System.Globalization;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// Fills one end-screen stat row. The stat rows' own filler replaces <see cref="Filler"/> when it exists; until
/// then the row shows the stat's icon, its name in the current language and its total.
/// </summary>
public static class StatRows
{
    public const string IconFormat = "Icons/Stats/story{0}_stat{1}";

    /// <summary>(row, story number, panel kind, stat index).</summary>
    public static Action<SceneObject, int, int, int> Filler = FillPlain;

    public static void Fill(SceneObject row, int story, int kind, int index) => Filler(row, story, kind, index);

    private static void FillPlain(SceneObject row, int story, int kind, int index)
    {
        var records = game_Data.HistoriesDataGame;
        if (records == null || story < 1 || story > records.Length || records[story - 1].stats is not { } stats || index >= stats.Length) return;
        var stat = stats[index];
        var fields = (stat.name ?? "").Split(';');
        int lang = game_Data.currentLang;
        string name = lang >= 1 && lang < fields.Length && fields[lang].Trim().Length > 0 ? fields[lang].Trim() : stat.Key;
        foreach (var label in row.GetComponentsInChildren<Label>())
        {
            if (label.SceneObject.Name == "Name") label.Text = name;
            else if (label.SceneObject.Name == "Value") label.Text = stat.count.ToString(CultureInfo.InvariantCulture);
        }
        var icon = row.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        if (icon != null)
        {
            icon.Sprite = Resources.LoadSprite(string.Format(CultureInfo.InvariantCulture, IconFormat, story, index + 1));
            icon.SceneObject.SetActive(icon.Sprite != null);
        }
    }
}
