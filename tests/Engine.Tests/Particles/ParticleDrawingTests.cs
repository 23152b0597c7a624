/*
 * Checks the quads that particles turn into, first through ParticleDrawing for the world and then
 * through UIRenderer for emitters under a canvas. Emission is set to zero rate with an opening
 * burst, so the number of particles is known exactly. Each emitter is configured while its object
 * is inactive, because activation starts it and fires the burst at once. The two drawing paths
 * must not overlap, or an effect in the UI would appear twice.
 */
using System.Numerics;

namespace Storyloom.Engine.Tests.Particles;

public class ParticleDrawingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own runner, and Dispose ends
    /// it afterwards.
    /// </summary>
    private readonly HeadlessRunner _run = HeadlessRunner.Start();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Each_live_particle_becomes_one_quad_at_its_place_size_and_colour()
    {
        var o = new SceneObject("fx");
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        // With no rate and no speed, the three burst particles stay exactly on the emitter, which
        // makes their quads predictable.
        e.Rate = 0f; e.Speed = 0f; e.Size = 0.5f; e.Lifetime = 5f; e.StartColor = Palette.Gold;
        e.Bursts = new List<ParticleBurst> { new(0f, 3) };
        o.Transform.Position = new Vector3(1, 2, 0);
        o.SetActive(true);

        var target = new RecordingDrawTarget(540, 960) { Keep = true };
        // 100 pixels a unit, origin at the screen centre.
        var w2s = Matrix3x2.CreateScale(100f) * Matrix3x2.CreateTranslation(270f, 480f);
        ParticleDrawing.Draw(new Painter(target), w2s);

        Assert.Equal(3, target.QuadCount);
        var q = target.Quads[0].Quad;
        // World (1, 2) maps to (270 + 100, 480 + 200) = (370, 680). A size of 0.5 units is 50 px,
        // so the corners lie 25 px to each side.
        Assert.Equal(new Vector2(370f - 25f, 680f - 25f), q.P0);
        Assert.Equal(new Vector2(370f + 25f, 680f + 25f), q.P2);
        Assert.Equal(Palette.Gold, q.C0);
    }

    [Fact]
    public void Hidden_emitters_and_invisible_particles_draw_nothing()
    {
        var o = new SceneObject("fx");
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        e.Rate = 0f; e.Bursts = new List<ParticleBurst> { new(0f, 4) };
        e.StartColor = Color.Clear;
        o.SetActive(true);
        var target = new RecordingDrawTarget(10, 10);
        ParticleDrawing.Draw(new Painter(target), Matrix3x2.Identity);
        Assert.Equal(0, target.QuadCount);
        e.StartColor = Color.White;
        // The transparent particles are replaced by two white ones that would be visible, which
        // leaves the inactive object as the one reason for drawing nothing.
        e.Clear();
        e.Emit(2);
        o.SetActive(false);
        ParticleDrawing.Draw(new Painter(target), Matrix3x2.Identity);
        Assert.Equal(0, target.QuadCount);
    }
}

public class UIParticlesTests : IDisposable
{
    private readonly HeadlessRunner _run = HeadlessRunner.Start();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Particles_under_a_canvas_draw_with_the_ui_in_canvas_units_and_not_in_the_world_pass()
    {
        var canvas = UI.UIFactory.Canvas();
        var fx = UI.UIFactory.Object("stars", canvas.SceneObject);
        fx.SetActive(false);
        var e = fx.AddComponent<ParticleEmitter>();
        // World space is requested here on purpose; the UI component must switch it off, which is
        // checked after the step.
        e.Rate = 0f; e.Speed = 0f; e.Size = 40f; e.Lifetime = 5f; e.WorldSpace = true;
        e.Bursts = new List<ParticleBurst> { new(0f, 4) };
        var ui = fx.AddComponent<UI.UIParticles>();
        // This tints the whole effect, and its alpha multiplies into each particle's colour.
        ui.Color = Color.White with { A = 0.5f };
        fx.SetActive(true);
        _run.Step();
        Assert.False(e.WorldSpace);

        var world = new RecordingDrawTarget(540, 960);
        ParticleDrawing.Draw(new Painter(world), Matrix3x2.Identity);
        Assert.Equal(0, world.QuadCount);

        var screen = new RecordingDrawTarget(540, 960) { Keep = true };
        UI.UIRenderer.Draw(screen);
        var quads = screen.Quads.Select(q => q.Quad).ToList();
        Assert.Equal(4, quads.Count);
        Assert.All(quads, q => Assert.Equal(0.5f, q.C0.A, 4));
        // 40 canvas units wide, scaled like the rest of the canvas.
        float width = Vector2.Distance(quads[0].P0, quads[0].P1);
        Assert.Equal(40f * canvas.ScaleFactor, width, 2);
        // A point on a particle is not a hit, so an effect lying over a button doesn't take its
        // clicks.
        Assert.False(ui.HitTest(quads[0].P0));
        // Emitted at the rectangle's centre, not at its world position taken once more.
        var rect = (UI.RectTransform)fx.Transform;
        // P0 and P2 are opposite corners, so their mean is the quad's centre.
        var centre = (quads[0].P0 + quads[0].P2) / 2f;
        var expected = Vector2.Transform(Vector2.Zero, rect.LocalToWorld2D);
        Assert.Equal(expected.X, centre.X, 2);
        Assert.Equal(expected.Y, centre.Y, 2);
    }
}
