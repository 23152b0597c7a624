using System.Globalization;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>Texts and look shared by the stat rows: the icon path, names in the current language, the change
/// formats.</summary>
public static class StatTexts
{
    public const string IconPrefix = "Icons/Stats/story";
    public const string IconInfix = "_stat";
    public const string GainFormat = "+{0}";
    public const string LossFormat = "{0}";
    public const string EpisodePrefix = "(";
    public const string EpisodeSuffix = ")";
    public static readonly Color GainColor = Palette.Teal;
    public static readonly Color LossColor = Palette.Rose;

    /// <summary>Resources path of the icon of 1-based <paramref name="stat"/> of 1-based <paramref name="story"/>.</summary>
    public static string IconPath(int story, int stat) =>
        IconPrefix + story.ToString(CultureInfo.InvariantCulture) + IconInfix + stat.ToString(CultureInfo.InvariantCulture);

    public static Sprite? Icon(int story, int stat) => Resources.LoadSprite(IconPath(story, stat));

    /// <summary>The stat of a story, or null when the story or its stats are not loaded.</summary>
    public static StatData? Stat(int story, int stat) =>
        game_Data.HistoriesDataGame is { } all && story >= 1 && story <= all.Length && all[story - 1].stats is { } stats
        && stat >= 0 && stat < stats.Length ? stats[stat] : null;

    public static string Name(StatData stat)
    {
        var parts = (stat.name ?? "").Split(';');
        int lang = game_Data.currentLang;
        return lang >= 0 && lang < parts.Length ? parts[lang].Trim() : stat.Key;
    }

    public static string Change(int amount) =>
        string.Format(CultureInfo.InvariantCulture, amount > 0 ? GainFormat : LossFormat, amount);
}

/// <summary>A row of the play scene's stats panel: icon, name, total and the change just made.</summary>
public sealed class StatPlayObject : Behaviour
{
    public Image? image;
    public Label? nameText;
    public Label? countText;
    public Label? addCountText;

    public void ShowStatRow(int stat, int story)
    {
        if (StatTexts.Stat(story, stat) is not { } data) return;
        if (countText != null) countText.Text = data.count.ToString(CultureInfo.InvariantCulture);
        if (nameText != null) nameText.Text = StatTexts.Name(data);
        if (image != null && StatTexts.Icon(story, stat + 1) is { } icon) image.Sprite = icon;
    }

    public void ShowStatChange(int amount, int total)
    {
        if (countText != null) countText.Text = total.ToString(CultureInfo.InvariantCulture);
        if (addCountText == null) return;
        addCountText.Text = StatTexts.Change(amount);
        addCountText.Color = amount > 0 ? StatTexts.GainColor : StatTexts.LossColor;
    }
}

/// <summary>A row of the end-of-episode screen: total and this episode's gain (0 in date mode).</summary>
public sealed class StatEndObject : Behaviour
{
    public Image? sprite;
    public Label? valueAll;
    public Label? valueCurrent;
    public Label? nameLabel;
    /// <summary>The row's own picture (the stats-panel sprite of the story bundle).</summary>
    public Image? picture;

    public void ShowEndStat(int story, int ignored, int stat)
    {
        var record = game_Data.HistoriesDataGame is { } all && game_Data.CurrentHistory >= 1 && game_Data.CurrentHistory <= all.Length
            ? all[game_Data.CurrentHistory - 1]
            : null;
        if (nameLabel != null && record != null && record.hintColor.A > 0) nameLabel.Color = record.hintColor;
        if (picture != null && EventHub.RaiseLoadStorySprite(ChoiceControl.StatsPanelSprite) is { } panel) picture.Sprite = panel;
        FillEndStat(story, stat);
    }

    public void FillEndStat(int story, int stat)
    {
        if (StatTexts.Stat(story, stat) is not { } data) return;
        int episode = game_Data.HasInstance && game_Data.Instance.dateMode ? 0 : data.countSeria;
        if (valueAll != null) valueAll.Text = data.count.ToString(CultureInfo.InvariantCulture);
        if (valueCurrent != null) valueCurrent.Text = StatTexts.EpisodePrefix + episode.ToString(CultureInfo.InvariantCulture) + StatTexts.EpisodeSuffix;
        if (nameLabel != null) nameLabel.Text = StatTexts.Name(data);
        if (sprite != null && StatTexts.Icon(story, stat + 1) is { } icon) sprite.Sprite = icon;
    }
}

/// <summary>A row of the story screen's stats tab: name, total, icon.</summary>
public sealed class StatObject : Behaviour
{
    public Label? textNameStat;
    public Label? textValue;
    public Image? imageValue;

    public void ShowStat(int stat, int story)
    {
        if (StatTexts.Stat(story, stat) is not { } data) return;
        if (textNameStat != null) textNameStat.Text = StatTexts.Name(data);
        if (textValue != null) textValue.Text = data.count.ToString(CultureInfo.InvariantCulture);
        if (imageValue != null && StatTexts.Icon(story, stat + 1) is { } icon) imageValue.Sprite = icon;
    }
}
