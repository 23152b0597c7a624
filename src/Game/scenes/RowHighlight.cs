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

    private float _shown = -1;
    private Color _fill, _outline;

    protected override void Start()
    {
        if (pill != null)
        {
            _fill = pill.Color;
            _outline = pill.OutlineColor;
        }
    }

    protected override void Update()
    {
        if (toggle == null || pill == null)
        {
            return;
        }

        float target = toggle.IsOn ? 1f : 0f;
        _shown = _shown < 0 ? target : MoveTowards(_shown, target, FadeSpeed * GameTime.UnscaledDeltaTime);
        pill.Color = _fill with { A = _fill.A * _shown };
        pill.OutlineColor = _outline with { A = _outline.A * _shown };
        if (caption != null)
        {
            caption.FontStyle = toggle.IsOn ? FontStyle.Bold : FontStyle.Normal;
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
