/*
 * Runs a world's collision step and answers its overlap and ray queries. Colliders and bodies
 * register here, and FixedStep moves the bodies, takes a snapshot of the shapes, corrects that
 * snapshot while separating, then compares it pair by pair. Contacts persist between steps under a
 * key made from both collider ids, and a step stamp tells which of them are still touching.
 * Detection only queues events; handlers run afterwards, so they can disable or destroy objects
 * without disturbing the loops over colliders. Queries build shapes afresh and do not use the
 * snapshot.
 */
using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// The 2-D physics of one world, run at each fixed step: integrates bodies, pushes dynamic bodies out of solid
/// non-dynamic colliders, finds touching collider pairs (sweep along X) and raises enter/stay/exit per pair.
/// Trigger contacts need no body on either side. Not a general solver: dynamic bodies pass through each other, and
/// there is no continuous collision, joints or stacking.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    private readonly List<Collider2D> _colliders = new();
    /// <summary>
    /// Mirrors the list for quick membership tests, while the list keeps a stable order for loops
    /// and queries. Both must change together; the bodies are held the same way.
    /// </summary>
    private readonly HashSet<Collider2D> _colliderSet = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly HashSet<Rigidbody2D> _bodySet = new();
    /// <summary>
    /// Entry a has bit b set when layers a and b meet. Writes go in pairs, so entry b has bit a set
    /// too.
    /// </summary>
    private readonly int[] _layerMasks = Enumerable.Repeat(~0, 32).ToArray();
    private readonly Dictionary<long, Contact> _contacts = new();
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly List<Entry> _entries = new();
    // The sweep order: entries by the left edge of their shapes, sorted as plain numbers rather than as whole entries.
    private float[] _sweepKeys = new float[64];
    private int[] _sweepOrder = new int[64];
    /// <summary>
    /// Filled by Detect and delivered in the same step.
    /// </summary>
    private readonly List<ContactEvent> _events = new();
    /// <summary>
    /// Exits caused by removing a collider, which can happen inside a handler or between steps;
    /// they wait here for the next delivery.
    /// </summary>
    private readonly List<ContactEvent> _pending = new();
    private readonly List<long> _stale = new();
    private readonly List<Behaviour> _handlers = new();
    /// <summary>
    /// Number of the current step, compared with Contact.Stamp to find contacts that were not
    /// renewed.
    /// </summary>
    private int _step;
    private bool _delivering;

    public override int Order => -100;

    public static PhysicsSystem Of(World world) => world.GetSystem<PhysicsSystem>() ?? world.AddSystem(new PhysicsSystem());

    public Vector2 gravity { get; set; } = PhysicsSettings2D.DefaultGravity;
    /// <summary>Whether queries report trigger colliders.</summary>
    public bool queriesHitTriggers { get; set; } = true;
    public int ColliderCount => _colliders.Count;
    public int ContactCount => _contacts.Count;

    // ----- layer matrix -----

    /// <summary>Replaces the gravity and the whole layer matrix with the settings' (a scene load does this).</summary>
    public void Apply(PhysicsSettings2D settings)
    {
        gravity = settings.Gravity;
        // With no list, the matrix starts full; with a list, it starts empty and only the listed
        // pairs are switched on. The pair (8, 9) sets bit 9 in entry 8 and bit 8 in entry 9.
        Array.Fill(_layerMasks, settings.LayerCollisions == null ? ~0 : 0);
        foreach (var (a, b) in settings.LayerCollisions ?? Array.Empty<(int, int)>()) IgnoreLayerCollision(a, b, false);
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // A layer outside 0..31 is ignored, because C# wraps shift counts: 1 << 32 would change
        // layer 0's bit.
        if (a is < 0 or > 31 || b is < 0 or > 31) return;
        if (ignore) { _layerMasks[a] &= ~(1 << b); _layerMasks[b] &= ~(1 << a); }
        else { _layerMasks[a] |= 1 << b; _layerMasks[b] |= 1 << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        a is >= 0 and <= 31 && b is >= 0 and <= 31 && (_layerMasks[a] & (1 << b)) == 0;

    public int GetLayerCollisionMask(int layer) => layer is >= 0 and <= 31 ? _layerMasks[layer] : 0;

    /// <summary>Sets which layers a layer meets; the matrix stays symmetric.</summary>
    public void SetLayerCollisionMask(int layer, int mask)
    {
        if (layer is < 0 or > 31) return;
        // Goes through IgnoreLayerCollision for all 32 layers so that the other layers' masks are
        // updated as well. Writing the one entry directly would break the symmetry.
        for (var other = 0; other < 32; other++) IgnoreLayerCollision(layer, other, (mask & (1 << other)) == 0);
    }

    /// <summary>Keeps two colliders from touching (a bullet and its shooter), or lets them touch again. The setting lasts
    /// while both stay enabled; disabling either forgets it.</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        if (a is null || b is null) return;
        if (ignore) _ignoredPairs.Add(Key(a, b));
        else _ignoredPairs.Remove(Key(a, b));
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) => a is not null && b is not null && _ignoredPairs.Contains(Key(a, b));

    private bool LayersMeet(int a, int b) => a is >= 0 and <= 31 && b is >= 0 and <= 31 && (_layerMasks[a] & (1 << b)) != 0;

    // ----- membership -----

    internal void AddCollider(Collider2D c)
    {
        // Adding a collider twice has no effect, so it cannot appear twice in the sweep.
        if (_colliderSet.Add(c)) _colliders.Add(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!_colliderSet.Remove(c)) return;
        _colliders.Remove(c);
        // A collider that goes away while touching ends its contacts.
        foreach (var (key, contact) in _contacts)
            if (contact.A == c || contact.B == c)
            {
                // Keys are gathered first and removed after the loop, so the dictionary does not
                // change while it is being enumerated.
                _stale.Add(key);
                // The exit is queued, not sent, since this may run inside a handler. It keeps the
                // contact's stored order and kind.
                _pending.Add(new ContactEvent(Phase.Exit, contact.A, contact.B, contact.Trigger));
            }
        foreach (var k in _stale) _contacts.Remove(k);
        _stale.Clear();
        // Unpacks the key built by Key: the smaller id is in the upper 32 bits and the larger in
        // the lower 32.
        if (_ignoredPairs.Count > 0) _ignoredPairs.RemoveWhere(k => (int)(k >> 32) == c._id || (int)(uint)k == c._id);
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (_bodySet.Add(b)) _bodies.Add(b);
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        if (_bodySet.Remove(b)) _bodies.Remove(b);
    }

    internal bool HasContact(Collider2D a, Collider2D b) => _contacts.ContainsKey(Key(a, b));

    internal bool TouchesLayers(Collider2D c, int mask)
    {
        foreach (var contact in _contacts.Values)
        {
            // The collider on the far side of the contact, or null when c takes no part in it.
            var other = contact.A == c ? contact.B : contact.B == c ? contact.A : null;
            if (other != null && (mask & (1 << other.gameObject.layer)) != 0) return true;
        }
        return false;
    }

    // ----- the step -----

    public override void FixedStep(World world, float dt)
    {
        // The order matters. Exits left from before the step go out first, so they precede its new
        // events. The step number rises before Detect stamps contacts with it. Shapes are
        // collected after the bodies move, and Detect sees them after separation. The last call
        // sends exits that this step's handlers caused.
        Deliver(world, _pending);
        _step++;
        Integrate(dt);
        Collect();
        Separate();
        Detect();
        Deliver(world, _events);
        Deliver(world, _pending);
    }

    /// <summary>
    /// Sends exits queued since the last delivery, so they do not have to wait for another fixed
    /// step.
    /// </summary>
    public override void EndOfFrame(World world) => Deliver(world, _pending);

    private void Integrate(float dt)
    {
        foreach (var b in _bodies)
        {
            if (!b._running || b._destroyed || !b.simulated) continue;
            // A static body drops its forces and move requests, so they cannot pile up and take
            // effect if its type changes later.
            if (b.bodyType == RigidbodyType2D.Static)
            {
                b._force = default;
                b._torque = 0;
                b._movePosition = null;
                b._moveRotation = null;
                continue;
            }
            var dynamic = b.bodyType == RigidbodyType2D.Dynamic;
            // A requested position replaces velocity movement for this step: gravity, force and
            // drag are not applied, and the velocity stays as it was.
            if (b._movePosition is { } target)
            {
                b.position = target;
                b._movePosition = null;
            }
            else
            {
                var v = b.velocity;
                if (dynamic)
                {
                    // Velocity is updated before position. From rest, with gravity -9.81, scale 1
                    // and dt 0.02, v becomes -0.1962 and the body moves -0.003924. Bodies that are
                    // not dynamic skip this and move at their set velocity.
                    v += (gravity * b.gravityScale + b._force / b.mass) * dt;
                    // Dividing slows the body without ever reversing it, however large the drag:
                    // drag 5 at dt 0.02 divides by 1.1.
                    if (b.drag > 0) v /= 1 + b.drag * dt;
                    b.velocity = v;
                }
                if (v != Vector2.Zero) b.position += v * dt;
            }
            // A requested rotation is applied even when freezeRotation is set.
            if (b._moveRotation is { } rot)
            {
                b.rotation = rot;
                b._moveRotation = null;
            }
            else if (!b.freezeRotation)
            {
                var w = b.angularVelocity;
                if (dynamic)
                {
                    w += b._torque / b.mass * dt;
                    if (b.angularDrag > 0) w /= 1 + b.angularDrag * dt;
                    b.angularVelocity = w;
                }
                if (w != 0) b.rotation += w * dt;
            }
            else b.angularVelocity = 0;
            // Forces last for one step and must be added again to keep pushing.
            b._force = default;
            b._torque = 0;
        }
    }

    private void Collect()
    {
        _entries.Clear();
        foreach (var c in _colliders)
        {
            if (!c._running || c._destroyed) continue;
            var body = c.attachedRigidbody;
            // Colliders of a body that is not simulated or not running are left out. Their
            // contacts are then not renewed, so Detect ends them.
            if (body != null && (!body.simulated || !body._running)) continue;
            // The destruction check walks up the parents, so its result is stored once per step
            // instead of being repeated for each pair.
            _entries.Add(new Entry(c, body, c.RefreshShape(), Doomed(c)));
        }
    }

    /// <summary>Pushes dynamic bodies out of solid colliders that are not dynamic, and takes the speed into the surface away.</summary>
    private void Separate()
    {
        var n = _entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = _entries[i];
            // Only solid colliders of dynamic bodies get pushed. The inner loop then skips
            // triggers, the body's own colliders and other dynamic bodies.
            if (e.Collider.isTrigger || e.Body == null || e.Body.bodyType != RigidbodyType2D.Dynamic) continue;
            for (var j = 0; j < n; j++)
            {
                var o = _entries[j];
                if (o.Collider.isTrigger || o.Body == e.Body) continue;
                if (o.Body != null && o.Body.bodyType == RigidbodyType2D.Dynamic) continue;
                if (!LayersMeet(e.Collider.gameObject.layer, o.Collider.gameObject.layer)) continue;
                if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(Key(e.Collider, o.Collider))) continue;
                // Read again from the list, because an earlier push in this loop may have moved
                // the entry; e still holds the old shape.
                var mine = _entries[i].Shape;
                if (!Geometry.Penetration(mine, o.Shape, out var normal, out var depth)) continue;
                var push = normal * depth;
                e.Body.position += push;
                var v = e.Body.velocity;
                var vn = Vector2.Dot(v, normal);
                // Only speed going into the surface is changed; a body already leaving keeps its
                // velocity.
                if (vn < 0)
                {
                    // The bouncier surface decides the bounce, and friction is the geometric mean
                    // of the two. A collider without a material counts as bounciness 0 and
                    // friction 0.4.
                    var bounce = MathF.Max(e.Collider.sharedMaterial?.bounciness ?? 0, o.Collider.sharedMaterial?.bounciness ?? 0);
                    var friction = MathF.Sqrt((e.Collider.sharedMaterial?.friction ?? 0.4f) * (o.Collider.sharedMaterial?.friction ?? 0.4f));
                    var dvn = -(1 + bounce) * vn;
                    var tangent = v - vn * normal;
                    var tl = tangent.Length();
                    // Friction removes sliding speed in proportion to the change along the normal,
                    // but no more than there is, so it cannot reverse the slide. With v (3, -4),
                    // normal (0, 1), no bounce and friction 0.4: dvn is 4, cut is 1.6 and v
                    // becomes (1.4, 0).
                    var cut = MathF.Min(tl, friction * dvn);
                    v += normal * dvn;
                    if (tl > 1e-6f) v -= tangent / tl * cut;
                    e.Body.velocity = v;
                }
                // Every collider of the pushed body moves with it.
                for (var k = 0; k < n; k++)
                    if (_entries[k].Body == e.Body) _entries[k] = _entries[k].Moved(push);
            }
        }
    }

    private void Detect()
    {
        var n = _entries.Count;
        // The two arrays grow together and at least double, so steps with a steady number of
        // colliders allocate nothing here. Slots past n hold old data, which is why the sort is
        // limited to n.
        if (_sweepKeys.Length < n)
        {
            _sweepKeys = new float[Math.Max(n, _sweepKeys.Length * 2)];
            _sweepOrder = new int[_sweepKeys.Length];
        }
        // The span reads entries in place without copying them. It is valid only while nothing is
        // added to or removed from _entries.
        var entries = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (var i = 0; i < n; i++)
        {
            _sweepKeys[i] = entries[i].Shape.Min.X;
            _sweepOrder[i] = i;
        }
        Array.Sort(_sweepKeys, _sweepOrder, 0, n);
        for (var i = 0; i < n; i++)
        {
            ref readonly var a = ref entries[_sweepOrder[i]];
            var reach = a.Shape.Max.X + Geometry.Touch;
            for (var j = i + 1; j < n; j++)
            {
                // Left edges are in ascending order, so once one lies beyond a's right edge plus
                // the touch margin, the later ones do too.
                if (_sweepKeys[j] > reach) break;
                ref readonly var b = ref entries[_sweepOrder[j]];
                // A pair with a collider on its way out is not renewed, so an existing contact
                // gets its exit below.
                if (a.Doomed || b.Doomed) continue;
                if (a.Collider.gameObject == b.Collider.gameObject) continue;
                if (a.Body != null && a.Body == b.Body) continue;
                if (!LayersMeet(a.Collider.gameObject.layer, b.Collider.gameObject.layer)) continue;
                if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(Key(a.Collider, b.Collider))) continue;
                var trigger = a.Collider.isTrigger || b.Collider.isTrigger;
                // Solid contacts are reported only where something moves.
                if (!trigger && !Moves(a.Body) && !Moves(b.Body)) continue;
                if (!Geometry.Overlaps(a.Shape, b.Shape)) continue;
                var key = Key(a.Collider, b.Collider);
                // The lower id comes first, whichever way the sweep met the pair, so events do not
                // depend on positions. The relative velocity is the second's minus the first's.
                var aFirst = a.Collider._id < b.Collider._id;
                var first = aFirst ? a.Collider : b.Collider;
                var second = aFirst ? b.Collider : a.Collider;
                var relative = aFirst ? Relative(a.Body, b.Body) : Relative(b.Body, a.Body);
                if (_contacts.TryGetValue(key, out var contact))
                {
                    contact.Stamp = _step;
                    // Uses the kind recorded at enter, so a contact whose isTrigger changes midway
                    // keeps reporting to the same interface until it exits.
                    _events.Add(new ContactEvent(Phase.Stay, first, second, contact.Trigger, relative));
                }
                else
                {
                    _contacts[key] = new Contact(first, second, trigger) { Stamp = _step };
                    _events.Add(new ContactEvent(Phase.Enter, first, second, trigger, relative));
                }
            }
        }
        // Contacts without this step's stamp were not found touching, so they end. Their exit
        // events carry a zero relative velocity.
        foreach (var (key, contact) in _contacts)
            if (contact.Stamp != _step)
            {
                _stale.Add(key);
                _events.Add(new ContactEvent(Phase.Exit, contact.A, contact.B, contact.Trigger));
            }
        foreach (var k in _stale) _contacts.Remove(k);
        _stale.Clear();
    }

    private static bool Moves(Rigidbody2D? b) => b != null && b.bodyType != RigidbodyType2D.Static;

    /// <summary>
    /// Velocity of b minus that of a; a collider without a body counts as standing still.
    /// </summary>
    private static Vector2 Relative(Rigidbody2D? a, Rigidbody2D? b) => (b?.velocity ?? Vector2.Zero) - (a?.velocity ?? Vector2.Zero);

    /// <summary>On its way out: the collider or an object above it is queued for destruction this frame.</summary>
    private static bool Doomed(Collider2D c)
    {
        if (c._destroyQueued) return true;
        for (var t = c.transform; t != null; t = t._parent)
            if (t.gameObject._destroyQueued) return true;
        return false;
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        // Ordering the ids makes the key the same for (a, b) and (b, a). Ids 3 and 7 give 3 * 2^32
        // + 7 = 12884901895.
        var lo = Math.Min(a._id, b._id);
        var hi = Math.Max(a._id, b._id);
        return ((long)lo << 32) | (uint)hi;
    }

    // ----- callbacks -----

    private void Deliver(World world, List<ContactEvent> events)
    {
        // A call made from inside a handler returns at once and leaves its events in their list
        // for a later delivery.
        if (_delivering || events.Count == 0) return;
        _delivering = true;
        try
        {
            // Handlers may end contacts (disable, destroy) while this runs; those land in the pending list.
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Phase != Phase.Exit && (Doomed(e.A) || Doomed(e.B)))
                {
                    // Spent by an earlier handler of this step (a bullet that already hit): the contact never began.
                    if (e.Phase == Phase.Enter) _contacts.Remove(Key(e.A, e.B));
                    // A skipped stay leaves its contact in place, so the exit can still follow.
                    // Exits themselves are not skipped.
                    continue;
                }
                Send(world, e.Phase, e.Trigger, e.A, e.B, e.Relative);
                // The other side sees the opposite relative velocity, because it is measured as
                // other minus self.
                Send(world, e.Phase, e.Trigger, e.B, e.A, -e.Relative);
            }
            events.Clear();
        }
        finally { _delivering = false; }
    }

    private void Send(World world, Phase phase, bool trigger, Collider2D self, Collider2D other, Vector2 relative)
    {
        var go = self.gameObject;
        SendTo(world, go, phase, trigger, self, other, relative);
        var body = self.attachedRigidbody;
        // The body's object hears of contacts on its child colliders too; the test keeps an object
        // holding both from being told twice.
        if (body != null && body.gameObject != go) SendTo(world, body.gameObject, phase, trigger, self, other, relative);
    }

    private void SendTo(World world, GameObject go, Phase phase, bool trigger, Collider2D self, Collider2D other, Vector2 relative)
    {
        if (go._destroyed) return;
        // Handlers are copied out first because they may add or remove components while running.
        // The call uses only the tail of the shared list from start on, and removes just that part
        // at the end.
        var start = _handlers.Count;
        foreach (var c in go._components)
            if (c is Behaviour b && (trigger ? b is ITriggerHandler2D : b is ICollisionHandler2D)) _handlers.Add(b);
        Collision2D? collision = null;
        for (var i = start; i < _handlers.Count; i++)
        {
            var b = _handlers[i];
            // Checked again just before the call, since an earlier handler may have disabled or
            // destroyed this one.
            if (!b._running || b._destroyed) continue;
            try
            {
                if (trigger)
                {
                    var h = (ITriggerHandler2D)b;
                    switch (phase)
                    {
                        case Phase.Enter: h.OnTriggerEnter2D(other); break;
                        case Phase.Stay: h.OnTriggerStay2D(other); break;
                        default: h.OnTriggerExit2D(other); break;
                    }
                }
                else
                {
                    var h = (ICollisionHandler2D)b;
                    // Created at the first solid handler and shared by the others on this object,
                    // so no object is allocated when nobody listens.
                    collision ??= new Collision2D(other, self, relative);
                    switch (phase)
                    {
                        case Phase.Enter: h.OnCollisionEnter2D(collision); break;
                        case Phase.Stay: h.OnCollisionStay2D(collision); break;
                        default: h.OnCollisionExit2D(collision); break;
                    }
                }
            }
            catch (Exception e)
            {
                // One failing handler is logged and the remaining ones still run.
                world.Log.Error($"{b.GetType().Name} contact handler on '{go.name}' threw: {e}", "physics");
            }
        }
        _handlers.RemoveRange(start, _handlers.Count - start);
    }

    // ----- queries -----

    private bool Queryable(Collider2D c, int mask)
    {
        if (!c._running || c._destroyed || (mask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !queriesHitTriggers) return false;
        var body = c.attachedRigidbody;
        // A collider without a body can be queried; one with a body only while that body is
        // simulated and running.
        return body == null || (body.simulated && body._running);
    }

    internal List<Collider2D> Overlap(in Shape2D probe, int mask, bool firstOnly)
    {
        var found = new List<Collider2D>();
        foreach (var c in _colliders)
        {
            if (!Queryable(c, mask)) continue;
            // The shape is built from the current transform, so a query sees movement made since
            // the last step.
            if (!Geometry.Overlaps(probe, c.BuildShape())) continue;
            found.Add(c);
            if (firstOnly) break;
        }
        return found;
    }

    internal List<RaycastHit2D> Cast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        var hits = new List<RaycastHit2D>();
        var len = direction.Length();
        // A direction of almost no length cannot be normalised; it gives no hits, as does a
        // negative or NaN distance.
        if (len < 1e-9f || float.IsNaN(distance) || distance < 0) return hits;
        var dir = direction / len;
        // An endless ray becomes 1,000,000 units long, which keeps fraction a finite number. A hit
        // 5 units along a 20-unit ray has fraction 0.25.
        if (float.IsPositiveInfinity(distance)) distance = 1e6f;
        foreach (var c in _colliders)
        {
            if (!Queryable(c, mask)) continue;
            if (!Geometry.Ray(c.BuildShape(), origin, dir, distance, out var t, out var normal)) continue;
            hits.Add(new RaycastHit2D(c, origin + dir * t, normal, t, distance > 0 ? t / distance : 0));
        }
        // This sort is not stable, so hits at equal distances come in no guaranteed order.
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits;
    }

    // ----- records -----

    private enum Phase : byte { Enter, Stay, Exit }

    private sealed class Contact(Collider2D a, Collider2D b, bool trigger)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly bool Trigger = trigger;
        /// <summary>
        /// The last step in which Detect found the pair overlapping.
        /// </summary>
        public int Stamp;
    }

    /// <summary>
    /// Relative is B's velocity minus A's.
    /// </summary>
    private readonly record struct ContactEvent(Phase Phase, Collider2D A, Collider2D B, bool Trigger, Vector2 Relative = default);

    private readonly record struct Entry(Collider2D Collider, Rigidbody2D? Body, Shape2D Shape, bool Doomed)
    {
        public Entry Moved(Vector2 d)
        {
            var s = Shape;
            // The centre, end points and bounds must shift together, because the overlap tests and
            // the sweep read different parts of the same shape.
            s.Center += d; s.P0 += d; s.P1 += d; s.Min += d; s.Max += d;
            return this with { Shape = s };
        }
    }
}
