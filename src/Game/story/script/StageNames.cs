using System.Globalization;

namespace GameLogic;

/// <summary>Sprite names the play scene asks the story's bundles for.</summary>
public static class StageNames
{
    public const string ButtonLeft = "ui/button_left";
    public const string ButtonRight = "ui/button_right";
    public const string PanelPrefix = "ui/panel";
    public const string HintPanelPrefix = "ui/hint";
    public const string NameWindow = "ui/namewindow";
    /// <summary>The code-word and player-name panels: the window and its ornament.</summary>
    public const string InputPanel = "ui/input_panel";
    public const string InputDecoration = "ui/input_deco";
    public const string ItemsPrefix = "item";
    public const string SpriteSuffix = "";

    public static string Panel(bool hint, int lines) =>
        (hint ? HintPanelPrefix : PanelPrefix) + Math.Clamp(lines, 1, 10).ToString(CultureInfo.InvariantCulture) + SpriteSuffix;

    public static string Background(int n) => "bg" + n.ToString(CultureInfo.InvariantCulture);

    public static string Item(int index) => ItemsPrefix + index.ToString(CultureInfo.InvariantCulture) + SpriteSuffix;

    /// <summary>The items picture of a quest choice with an extra: item{i}_{extra}_{type}.</summary>
    public static string Item(int index, string extra, int type) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}_{2}_{3}{4}", ItemsPrefix, index, extra, type, SpriteSuffix);
}
