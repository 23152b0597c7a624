using System.Numerics;
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// Fills one end-screen stat row through the stat row component <see cref="StatEndObject"/>: icon, name in the
/// current language, total, and this episode's gain as "(n)" (0 in date mode). The row template carries
/// <c>Icon</c>, <c>Name</c> and <c>Value</c>; the gain label is added beside the total the first time a row is filled.
/// </summary>
public static class StatRows
{
    public const string GainLabelName = "Gain";
    private const float GainWidth = 130, GainMargin = 40, NameGap = 12;
    public static readonly Color GainColor = UISkin.Darken(Palette.Teal, 0.8f);
    public static readonly Color NoGainColor = Palette.NightPlum with { A = 0.5f };

    /// <summary>(row, story number, panel kind, stat index).</summary>
    public static Action<SceneObject, int, int, int> Filler = FillEndRow;

    public static void Fill(SceneObject row, int story, int kind, int index) => Filler(row, story, kind, index);

    private static void FillEndRow(SceneObject row, int story, int kind, int index)
    {
        var end = Bind(row);
        end.ShowEndStat(story, kind, index);
        if (end.valueCurrent != null)
        {
            bool gained = StatTexts.Stat(story, index) is { countSeria: > 0 } && !(game_Data.HasInstance && game_Data.Instance.dateMode);
            end.valueCurrent.Color = gained ? GainColor : NoGainColor;
        }
    }

    /// <summary>The row's <see cref="StatEndObject"/>, attached to its labels and icon when it has none yet.</summary>
    public static StatEndObject Bind(SceneObject row)
    {
        if (row.GetComponent<StatEndObject>() is { } bound) return bound;
        var end = row.AddComponent<StatEndObject>();
        end.picture = row.GetComponent<Image>();
        end.sprite = row.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        Label? name = null, total = null, gain = null;
        foreach (var label in row.GetComponentsInChildren<Label>(includeInactive: true))
        {
            switch (label.SceneObject.Name)
            {
                case "Name": name = label; break;
                case "Value": total = label; break;
                case GainLabelName: gain = label; break;
            }
        }

        if (gain == null && total != null)
        {
            // The gain stands at the row's right end, the total just before it; the name gives up the room.
            var totalRect = total.RectTransform;
            gain = UIFactory.Label(row, "", total.FontSize * 0.75f, NoGainColor, TextAnchor.MiddleRight, FontStyle.Bold, GainLabelName);
            gain.RectTransform.Place(-GainWidth / 2 - GainMargin, 0, GainWidth, totalRect.SizeDelta.Y, new Vector2(1, 0.5f));
            gain.Wrap = false;
            float totalRight = totalRect.AnchoredPosition.X + totalRect.SizeDelta.X / 2;
            totalRect.AnchoredPosition = totalRect.AnchoredPosition with { X = totalRect.AnchoredPosition.X - (totalRight + GainMargin + GainWidth) };
            if (name != null)
            {
                // The template's name stands from the row's left edge, the total from its right edge.
                var nameRect = name.RectTransform;
                float totalLeft = row.Rect().SizeDelta.X + totalRect.AnchoredPosition.X - totalRect.SizeDelta.X / 2;
                float nameLeft = nameRect.AnchoredPosition.X - nameRect.SizeDelta.X / 2;
                float width = Math.Clamp(totalLeft - NameGap - nameLeft, 0, nameRect.SizeDelta.X);
                nameRect.SizeDelta = nameRect.SizeDelta with { X = width };
                nameRect.AnchoredPosition = nameRect.AnchoredPosition with { X = nameLeft + width / 2 };
            }
        }

        end.nameLabel = name;
        end.valueAll = total;
        end.valueCurrent = gain;
        return end;
    }
}
