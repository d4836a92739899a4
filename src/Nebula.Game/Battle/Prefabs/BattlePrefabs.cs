/*
 * Builds battle templates in code: hero figures, enemy ships, bullets and the ship explosion.
 * Register ties resource paths to the builders and sets up the sorting layers, so it must run
 * before those paths are loaded. The figure builders load FigureParts, put the layered parts under
 * a Body with an Animator and a CharacterAnimatorController, and return null when the art is
 * missing. Their animations raise ShootEvent at the firing frame, which is how shots are timed.
 * Controllers are cached in static dictionaries, heroes by design and ships by rhythm, and shared
 * between figures.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Battle.Prefabs;

/// <summary>
/// The battle's templates, built from the generated art: hero figures ("Prefabs/Chibis/{i}"), enemy ships
/// ("Prefabs/Starships/Ship0{n}", "Juggernaut") and bullets ("Prefabs/Bullets/…", drawing "Sprites/Effects/Bullets/…").
/// Each figure is its layered parts under a "Body" that carries the animator, so heroes bob, lunge at the firing
/// frame and fall, and ships glide, pulse their engines and fire on their flight rhythm.
/// </summary>
public static class BattlePrefabs
{
    public const string ChibiFolder = "Prefabs/Chibis";
    public const string ShipFolder = "Prefabs/Starships";
    public const string BulletFolder = "Prefabs/Bullets";
    public const string ShootEvent = nameof(CharacterAnimatorController.ShootFromAnimation);
    /// <summary>Normalised time of the attack animation at which the bullet leaves.</summary>
    public const float FiringFrame = 0.45f;
    /// <summary>
    /// A fraction of the Fly loop, not seconds: with a rhythm of 1.6 s the shot leaves 0.96 s into
    /// each loop.
    /// </summary>
    public const float ShipFiringFrame = 0.6f;

    /// <summary>Registers the builders on the current context (again is harmless).</summary>
    public static void Register()
    {
        var res = GameContext.Current.Resources;
        res.RegisterPrefabFolder(ChibiFolder, BuildChibi);
        res.RegisterPrefabFolder(ShipFolder, BuildShip);
        res.RegisterPrefabFolder(BulletFolder, BuildBullet);
        res.RegisterPrefab(ExplosionPath, BuildExplosion);
        RegisterSortingLayers();
    }

    /// <summary>Heroes draw above ships in slot order (the lowest slot in front); effects above all.</summary>
    public static void RegisterSortingLayers()
    {
        // Values run from 9 for i = -1 to 13 for i = 3, which leaves Effects at 50 in front of
        // them.
        for (var i = -1; i <= 3; i++) SortingLayers.Register(GameController.HeroLayer(i), 10 + i);
        SortingLayers.Register("Effects", 50);
    }

    // ----- heroes -----

    private static readonly Dictionary<string, AnimatorController> ChibiControllers = new();

    public static GameObject? BuildChibi(string index)
    {
        var folder = ChibiFolder + "/" + index;
        var parts = FigureParts.Load(folder);
        if (parts == null) return null;
        var root = new GameObject("Chibi" + index);
        // The body carries the combat pieces and may be moved by an enemy controller; the animation poses only the
        // rig below it, so the two never fight over one transform.
        var body = new GameObject("Body", root.transform) { layer = BattleLayers.Heroes };
        var rig = new GameObject(Rig, body.transform);
        // Sorted so that the lowest order becomes the first child: CharacterSpritesManager
        // collects in child order and takes its start colour from the first sprite.
        foreach (var part in parts.parts.OrderBy(p => p.order)) AddPart(rig.transform, parts, part);

        // Sits under the rig, so it moves with the lunge: at the firing frame the rig is at (0.16,
        // 0.02) and this point has shifted by as much.
        var shoot = new GameObject("ShootPoint", rig.transform);
        shoot.transform.localPosition = parts.Local(parts.shootPoint);
        // A child of the root because BattleFigures.Enlarge looks it up there, and out of reach of
        // the animation. Without hpBar no anchor is made, and the bar follows the figure itself.
        if (parts.hpBar != null) new GameObject(BattleFigures.HpPoint, root.transform).transform.localPosition = parts.Local(parts.hpBar);
        var events = body.AddComponent<CharacterAnimatorController>();
        events._shootPosition = shoot.transform;
        var capsule = body.AddComponent<CapsuleCollider2D>();
        capsule.isTrigger = true;
        capsule.size = new Vector2(0.75f, 1.35f);
        // Spans 0.025 to 1.375 above the feet: centre 0.7, half height 0.675.
        capsule.offset = new Vector2(0, 0.7f);
        body.AddComponent<CharacterSpritesManager>();
        var animator = body.AddComponent<Animator>();
        animator.keepAnimatorStateOnDisable = true;
        animator.runtimeAnimatorController = ChibiController(index, parts);

        // Below Body, so CharacterSpritesManager collects it too and it takes part in the death
        // fade. ChibiPlatformInstance switches it off outside battle scenes.
        var platform = new GameObject("ChibiPlatform", body.transform);
        var psr = platform.AddComponent<SpriteRenderer>();
        psr.sprite = Resources.Load<Sprite>("Sprites/Effects/Platform");
        psr.sortingOrder = -5;
        psr.color = new Color(0.6f, 0.95f, 1f, 0.7f);
        platform.transform.localScale = new Vector3(0.55f, 0.35f, 1);
        platform.AddComponent<ChibiPlatformInstance>();
        return root;
    }

    private static SpriteRenderer AddPart(Transform parent, FigureParts parts, FigureParts.Part part)
    {
        var go = new GameObject(part.name, parent);
        var pv = parts.PivotOf(part);
        go.transform.localPosition = parts.Local(pv.X, pv.Y);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = parts.PartSprite(part);
        sr.sortingOrder = part.order;
        sr.additive = part.blend == "additive";
        if (part.superOnly) go.SetActive(false);
        return sr;
    }

    /// <summary>
    /// The animation tracks spell this name out in their paths ("Rig/head"), so both must change
    /// together.
    /// </summary>
    public const string Rig = "Rig";

    /// <summary>One controller per hero design (the parts' pivots differ), shared by every copy.</summary>
    private static AnimatorController ChibiController(string key, FigureParts parts)
    {
        // The lock covers only the lookup and the store, not the build between them. A hit returns
        // the cached controller and ignores parts, so the key alone must identify the design.
        lock (ChibiControllers)
            if (ChibiControllers.TryGetValue(key, out var known)) return known;
        // Position keys are absolute within the parent, so the head's bob is added to its rest
        // position; a bare offset would pull the head to the rig's origin.
        var head = PartPos(parts, "head");
        var weapon = PartPos(parts, "weapon");
        var c = new AnimatorController("Chibi")
            .Parameter("Fight", AnimatorControllerParameterType.Trigger)
            .Parameter("Die", AnimatorControllerParameterType.Trigger)
            .Parameter("Move", AnimatorControllerParameterType.Trigger)
            .Parameter("Idle", AnimatorControllerParameterType.Trigger)
            .Parameter("Dead", AnimatorControllerParameterType.Bool)
            .Parameter("AttackAnimationSpeedMultiplier", AnimatorControllerParameterType.Float, 1f);

        // Key times are fractions of the 1.2 s cycle: the head is 0.035 up at 0.6 s and back at
        // the end, which closes the loop without a jump.
        var idle = c.AddState("CharacterIdle", 1.2f, loop: true);
        idle.Track(new TransformTrack("Rig/head", TransformProperty.LocalPosition)
            .Key(0, head).Key(0.5f, head + new Vector3(0, 0.035f, 0)).Key(1, head));
        idle.Track(new TransformTrack("Rig/body", TransformProperty.LocalScale)
            .Key(0, Vector3.One).Key(0.5f, new Vector3(1.015f, 0.985f, 1)).Key(1, Vector3.One));
        idle.Track(new TransformTrack("Rig/weapon", TransformProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(0.5f, new Vector3(0, 0, 4)).Key(1, Vector3.Zero));
        // Single keys hold the rig at zero in the two properties that Fight and Die move, so idle
        // does not keep a leftover lunge or tilt.
        idle.Track(new TransformTrack("Rig", TransformProperty.LocalPosition).Key(0, Vector3.Zero));
        idle.Track(new TransformTrack("Rig", TransformProperty.LocalEulerAngles).Key(0, Vector3.Zero));

        // Draws back until 0.3, then lunges and swings the weapon so that the furthest point meets
        // the shot. At multiplier 1 that is 0.45 × 0.5 = 0.225 s after the start; a higher
        // multiplier brings it sooner.
        var fight = c.AddState("Fight", 0.5f);
        fight.speedParameter = "AttackAnimationSpeedMultiplier";
        fight.Track(new TransformTrack("Rig", TransformProperty.LocalPosition)
            .Key(0, Vector3.Zero).Key(0.3f, new Vector3(-0.05f, 0, 0)).Key(FiringFrame, new Vector3(0.16f, 0.02f, 0)).Key(1, Vector3.Zero));
        fight.Track(new TransformTrack("Rig/weapon", TransformProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(0.3f, new Vector3(0, 0, 18)).Key(FiringFrame, new Vector3(0, 0, -12)).Key(1, Vector3.Zero));
        fight.Track(new TransformTrack("Rig/head", TransformProperty.LocalPosition).Key(0, head).Key(FiringFrame, head + new Vector3(0.03f, -0.01f, 0)).Key(1, head));
        fight.Event(FiringFrame, ShootEvent);
        fight.AddTransition("CharacterIdle").ExitTime(1f);

        // Topples the figure by 78 degrees. The state has no transition of its own back to idle,
        // so a fallen hero does not get up when the clip ends.
        var die = c.AddState("Die", 0.6f);
        die.Track(new TransformTrack("Rig", TransformProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1, new Vector3(0, 0, 78)));
        die.Track(new TransformTrack("Rig", TransformProperty.LocalPosition).Key(0, Vector3.Zero).Key(1, new Vector3(-0.35f, -0.05f, 0)));

        // A second Die trigger during the fall must not start it over.
        c.AddAnyStateTransition("Die").When("Die").canTransitionToSelf = false;
        c.AddAnyStateTransition("Fight").When("Fight");
        // Both triggers only lead from idle to idle; a hero has no separate walking state.
        c.AddTransition("CharacterIdle", "CharacterIdle").When("Idle");
        c.AddTransition("CharacterIdle", "CharacterIdle").When("Move");
        c.defaultState = "CharacterIdle";
        _ = weapon;
        lock (ChibiControllers) ChibiControllers[key] = c;
        return c;
    }

    private static Vector3 PartPos(FigureParts parts, string name)
    {
        var p = parts.parts.FirstOrDefault(x => x.name == name);
        if (p == null) return Vector3.Zero;
        var pv = parts.PivotOf(p);
        return parts.Local(pv.X, pv.Y);
    }

    // ----- ships -----

    public static GameObject? BuildShip(string name)
    {
        var folder = ShipFolder + "/" + name;
        var parts = FigureParts.Load(folder);
        if (parts == null) return null;
        var root = new GameObject(name) { layer = BattleLayers.Enemies };
        var body = new GameObject("Body", root.transform) { layer = BattleLayers.Enemies };
        foreach (var part in parts.parts.OrderBy(p => p.order)) AddPart(body.transform, parts, part);
        var shoot = new GameObject("ShootPoint", body.transform);
        shoot.transform.localPosition = parts.Local(parts.shootPoint);

        var box = root.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        // Collider and bar point both come from the hull: with centre y 0.2 and height 1, the
        // point is at 0.2 + 0.5 = 0.7. Without a hull the collider keeps its default box and the
        // bar follows the ship itself.
        if (parts.Hull() is { } hull)
        {
            box.offset = hull.center;
            box.size = hull.size;
            new GameObject(BattleFigures.HpPoint, root.transform).transform.localPosition = new Vector3(hull.center.X, hull.center.Y + hull.size.Y / 2, 0);
        }
        var events = body.AddComponent<CharacterAnimatorController>();
        events._shootPosition = shoot.transform;
        var animator = body.AddComponent<Animator>();
        animator.keepAnimatorStateOnDisable = true;
        animator.runtimeAnimatorController = ShipController(ShipRhythm(name));

        var sprites = root.AddComponent<CharacterSpritesManager>();
        sprites._superMat = SuperMaterial;
        var enemy = root.AddComponent<CombatEnemyController>();
        enemy.DmgOffset = new Vector2(0, 0.95f);
        enemy._dieParticles = ExplosionTemplate();
        return root;
    }

    /// <summary>The magenta rim of super ships, drawn over the hull.</summary>
    public static readonly Material SuperMaterial = new("Super") { overlayColor = new Color(1f, 0.2f, 0.85f, 0.35f) };

    /// <summary>Seconds between a ship design's shots: the time between attacks of the definition that flies it.</summary>
    public static float ShipRhythm(string name)
    {
        CharacterSO? so = null;
        // Ship numbers start at 1 and definitions at 0: "Ship03" leaves "3" after the
        // five-character prefix and loads Enemies/2. "Ship00" gets no definition, and a tail that
        // is not plain digits fails the parse.
        if (name.StartsWith("Ship0", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            so = n >= 1 ? Definitions.Load<CharacterSO>("ScriptableObjects/Enemies/" + (n - 1).ToString(CultureInfo.InvariantCulture)) : null;
        else if (name == "Juggernaut") so = Definitions.Load<CharacterSO>("ScriptableObjects/Infinite/Juggernaut");
        var t = so?.timeBetweenAttacks ?? 1.6f;
        // A missing definition or a time of 0.05 s or less falls back to 1.6 s, since the value
        // becomes the length of the Fly loop and a near-zero loop would fire almost without pause.
        return t > 0.05f ? t : 1.6f;
    }

    /// <summary>
    /// Keyed by rhythm, since ship controllers differ in nothing else; designs with equal times
    /// share one.
    /// </summary>
    private static readonly Dictionary<float, AnimatorController> ShipControllers = new();

    private static AnimatorController ShipController(float rhythm)
    {
        lock (ShipControllers)
        {
            if (ShipControllers.TryGetValue(rhythm, out var existing)) return existing;
            var c = new AnimatorController("Ship")
                .Parameter("Dead", AnimatorControllerParameterType.Bool)
                .Parameter("Fight", AnimatorControllerParameterType.Trigger);
            // The loop is as long as the time between attacks and carries one event, so each pass
            // fires one shot without a trigger.
            var fly = c.AddState("Fly", rhythm, loop: true);
            // An empty path poses Body itself, which carries the animator; the root above it is
            // left untouched.
            fly.Track(new TransformTrack("", TransformProperty.LocalPosition)
                .Key(0, Vector3.Zero).Key(0.5f, new Vector3(0, 0.08f, 0)).Key(1, Vector3.Zero));
            fly.Track(new ColorTrack("glow").Key(0, new Color(1, 1, 1, 0.6f)).Key(0.5f, Color.white).Key(1, new Color(1, 1, 1, 0.6f)));
            fly.Track(new TransformTrack("", TransformProperty.LocalScale).Key(0, Vector3.One));
            fly.Event(ShipFiringFrame, ShootEvent);
            // The ship shrinks to 0.55 while hull and glow fade to alpha 0 within 0.6 s. No
            // transition leads out again.
            var dead = c.AddState("Dead", 0.6f);
            dead.Track(new TransformTrack("", TransformProperty.LocalScale).Key(0, Vector3.One).Key(1, new Vector3(0.55f, 0.55f, 1)));
            dead.Track(new ColorTrack("ship").Key(0, Color.white).Key(0.3f, new Color(1f, 0.5f, 0.3f, 0.9f)).Key(1, new Color(0.2f, 0.1f, 0.1f, 0f)));
            dead.Track(new ColorTrack("glow").Key(0, Color.white).Key(1, new Color(1, 1, 1, 0)));
            c.AddTransition("Fly", "Dead").When("Dead");
            c.defaultState = "Fly";
            ShipControllers[rhythm] = c;
            return c;
        }
    }

    public const string ExplosionPath = "Prefabs/Effects/ShipExplosion";

    /// <summary>Debris and sparks thrown out where a ship blew up.</summary>
    public static GameObject ExplosionTemplate() => Resources.Load<GameObject>(ExplosionPath)!;

    private static GameObject BuildExplosion()
    {
        var go = new GameObject("Explosion");
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.6f;
        ps.rateOverTime = 0;
        // With no steady rate and no loop, this burst at time 0 is the whole explosion: 18 to 26
        // particles, the last gone after at most 0.9 s.
        ps.bursts = new List<ParticleBurst> { new(0f, new RandomRange(18, 26)) };
        ps.shapeType = ParticleSystemShapeType.Circle;
        ps.shapeRadius = 0.3f;
        ps.startLifetime = new RandomRange(0.4f, 0.9f);
        ps.startSpeed = new RandomRange(2f, 6f);
        ps.startSize = new RandomRange(0.12f, 0.35f);
        ps.startColor = new ColorRange(Color.FromHtml("#FFD84A"), Color.FromHtml("#FF6A2A"));
        ps.colorOverLifetime = new Gradient(Color.white, new Color(1, 0.3f, 0.1f, 0));
        ps.drag = 2f;
        ps.additive = true;
        ps.sprite = Resources.Load<Sprite>("Sprites/Effects/Particle");
        ps.sortingLayerName = "Effects";
        go.AddComponent<ExplosionFlash>();
        return go;
    }

    // ----- bullets -----

    public static GameObject? BuildBullet(string rest)
    {
        var sprite = Resources.Load<Sprite>("Sprites/Effects/Bullets/" + rest);
        if (sprite == null) return null;
        // Names starting with "Hero", the "Heroes/" folder included, count as hero shots, which
        // here changes only the size and the trail colour.
        var hero = rest.StartsWith("Heroes/", StringComparison.Ordinal) || rest.StartsWith("Hero", StringComparison.Ordinal);
        var root = new GameObject("Bullet");
        root.AddComponent<BulletInstance>();
        var shot = new GameObject("Shot", root.transform);
        var sr = shot.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.additive = true;
        sr.sortingLayerName = "Effects";
        shot.transform.localScale = hero ? new Vector3(0.95f, 0.95f, 1) : new Vector3(0.8f, 0.8f, 1);
        var col = shot.AddComponent<CircleCollider2D>();
        col.isTrigger = true;
        col.radius = 0.12f;
        var sb = shot.AddComponent<SingleBullet>();
        var trail = shot.AddComponent<TrailRenderer>();
        trail.time = 0.12f;
        trail.startWidth = 0.12f;
        trail.endWidth = 0f;
        trail.additive = true;
        trail.startColor = hero ? new Color(1f, 0.95f, 0.7f, 0.8f) : new Color(1f, 0.4f, 0.4f, 0.8f);
        // Same colour at alpha 0, so the trail fades out without changing hue.
        trail.endColor = trail.startColor.WithAlpha(0);
        trail.sortingLayerName = "Effects";
        _ = sb;
        return root;
    }
}
