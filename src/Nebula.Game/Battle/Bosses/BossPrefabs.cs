/*
 * Assembles a crisis boss in code when its template is asked for by name. Register ties the folder
 * to Build, which reads the figure's parts, hangs their sprites under the rig, and gives the
 * controller its shoot points, damage numbers, and shields or lasers. Controller then supplies the
 * state machine that poses the rig and calls back into the boss's attack. Its tracks find children
 * by path, such as Rig/glow, so part names and the hierarchy must stay in step with them. State
 * machines are cached by boss number and shared.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Battle.Prefabs;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Battle.Bosses;

/// <summary>
/// The crisis bosses' templates ("Prefabs/Bosses/Boss1..3"), built from the generated art: the hull and its lit
/// parts under a rig that the animator poses, the hull box on the boss layer, the shoot points, Boss2's shields
/// and Boss3's lasers, and the boss's damage numbers. The root carries the controller and the animator, whose
/// attack animation calls the controller at its firing frames.
/// </summary>
public static class BossPrefabs
{
    public const string Folder = "Prefabs/Bosses";
    /// <summary>
    /// The animation moves this child, while BossCombatController moves the root for the entry and
    /// the bob, so the two motions add up instead of overwriting each other.
    /// </summary>
    public const string Rig = "Rig";
    /// <summary>
    /// On the same 0 to 1 scale as the attack's keys, where 1 is the end of the state.
    /// </summary>
    public const float AttackFiringFrame = 0.45f;
    public const float SecondFiringFrame = 0.8f;
    /// <summary>A laser reaches across the whole field.</summary>
    public const float LaserLength = 24f;
    public const float LaserWidth = 0.42f;

    public static void Register() => GameContext.Current.Resources.RegisterPrefabFolder(Folder, Build);

    public static GameObject? Build(string name)
    {
        // "Boss2" gives kind 2; "Boss", "Boss4" or any name without the prefix gives null, as does
        // a figure whose parts cannot be loaded.
        if (!name.StartsWith("Boss", StringComparison.Ordinal) || !int.TryParse(name.AsSpan(4), out var kind) || kind is < 1 or > 3) return null;
        var parts = FigureParts.Load(Folder + "/" + name);
        if (parts == null) return null;

        var root = new GameObject(name) { layer = BattleLayers.Bosses };
        var rig = new GameObject(Rig, root.transform);
        foreach (var part in parts.parts.OrderBy(p => p.order))
        {
            var go = new GameObject(part.name, rig.transform);
            var pv = parts.PivotOf(part);
            go.transform.localPosition = parts.Local(pv.X, pv.Y);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = parts.PartSprite(part);
            sr.sortingOrder = part.order;
            sr.additive = part.blend == "additive";
        }

        var box = root.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        // Without a hull the box keeps its default size. The size also sets how far the explosions
        // spread in CrFall.
        if (parts.Hull() is { } hull)
        {
            box.offset = hull.center;
            box.size = hull.size;
        }

        // The last arm can only mean 3, because the name check let through nothing outside 1 to 3.
        BossCombatController controller = kind switch
        {
            1 => root.AddComponent<Boss1_Controller>(),
            2 => root.AddComponent<Boss2_Controller>(),
            _ => root.AddComponent<Boss3_Controller>(),
        };
        // FireVolley fires one shot from each point in this order, so a figure without points
        // fires none. The points hang under the rig and follow its recoil.
        var points = parts.shootPoints ?? Array.Empty<float[]>();
        controller._shootPoints = points.Select((p, i) =>
        {
            var sp = new GameObject("ShootPoint" + i, rig.transform);
            sp.transform.localPosition = parts.Local(p);
            return (Transform?)sp.transform;
        }).ToArray();
        // The numbers rise by the boss's eye, on its side facing the heroes.
        var numbers = DamageTextInstance.Create(root.transform, 0.9f, labels: 6);
        numbers.transform.localPosition = new Vector3(-1.1f, 0.9f, 0);
        controller._dmgText = numbers;

        // Shields and lasers hang from the root: they follow the bob but not the rig's tilt or
        // recoil.
        if (controller is Boss2_Controller b2) b2._shields = Shields(root.transform, parts);
        if (controller is Boss3_Controller b3) b3._lasers = Lasers(root.transform, parts);

        var animator = root.AddComponent<Animator>();
        animator.keepAnimatorStateOnDisable = true;
        animator.runtimeAnimatorController = Controller(kind, parts);
        return root;
    }

    private static Sprite? Picture(FigureParts parts, string file)
    {
        // "../shield.png" names the picture every boss shares, beside the bosses' folders.
        var folder = parts.Folder;
        // From a folder Prefabs/Bosses/Boss2, "../shield.png" becomes Prefabs/Bosses/shield. Each
        // "../" takes one level off the folder, as long as it has a level to lose.
        while (file.StartsWith("../", StringComparison.Ordinal) && folder.Contains('/'))
        {
            folder = folder[..folder.LastIndexOf('/')];
            file = file[3..];
        }
        // This drops directories as well as the extension, so a picture must lie directly in the
        // folder reached above.
        var path = folder + "/" + Path.GetFileNameWithoutExtension(file);
        var tex = Resources.Load<Texture2D>(path);
        return tex == null ? null : new Sprite(path, tex, new RectI(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), parts.pixelsPerUnit);
    }

    /// <summary>
    /// Returns the shields in the figure's order, which is the order CrShields switches them on; no
    /// list gives an empty array.
    /// </summary>
    private static GameObject?[] Shields(Transform root, FigureParts parts)
    {
        var list = parts.shields ?? new List<FigureParts.ShieldSpot>();
        var shields = new GameObject?[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var go = new GameObject("Shield" + i, root) { layer = BattleLayers.BossShields };
            go.transform.localPosition = parts.Local(list[i].at);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Picture(parts, list[i].file);
            sr.additive = true;
            sr.sortingLayerName = "Effects";
            sr.sortingOrder = 5;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.isTrigger = true;
            // A fixed radius, not taken from the picture, so a shield picture of another size
            // needs it adjusted by hand.
            circle.radius = 0.62f;
            go.AddComponent<ShieldPulse>();
            // Shields start switched off; the boss's own cycle turns them on.
            go.SetActive(false);
            shields[i] = go;
        }
        return shields;
    }

    private static GameObject?[] Lasers(Transform root, FigureParts parts)
    {
        var list = parts.lasers ?? new List<FigureParts.LaserSpot>();
        var lasers = new GameObject?[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var spot = list[i];
            var go = new GameObject("Laser" + i, root) { layer = BattleLayers.BossLasers };
            go.transform.localPosition = parts.Local(spot.from);
            // The second number is negated, so positive means down. A missing or short direction
            // means straight left.
            var dir = spot.direction is { Length: >= 2 } d ? new Vector2(d[0], -d[1]) : new Vector2(-1, 0);
            // The beam is built pointing left, hence the extra 180 degrees. Direction [-1, 1]
            // becomes (-1, -1), whose angle is -135, and the laser turns by 45, pointing down and
            // left.
            go.transform.localEulerAngles = new Vector3(0, 0, MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI + 180f);
            // The beam's picture, its right end on the port, stretched across the field to the left.
            var beam = new GameObject("Beam", go.transform);
            var sr = beam.AddComponent<SpriteRenderer>();
            var sprite = Picture(parts, spot.file);
            // The pivot moves to the middle of the right edge, so the stretch below grows the beam
            // away from the port and not to both sides.
            if (sprite != null) sr.sprite = new Sprite(sprite.name, sprite.texture, sprite.rect, new Vector2(1f, 0.5f), sprite.pixelsPerUnit);
            sr.additive = true;
            sr.sortingLayerName = "Effects";
            sr.sortingOrder = 6;
            var length = sprite != null ? sprite.rect.Width / sprite.pixelsPerUnit : 4f;
            var thick = sprite != null ? sprite.rect.Height / sprite.pixelsPerUnit : 0.5f;
            // A 400 by 50 picture at 100 pixels per unit measures 4 by 0.5, so it is scaled by 6
            // and 1.68. The beam is drawn 0.84 thick, twice the strip that hurts.
            beam.transform.localScale = new Vector3(LaserLength / length, LaserWidth / thick * 2f, 1);
            var flare = new GameObject("Flare", go.transform);
            var fsr = flare.AddComponent<SpriteRenderer>();
            fsr.sprite = Resources.Load<Sprite>("Sprites/Effects/MuzzleFlash");
            fsr.additive = true;
            fsr.color = new Color(0.85f, 0.55f, 1f, 1f);
            fsr.sortingLayerName = "Effects";
            fsr.sortingOrder = 7;
            flare.transform.localScale = new Vector3(1.6f, 1.6f, 1);
            var box = go.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(LaserLength, LaserWidth);
            // Centred 12 units to the left, the box covers -24 to 0 along the beam, starting at
            // the port. It sits on the unscaled parent, so its size needs no correction.
            box.offset = new Vector2(-LaserLength / 2, 0);
            // Boss3_Controller.Start looks for this component on the laser object itself to set
            // damage and element, so it cannot move to the Beam child.
            go.AddComponent<LaserInstance>();
            go.AddComponent<LaserPulse>();
            go.SetActive(false);
            lasers[i] = go;
        }
        return lasers;
    }

    /// <summary>
    /// One machine for each boss number, shared by its instances: a change to a returned one
    /// reaches them all.
    /// </summary>
    private static readonly Dictionary<int, AnimatorController> Controllers = new();

    /// <summary>Idle: the lights breathe. Attack: the hull rears and flashes, firing at its frame (Boss2 twice). Dead: it tilts, sinks and darkens.</summary>
    private static AnimatorController Controller(int kind, FigureParts parts)
    {
        lock (Controllers)
            if (Controllers.TryGetValue(kind, out var known)) return known;
        // Tracks for glow and core are added only when the figure has parts of those names.
        var has = parts.parts.Select(p => p.name).ToHashSet(StringComparer.Ordinal);
        var c = new AnimatorController("Boss")
            .Parameter("Attack", AnimatorControllerParameterType.Trigger)
            .Parameter("Dead", AnimatorControllerParameterType.Bool);

        var idle = c.AddState("Idle", 1.8f, loop: true);
        // A single key holds the rig at rest, clearing any offset left by the attack.
        idle.Track(new TransformTrack(Rig, TransformProperty.LocalPosition).Key(0, Vector3.Zero));
        idle.Track(new TransformTrack(Rig, TransformProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(0.5f, new Vector3(0, 0, 1.2f)).Key(1, Vector3.Zero));
        if (has.Contains("glow"))
            idle.Track(new ColorTrack(Rig + "/glow").Key(0, new Color(1, 1, 1, 0.55f)).Key(0.5f, Color.white).Key(1, new Color(1, 1, 1, 0.55f)));
        if (has.Contains("core"))
            idle.Track(new TransformTrack(Rig + "/core", TransformProperty.LocalScale).Key(0, Vector3.One).Key(0.5f, new Vector3(1.08f, 1.08f, 1)).Key(1, Vector3.One));

        // Boss2's attack lasts longer to make room for its second firing frame.
        var attack = c.AddState("Attack", kind == 2 ? 1.0f : 0.7f);
        attack.Track(new TransformTrack(Rig, TransformProperty.LocalPosition)
            .Key(0, Vector3.Zero).Key(0.3f, new Vector3(0.12f, 0, 0)).Key(AttackFiringFrame, new Vector3(-0.1f, 0, 0)).Key(1, Vector3.Zero));
        attack.Track(new TransformTrack(Rig, TransformProperty.LocalEulerAngles).Key(0, Vector3.Zero));
        // The glow peaks 0.1 before the firing frame, at 0.35, which announces the shot.
        if (has.Contains("glow"))
            attack.Track(new ColorTrack(Rig + "/glow").Key(0, new Color(1, 1, 1, 0.7f)).Key(AttackFiringFrame - 0.1f, new Color(1.6f, 1.6f, 1.6f, 1f)).Key(1, new Color(1, 1, 1, 0.7f)));
        if (has.Contains("core"))
            attack.Track(new TransformTrack(Rig + "/core", TransformProperty.LocalScale)
                .Key(0, Vector3.One).Key(AttackFiringFrame - 0.1f, new Vector3(1.35f, 1.35f, 1)).Key(1, Vector3.One));
        // CrAttack waits until AttackCallback sets _attackDone; without this event a burst would
        // stall until the boss or the battle ended.
        attack.Event(AttackFiringFrame, nameof(BossCombatController.AttackCallback));
        // The second shot goes through Attack2CallBack, which fires without raising Volleys or
        // touching _attackDone.
        if (kind == 2) attack.Event(SecondFiringFrame, nameof(Boss2_Controller.Attack2CallBack));
        attack.AddTransition("Idle").ExitTime(1f);

        // No transition leads out of Dead, so the wreck keeps its last pose.
        var dead = c.AddState("Dead", 1.6f);
        dead.Track(new TransformTrack(Rig, TransformProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1, new Vector3(0, 0, -14)));
        dead.Track(new TransformTrack(Rig, TransformProperty.LocalPosition).Key(0, Vector3.Zero).Key(1, new Vector3(0.5f, -1.4f, 0)));
        dead.Track(new ColorTrack(Rig + "/hull").Key(0, Color.white).Key(0.4f, new Color(1f, 0.55f, 0.45f, 1f)).Key(1, new Color(0.25f, 0.15f, 0.2f, 0.35f)));
        if (has.Contains("glow")) dead.Track(new ColorTrack(Rig + "/glow").Key(0, Color.white).Key(1, new Color(1, 1, 1, 0)));
        if (has.Contains("core")) dead.Track(new ColorTrack(Rig + "/core").Key(0, Color.white).Key(1, new Color(1, 1, 1, 0)));

        // The Dead parameter stays true after death; if the state could enter itself, the fall
        // would keep starting over.
        c.AddAnyStateTransition("Dead").When("Dead").canTransitionToSelf = false;
        // Attack starts only from Idle, so a trigger set while an attack is still playing waits
        // for the return to Idle.
        c.AddTransition("Idle", "Attack").When("Attack");
        c.defaultState = "Idle";
        // The building above runs outside the lock, so two first calls at the same time may each
        // build a machine; the later one stays in the cache.
        lock (Controllers) Controllers[kind] = c;
        return c;
    }
}
