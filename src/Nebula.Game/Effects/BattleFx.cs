/*
 * Builds short-lived battle effects as new game objects, from additive glow sprites and, for hit
 * sparks and explosions, a one-shot particle burst. Glow makes the sprite renderers; a GlowPop or
 * SpriteFlipbook on the root then animates it and destroys the object when its time is up, along
 * with the flash and burst parented to it. Explosion also kicks the camera shake, and BeamHit sets
 * off an Explosion of its own. HitSpark and Explosion read GameContext.Current, for a random angle
 * and for the frame cache.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Effects;

/// <summary>The battle's short effects, built in code: hit sparks, explosions, muzzle flashes.</summary>
public static class BattleFx
{
    public const string EffectsPath = "Sprites/Effects/";
    public const string EffectsLayer = "Effects";
    /// <summary>
    /// Every explosion's flipbook gets this same array, so writing to an entry would change the
    /// explosions already running.
    /// </summary>
    private static Sprite?[]? _explosionFrames;
    private static object? _framesOwner;

    /// <summary>
    /// The colour has to be set here, before a caller adds a GlowPop, because GlowPop reads it in
    /// Awake as the starting point of its fade.
    /// </summary>
    private static SpriteRenderer Glow(string name, string sprite, Vector3 position, Color color, int order)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>(EffectsPath + sprite);
        sr.color = color;
        sr.additive = true;
        sr.sortingLayerName = EffectsLayer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Indexed by element number, so the order of the entries is the mapping; ElementColor gives
    /// white outside 0 to 4.
    /// </summary>
    private static readonly Color[] ElementColors =
    {
        Color.FromHtml("#FF7A2F"), Color.FromHtml("#2FE0FF"), Color.FromHtml("#FF3B5C"), Color.FromHtml("#FFD84A"), Color.FromHtml("#B04BFF"),
    };

    /// <summary>The colour of an element (Elemental, Tech, Marcial, Order, Chaos), for tracers and sparks.</summary>
    public static Color ElementColor(int element) =>
        element >= 0 && element < ElementColors.Length ? ElementColors[element] : Color.white;

    /// <summary>A spark where a shot lands: a hot flash, the star-shaped spark and a spray of embers.</summary>
    public static GameObject HitSpark(Vector3 position, Color color)
    {
        var sr = Glow("HitSpark", "HitSpark", position, color, 40);
        sr.transform.localEulerAngles = new Vector3(0, 0, GameContext.Current.Random.Range(0f, 90f));
        var pop = sr.gameObject.AddComponent<GlowPop>();
        pop.duration = 0.2f;
        pop.fromScale = 0.8f;
        pop.toScale = 1.9f;

        // Mixes the shot's colour 60% towards white, so pure red (1, 0, 0) becomes (1, 0.6, 0.6),
        // and draws it one order above the spark.
        var flash = Glow("Flash", "Particle", position, Color.Lerp(color, Color.white, 0.6f), 41);
        flash.transform.SetParent(sr.transform, true);
        var hot = flash.gameObject.AddComponent<GlowPop>();
        hot.duration = 0.12f;
        hot.fromScale = 1.2f;
        hot.toScale = 2.6f;
        Burst(sr.transform, "Particle", 6, 0.7f, Color.white, color, true, 0.12f, 0.25f, 0.14f);
        return sr.gameObject;
    }

    /// <summary>The flash where the super attack's beam lands, with an explosion.</summary>
    public static GameObject BeamHit(Vector3 position)
    {
        var sr = Glow("BeamHit", "BeamHit", position, Color.white, 47);
        var pop = sr.gameObject.AddComponent<GlowPop>();
        pop.duration = 0.45f;
        pop.fromScale = 1f;
        pop.toScale = 3.2f;
        // The explosion is a separate object, not a child, so it outlives the 0.45 s flash that is
        // returned.
        Explosion(position, 0.8f);
        return sr.gameObject;
    }

    /// <summary>A flash at a gun's mouth.</summary>
    public static GameObject MuzzleFlash(Vector3 position, Color color)
    {
        var sr = Glow("MuzzleFlash", "MuzzleFlash", position, color, 40);
        var pop = sr.gameObject.AddComponent<GlowPop>();
        pop.duration = 0.1f;
        pop.fromScale = 0.8f;
        pop.toScale = 1.6f;
        return sr.gameObject;
    }

    /// <summary>A ring explosion with flying debris and sparks; <paramref name="size"/> 1 fits a ship.</summary>
    public static GameObject Explosion(Vector3 position, float size = 1f)
    {
        // Strength and time both grow with size: 1 asks for 0.12 over 0.30 s, and BeamHit's 0.8
        // for 0.096 over 0.276 s.
        CameraShake.Kick(0.12f * size, 0.18f + 0.12f * size);
        var sr = Glow("Explosion", "Explosion/0", position, Color.white, 45);
        sr.transform.localScale = new Vector3(size * 1.6f, size * 1.6f, 1);
        var book = sr.gameObject.AddComponent<SpriteFlipbook>();
        book.frames = ExplosionFrames();
        // Eight frames over 0.55 s show for about 0.07 s each.
        book.duration = 0.55f;

        var flash = Glow("Flash", "Particle", position, new Color(1f, 0.85f, 0.6f), 46);
        flash.transform.SetParent(sr.transform, true);
        var pop = flash.gameObject.AddComponent<GlowPop>();
        pop.duration = 0.25f;
        // These are local scales, multiplied by the root's 1.6 * size: at size 1 the flash grows
        // from 3.2 to 11.2 overall.
        pop.fromScale = 2f * size;
        pop.toScale = 7f * size;

        Burst(sr.transform, "Debris", 10, size, new Color(0.8f, 0.75f, 1f), new Color(1f, 0.7f, 0.4f), false, 0.5f, 0.9f, 0.25f);
        Burst(sr.transform, "Particle", 18, size, new Color(1f, 0.9f, 0.5f), new Color(1f, 0.45f, 0.2f), true, 0.25f, 0.5f, 0.18f);
        return sr.gameObject;
    }

    /// <summary>
    /// Emits all count particles at once: the steady rate is 0 and the only burst is at time 0. The
    /// size argument scales the ring, speed and particle size but not count or lifetime, so
    /// HitSpark's 0.7 gives speeds from 1.75 to 4.2.
    /// </summary>
    private static void Burst(Transform parent, string sprite, int count, float size, Color a, Color b, bool additive,
        float lifeMin, float lifeMax, float particleSize)
    {
        var go = new GameObject(sprite + "Burst", parent);
        go.transform.localPosition = Vector3.Zero;
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = Resources.Load<Sprite>(EffectsPath + sprite);
        ps.additive = additive;
        ps.loop = false;
        ps.duration = 0.1f;
        ps.rateOverTime = 0;
        ps.bursts = new List<ParticleBurst> { new(0f, count) };
        ps.shapeType = ParticleSystemShapeType.Circle;
        ps.shapeRadius = 0.15f * size;
        ps.startSpeed = new RandomRange(2.5f * size, 6f * size);
        ps.startLifetime = new RandomRange(lifeMin, lifeMax);
        // Spreads sizes 40% either way: 0.14 at size 0.7 gives about 0.059 to 0.137.
        ps.startSize = new RandomRange(particleSize * 0.6f * size, particleSize * 1.4f * size);
        ps.startRotation = new RandomRange(0, 360);
        ps.rotationOverLifetime = new RandomRange(-360, 360);
        ps.startColor = new ColorRange(a, b);
        ps.drag = 3f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.colorOverLifetime = new Gradient(Color.white, new Color(1, 1, 1, 0));
        ps.sortingLayerName = EffectsLayer;
        ps.sortingOrder = 44;
    }

    private static Sprite?[] ExplosionFrames()
    {
        // Cached per resource store so a fresh context (tests, a new run) reloads.
        var owner = GameContext.Current.Resources;
        if (_explosionFrames == null || !ReferenceEquals(_framesOwner, owner))
        {
            _explosionFrames = new Sprite?[8];
            for (var i = 0; i < 8; i++) _explosionFrames[i] = Resources.Load<Sprite>(EffectsPath + "Explosion/" + i);
            // Recorded only after all the loads, so if one throws, the owner still differs and the
            // next call loads the set again.
            _framesOwner = owner;
        }
        return _explosionFrames;
    }
}
