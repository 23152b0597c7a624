using System.Globalization;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>
/// The step-back button: shows the previous line again, but never back over a line where a command changed the
/// story's state (the saved line position) nor over a condition, quest-object or mini-game line, whose work a
/// second pass would undo or repeat.
/// </summary>
public sealed class ButtonBackControl : Behaviour
{
    public DialogsControl? dialogObject;
    public BackGroundControl? background;
    public Button? buttonBack;

    private ScenarioControl? _scenario;

    /// <summary>Whether the button is on offer (tests and the look).</summary>
    public bool Visible => buttonBack is { SceneObject.ActiveSelf: true };

    protected override void Awake() => _scenario = GetComponent<ScenarioControl>();

    public void SetBackButtonVisible(bool on) => buttonBack?.SceneObject.SetActive(on);

    /// <summary>Offers the button after a dialogue line when the line before it may be shown again.</summary>
    public void RefreshBackButton()
    {
        var sc = _scenario;
        if (sc != null && sc.lineIndex > 0 && sc.lineIndex - 1 < sc.Dialogslines.Length && sc.savedLine < sc.lineIndex)
        {
            // The keyword as the dispatcher reads it, so blanks or ','-parts do not hide what the line is.
            var keyword = ScriptText.Keyword(ScriptText.SplitFields(sc.Dialogslines[sc.lineIndex - 1]));
            if (keyword is not (ScriptWords.ConditionKeyword or ScriptWords.QuestObjectKeyword or ScriptWords.MiniGameKeyword))
            {
                if (buttonBack != null) buttonBack.Interactable = true;
                SetBackButtonVisible(true);
                return;
            }
        }
        SetBackButtonVisible(false);
    }

    public void StepBack()
    {
        var sc = _scenario;
        if (sc == null || sc.lineIndex <= 0) return;
        // Only from a line at rest: while a tap's close, a figure's exit or a fill is under way the line loop is
        // already moving on, and a second start would play a line twice or skip one.
        if (dialogObject is { TapEnabled: false }) return;
        if (buttonBack != null) buttonBack.Interactable = false;
        var previous = ScriptText.SplitFields(sc.Dialogslines[Math.Min(sc.lineIndex - 1, sc.Dialogslines.Length - 1)]);
        if (background != null)
        {
            if (ScriptText.Field(previous, 3) == ScriptWords.ViewMarker) background._isView = true;
            if (sc.Field(3) == ScriptWords.ViewMarker) background._isView = false;
        }
        if (ScriptText.TryInt(ScriptText.Field(previous, 2).Trim(), out _))
        {
            Log.Warning($"Step back to line {sc.lineIndex.ToString(CultureInfo.InvariantCulture)}: the background video stops");
            sc.videoNumber = -1;
            background?.StopBackgroundVideo();
        }
        else
        {
            Log.Error($"Step back to line {sc.lineIndex.ToString(CultureInfo.InvariantCulture)}: it names no picture; video {sc.videoNumber.ToString(CultureInfo.InvariantCulture)} stays as it is");
        }
        sc.repeatLine = true;
        sc.lineIndex--;
        dialogObject?.OnClick();
    }
}
