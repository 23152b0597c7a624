using System.Numerics;

namespace Storyloom.Engine.UI;

/// <summary>A drawn UI element: colour, ray-cast target switch and hit test.</summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Alpha shortcut (fades).</summary>
    public float Alpha { get => _color.A; set => _color = _color with { A = value }; }

    /// <summary>Whether pointer hits stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Tint from a selectable's state (pressed, disabled...), multiplied with <see cref="Color"/>.</summary>
    [DontCopy] internal Color StateTint = Color.White;

    /// <summary>Colour drawn: <see cref="Color"/> times the state tint.</summary>
    public Color DrawColor => _color * StateTint;

    /// <summary>Whether a screen point hits this element (its rectangle; images can refine it by alpha).</summary>
    public virtual bool HitTest(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);

    /// <summary>Draws in local units: <see cref="Painter.Matrix"/> is this element's local-to-screen matrix.</summary>
    protected internal abstract void Draw(Painter painter);

    /// <summary>Natural size for layout (-1 when it has none).</summary>
    public virtual float PreferredSize(int axis) => -1;
}
