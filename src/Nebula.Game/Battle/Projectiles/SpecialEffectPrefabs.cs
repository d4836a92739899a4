/*
 * Builds three special-attack objects in code and registers each builder under its resource path.
 * A builder assembles the renderers and child objects, then adds the component that runs the
 * attack. Damage, element and targets are not set here; they belong to each use.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Effects;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>
/// Templates of the special attacks' projectiles, built from the generated art: the super attack's beam
/// ("Prefabs/Specials/SuperBeam"), the bomb ("Prefabs/Specials/Bomb") and the air attack ("Prefabs/Specials/AirAttack").
/// </summary>
public static class SpecialEffectPrefabs
{
    public const string Folder = "Prefabs/Specials/";
    public const string SuperBeam = Folder + "SuperBeam";
    public const string Bomb = Folder + "Bomb";
    public const string AirAttack = Folder + "AirAttack";

    /// <summary>Registers the builders on the current context (again is harmless).</summary>
    public static void Register()
    {
        var res = GameContext.Current.Resources;
        res.RegisterPrefab(SuperBeam, BuildBeam);
        res.RegisterPrefab(Bomb, BuildBomb);
        res.RegisterPrefab(AirAttack, BuildAirAttack);
    }

    /// <summary>
    /// Shared sprite lookup under the effects path; the result may be null, hence the
    /// null-conditional read in BuildBeam.
    /// </summary>
    private static Sprite? Fx(string name) => Resources.Load<Sprite>(BattleFx.EffectsPath + name);

    public static GameObject BuildBeam()
    {
        var go = new GameObject("SuperBeam");
        var line = go.AddComponent<LineRenderer>();
        line.texture = Fx("Beam")?.texture;
        line.additive = true;
        line.startWidth = line.endWidth = 0.55f;
        line.startColor = new Color(0.7f, 0.95f, 1f);
        line.endColor = Color.white;
        line.sortingLayerName = BattleFx.EffectsLayer;
        line.positionCount = 2;
        // Hidden until LineShootInstance.Init enables it, so no beam shows before its end points
        // are set.
        line.enabled = false;
        go.AddComponent<LineShootInstance>()._lineRenderer = line;
        go.AddComponent<BeamPulse>();
        return go;
    }

    public static GameObject BuildBomb()
    {
        var go = new GameObject("Bomb");
        // Must stay the first child of the root: BombInstance takes child 0 as the part it places,
        // turns and throws, and looks for the Rigidbody2D there.
        var body = new GameObject("Body", go.transform);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.sprite = Fx("Bomb");
        sr.sortingLayerName = BattleFx.EffectsLayer;
        body.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        var rb = body.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f; // thrown across the field, it glides and slows rather than falling away
        rb.drag = 0.8f;
        // A child of the body, so the light flies with it while FuseBlink toggles only this
        // renderer.
        var light = new GameObject("Light", body.transform);
        var lit = light.AddComponent<SpriteRenderer>();
        lit.sprite = Fx("BombLit");
        lit.additive = true;
        lit.sortingLayerName = BattleFx.EffectsLayer;
        lit.sortingOrder = 1;
        // Added after the SpriteRenderer, because FuseBlink looks for it in Awake.
        light.AddComponent<FuseBlink>();
        go.AddComponent<BombInstance>();
        return go;
    }

    public static GameObject BuildAirAttack()
    {
        var go = new GameObject("AirAttack");
        for (var i = 0; i < 3; i++)
        {
            var streak = new GameObject("Streak" + i, go.transform);
            // Starts are staggered: (-2.5, 7), (0, 7.8) and (2.5, 8.6), relative to the root,
            // which AirAttackInstance moves to its own position.
            streak.transform.localPosition = new Vector3(-2.5f + i * 2.5f, 7f + i * 0.8f, 0);
            streak.transform.localScale = new Vector3(1.4f, 2.2f, 1);
            var sr = streak.AddComponent<SpriteRenderer>();
            sr.sprite = Fx("AirStrike");
            sr.additive = true;
            sr.sortingLayerName = BattleFx.EffectsLayer;
            var fall = streak.AddComponent<StreakFall>();
            // Each streak slants 0.6 to the right; the middle one falls from (0, 7.8) to (0.6,
            // -1). The default StreakFall duration equals AirAttackInstance.StrikeDelay, so change
            // them together to keep landing and damage in step.
            fall.to = new Vector3(streak.transform.localPosition.X + 0.6f, -1.5f + i * 0.5f, 0);
        }
        go.AddComponent<AirAttackInstance>();
        return go;
    }
}
