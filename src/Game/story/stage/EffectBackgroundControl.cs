using System.Globalization;
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>
/// Switches the effect overlays that field 9 of each line names: the moving group follows the background picture
/// and places an overlay at a picture column; the non-moving group stays where the scene put it. An unchanged
/// field costs nothing and restarts nothing.
/// </summary>
public sealed class EffectBackgroundControl : Behaviour
{
    public ScenarioControl? scenarioControl;
    /// <summary>Parent of the moving overlays; drawn over the background picture, moved and zoomed with it.</summary>
    public SceneObject? effectsMove;
    /// <summary>Parent of the overlays that stay put.</summary>
    public SceneObject? effectsNoMove;
    public BackGroundControl? background;
    /// <summary>Field 9 of the last line handled; null before the first.</summary>
    public string? lastEffectsText;
    /// <summary>Lines handled (each processed line, changed or not).</summary>
    public int applyCount;

    protected override void Awake() => background ??= GetComponent<BackGroundControl>();

    /// <summary>The effect step of the scenario control for the line now current.</summary>
    public void Apply(string[] fields)
    {
        applyCount++;
        var field = ScriptText.Field(fields, 9);
        ApplyEffects(field, !ScriptText.IsEmpty(field));
    }

    /// <summary>The scenario control's current line, on when its field 9 is not the empty marker.</summary>
    public void ApplyEffects(bool enabled) => ApplyEffects(ScriptText.Field(scenarioControl?.Dialogwords, 9), enabled);

    private void ApplyEffects(string field, bool enabled)
    {
        if (field == lastEffectsText) return;
        lastEffectsText = field;
        Deactivate(effectsMove);
        Deactivate(effectsNoMove);
        if (!enabled) return;
        foreach (var raw in field.Split(','))
        {
            var item = raw.Trim();
            if (item.Length == 0) continue;
            bool still = item[0] == ScriptWords.NonMovingEffectMarker;
            var parts = (still ? item[1..] : item).Split('_');
            var group = still ? effectsNoMove : effectsMove;
            int count = group?.Transform.ChildCount ?? 0;
            // Script numbers are 1-based; 0, a negative or an unreadable one names no overlay (never child -1).
            if (!ScriptText.TryInt(parts[0].Trim(), out var n) || n <= 0)
            {
                Report(item, "does not name an overlay by a number from 1");
                continue;
            }
            if (n > count)
            {
                Report(item, $"names overlay {n.ToString(CultureInfo.InvariantCulture)} of {count.ToString(CultureInfo.InvariantCulture)}");
                continue;
            }
            var child = group!.Transform.GetChild(n - 1).SceneObject;
            if (!still && parts.Length > 1)
            {
                if (!ScriptText.TryInt(parts[1].Trim(), out var x))
                {
                    Report(item, $"has no picture column after '_' (\"{parts[1]}\")");
                    continue;
                }
                var piece = StagePiece.Of(child);
                piece.localPosition = new Vector3(ColumnX(x), 0, 0);
                piece.Place();
            }
            child.SetActive(true);
        }
    }

    /// <summary>Local x of picture column <paramref name="x"/>: -W at column 0, 0 at the middle, W at the right end.</summary>
    public float ColumnX(int x)
    {
        float w = background?._widthSpriteUnits ?? 0, p = background?._widthSpritePixels ?? 0;
        // A background without a picture has no columns: the overlay stands in the middle.
        return p <= 0 ? 0 : w * x * 2f / p - w;
    }

    private void Report(string item, string problem)
    {
        var message = $"effect \"{item}\" {problem}: skipped";
        if (scenarioControl != null) scenarioControl.ReportLineError(9, message);
        else Log.Error("Effect overlays: " + message);
    }

    private static void Deactivate(SceneObject? group)
    {
        if (group == null) return;
        foreach (var child in group.Transform.Children) child.SceneObject.SetActive(false);
    }

    /// <summary>The moving group follows the picture: its place and zoom, after the background has moved.</summary>
    protected override void LateUpdate()
    {
        var picture = background?.picture;
        if (effectsMove == null || picture == null) return;
        var rect = effectsMove.Rect();
        rect.AnchoredPosition = picture.RectTransform.AnchoredPosition;
        rect.Scale2 = picture.RectTransform.Scale2;
    }
}
