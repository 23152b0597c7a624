/*
 * Checks the particle simulation over time: emission, bursts, lifetimes, motion, restarts and the
 * curves that shape a particle's life. The Emitter helper builds a configured emitter and wakes
 * it, the runner advances the clock in fixed steps, and the tests read counts, flags or particle
 * values at known moments. Expected numbers come from adding up those steps. The curve tests at
 * the end evaluate plain values and need no runner.
 */
using System.Numerics;

namespace Storyloom.Engine.Tests.Particles;

public class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// One eighth of a second has an exact binary form, so repeated steps land on 0.25, 0.5 and 1
    /// without rounding error.
    /// </summary>
    private const float Dt = 0.125f;
    private readonly HeadlessRunner _run = HeadlessRunner.Start();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Returns an emitter that is normally playing already, with a burst at time 0 fired. A start
    /// delay postpones that burst, and PlayOnAwake = false leaves the emitter idle.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter> configure)
    {
        var o = new SceneObject("fx");
        o.SetActive(false); // configure before it wakes (and plays on awake)
        var e = o.AddComponent<ParticleEmitter>();
        configure(e);
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void A_steady_rate_fills_up_to_rate_times_lifetime_and_stays_there()
    {
        var e = Emitter(e => { e.Rate = 10f; e.Lifetime = 1f; });
        var counts = new List<int>();
        for (int i = 0; i < 24; i++)
        {
            _run.Step(1, Dt);
            counts.Add(e.ParticleCount);
        }
        // Each step adds 10 x 0.125 = 1.25 particles and the fraction carries over: 1.25, 2.5,
        // 3.75, 5 and so on, rounded down. After 8 steps, one lifetime, deaths balance births.
        Assert.Equal(new[] { 1, 2, 3, 5, 6, 7, 8, 10 }, counts.Take(8));
        Assert.All(counts.Skip(8), c => Assert.Equal(10, c));
    }

    [Fact]
    public void Bursts_fire_at_their_times_and_a_one_shot_plays_until_its_last_particle_dies()
    {
        var e = Emitter(e =>
        {
            e.Rate = 0f;
            e.Looping = false;
            e.Duration = 1f;
            e.Lifetime = 0.75f;
            e.Bursts = new List<ParticleBurst> { new(0f, 20), new(0.5f, 5) };
        });
        Assert.Equal(20, e.ParticleCount); // with Play itself
        _run.Step(4, Dt);                  // 0.5 s
        Assert.Equal(25, e.ParticleCount);
        _run.Step(2, Dt);                  // 0.75 s: the first burst is gone
        Assert.Equal(5, e.ParticleCount);
        _run.Step(2, Dt);                  // 1.0 s: emission over
        // Emitting and playing are separate states. The duration has ended, but the second burst,
        // born at 0.5 s, lives until 1.25 s and keeps the effect playing.
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        _run.Step(2, Dt);                  // 1.25 s: the last burst dies
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(100)]
    [InlineData(240)]
    public void Bursts_and_deaths_come_on_the_frame_that_reaches_them(int fps)
    {
        var e = Emitter(e =>
        {
            e.Rate = 0f; e.Looping = false; e.Duration = 1f; e.Lifetime = 0.5f; e.StartDelay = 0.25f;
            e.Bursts = new List<ParticleBurst> { new(0f, 2), new(0.5f, 3) };
        });
        // Steps such as 1/60 have no exact binary form, so their sum can fall a hair short of 0.25
        // or 0.75. The events must still come on the nominal frame: at 60 fps, 14 frames show
        // nothing and the 15th fires the first burst.
        float dt = 1f / fps;
        _run.Step(fps / 4 - 1, dt);
        Assert.Equal(0, e.ParticleCount);
        _run.Step(1, dt);                 // 0.25 s: the delay is over
        Assert.Equal(2, e.ParticleCount);
        _run.Step(fps / 2 - 1, dt);
        Assert.Equal(2, e.ParticleCount);
        _run.Step(1, dt);                 // 0.75 s: the first pair dies as the second burst comes
        // The exact count catches either event being late: 5 would mean that the old pair is still
        // alive, 0 that the burst hasn't come.
        Assert.Equal(3, e.ParticleCount);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle_after_the_start_delay()
    {
        var e = Emitter(e =>
        {
            e.Rate = 0f;
            e.Duration = 0.5f;
            e.StartDelay = 0.25f;
            // Particles outlive the whole test, so the count is simply 3 for each cycle started,
            // at 0.25, 0.75, 1.25 and 1.75 s.
            e.Lifetime = 10f;
            e.Bursts = new List<ParticleBurst> { new(0f, 3) };
        });
        Assert.Equal(0, e.ParticleCount);
        _run.Step(2, Dt);  // 0.25: delay over, first cycle starts
        Assert.Equal(3, e.ParticleCount);
        _run.Step(4, Dt);  // 0.75: second cycle
        Assert.Equal(6, e.ParticleCount);
        _run.Step(8, Dt);  // 1.75: fourth cycle
        Assert.Equal(12, e.ParticleCount);
    }

    [Fact]
    public void The_cap_limits_the_count()
    {
        // The burst of 100 is cut to 30 at once, and the rate then offers 125 more with each step.
        // No particle dies within the 1.25 s, so the cap is what holds the count.
        var e = Emitter(e => { e.Rate = 1000f; e.Lifetime = 5f; e.MaxParticles = 30; e.Bursts = new List<ParticleBurst> { new(0f, 100) }; });
        Assert.Equal(30, e.ParticleCount);
        _run.Step(10, Dt);
        Assert.Equal(30, e.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_play_out_and_clear_removes_them_at_once()
    {
        var e = Emitter(e => { e.Rate = 8f; e.Lifetime = 0.5f; });
        _run.Step(8, Dt);
        // Stop ends emission but leaves the living particles, so the effect counts as playing
        // until they are gone. The five steps that follow last 0.625 s, longer than the 0.5 s
        // lifetime.
        e.Stop();
        int left = e.ParticleCount;
        Assert.True(left > 0);
        _run.Step(1, Dt);
        Assert.True(e.IsPlaying);
        Assert.True(e.ParticleCount <= left);
        _run.Step(4, Dt);
        Assert.False(e.IsPlaying);

        // A stopped emitter can be started again; this also provides particles for the clearing
        // stop below.
        e.Play();
        _run.Step(4, Dt);
        Assert.True(e.ParticleCount > 0);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void A_seed_repeats_the_same_effect()
    {
        void Setup(ParticleEmitter e, int seed)
        {
            // Angle, speed, starting place and lifetime all vary, so a difference in the random
            // sequence shows up in the positions.
            e.Seed = seed; e.Rate = 20f; e.Spread = 360f; e.Speed = new MinMax(1f, 3f); e.Radius = 0.5f; e.Lifetime = new MinMax(0.5f, 2f);
        }
        var a = Emitter(e => Setup(e, 42));
        var b = Emitter(e => Setup(e, 42));
        var c = Emitter(e => Setup(e, 7));
        _run.Step(10, Dt);
        // Both emitters run side by side in one world, so they match just when each draws from its
        // own seeded sequence.
        Assert.Equal(a.Particles.Select(p => p.Position), b.Particles.Select(p => p.Position));
        Assert.NotEqual(a.Particles.Select(p => p.Position), c.Particles.Select(p => p.Position));
    }

    [Fact]
    public void Gravity_speed_colour_and_size_follow_the_particle_through_its_life()
    {
        var e = Emitter(e =>
        {
            e.Rate = 0f;
            e.Bursts = new List<ParticleBurst> { new(0f, 1) };
            e.Direction = 0f; e.Spread = 0f; e.Speed = 2f;
            e.Gravity = new Vector2(0f, -4f);
            e.Lifetime = 1f;
            e.Size = 0.5f;
            e.StartColor = new Color(1f, 0.5f, 0f, 1f);
            e.ColorOverLife = Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
            e.SizeOverLife = Curve.Between(1f, 3f);
        });
        _run.Step(4, Dt); // half its life
        var p = Assert.Single(e.Particles);
        // Direction 0 points along +x, so 2 units a second for 0.5 s gives 1.
        Assert.Equal(1f, p.Position.X, 4);
        // Exact physics gives a fall of 0.5 x 4 x 0.5 x 0.5 = 0.5. Stepwise integration can differ
        // slightly, so the bound is loose, while the velocity, -4 x 0.5 = -2, is checked closely.
        Assert.True(p.Position.Y < -0.4f, $"fell to {p.Position.Y}");
        Assert.Equal(-2f, p.Velocity.Y, 4);
        // The gradient multiplies the start colour: alpha 1 x 0.5, green 0.5 x 1. The size curve
        // is a factor too: halfway from 1 to 3 is 2, times 0.5 gives 1.
        Assert.Equal(0.5f, p.Color.A, 4);
        Assert.Equal(0.5f, p.Color.G, 4);
        Assert.Equal(1f, p.Size, 4);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 8)]
    public void Time_scale_zero_freezes_game_time_emitters(bool unscaled, int expected)
    {
        var e = Emitter(e => { e.Rate = 8f; e.Lifetime = 10f; e.UseUnscaledTime = unscaled; });
        // Eight steps cover 1 s of real time but no game time, so the unscaled emitter makes 8
        // particles and the other none.
        GameTime.TimeScale = 0f;
        _run.Step(8, Dt);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_while_local_ones_move_with_it()
    {
        ParticleEmitter Make(bool world) => Emitter(e =>
        {
            e.Rate = 0f; e.Speed = 0f; e.Lifetime = 10f; e.WorldSpace = world;
            e.Bursts = new List<ParticleBurst> { new(0f, 1) };
            // The place is set before the emitter wakes, so the burst is born at (1, 1).
            e.Transform.Position = new Vector3(1, 1, 0);
        });
        var world = Make(true);
        var local = Make(false);
        world.Transform.Position = new Vector3(5, 5, 0);
        local.Transform.Position = new Vector3(5, 5, 0);
        _run.Step(1, Dt);
        // World particles store the place of their birth, local ones their offset from the
        // emitter, so the same move changes neither stored value.
        Assert.Equal(new Vector2(1, 1), world.Particles[0].Position);
        Assert.Equal(Vector2.Zero, local.Particles[0].Position);
        Assert.True(world.WorldSpace);
    }

    [Fact]
    public void Showing_an_effect_again_starts_it_over_and_copies_have_their_own_particles()
    {
        var e = Emitter(e => { e.Rate = 0f; e.Lifetime = 10f; e.Bursts = new List<ParticleBurst> { new(0f, 5), new(0.5f, 5) }; });
        _run.Step(4, Dt);
        Assert.Equal(10, e.ParticleCount);
        e.SceneObject.SetActive(false);
        _run.Step(4, Dt);
        Assert.Equal(10, e.ParticleCount); // hidden: frozen
        // Showing the object clears the 10 old particles and starts from time 0, so just the first
        // burst is present. The second comes again 0.5 s later.
        e.SceneObject.SetActive(true);
        Assert.Equal(5, e.ParticleCount);  // the opening burst again

        // The copy wakes and fires an opening burst of its own. Clearing it must not touch the
        // source, and the burst lists are separate, so editing one leaves the other as it was.
        var copy = World.Instantiate(e.SceneObject).GetComponent<ParticleEmitter>()!;
        Assert.Equal(5, copy.ParticleCount);
        copy.Clear();
        Assert.Equal(5, e.ParticleCount);
        Assert.NotSame(e.Bursts, copy.Bursts);
    }

    [Fact]
    public void An_emitter_that_does_not_play_on_awake_waits_for_play()
    {
        var e = Emitter(e => { e.PlayOnAwake = false; e.Rate = 8f; });
        _run.Step(4, Dt);
        Assert.False(e.IsPlaying);
        // Emit works on an idle emitter. The count of exactly 3 also shows that the four steps
        // before it, which would have made 4 particles at this rate, made none.
        e.Emit(3);
        Assert.Equal(3, e.ParticleCount);
    }
}

public class LifeCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]   // before the first key: held
    [InlineData(0.25f, 3f)] // halfway between 0.0 -> 2 and 0.5 -> 4
    [InlineData(0.5f, 4f)]
    [InlineData(0.75f, 4f)] // two keys at 0.75 make a jump: the first holds at 0.75,
    [InlineData(0.76f, 0.96f)] // the second from just after it
    [InlineData(0.875f, 0.5f)]
    [InlineData(2f, 0f)]    // after the last key: held
    public void Keys_given_out_of_order_blend_linearly_and_hold_at_the_ends(float t, float expected)
    {
        // The keys must be sorted by time, yet the two at 0.75 have to keep their given order, 4
        // then 1. At 0.76 the blend runs from 1 to 0 over 0.25, giving 1 - 0.01 / 0.25 = 0.96;
        // swapped keys would give 3.84.
        var curve = new Curve((1f, 0f), (0.5f, 4f), (0f, 2f), (0.75f, 4f), (0.75f, 1f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void A_gradient_blends_colours_between_its_keys_and_needs_one()
    {
        var g = new Gradient((1f, new Color(0f, 0f, 1f, 0f)), (0f, new Color(1f, 0f, 0f, 1f)));
        // Each channel blends by itself, alpha included: red falls from 1 to 0.5 while blue rises
        // from 0 to 0.5.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), g.Evaluate(0.5f));
        // With no keys there is no value to hold or blend, so the constructors refuse an empty
        // list instead of leaving Evaluate to fail later.
        Assert.Throws<ArgumentException>(() => new Gradient());
        Assert.Throws<ArgumentException>(() => new Curve());
    }
}
