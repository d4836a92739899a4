/*
 * Builds the specials' visuals as object trees and registers the builders under resource paths, so
 * that they load like prefabs. Register has to run before anything loads those paths. BuildEffect
 * and BuildRevive take their particle systems from Emitter, which sets what they share, and then
 * add rates, sizes and colours; BuildShields makes sprites with trigger colliders instead. Sorting
 * orders keep the parts apart within one layer: shields from 38, effects 42 to 44, revival 45 and
 * 46.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Effects;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Battle.Specials;

/// <summary>
/// The specials' figure effects, built in code: the five effect templates (0 heal, 1 armour, 2 attack, 3 attack speed,
/// 4 invincibility; each a tinted aura with its own rising symbols), the shield bubbles and the revival burst.
/// Everything that must stop when the invincibility ends is a particle system.
/// </summary>
public static class SpecialTemplates
{
    public const string Folder = "Prefabs/Specials/";
    public const string Shields = Folder + "Shields";
    public const string Revive = Folder + "Revive";
    /// <summary>
    /// The effect's index is appended, which gives Prefabs/Specials/Effect0 to
    /// Prefabs/Specials/Effect4.
    /// </summary>
    public const string EffectPrefix = Folder + "Effect";

    public static readonly Color HealColor = Color.FromHtml("#5CFF9A");
    public static readonly Color ArmorColor = Color.FromHtml("#4AA8FF");
    public static readonly Color AttackColor = Color.FromHtml("#FF5A3B");
    public static readonly Color SpeedColor = Color.FromHtml("#FFE04A");
    public static readonly Color InvincibleColor = Color.FromHtml("#FFD36B");
    public static readonly Color ShieldColor = Color.FromHtml("#7FE8FF");

    /// <summary>Bubbles per shield: each stops one enemy shot, the outermost first.</summary>
    public const int ShieldLayers = 3;

    public static void Register()
    {
        var res = GameContext.Current.Resources;
        for (var i = 0; i < 5; i++)
        {
            // A copy for each pass: the lambdas would otherwise share i, and one run after the
            // loop would see 5, which BuildEffect turns into the invincibility look for all five
            // paths.
            var n = i;
            res.RegisterPrefab(EffectPrefix + n, () => BuildEffect(n));
        }
        res.RegisterPrefab(Shields, BuildShields);
        res.RegisterPrefab(Revive, BuildRevive);
    }

    private static Sprite? Fx(string name) => Resources.Load<Sprite>(BattleFx.EffectsPath + name);

    /// <summary>
    /// Stacks three emitters on one root: a glow, the symbols above it and sparks on top. Indexes 0
    /// to 3 emit for their seconds and end by themselves; 4 loops, so it has to be stopped from
    /// outside. Unlike BuildRevive, this adds no DestroyAfter to the root.
    /// </summary>
    public static GameObject BuildEffect(int index)
    {
        var (name, symbol, color, loop, seconds) = index switch
        {
            0 => ("HealFx", "Heal", HealColor, false, 1.6f),
            1 => ("ArmorFx", "BuffArmor", ArmorColor, false, 5f),
            2 => ("AttackFx", "BuffAttack", AttackColor, false, 5f),
            3 => ("SpeedFx", "BuffSpeed", SpeedColor, false, 5f),
            _ => ("InvincibleFx", "Invincible", InvincibleColor, true, 6f),
        };
        var go = new GameObject(name);
        go.transform.localPosition = new Vector3(0, 0.5f, 0);

        var aura = Emitter(go.transform, "Aura", Fx("Aura"), loop, seconds, 42);
        // Few overlapping glows: drawn additively, more of them wash the figure out to white.
        aura.rateOverTime = 3f;
        // At 3 a second and about 0.8 seconds of life, some two or three glows overlap at a time.
        // With no speed and a tiny radius they stay centred on the figure.
        aura.startLifetime = new RandomRange(0.7f, 0.9f);
        aura.startSpeed = 0f;
        aura.startSize = new RandomRange(2.1f, 2.4f);
        aura.startColor = color with { a = 0.4f };
        aura.shapeType = ParticleSystemShapeType.Circle;
        aura.shapeRadius = 0.05f;
        aura.colorOverLifetime = FadeInOut();
        aura.sizeOverLifetime = AnimationCurve.Linear(0, 0.85f, 1, 1.1f);
        // One glow at time 0, so that the aura does not wait a third of a second for the rate to
        // bring its first.
        aura.bursts = new List<ParticleBurst> { new(0f, 1) };

        var symbols = Emitter(go.transform, "Symbols", Fx(symbol), loop, seconds, 43);
        // Healing is short and dense, the bonuses long and sparse, yet both give a similar number
        // of symbols: 10 + 14 × 1.6 is about 32 for healing, 4 + 6 × 5 is 34 for a bonus.
        symbols.rateOverTime = index == 0 ? 14f : 6f;
        symbols.bursts = new List<ParticleBurst> { new(0f, index == 0 ? 10 : 4) };
        symbols.startLifetime = new RandomRange(0.8f, 1.2f);
        symbols.startSpeed = new RandomRange(1.2f, 2.2f);
        symbols.startSize = new RandomRange(0.35f, 0.6f);
        symbols.startColor = new ColorRange(color, Color.Lerp(color, Color.white, 0.6f));
        symbols.shapeType = ParticleSystemShapeType.Box;
        symbols.shapeBoxSize = new Vector2(1.6f, 1.2f);
        symbols.drag = 0.6f;
        symbols.colorOverLifetime = new Gradient(Color.white, new Color(1, 1, 1, 0));
        symbols.sizeOverLifetime = AnimationCurve.Linear(0, 0.6f, 1, 1f);
        // Starts the symbols low, so they have room to rise: with the root at 0.5, the box sits
        // 0.3 below the figure's origin.
        symbols.transform.localPosition = new Vector3(0, -0.8f, 0);
        if (index == 4)
        {
            // The invincibility mark is a large emblem: it glows steadily round the hero instead of rising.
            symbols.transform.localPosition = Vector3.Zero;
            // This block replaces settings made above, so it must stay after them. At 2.5 a second
            // and 0.8 seconds of life, a new emblem starts every 0.4 seconds, when the one before
            // is halfway through; two overlapping fades keep the mark visible.
            symbols.rateOverTime = 2.5f;
            symbols.bursts = new List<ParticleBurst> { new(0f, 1) };
            symbols.startSpeed = 0f;
            symbols.startSize = new RandomRange(1.9f, 2.1f);
            symbols.startColor = color with { a = 0.7f };
            symbols.startLifetime = 0.8f;
            symbols.shapeType = ParticleSystemShapeType.Circle;
            symbols.shapeRadius = 0.02f;
            symbols.rotationOverLifetime = new RandomRange(-40f, 40f);
            symbols.startRotation = new RandomRange(0f, 360f);
            symbols.colorOverLifetime = FadeInOut();
            symbols.sizeOverLifetime = AnimationCurve.Linear(0, 0.9f, 1, 1.05f);
        }

        var sparks = Emitter(go.transform, "Sparks", Fx("Particle"), loop, seconds, 44);
        sparks.rateOverTime = 18f;
        sparks.startLifetime = new RandomRange(0.4f, 0.8f);
        sparks.startSpeed = new RandomRange(0.6f, 1.6f);
        sparks.startSize = new RandomRange(0.08f, 0.18f);
        sparks.startColor = new ColorRange(color, Color.white);
        sparks.shapeType = ParticleSystemShapeType.Circle;
        sparks.shapeRadius = 0.9f;
        // Sparks start on the rim of the 0.9 circle, which leaves the middle to the glow and the
        // symbols.
        sparks.emitFromEdge = true;
        sparks.colorOverLifetime = new Gradient(Color.white, new Color(1, 1, 1, 0));
        return go;
    }

    /// <summary>
    /// Both colour keys are white, so only the opacity changes: it rises from 0 to full at 35% of
    /// the life and falls back to 0. A particle living 0.8 seconds peaks at 0.28.
    /// </summary>
    private static Gradient FadeInOut()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.white, 0), new GradientColorKey(Color.white, 1) },
            new[] { new GradientAlphaKey(0, 0), new GradientAlphaKey(1, 0.35f), new GradientAlphaKey(0, 1) });
        return g;
    }

    private static ParticleSystem Emitter(Transform parent, string name, Sprite? sprite, bool loop, float seconds, int order)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = sprite;
        ps.additive = true;
        ps.loop = loop;
        ps.duration = seconds;
        // Local space makes the particles move along with the figure instead of trailing behind
        // it.
        ps.simulationSpace = ParticleSystemSimulationSpace.Local;
        ps.sortingLayerName = BattleFx.EffectsLayer;
        ps.sortingOrder = order;
        // A ceiling above what the builders here ask for; the densest, the revival sparks, emit 24
        // + 40 × 0.8 = 56 in all. Raise it along with the rates if they come near it.
        ps.maxParticles = 120;
        return ps;
    }

    /// <summary>Nested bubbles around the figure; an enemy shot pops the outermost one left.</summary>
    public static GameObject BuildShields()
    {
        var go = new GameObject("Shields");
        go.transform.localPosition = new Vector3(0, 0.5f, 0);
        for (var i = 0; i < ShieldLayers; i++)
        {
            var bubble = new GameObject("Shield" + i, go.transform);
            bubble.tag = BattleLayers.ShieldTag;
            bubble.layer = BattleLayers.Heroes;
            // Bubble 0 is the outermost. Scales run 0.95, 0.85, 0.75 and opacities 0.6, 0.48,
            // 0.36; at this step a sixth layer would have opacity 0, so ShieldLayers cannot grow
            // past five without changing the steps.
            var s = 0.95f - i * 0.1f;
            bubble.transform.localScale = new Vector3(s, s, 1);
            var sr = bubble.AddComponent<SpriteRenderer>();
            sr.sprite = Fx("Shield");
            sr.additive = true;
            sr.color = ShieldColor with { a = 0.6f - i * 0.12f };
            sr.sortingLayerName = BattleFx.EffectsLayer;
            sr.sortingOrder = 38 + i;
            var col = bubble.AddComponent<CircleCollider2D>();
            col.isTrigger = true;
            // The bubble's scale applies to this radius too, so the three rims lie at about 0.84,
            // 0.75 and 0.66.
            col.radius = 0.88f; // the bubble's rim (the picture is 1.92 units wide)
            var wobble = bubble.AddComponent<BubbleWobble>();
            wobble.phase = i * 2.1f;
        }
        return go;
    }

    /// <summary>A rising ring of light with sparks where a fallen hero stands up again.</summary>
    public static GameObject BuildRevive()
    {
        var go = new GameObject("ReviveFx");
        go.transform.localPosition = new Vector3(0, 0.5f, 0);
        var glow = new GameObject("Glow", go.transform);
        var sr = glow.AddComponent<SpriteRenderer>();
        sr.sprite = Fx("Revive");
        sr.additive = true;
        sr.color = new Color(1f, 0.95f, 0.7f);
        sr.sortingLayerName = BattleFx.EffectsLayer;
        sr.sortingOrder = 45;
        var pop = glow.AddComponent<GlowPop>();
        pop.duration = 1.2f;
        pop.fromScale = 0.6f;
        pop.toScale = 3.2f;

        var sparks = Emitter(go.transform, "Sparks", Fx("Particle"), false, 0.8f, 46);
        sparks.rateOverTime = 40f;
        sparks.bursts = new List<ParticleBurst> { new(0f, 24) };
        sparks.startLifetime = new RandomRange(0.6f, 1.1f);
        sparks.startSpeed = new RandomRange(1.5f, 3.5f);
        sparks.startSize = new RandomRange(0.1f, 0.25f);
        sparks.startColor = new ColorRange(new Color(1f, 0.9f, 0.5f), Color.white);
        sparks.shapeType = ParticleSystemShapeType.Circle;
        sparks.shapeRadius = 0.3f;
        sparks.drag = 1.5f;
        sparks.colorOverLifetime = new Gradient(Color.white, new Color(1, 1, 1, 0));
        // Must outlast the parts: the glow takes 1.2 seconds, and the last spark, emitted at 0.8
        // and living up to 1.1, is gone by 1.9. Lengthen this if either grows.
        go.AddComponent<DestroyAfter>().seconds = 2.5f;
        return go;
    }
}
