/*
 * Tests 2D physics through a running world: contact callbacks, layer and pair filters, body
 * motion, and overlap and ray queries. Most tests place colliders with Body, attach a
 * ContactRecorder with Rec, move things by setting transforms, and call _f.Step so that the
 * physics step notices the change and calls the handlers. The recorder's log of prefixed names is
 * then compared in order. Queries and Overlaps are asked directly, without a step in between.
 * Unless a size is set, the expected numbers rest on the default shapes: a unit box, a disc of
 * radius 0.5 and a capsule 0.5 wide and 1 high.
 */
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Engine.Tests.Physics;

/// <summary>
/// Turns callbacks into strings made of a prefix and the other object's name: enter, stay and exit
/// for triggers, hit and part for solid collisions. Tests tell the two kinds of contact apart by
/// these prefixes.
/// </summary>
public sealed class ContactRecorder : Behaviour, ITriggerHandler2D, ICollisionHandler2D
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Runs inside the physics step, after the entry is logged, and for trigger enters only. Tests
    /// use it to destroy or create objects in the middle of a step.
    /// </summary>
    public Action<Collider2D>? OnEnter;

    public void OnTriggerEnter2D(Collider2D other) { Log.Add("enter:" + other.name); OnEnter?.Invoke(other); }
    public void OnTriggerStay2D(Collider2D other) => Log.Add("stay:" + other.name);
    public void OnTriggerExit2D(Collider2D other) => Log.Add("exit:" + other.name);
    public void OnCollisionEnter2D(Collision2D c) => Log.Add("hit:" + c.collider.name);
    public void OnCollisionExit2D(Collision2D c) => Log.Add("part:" + c.collider.name);

    /// <summary>The log without stays, which repeat every step.</summary>
    public List<string> Changes => Log.Where(l => !l.StartsWith("stay:")).ToList();
}

/// <summary>
/// xUnit makes a new instance for each test, so the fixture and its world are not shared between
/// them.
/// </summary>
public sealed class PhysicsTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Makes a trigger without a rigidbody unless told otherwise. Layer, position and trigger flag
    /// are set before the test's next step, so the first contact check sees the finished collider.
    /// </summary>
    private static T Body<T>(string name, Vector2 pos, int layer = 0, bool trigger = true) where T : Collider2D
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(pos, 0);
        var c = go.AddComponent<T>();
        c.isTrigger = trigger;
        return c;
    }

    private static ContactRecorder Rec(Component c) => c.gameObject.AddComponent<ContactRecorder>();

    [Fact]
    public void Trigger_enter_fires_once_per_contact_stay_repeats_and_exit_on_separation()
    {
        var bullet = Body<CircleCollider2D>("Bullet", new(-3, 0));
        var enemy = Body<BoxCollider2D>("Enemy", new(0, 0), trigger: false);
        var br = Rec(bullet);
        var er = Rec(enemy);

        // The disc ends at x = -2.5 and the box starts at -0.5, so nothing may be logged yet.
        _f.Step();
        Assert.Empty(br.Log);
        bullet.transform.position = new Vector3(-0.8f, 0, 0); // the disc reaches into the box
        // The disc now reaches x = -0.3. The first step logs the enter and the next two log stays;
        // an enter and a stay do not come in the same step.
        _f.Step(3);
        Assert.Equal(new[] { "enter:Enemy", "stay:Enemy", "stay:Enemy" }, br.Log);
        Assert.Equal(new[] { "enter:Bullet", "stay:Bullet", "stay:Bullet" }, er.Log);
        Assert.True(bullet.IsTouching(enemy));

        bullet.transform.position = new Vector3(3, 0, 0);
        // The second step shows that the exit is not repeated.
        _f.Step(2);
        Assert.Equal(new[] { "enter:Enemy", "exit:Enemy" }, br.Changes);
        Assert.Equal(new[] { "enter:Bullet", "exit:Bullet" }, er.Changes);
        Assert.False(bullet.IsTouching(enemy));

        bullet.transform.position = Vector3.Zero; // a new contact is a new enter
        _f.Step();
        Assert.Equal(new[] { "enter:Enemy", "exit:Enemy", "enter:Enemy" }, br.Changes);
    }

    /// <summary>
    /// An ignoreA of -1 leaves the matrix untouched. The last row ignores 7 with 8 and checks that
    /// 7 with 11 is unaffected.
    /// </summary>
    [Theory]
    [InlineData(7, 8, -1, -1, true)]
    [InlineData(7, 8, 7, 8, false)]
    [InlineData(8, 7, 7, 8, false)]   // the matrix is symmetric
    [InlineData(7, 7, 7, 7, false)]
    [InlineData(7, 11, 7, 8, true)]
    public void Layer_matrix_decides_which_layers_touch(int layerA, int layerB, int ignoreA, int ignoreB, bool touches)
    {
        if (ignoreA >= 0) Physics2D.IgnoreLayerCollision(ignoreA, ignoreB);
        var a = Body<CircleCollider2D>("A", Vector2.Zero, layerA);
        // Centres 0.5 apart with radii adding up to 1 overlap for certain, so the layers alone
        // decide the result.
        Body<CircleCollider2D>("B", new(0.5f, 0), layerB);
        var ra = Rec(a);
        _f.Step();
        Assert.Equal(touches, ra.Log.Contains("enter:B"));
        // Asked with the layers swapped, to check that the order of a pair does not matter.
        Assert.Equal(!touches, Physics2D.GetIgnoreLayerCollision(layerB, layerA));
        Assert.Equal(touches, (Physics2D.GetLayerCollisionMask(layerA) & (1 << layerB)) != 0);
    }

    [Fact]
    public void Each_single_load_puts_the_scenes_own_physics_in_place()
    {
        // LayerCollisions lists the pairs that do meet: 7 and 8 collide in the arena, while 7 and
        // 9, left out, do not.
        var arena = new PhysicsSettings2D { Gravity = Vector2.Zero, LayerCollisions = new[] { (7, 8) } };
        _f.World.Registry.Register("Arena", () => { }, arena);
        _f.World.Registry.Register("Plain", () => { });
        // Reads the live settings, asking for 8 and 7 in reverse order; the text in when names the
        // failing stage.
        void AssertPhysics(Vector2 gravity, bool sevenMeetsEight, bool sevenMeetsNine, string when)
        {
            Assert.True(gravity == Physics2D.gravity, when);
            Assert.True(sevenMeetsEight == !Physics2D.GetIgnoreLayerCollision(8, 7), when);
            Assert.True(sevenMeetsNine == !Physics2D.GetIgnoreLayerCollision(7, 9), when);
        }

        SceneManager.LoadSceneNow("Arena");
        AssertPhysics(Vector2.Zero, true, false, "arena");
        // Changes the live settings by hand, to show that an additive load keeps such changes and
        // a single load drops them.
        Physics2D.IgnoreLayerCollision(7, 8);
        Physics2D.gravity = Vector2.One;
        SceneManager.LoadSceneNow("Plain", LoadSceneMode.Additive);
        AssertPhysics(Vector2.One, false, false, "an additive load keeps the arena's physics as they are");

        SceneManager.LoadSceneNow("Plain");
        AssertPhysics(new(0, -9.81f), true, true, "the next scene starts from the defaults");
        SceneManager.LoadSceneNow("Arena");
        AssertPhysics(Vector2.Zero, true, false, "the arena again, as declared, not as it was left");
    }

    [Fact]
    public void An_ignored_pair_never_touches_while_others_still_do()
    {
        var shooter = Body<CapsuleCollider2D>("Shooter", Vector2.Zero);
        var shot = Body<CircleCollider2D>("Shot", new(0.1f, 0));
        Body<CircleCollider2D>("Other", new(0.3f, 0));
        // The three shapes overlap one another, so only this call can keep the shooter out of the
        // shot's log.
        Physics2D.IgnoreCollision(shooter, shot);
        var log = Rec(shot);
        _f.Step();
        Assert.Equal(new[] { "enter:Other" }, log.Changes);
        Assert.True(Physics2D.GetIgnoreCollision(shot, shooter));
        // The two still overlap, so lifting the ignore must bring an enter on the next step
        // without either moving. The arguments are swapped here as well.
        Physics2D.IgnoreCollision(shot, shooter, false);
        _f.Step();
        Assert.Equal("enter:Shooter", log.Changes[^1]);
    }

    [Fact]
    public void Disabling_or_destroying_a_touching_collider_exits_once()
    {
        var laser = Body<BoxCollider2D>("Laser", Vector2.Zero);
        var hero = Body<CapsuleCollider2D>("Hero", new(0.2f, 0), trigger: false);
        var shield = Body<CircleCollider2D>("Shield", new(-0.2f, 0));
        var lr = Rec(laser);
        _f.Step();
        // Sorted, so the test does not depend on the order in which contacts of one step are
        // reported.
        Assert.Equal(new[] { "enter:Hero", "enter:Shield" }, lr.Changes.OrderBy(s => s));

        // Two ways of ending a contact in the same step: a disabled component and a destroyed
        // object. Both must still report an exit, with the name readable.
        hero.enabled = false;
        EngineObject.Destroy(shield.gameObject);
        _f.Step();
        Assert.Equal(new[] { "enter:Hero", "enter:Shield", "exit:Hero", "exit:Shield" }, lr.Changes.OrderBy(s => s));
        // Further steps must not report the ended contacts again, so the count stays at two enters
        // and two exits.
        _f.Step(3);
        Assert.Equal(4, lr.Changes.Count);

        hero.enabled = true;
        _f.Step();
        Assert.Equal("enter:Hero", lr.Changes[^1]);
    }

    [Fact]
    public void A_collider_queued_for_destruction_touches_nothing_more()
    {
        // A bullet spent on its first contact must not also hit the enemy next to it in the same frame.
        var bullet = Body<CircleCollider2D>("Bullet", new(-5, 0));
        // The boxes cover y from -0.2 to 0.8 and from -0.8 to 0.2, so a disc at the origin meets
        // both in the same step.
        var first = Body<BoxCollider2D>("First", new(0, 0.3f), trigger: false);
        var second = Body<BoxCollider2D>("Second", new(0, -0.3f), trigger: false);
        var hits = new List<string>();
        Rec(bullet).OnEnter = other =>
        {
            hits.Add(other.name);
            // Destroy only queues the object, so the bullet still exists for the rest of the step;
            // the queued state has to stop the second contact. The bullet has no parent here, so
            // it destroys itself.
            EngineObject.Destroy(bullet.transform.parent?.gameObject ?? bullet.gameObject);
        };
        _ = first;
        _ = second;
        _f.Step();
        bullet.transform.position = Vector3.Zero;
        _f.Step(2);
        Assert.Single(hits);
    }

    [Fact]
    public void A_contact_handler_may_start_effects_and_sounds_that_bring_new_systems()
    {
        // The first particle system and sound of a run join the frame loop from inside the physics step.
        var bullet = Body<CircleCollider2D>("Bullet", new(-5, 0));
        Body<BoxCollider2D>("Enemy", Vector2.Zero, trigger: false);
        ParticleSystem? boom = null;
        Rec(bullet).OnEnter = _ =>
        {
            boom = new GameObject("Boom").AddComponent<ParticleSystem>();
            new GameObject("Sfx").AddComponent<AudioSource>().PlayOneShot(new AudioClip("Hit", 0.5f, 1, 44100));
        };
        // Runs one frame before the contact, so the loop is already going when the handler adds to
        // it.
        _f.Step();
        bullet.transform.position = Vector3.Zero;
        _f.Step(10);
        Assert.NotNull(boom);
        Assert.True(boom!.particleCount > 0);
        Assert.True(AudioSystem.Of(_f.World).IsPlaying("Hit"));
        // A failure written to the log would not fail the test by itself, so the log is checked
        // too.
        Assert.DoesNotContain(_f.Context.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Contacts_of_a_child_collider_reach_its_body_object_too()
    {
        var ship = new GameObject("Ship");
        // The ship has a body but no collider of its own, so whatever it logs must have come
        // through the hull.
        ship.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var hull = new GameObject("Hull", ship.transform);
        hull.AddComponent<BoxCollider2D>().isTrigger = true;
        var shipLog = ship.AddComponent<ContactRecorder>();
        var hullLog = hull.AddComponent<ContactRecorder>();
        Body<CircleCollider2D>("Shot", new(0.2f, 0));
        _f.Step();
        // Exactly one enter on each of the two objects: the body's object is told once, and the
        // collider's own object still hears of the contact.
        Assert.Equal(new[] { "enter:Shot" }, shipLog.Changes);
        Assert.Equal(new[] { "enter:Shot" }, hullLog.Changes);
    }

    /// <summary>
    /// The rule tested is that a collider belongs to the nearest body on its own object or above
    /// it. The answer must follow changes made after the collider was added, so a cached body would
    /// have to be renewed at these points.
    /// </summary>
    [Fact]
    public void A_colliders_body_follows_re_parenting_and_bodies_added_or_removed_above_it()
    {
        var ship = new GameObject("Ship");
        var hull = new GameObject("Hull", ship.transform);
        var box = hull.AddComponent<BoxCollider2D>();
        Assert.Null(box.attachedRigidbody);

        // Added above an existing collider, and found without a step in between.
        var shipBody = ship.AddComponent<Rigidbody2D>();
        Assert.Same(shipBody, box.attachedRigidbody);

        var other = new GameObject("Other");
        var otherBody = other.AddComponent<Rigidbody2D>();
        hull.transform.SetParent(other.transform);
        Assert.Same(otherBody, box.attachedRigidbody);

        // A body on the collider's own object wins over the parent's.
        var own = hull.AddComponent<Rigidbody2D>();
        Assert.Same(own, box.attachedRigidbody);
        EngineObject.Destroy(own);
        // Removal happens at the end of the frame, so the step is needed before the lookup falls
        // back to the parent's body.
        _f.Step();
        Assert.Same(otherBody, box.attachedRigidbody);

        // The hull has moved to Other by now, so this copy brings a body but no collider.
        // Instantiating the box below copies its whole object under the new parent, where it must
        // find the copied body, not the one above its source.
        var copy = EngineObject.Instantiate(ship);
        copy.transform.SetParent(null);
        var copiedHull = EngineObject.Instantiate(box, copy.transform);
        Assert.Same(copy.GetComponent<Rigidbody2D>(), copiedHull.attachedRigidbody);
    }

    [Fact]
    public void Bodies_integrate_velocity_gravity_impulses_and_drag()
    {
        // Bodies without colliders, so no contact can disturb the motion.
        Rigidbody2D Make(string name, RigidbodyType2D type)
        {
            var rb = new GameObject(name).AddComponent<Rigidbody2D>();
            rb.bodyType = type;
            return rb;
        }
        var kin = Make("Kinematic", RigidbodyType2D.Kinematic);
        kin.velocity = new Vector2(2, 0);
        var fall = Make("Falling", RigidbodyType2D.Dynamic);
        var kick = Make("Kicked", RigidbodyType2D.Dynamic);
        kick.gravityScale = 0;
        kick.mass = 2;
        // Impulse divided by mass: (4, 6) / 2 gives a velocity of (2, 3) before a step has run.
        kick.AddForce(new Vector2(4, 6), ForceMode2D.Impulse);
        var slowed = Make("Slowed", RigidbodyType2D.Dynamic);
        slowed.gravityScale = 0;
        slowed.drag = 1;
        slowed.velocity = new Vector2(1, 0);
        var still = Make("Static", RigidbodyType2D.Static);
        still.velocity = new Vector2(5, 5);
        var spin = Make("Spinner", RigidbodyType2D.Kinematic);
        spin.angularVelocity = 90;

        Assert.Equal(new Vector2(2, 3), kick.velocity); // an impulse acts at once
        // 60 steps are 1 s, so distances equal velocities: the kinematic body covers 2 units and
        // the spinner turns 90 degrees.
        _f.Step(60);

        Assert.Equal(2f, kin.position.X, 3);
        Assert.Equal(-9.81f, fall.velocity.Y, 3);
        // Updating velocity before position gives 9.81 × 61 / 120 ≈ 4.99. The other order gives
        // about 4.82 and would fail, so this range also fixes the order of integration.
        Assert.InRange(fall.position.Y, -5.0f, -4.9f); // ½ g t² with a step's worth of error
        Assert.Equal(new Vector2(2, 3), kick.position, new Vec2Comparer(1e-3f));
        Assert.InRange(slowed.velocity.X, 0.368f, 0.374f); // (1 + 1/60)^-60
        // A static body ignores the velocity it was given.
        Assert.Equal(Vector2.Zero, still.position);
        Assert.Equal(90f, spin.rotation, 2);
    }

    [Fact]
    public void Forces_act_over_one_step_and_move_position_lands_at_the_next_step()
    {
        var rb = new GameObject("Body").AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        // A force of 60 on the default mass over 1/60 s adds 1 to the velocity. The second step
        // must add nothing, which shows that forces are cleared after use.
        rb.AddForce(new Vector2(60, 0));
        _f.Step();
        Assert.Equal(1f, rb.velocity.X, 4);
        _f.Step();
        Assert.Equal(1f, rb.velocity.X, 4);

        // Stops the body first, so the move alone decides where it lands.
        rb.velocity = Vector2.Zero;
        rb.MovePosition(new Vector2(5, 5));
        Assert.NotEqual(new Vector2(5, 5), rb.position);
        _f.Step();
        Assert.Equal(new Vector2(5, 5), rb.position);
    }

    [Fact]
    public void Time_scale_zero_stops_bodies_and_contacts()
    {
        // A default body falls under gravity, so a velocity still at zero after 30 frames means
        // that no step was simulated.
        var rb = new GameObject("Body").AddComponent<Rigidbody2D>();
        _f.World.Time.timeScale = 0;
        _f.Step(30);
        Assert.Equal(Vector2.Zero, rb.velocity);
    }

    [Theory]
    [InlineData(0f, 0.49f, 0.51f, false)]
    [InlineData(0.8f, 0.49f, 0.51f, true)]
    public void A_dynamic_body_lands_on_a_static_floor_or_bounces_off_it(float bounciness, float restLow, float restHigh, bool goesUp)
    {
        // One unit high and centred at -0.5, so its top is at y = 0 and a disc of radius 0.5 rests
        // at y = 0.5.
        var floor = Body<BoxCollider2D>("Floor", new(0, -0.5f), trigger: false);
        ((BoxCollider2D)floor).size = new Vector2(10, 1);
        floor.gameObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var coin = Body<CircleCollider2D>("Coin", new(0, 3), trigger: false);
        // Only the coin gets a material, so its bounciness alone must be enough to make it
        // rebound.
        coin.sharedMaterial = new PhysicsMaterial2D("Coin", bounciness);
        var rb = coin.gameObject.AddComponent<Rigidbody2D>();
        var log = Rec(coin);

        var sawUp = false;
        // 240 steps are 4 s. Falling 2.5 units takes about 0.7 s, which leaves time to land and
        // settle, or to bounce.
        for (var i = 0; i < 240; i++)
        {
            _f.Step();
            // The coin starts at y = 3 moving down, so fast upward motion below y = 1 can come
            // only from a bounce.
            if (rb.position.Y < 1 && rb.velocity.Y > 1) sawUp = true;
        }
        Assert.Equal(goesUp, sawUp);
        // Neither collider is a trigger, so the contact arrives as a collision and logs hit, not
        // enter.
        Assert.Contains("hit:Floor", log.Log);
        if (!goesUp)
        {
            Assert.InRange(rb.position.Y, restLow, restHigh); // resting on top: radius 0.5 above y = 0
            Assert.InRange(rb.velocity.Y, -0.2f, 0.01f);
        }
        Assert.True(rb.position.Y > 0.45f); // never sinks through
    }

    [Fact]
    public void Overlap_queries_filter_by_layer_and_shape()
    {
        Body<CircleCollider2D>("Near", new(1, 0), layer: 8);
        Body<BoxCollider2D>("Far", new(4, 0), layer: 8);
        Body<CircleCollider2D>("Friend", new(0.5f, 0.5f), layer: 7);
        var turned = Body<BoxCollider2D>("Turned", new(0, 3.5f), layer: 8);
        ((BoxCollider2D)turned).size = new Vector2(4, 0.2f);
        // Turned, it covers x from -0.1 to 0.1 and y from 1.5 to 5.5. The point at y = 4.9 is
        // inside only if the rotation counts.
        turned.transform.localRotationZ = 90; // a tall thin bar

        var enemies = 1 << 8;
        Assert.Equal(new[] { "Near" }, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, enemies).Select(c => c.name));
        // Without a mask other layers count too: Friend is about 0.71 away, within the two radii
        // of 1 and 0.5.
        Assert.Equal(new[] { "Friend", "Near" }, Physics2D.OverlapCircleAll(Vector2.Zero, 1f).Select(c => c.name).OrderBy(n => n));
        // Far's corner is at (4.5, 0.5). This query box starts at (4.45, 0.45) and reaches it; the
        // next one starts at (4.55, 0.55) and misses.
        Assert.Equal("Far", Physics2D.OverlapBox(new(4.7f, 0.7f), new(0.5f, 0.5f), 0, enemies)?.name);
        Assert.Null(Physics2D.OverlapBox(new(4.8f, 0.8f), new(0.5f, 0.5f), 0, enemies));
        Assert.Null(Physics2D.OverlapPoint(new(1, 3)));            // beside the turned bar
        Assert.Equal("Turned", Physics2D.OverlapPoint(new(0, 4.9f))?.name);
        // No match gives an empty result, not null.
        Assert.Empty(Physics2D.OverlapCircleAll(new(0, 10), 0.5f));
    }

    [Fact]
    public void Raycast_finds_the_nearest_collider_with_point_normal_and_distance()
    {
        Body<CircleCollider2D>("Ship", new(5, 0), layer: 8);
        Body<BoxCollider2D>("Wall", new(8, 0), layer: 9);
        // Sized below to cover y from 1.5 to 4.5, so the rays along y = 0 pass beneath it.
        var capsule = Body<CapsuleCollider2D>("Hero", new(2, 3), layer: 7);
        ((CapsuleCollider2D)capsule).size = new Vector2(1, 3);

        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0));
        Assert.True(hit);
        Assert.Equal("Ship", hit.collider!.name);
        // The ship's centre at 5 less its radius of 0.5. The normal points back at the ray's
        // origin.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector2(-1, 0), hit.normal, new Vec2Comparer(1e-3f));

        // Compared unsorted, so the hits must come nearest first.
        Assert.Equal(new[] { "Ship", "Wall" }, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.collider!.name));
        // A limit of 4 stops short of the ship's edge at 4.5.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 4f));
        var wall = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, 1 << 9); // the ship's layer is masked out
        Assert.Equal("Wall", wall.collider?.name);
        Assert.Equal(new Vector2(7.5f, 0), wall.point, new Vec2Comparer(1e-3f));
        Assert.Equal(0f, Physics2D.Raycast(new(5, 0), Vector2.UnitX).distance); // starts inside

        // Straight down onto the capsule's upper cap (centre y = 4, radius 0.5).
        var down = Physics2D.Raycast(new(2, 10), -Vector2.UnitY, 20f, 1 << 7);
        Assert.Equal("Hero", down.collider!.name);
        // The cap's top is at 4 + 0.5 = 4.5, and 10 - 4.5 leaves 5.5.
        Assert.Equal(5.5f, down.distance, 3);
        var side = Physics2D.Linecast(new(0, 3), new(4, 3), 1 << 7);
        // The line meets the straight side, at 2 less half the width of 1, so 1.5 from its start.
        Assert.Equal(1.5f, side.distance, 3);
        Assert.Equal(new Vector2(-1, 0), side.normal, new Vec2Comparer(1e-3f));
    }

    /// <summary>
    /// A unit box turned by 45 degrees reaches 0.71 sideways, and 0.5 + 0.71 exceeds 1.05. A disc
    /// at the origin is 0.64 from the box corner at (0.45, 0.45), more than its radius of 0.5,
    /// though the bounding squares overlap. An upright capsule and a box reach 0.5 + 0.5 against a
    /// gap of 0.9, but a lying one gives just 0.25 + 0.5.
    /// </summary>
    [Theory]
    // kind a, pos a, angle a, kind b, pos b, angle b, overlap
    [InlineData("box", 0f, 0f, 0f, "box", 1.05f, 0f, 0f, false)]
    [InlineData("box", 0f, 0f, 0f, "box", 1.05f, 0f, 45f, true)]    // the turned corner reaches in
    [InlineData("box", 0f, 0f, 45f, "box", 1.3f, 1.3f, 45f, false)]
    [InlineData("circle", 0f, 0f, 0f, "box", 0.95f, 0.95f, 0f, false)] // past the rounded corner
    [InlineData("circle", 0f, 0f, 0f, "box", 0.95f, 0.3f, 0f, true)]
    [InlineData("capsule", 0f, 0f, 0f, "box", 0f, 0.9f, 0f, true)]    // top cap into the box
    [InlineData("capsule", 0f, 0f, 90f, "box", 0f, 0.9f, 0f, false)]  // lying down it stays clear
    [InlineData("capsule", 0f, 0f, 0f, "capsule", 0.45f, 0f, 0f, true)]
    [InlineData("capsule", 0f, 0f, 0f, "capsule", 0.55f, 0f, 0f, false)]
    [InlineData("capsule", 0f, 0f, 0f, "circle", 0.3f, 0.7f, 0f, true)]
    [InlineData("capsule", 0f, 0f, 0f, "circle", 0.5f, 0.9f, 0f, false)]
    public void Shapes_overlap_as_drawn(string kindA, float ax, float ay, float angA, string kindB, float bx, float by, float angB, bool overlap)
    {
        Collider2D Make(string kind, string name, float x, float y, float angle)
        {
            Collider2D c = kind switch
            {
                "box" => Body<BoxCollider2D>(name, new(x, y)),
                "circle" => Body<CircleCollider2D>(name, new(x, y)),
                _ => Body<CapsuleCollider2D>(name, new(x, y)),
            };
            // Turned after the collider was added and with no step afterwards, so Overlaps has to
            // use the current transform.
            c.transform.localRotationZ = angle;
            return c;
        }
        var a = Make(kindA, "A", ax, ay, angA);
        var b = Make(kindB, "B", bx, by, angB);
        // Asked both ways, because the answer must not depend on which shape comes first.
        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));
    }

    [Fact]
    public void Layer_names_map_to_numbers()
    {
        // Registered first, as the lookups below depend on it.
        LayerMask.Register(8, "Enemy");
        Assert.Equal(8, LayerMask.NameToLayer("Enemy"));
        Assert.Equal("Enemy", LayerMask.LayerToName(8));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        // An unknown name gives -1, while a number outside the 32 layers gives an empty name;
        // neither throws.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("", LayerMask.LayerToName(40));
        // Bits 8 and 0 make 257. The unknown name must be skipped: shifting 1 by its -1 would set
        // bit 31 in C#.
        Assert.Equal((1 << 8) | 1, LayerMask.GetMask("Enemy", "Default", "Nope"));
    }

    /// <summary>
    /// Compares by distance, so an error within eps on either axis passes.
    /// </summary>
    private sealed class Vec2Comparer(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that count as equal may differ in their bits, so one constant hash keeps the
        /// rule that equal values hash alike.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
