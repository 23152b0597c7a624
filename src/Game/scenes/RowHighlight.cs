using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// Marks the chosen row of a list of toggles: a rose pill behind it and a bold caption. It follows the toggle itself,
/// so a choice made in code without notifications (the preselection) is shown too; the pill fades rather than snaps.
/// </summary>
internal sealed class RowHighlight : Behaviour
{
    private const float FadeSpeed = 8f; // full fade in an eighth of a second

    public Toggle? toggle;
    public Image? pill;
    public Label? caption;

    private float shown = -1;
    private Color fill, outline;

    protected override void Start()
    {
        if (pill != null)
        {
            fill = pill.Color;
            outline = pill.OutlineColor;
        }
    }

    protected override void Update()
    {
        if (toggle == null || pill == null)
        {
            return;
        }

        float target = toggle.IsOn ? 1f : 0f;
        shown = shown < 0 ? target : MoveTowards(shown, target, FadeSpeed * GameTime.UnscaledDeltaTime);
        pill.Color = fill with { A = fill.A * shown };
        pill.OutlineColor = outline with { A = outline.A * shown };
        if (caption != null)
        {
            caption.FontStyle = toggle.IsOn ? FontStyle.Bold : FontStyle.Normal;
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
