/*
 * Emits, moves and draws short-lived quads. Enabling the component registers it with
 * ParticleSimulation, which calls Simulate each frame: live particles are aged and moved first,
 * then Advance runs the emission clock and spawns new ones through Emit, Spawn and ShapePoint.
 * Draw only reads the result. Everything works on one array whose first _count entries are live,
 * while the playing, emitting and paused flags decide whether time passes and whether new
 * particles appear.
 */
using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// A simple emitter for hits, explosions, heals and level-ups: a steady rate and timed bursts over a (looping)
/// duration, start values drawn from ranges, colour and size over each particle's life, gravity and drag, an
/// emission shape, world or local simulation, drawn as one quad per particle (alpha or additive) with a sprite.
/// Each system draws from its own random stream, seeded in creation order, so effects repeat exactly from run to run
/// without disturbing the game's own draws.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>
    /// Entries from _count onward are spare room with stale contents, so clearing only resets the
    /// count and keeps the memory.
    /// </summary>
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _waited;   // seconds since Play, until the start delay has passed
    private float _emitCarry;
    /// <summary>
    /// Entry b counts how often bursts[b] has fired in the current cycle.
    /// </summary>
    private int[] _burstsDone = Array.Empty<int>();
    /// <summary>
    /// Outlasts _emitting: after emission ends it stays true until the last particle has died.
    /// </summary>
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private IRandomSource? _random;

    // ----- main -----
    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    public float startDelay { get; set; }
    public RandomRange startLifetime { get; set; } = 5f;
    public RandomRange startSpeed { get; set; } = 5f;
    public RandomRange startSize { get; set; } = 1f;
    /// <summary>Degrees.</summary>
    public RandomRange startRotation { get; set; } = 0f;
    public ColorRange startColor { get; set; } = Color.white;
    /// <summary>Multiplies the world's gravity (0: none).</summary>
    public float gravityModifier { get; set; }
    /// <summary>Linear damping: speed falls by the factor 1 / (1 + drag × dt) each frame.</summary>
    public float drag { get; set; }
    /// <summary>
    /// Local particles are stored relative to the object and follow it when drawn; world particles
    /// are placed once at spawn and stay behind when it moves.
    /// </summary>
    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    /// <summary>
    /// Lowering this removes no live particles; it only blocks new ones until the count has dropped
    /// below it.
    /// </summary>
    public int maxParticles { get; set; } = 1000;
    public bool playOnAwake { get; set; } = true;
    public bool useUnscaledTime { get; set; }
    /// <summary>Fixed seed of the random stream, or 0 for the next seed in creation order.</summary>
    public int randomSeed { get; set; }

    // ----- emission -----
    public float rateOverTime { get; set; } = 10f;
    public List<ParticleBurst> bursts { get; set; } = new();

    // ----- shape -----
    public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle { get; set; } = 25f;
    /// <summary>
    /// For the cone this is half the width of the line particles start on, not the radius of a
    /// disc.
    /// </summary>
    public float shapeRadius { get; set; } = 1f;
    /// <summary>Degrees of the circle used, from the object's X axis counter-clockwise.</summary>
    public float shapeArc { get; set; } = 360f;
    public Vector2 shapeBoxSize { get; set; } = Vector2.One;
    /// <summary>Circle and sphere shapes emit from the rim only.</summary>
    public bool emitFromEdge { get; set; }

    // ----- over lifetime -----
    /// <summary>Multiplied into the start colour by normalised age; null: none.</summary>
    public Gradient? colorOverLifetime { get; set; }
    /// <summary>Multiplies the start size by normalised age; null: none.</summary>
    public AnimationCurve? sizeOverLifetime { get; set; }
    /// <summary>Degrees per second, drawn per particle.</summary>
    public RandomRange rotationOverLifetime { get; set; } = 0f;

    // ----- look -----
    public Sprite? sprite { get; set; }
    public bool additive { get; set; }

    // ----- state -----
    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    /// <summary>
    /// Particles from a bare Emit keep this false until they die, even if Play was never called.
    /// </summary>
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;
    /// <summary>
    /// A view of the live array, not a copy: the next step, spawn or clear can change what it
    /// shows.
    /// </summary>
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    /// <summary>
    /// The seed is fixed at the first draw, so setting randomSeed later has no effect on a stream
    /// already in use.
    /// </summary>
    private IRandomSource Random => _random ??= new SeededRandom(randomSeed != 0 ? randomSeed : ParticleSeeds.Next(World.Current));

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            // A paused system resumes where it was, with its clock, carry and burst counts
            // untouched.
            if (ps._paused) { ps._paused = false; continue; }
            // Calling Play again does not restart a running effect. One that has stopped emitting
            // starts a new cycle and keeps the particles still alive.
            if (ps._playing && ps._emitting) continue;
            ps._playing = true;
            ps._emitting = true;
            ps._time = 0;
            ps._waited = 0;
            ps._emitCarry = 0;
            ps._burstsDone = new int[ps.bursts.Count];
        }
    }

    /// <summary>Stops emitting; live particles run out their lives unless asked to clear.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps._emitting = false;
            // Lifts the pause as well, since Simulate skips paused systems and their particles
            // would never run out.
            ps._paused = false;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ps.Clear(false);
            if (ps._count == 0) ps._playing = false;
        }
    }

    public void Pause(bool withChildren = true)
    {
        // Idle systems are not marked paused, because the next Play would then only lift the pause
        // and not start them.
        foreach (var ps in Targets(withChildren))
            if (ps._playing) ps._paused = true;
    }

    public void Clear(bool withChildren = true)
    {
        // Emission is not affected: a playing system goes on spawning from its current time.
        foreach (var ps in Targets(withChildren)) ps._count = 0;
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        // The first refusal means maxParticles is reached, so the rest of the request is dropped,
        // not postponed.
        for (var i = 0; i < count; i++)
            if (!Spawn()) break;
    }

    private IEnumerable<ParticleSystem> Targets(bool withChildren)
    {
        // Without a game object there is no hierarchy to search, so only this system is affected.
        if (!withChildren || _gameObject == null) return new[] { this };
        return gameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
    }

    internal override void EngineEnabled()
    {
        base.EngineEnabled();
        ParticleSimulation.Of(World.Current).Add(this);
        // The flags are reset first because Play would otherwise just resume a paused system or
        // skip a running one. Children are left out; they have their own playOnAwake.
        if (playOnAwake)
        {
            _count = 0;
            _playing = false;
            _paused = false;
            Play(false);
        }
    }

    internal override void EngineDisabled()
    {
        base.EngineDisabled();
        // Particles and clocks are kept but stand still; with playOnAwake off, enabling again
        // continues from there.
        ParticleSimulation.Of(World.Current).Remove(this);
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        // A clone starts its own stream and storage. With a fixed randomSeed it repeats the
        // sequence from the beginning; otherwise it takes a new seed.
        _random = null;
        _particles = Array.Empty<Particle>();
        _count = 0;
        _playing = false;
        _paused = false;
        bursts = new List<ParticleBurst>(bursts);
    }

    // ----- simulation -----

    internal void Simulate(float scaledDt, float unscaledDt, Vector2 gravity)
    {
        if (_paused) return;
        var dt = useUnscaledTime ? unscaledDt : scaledDt;
        // With no time passing, nothing ages, moves or emits, bursts due at time 0 included.
        if (dt <= 0 || float.IsNaN(dt)) return;

        var g = gravity * gravityModifier;
        // Dividing keeps the factor above 0 however long the frame, so drag slows a particle but
        // never reverses it: drag 2 over 0.5 s halves the speed.
        var damp = drag > 0 ? 1f / (1 + drag * dt) : 1f;
        // Runs backwards because a dead particle is replaced by the last live one, which has then
        // already been stepped. Of five particles, removing index 2 moves index 4 there. The order
        // of particles is therefore not kept.
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            // Velocity changes before position, so this frame's gravity and drag already affect
            // the move.
            p.velocity = (p.velocity + new Vector3(g, 0) * dt) * damp;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
        }

        // Emission follows the stepping, so new particles are first drawn at age 0 where they
        // spawned.
        if (_playing && _emitting) Advance(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Advance(float dt)
    {
        // Only the time beyond the delay counts for emission: with a delay of 0.5, 0.25 already
        // waited and a frame of 0.5, 0.25 s is left.
        if (_waited < startDelay)
        {
            _waited += dt;
            if (_waited < startDelay) return;
            dt = _waited - startDelay;
        }
        // The floor keeps each pass of the loop consuming time when duration is zero or negative.
        var cycle = Math.Max(duration, 1e-3f);
        // Splits the frame at cycle ends. At time 0.75 of a 1 s cycle, a 0.5 s frame runs 0.25 s,
        // wraps, then runs 0.25 s of the next cycle, so a long frame skips no bursts.
        while (dt > 0 && _emitting)
        {
            var step = MathF.Min(dt, cycle - _time);
            _time += step;
            dt -= step;

            // Carries the fraction over, so low rates still emit: rate 10 over 0.25 s makes 2.5,
            // which spawns 2 and keeps 0.5.
            _emitCarry += rateOverTime * step;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);

            // Bursts may be added after the system started playing (set up right after AddComponent).
            if (_burstsDone.Length != bursts.Count) Array.Resize(ref _burstsDone, bursts.Count);
            for (var b = 0; b < bursts.Count; b++)
            {
                var burst = bursts[b];
                var cycles = Math.Max(1, burst.cycles);
                // Catches up on firings passed in this step. A burst at time 1 with interval 0.5
                // and 3 cycles is due at 1, 1.5 and 2; a negative interval counts as 0, firing
                // them together.
                while (_burstsDone[b] < cycles)
                {
                    var at = burst.time + _burstsDone[b] * Math.Max(0, burst.interval);
                    if (at > _time) break;
                    // Counted before emitting, so a burst cut short by maxParticles is not tried
                    // again.
                    _burstsDone[b]++;
                    var count = (int)MathF.Round(burst.count.Draw(Random));
                    Reserve(count);
                    Emit(count);
                }
            }

            // The tolerance absorbs rounding in the summed time. Without looping, emission ends
            // here and the rest of the frame's time is dropped; with it, the burst counts are
            // cleared so bursts fire again.
            if (_time >= cycle - 1e-6f)
            {
                if (!loop) { _emitting = false; break; }
                _time = 0;
                Array.Clear(_burstsDone);
            }
        }
    }

    /// <summary>Room for a burst in one step rather than doubling through it.</summary>
    private void Reserve(int more)
    {
        // Never asks for more than the cap: 10 live plus 50 more with maxParticles 40 gives 40.
        var want = Math.Min(_count + Math.Max(0, more), Math.Max(1, maxParticles));
        if (want > _particles.Length) Array.Resize(ref _particles, Math.Max(want, 8));
    }

    private bool Spawn()
    {
        if (_count >= Math.Max(0, maxParticles)) return false;
        // Doubles from 8 up to the cap, so the default 1000 grows 8, 16 and on to 512, then 1000.
        // The check above guarantees the new length exceeds the count.
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(Math.Max(8, _particles.Length * 2), Math.Max(1, maxParticles)));
        // The order of draws (shape, speed, lifetime, size, colour, rotation, spin) is part of the
        // result: reordering them changes what a given seed produces.
        var r = Random;
        ShapePoint(r, out var local, out var dir);
        var speed = startSpeed.Draw(r);
        Vector3 pos, vel;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = transform.localToWorldMatrix;
            pos = Vector3.Transform(new Vector3(local, 0), m);
            var d = Vector3.TransformNormal(new Vector3(dir, 0), m);
            // Normalising keeps the object's scale out of the speed; a direction scaled to nothing
            // falls back to straight up.
            vel = (d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY) * speed;
        }
        else
        {
            pos = new Vector3(local, 0);
            vel = new Vector3(dir, 0) * speed;
        }
        // Lifetime is held to at least a millisecond, so a zero or negative draw cannot divide by
        // zero in the normalised age.
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = vel,
            lifetime = Math.Max(1e-3f, startLifetime.Draw(r)),
            startSize = startSize.Draw(r),
            startColor = startColor.Draw(r),
            rotation = startRotation.Draw(r),
            angularVelocity = rotationOverLifetime.Draw(r),
        };
        return true;
    }

    private void ShapePoint(IRandomSource r, out Vector2 pos, out Vector2 dir)
    {
        const float d2r = MathF.PI / 180f;
        switch (shapeType)
        {
            case ParticleSystemShapeType.Point:
            {
                var a = r.Range(0f, 2 * MathF.PI);
                pos = Vector2.Zero;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                break;
            }
            case ParticleSystemShapeType.Cone:
            {
                var spread = r.Range(-shapeAngle, shapeAngle) * d2r;
                // The angle is measured from the object's up axis: 0 gives (0, 1), and 90 degrees
                // gives (-1, 0).
                dir = new Vector2(-MathF.Sin(spread), MathF.Cos(spread));
                pos = new Vector2(r.Range(-shapeRadius, shapeRadius), 0);
                break;
            }
            case ParticleSystemShapeType.Box:
                // Centred on the object: a box of 4 by 2 spans −2..2 and −1..1, with particles
                // heading up.
                pos = new Vector2(r.Range(-0.5f, 0.5f) * shapeBoxSize.X, r.Range(-0.5f, 0.5f) * shapeBoxSize.Y);
                dir = Vector2.UnitY;
                break;
            default:
            {
                // The sphere is treated as a full circle in the plane and ignores shapeArc.
                var arc = shapeType == ParticleSystemShapeType.Sphere ? 360f : Math.Clamp(shapeArc, 0f, 360f);
                var a = r.Range(0f, arc) * d2r;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Uniform over the disc's area.
                var rad = emitFromEdge ? shapeRadius : shapeRadius * MathF.Sqrt(r.Value);
                // Particles head straight outward from the centre, and the direction holds even at
                // radius 0.
                pos = dir * rad;
                break;
            }
        }
    }

    // ----- drawing -----

    public override void Draw(RenderContext rc)
    {
        if (_count == 0) return;
        var s = sprite ?? Sprite.White;
        var tex = s.texture;
        SpriteQuad.Uvs(s, false, false, out var uv0, out var uv1, out var uv2, out var uv3);
        // Particle size is the quad's width; a 32 by 16 sprite gives 0.5, so size 2 is drawn 2
        // wide and 1 high.
        var aspect = s.rect.Width > 0 ? s.rect.Height / (float)s.rect.Width : 1f;
        var local = simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = transform.localToWorldMatrix;
        // Only the horizontal scale resizes local particles, without its sign, so a mirrored
        // object does not give negative sizes.
        var scale = local ? MathF.Abs(transform.lossyScale.X) : 1f;
        var blend = additive ? BlendMode.Additive : BlendMode.Alpha;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.normalizedAge;
            var size = p.startSize * (sizeOverLifetime?.Evaluate(t) ?? 1f) * scale;
            if (size <= 0) continue;
            var color = colorOverLifetime == null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(t);
            if (color.a <= 0) continue;
            // World particles already hold final positions; transforming them again would move
            // them with the object.
            var c = local ? Vector3.Transform(p.position, m) : p.position;
            var a = p.rotation * MathF.PI / 180f;
            // ax is half the width along the particle's rotation, and ay is the same vector turned
            // a quarter and scaled to half the height.
            var ax = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (size / 2);
            var ay = new Vector2(-ax.Y, ax.X) * aspect;
            var cc = new Vector2(c.X, c.Y);
            // Corners go top-left, top-right, bottom-right, bottom-left for an unrotated particle,
            // paired in turn with uv0 to uv3.
            rc.List.Quad(
                rc.WorldToTarget(new Vector3(cc - ax + ay, c.Z)), rc.WorldToTarget(new Vector3(cc + ax + ay, c.Z)),
                rc.WorldToTarget(new Vector3(cc + ax - ay, c.Z)), rc.WorldToTarget(new Vector3(cc - ax - ay, c.Z)),
                tex, color, uv0, uv1, uv2, uv3, blend);
        }
    }
}
