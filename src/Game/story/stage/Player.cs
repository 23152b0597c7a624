using System.Globalization;
using Storyloom.Engine;

namespace GameLogic;

/// <summary>
/// The heroine on stage, in its first form: she is put up at once (no animation) and her appear end shows her
/// line, or, in a wardrobe pose, opens the clothes panel; her hide end goes on with the story.
/// </summary>
public sealed class Player : Behaviour
{
    public ScenarioControl? scenario;
    public DialogsControl? dialogs;
    public clothes_interface? clothes;
    /// <summary>The figure with its layer images (body, face).</summary>
    public SceneObject? figure;
    public bool shown;
    public string pose = ScriptWords.Empty;
    public int appearCount;
    public int hideCount;

    public void Visible(string pose)
    {
        this.pose = pose;
        shown = true;
        appearCount++;
        var content = scenario?.content;
        int type = content?.CurrentType ?? 0;
        int emotion = content?.CurrentEmotion ?? 0;
        figure?.SetActive(true);
        StageFigure.Side(figure, false);
        StageFigure.Draw(figure, [
            $"heroine/body_{type.ToString(CultureInfo.InvariantCulture)}",
            $"heroine/face_{type.ToString(CultureInfo.InvariantCulture)}_0_{emotion.ToString(CultureInfo.InvariantCulture)}",
        ]);
        AppearEnd();
    }

    private void AppearEnd()
    {
        if (pose is ScriptWords.OpenWardrobeKeyword or ScriptWords.HairKind or ScriptWords.DressKind or ScriptWords.BeadsKind or ScriptWords.MakeupKind)
            clothes?.Open(pose);
        else dialogs?.ShowSpeakerLine();
    }

    public void NoVisible()
    {
        shown = false;
        hideCount++;
        figure?.SetActive(false);
        scenario?.HeroineHideEnd();
    }
}
