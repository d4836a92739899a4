/*
 * Runs particle systems frame by frame at 60 frames per second and checks how many particles live,
 * where they go and what is drawn. Emitter builds a system with quiet defaults in the current
 * world, and a test's setup callback overrides what it needs before play starts. Emission then
 * comes either from _f.Step, through rates and bursts, or directly from Emit when playOnAwake is
 * off. Expected values are worked out from frame counts, so changing the fixture's frame length
 * would shift most of them.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Engine.Tests.Particles;

public sealed class ParticleTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the replay test swaps in a second fixture; Dispose then ends whichever
    /// one is current.
    /// </summary>
    private EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Needs a live fixture, since it builds in World.Current. The 100 s lifetime keeps particles
    /// from dying during a count and the zero rate leaves emission to the test; setup runs last, so
    /// it can override both.
    /// </summary>
    private static ParticleSystem Emitter(string name = "Sparks", Action<ParticleSystem>? setup = null)
    {
        ParticleSystem ps = null!;
        // Built like a template, so the settings are in place before it starts playing.
        World.Current.BuildInto(World.Current.ActiveScene, () =>
        {
            ps = new GameObject(name).AddComponent<ParticleSystem>();
            ps.startLifetime = 100f;
            ps.rateOverTime = 0;
            setup?.Invoke(ps);
        });
        return ps;
    }

    /// <summary>
    /// A 1 s looping cycle must not lose particles at the wrap: 10 per second for 2.5 s gives 25.
    /// Without looping, emission ends with the duration, so 3 s still gives 10.
    /// </summary>
    [Theory]
    // rate, loop, duration, seconds, expected count
    [InlineData(10f, true, 5f, 1f, 10)]
    [InlineData(10f, true, 1f, 2.5f, 25)]
    [InlineData(10f, false, 1f, 3f, 10)]    // one cycle only
    [InlineData(0f, true, 1f, 2.5f, 0)]
    public void Rate_over_time_emits_the_configured_count(float rate, bool loop, float duration, float seconds, int expected)
    {
        var ps = Emitter(setup: p => { p.rateOverTime = rate; p.loop = loop; p.duration = duration; });
        _f.Step((int)MathF.Round(seconds * 60));
        Assert.InRange(ps.particleCount, expected - 1, expected); // the last frame's fraction may be carried
        if (!loop && seconds > duration) Assert.False(ps.isEmitting);
    }

    [Fact]
    public void Bursts_fire_at_their_times_with_repeats_and_again_each_loop()
    {
        var ps = Emitter(setup: p =>
        {
            p.duration = 1f;
            p.bursts.Add(new ParticleBurst(0f, 5));
            p.bursts.Add(new ParticleBurst(0.5f, 3, cycles: 2, interval: 0.1f));
        });
        // The running totals of 1, 31, 37 and 67 frames are about 0.02, 0.52, 0.62 and 1.12 s.
        // Bursts fall at 0, 0.5, 0.6 and, one cycle later, 1.0 s, giving 5, 8, 11 and 16.
        _f.Step(1);
        Assert.Equal(5, ps.particleCount);
        _f.Step(30); // to 0.52 s
        Assert.Equal(8, ps.particleCount);
        _f.Step(6);  // past 0.6 s
        Assert.Equal(11, ps.particleCount);
        _f.Step(30); // the second cycle's first burst
        Assert.Equal(16, ps.particleCount);
    }

    [Fact]
    public void Particles_die_by_lifetime_and_a_stopped_system_ends_when_empty()
    {
        var ps = Emitter(setup: p => { p.startLifetime = new RandomRange(0.25f, 0.5f); p.playOnAwake = false; });
        // Emit works on a system that is not playing, so these forty share one birth time.
        ps.Emit(40);
        Assert.Equal(40, ps.particleCount);
        foreach (var p in ps.particles) Assert.InRange(p.lifetime, 0.25f, 0.5f);
        // 24 frames are 0.4 s, inside the 0.25 to 0.5 s lifetime range, so some have died and some
        // remain. Eight more make 0.53 s, past the longest lifetime.
        _f.Step(24);
        Assert.InRange(ps.particleCount, 1, 39);
        _f.Step(8);
        Assert.Equal(0, ps.particleCount);

        ps.rateOverTime = 60;
        ps.startLifetime = 1f;
        ps.Play();
        _f.Step(10);
        ps.Stop();
        var left = ps.particleCount;
        Assert.True(left > 0);
        Assert.True(ps.isPlaying); // until the last particle is gone
        // The oldest particle is about 20 frames old here, well under its 1 s life, so a changed
        // count could come only from new emission. The 60 frames that follow outlast them.
        _f.Step(10);
        Assert.Equal(left, ps.particleCount); // nothing new
        _f.Step(60);
        Assert.True(ps.isStopped);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Max_particles_caps_and_stop_with_clear_empties_children_too()
    {
        var parent = Emitter("Explosion", p => p.maxParticles = 12);
        var child = Emitter("Debris");
        // Parenting is what lets Stop and Play on the parent reach this system too.
        child.transform.SetParent(parent.transform);
        parent.Emit(50);
        child.Emit(3);
        Assert.Equal(12, parent.particleCount);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.particleCount);
        Assert.Equal(0, child.particleCount);
        Assert.False(child.isEmitting);
        parent.Play();
        // The child's rate is zero, so isEmitting reports the playing state and not whether
        // particles are coming out.
        Assert.True(child.isEmitting);
    }

    [Fact]
    public void The_same_effect_plays_out_the_same_in_a_fresh_run()
    {
        Vector3[] Run()
        {
            var ps = Emitter(setup: p =>
            {
                p.shapeType = ParticleSystemShapeType.Circle;
                p.startSpeed = new RandomRange(1, 3);
                p.bursts.Add(new ParticleBurst(0, new RandomRange(10, 20)));
            });
            _f.Step(10);
            // Copies the positions into an array, so the result outlives the fixture that is
            // disposed next.
            return ps.particles.ToArray().Select(p => p.position).ToArray();
        }
        var first = Run();
        // The second run needs a fresh world for Emitter to build in; otherwise it would continue
        // from the state the first run left.
        _f.Dispose();
        _f = new EngineFixture();
        var second = Run();
        // Guards the comparison below, which two empty runs would also pass.
        Assert.InRange(first.Length, 10, 20);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Shapes_aim_the_particles()
    {
        var cone = Emitter("Cone", p => { p.shapeType = ParticleSystemShapeType.Cone; p.shapeAngle = 20; p.shapeRadius = 0.5f; p.playOnAwake = false; });
        // The cone opens along local up, and a turn of -90 degrees brings that to world +X, which
        // is why dir.X is the cosine of the spread.
        cone.transform.localRotationZ = -90; // pointing right
        cone.Emit(50);
        foreach (var p in cone.particles)
        {
            // Velocities are in the system's local space here; TransformNormal applies the
            // rotation without the translation.
            var dir = Vector3.TransformNormal(Vector3.Normalize(p.velocity), cone.transform.localToWorldMatrix);
            // The clamp matters because rounding can push the cosine just past 1, where Acos
            // returns NaN and the comparison fails. The extra 0.01 degree absorbs float error.
            Assert.True(MathF.Acos(Math.Clamp(dir.X, -1, 1)) * 180 / MathF.PI <= 20.01f);
            Assert.True(MathF.Abs(p.position.X) <= 0.5f && p.position.Y == 0);
        }

        var ring = Emitter("Ring", p => { p.shapeType = ParticleSystemShapeType.Circle; p.shapeRadius = 2; p.emitFromEdge = true; p.playOnAwake = false; });
        ring.Emit(30);
        foreach (var p in ring.particles)
        {
            Assert.Equal(2f, p.position.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(p.position), Vector3.Normalize(p.velocity)) > 0.999f); // outwards
        }
    }

    [Fact]
    public void Gravity_pulls_world_space_particles_and_a_pause_freezes_scaled_ones()
    {
        var heavy = Emitter("Heavy", p =>
        {
            p.playOnAwake = false;
            p.shapeType = ParticleSystemShapeType.Point;
            p.startSpeed = 0;
            p.gravityModifier = 1;
            p.simulationSpace = ParticleSystemSimulationSpace.World;
        });
        // Moved before Emit, so the particle is born at x = 3.
        heavy.transform.position = new Vector3(3, 0, 0);
        heavy.Emit(1);
        _f.Step(60);
        var p = heavy.particles[0];
        Assert.Equal(3f, p.position.X, 3);
        // Free fall for 1 s covers ½ × 9.81 ≈ 4.9 units; the range leaves room for the error of
        // stepping.
        Assert.InRange(p.position.Y, -5.0f, -4.8f);
        heavy.transform.position = Vector3.Zero; // world-space particles stay where they are
        Assert.Equal(3f, heavy.particles[0].position.X, 3);

        var realtime = Emitter("Realtime", r => { r.rateOverTime = 60; r.useUnscaledTime = true; });
        _f.World.Time.timeScale = 0;
        var before = heavy.particles[0].position;
        // Half a second with scaled time stopped: the heavy particle must not move, while the
        // unscaled emitter still makes 60 × 0.5 = 30, less one if a fraction is carried.
        _f.Step(30);
        Assert.Equal(before, heavy.particles[0].position);
        Assert.InRange(realtime.particleCount, 29, 30);
    }

    [Fact]
    public void Particles_draw_as_quads_coloured_and_sized_over_their_life()
    {
        new GameObject("Main Camera").AddComponent<Camera>().tag = "MainCamera";
        var ps = Emitter(setup: p =>
        {
            p.playOnAwake = false;
            p.shapeType = ParticleSystemShapeType.Point;
            p.startSpeed = 0;
            p.startLifetime = 1f;
            p.startSize = 1f;
            p.additive = true;
            p.colorOverLifetime = new Gradient(Color.white, Color.white.WithAlpha(0));
            p.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.5f);
        });
        ps.Emit(3);
        // 30 frames are half of the 1 s life, so alpha has gone from 1 to 0.5 and size from 1 to
        // 0.75.
        _f.Step(30);
        var list = new DrawList();
        FrameRenderer.Of(_f.World).Build(_f.World, list, new ApproximateFontMetrics());
        Assert.Equal(3, list.Count);
        var q = list.Commands[0];
        Assert.Equal(BlendMode.Additive, q.Blend);
        Assert.Equal(0.5f, q.Color.a, 1);
        Assert.Equal(75f, q.P1.X - q.P0.X, 0); // 0.75 units at 100 pixels per unit
        // The emitter sits at the origin, drawn at pixel (960, 540); half of the 75 pixel width
        // back on both axes gives this corner.
        Assert.Equal(new Vector2(960 - 37.5f, 540 - 37.5f), q.P0);
    }

    [Fact]
    public void Settings_made_right_after_adding_the_component_apply_to_the_first_cycle()
    {
        // Skips Emitter on purpose: here the component starts playing before its settings are
        // made.
        var ps = new GameObject("Hit").AddComponent<ParticleSystem>(); // already playing
        ps.rateOverTime = 0;
        ps.loop = false;
        ps.duration = 0.5f;
        ps.bursts.Add(new ParticleBurst(0f, 12));
        ps.startDelay = 0.1f;
        // Five frames are 0.083 s, inside the 0.1 s delay; two more reach 0.117 s and let the
        // burst at time 0 out.
        _f.Step(5);
        Assert.Equal(0, ps.particleCount);
        _f.Step(2);
        Assert.Equal(12, ps.particleCount);
        // Well past the delay plus the 0.5 s duration. The count holds at 12 because the default
        // lifetime outlasts this second.
        _f.Step(60);
        Assert.False(ps.isEmitting);
        Assert.Equal(12, ps.particleCount); // one burst in the only cycle
    }
}
