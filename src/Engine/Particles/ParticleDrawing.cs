/*
 * Turns live particles into textured quads on a Painter. Once hooked, each AfterSprites event
 * gathers the drawable emitters from ParticleSystemRunner, sorts them and hands them one by one to
 * the per-source Draw. UIParticles bypasses that path and calls the per-source Draw itself, with
 * the painter's matrix and its own tint.
 */
using System.Numerics;

namespace Storyloom.Engine;

/// <summary>Draws the live particles of every active emitter as camera-facing sprites after the world's sprites
/// (the world renderer runs only with a window).</summary>
internal static class ParticleDrawing
{
    private static bool s_hooked;
    /// <summary>
    /// Scratch list reused between calls; it is emptied again after drawing so it does not keep
    /// destroyed emitters reachable.
    /// </summary>
    private static readonly List<ParticleEmitter> s_sorted = new();
    private static readonly Rect s_wholeTexture = new(0f, 0f, 1f, 1f);

    internal static void EnsureHooked()
    {
        // Each emitter calls this from Awake; a second subscription would draw all the particles
        // twice.
        if (s_hooked) return;
        s_hooked = true;
        WorldRenderer.AfterSprites += Draw;
    }

    internal static void Draw(Painter painter, Matrix3x2 worldToScreen)
    {
        s_sorted.Clear();
        // Emitters with a UIParticles are left out because that graphic draws them in canvas
        // order.
        foreach (var e in ParticleSystemRunner.All)
            if (e.IsActiveAndEnabled && e.ParticleCount > 0 && e.GetComponent<UI.UIParticles>() == null) s_sorted.Add(e);
        if (s_sorted.Count == 0) return;
        // List.Sort is not stable, so emitters with equal SortingOrder have no guaranteed order
        // among themselves.
        s_sorted.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        foreach (var e in s_sorted) Draw(painter, worldToScreen, e);
        s_sorted.Clear();
    }

    /// <summary>Draws one source. <paramref name="worldToScreen"/> maps the particles' space to the screen; with
    /// <paramref name="inPainterSpace"/> local particles are taken as already in that space (UI), else they are moved
    /// by their emitter's transform first.</summary>
    internal static void Draw(Painter painter, Matrix3x2 worldToScreen, IParticleSource source, bool inPainterSpace = false, Color? tint = null)
    {
        var sprite = source.Sprite;
        IGpuTexture texture = sprite != null ? sprite.Texture.Gpu() : ShapeTextures.Spot;
        var uv = sprite != null ? sprite.UvRect() : s_wholeTexture;
        // Size is the height and the width follows the sprite: a 64x32 rect gives 2, so size 1
        // draws 2 wide and 1 high.
        float aspect = sprite != null && sprite.Rect.Height > 0 ? sprite.Rect.Width / sprite.Rect.Height : 1f;
        var local = source.WorldSpace || inPainterSpace ? Matrix4x4.Identity : source.Transform.LocalToWorld;
        var tintColor = tint ?? Color.White;
        var particles = source.Particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var colour = p.Color * tintColor;
            if (p.Size <= 0f || colour.A <= 0f) continue;
            // Only the centre goes through the emitter's transform, so its rotation and scale move
            // particles without turning or resizing their quads.
            var centre = Vector3.Transform(new Vector3(p.Position, 0f), local);
            float hw = p.Size * aspect * 0.5f, hh = p.Size * 0.5f;
            float rad = p.Rotation * MathF.PI / 180f;
            var right = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            // A quarter turn from right: at 0 degrees right is (1, 0) and up is (0, 1).
            var up = new Vector2(-right.Y, right.X);
            var c = new Vector2(centre.X, centre.Y);
            var q = new Quad
            {
                P0 = Vector2.Transform(c - right * hw - up * hh, worldToScreen),
                P1 = Vector2.Transform(c + right * hw - up * hh, worldToScreen),
                P2 = Vector2.Transform(c + right * hw + up * hh, worldToScreen),
                P3 = Vector2.Transform(c - right * hw + up * hh, worldToScreen),
                T0 = new Vector2(uv.XMin, uv.YMax), T1 = new Vector2(uv.XMax, uv.YMax),
                T2 = new Vector2(uv.XMax, uv.YMin), T3 = new Vector2(uv.XMin, uv.YMin),
                C0 = colour, C1 = colour, C2 = colour, C3 = colour,
            };
            painter.DrawQuad(texture, q);
        }
    }
}
