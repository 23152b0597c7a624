using System.Globalization;
using Storyloom.Engine;

namespace GameLogic;

/// <summary>
/// The side character on stage, in its first form: put up at once on its side; the appear end shows its line
/// and the hide end goes on to the next line.
/// </summary>
public sealed class NPC : Behaviour
{
    public ScenarioControl? scenario;
    public DialogsControl? dialogs;
    public SceneObject? figure;
    /// <summary>The heroine type whose variant is drawn, -1 for the plain one.</summary>
    public int typeVariant = -1;
    public bool shown;
    public int character = -1;
    public int appearCount;
    public int hideCount;

    public void Visible(bool left)
    {
        shown = true;
        appearCount++;
        var words = scenario?.Dialogwords ?? [];
        ScriptText.TryInt(ScriptText.Keyword(words).TrimStart(ScriptWords.LeftMarker), out character);
        var emotion = ScriptText.Field(words, 1).TrimStart(ScriptWords.HiddenNameMarker);
        var c = "char" + character.ToString(CultureInfo.InvariantCulture);
        var t = typeVariant >= 0 ? "_" + typeVariant.ToString(CultureInfo.InvariantCulture) : "";
        figure?.SetActive(true);
        StageFigure.Side(figure, left);
        StageFigure.Draw(figure, [$"{c}{t}_body", $"{c}{t}_clothes", $"{c}{t}_{emotion}"]);
        dialogs?.ShowSpeakerLine();
    }

    public void NoVisible()
    {
        shown = false;
        hideCount++;
        figure?.SetActive(false);
        scenario?.NextLine();
    }
}
