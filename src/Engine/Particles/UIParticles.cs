namespace Storyloom.Engine.UI;

/// <summary>
/// Draws the <see cref="ParticleEmitter"/> on the same object inside its canvas, in the UI's drawing order (over
/// the panels below it, under those after it). The emitter then works in canvas units: set
/// <see cref="ParticleEmitter.WorldSpace"/> false and give speeds, sizes and gravity in canvas units. The graphic's
/// colour tints the particles; it never catches the pointer.
/// </summary>
public sealed class UIParticles : Graphic
{
    public UIParticles() => RaycastTarget = false;

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<ParticleEmitter>() is { } emitter) emitter.WorldSpace = false;
    }

    public override bool HitTest(System.Numerics.Vector2 screen) => false;

    protected internal override void Draw(Painter painter)
    {
        if (GetComponent<ParticleEmitter>() is not { IsActiveAndEnabled: true, ParticleCount: > 0 } emitter) return;
        ParticleDrawing.Draw(painter, painter.Matrix, emitter, inPainterSpace: true, tint: DrawColor);
    }
}
