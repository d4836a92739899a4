using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// A 2-D shape on its object. Triggers report contacts (enter, stay, exit) to every behaviour on both objects that
/// implements <see cref="ITriggerHandler2D"/>; solid colliders report through <see cref="ICollisionHandler2D"/> and
/// push dynamic bodies out of non-dynamic ones. Which layers meet is the world's layer collision matrix.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static int _nextId;
    internal int _id = Interlocked.Increment(ref _nextId);
    internal Shape2D _shape;

    public Vector2 offset { get; set; }
    public bool isTrigger { get; set; }
    public PhysicsMaterial2D? sharedMaterial { get; set; }

    private Rigidbody2D? _body;
    private int _bodyStamp = -1;

    /// <summary>The body this collider moves with: its own object's or the nearest parent's.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            // The physics asks this for every collider at every step: look again only once the tree has changed.
            var stamp = GameObject.TreeStamp;
            if (_bodyStamp != stamp)
            {
                _body = gameObject.GetComponentInParent<Rigidbody2D>();
                _bodyStamp = stamp;
            }
            return _body;
        }
    }

    internal abstract Shape2D BuildShape();

    internal Shape2D RefreshShape() => _shape = BuildShape();

    /// <summary>World-space bounding box.</summary>
    public Bounds bounds
    {
        get
        {
            var s = BuildShape();
            var z = transform.position.Z;
            return Bounds.FromMinMax(new Vector3(s.Min, z), new Vector3(s.Max, z));
        }
    }

    public bool OverlapPoint(Vector2 point) => Geometry.ContainsPoint(BuildShape(), point);

    /// <summary>True when the two colliders' shapes overlap now (layers and enabled state aside).</summary>
    public bool Overlaps(Collider2D other) => Geometry.Overlaps(BuildShape(), other.BuildShape());

    /// <summary>True while the physics holds a contact between the two.</summary>
    public bool IsTouching(Collider2D other) => PhysicsSystem.Of(World.Current).HasContact(this, other);

    public bool IsTouchingLayers(int layerMask = ~0) => PhysicsSystem.Of(World.Current).TouchesLayers(this, layerMask);

    internal override void EngineEnabled() => PhysicsSystem.Of(World.Current).AddCollider(this);
    internal override void EngineDisabled() => PhysicsSystem.Of(World.Current).RemoveCollider(this);

    internal override void OnCloned()
    {
        base.OnCloned();
        _bodyStamp = -1;
        _id = Interlocked.Increment(ref _nextId);
    }

    // Contacts are ordered by id: a reused copy takes the place in that order a new copy would have.
    internal override void OnReused()
    {
        _bodyStamp = -1;
        _id = Interlocked.Increment(ref _nextId);
    }

    // ----- shared shape maths -----

    internal Vector2 WorldPoint(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0), transform.localToWorldMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The world images of the local X and Y unit axes (scale included, so lengths are the scale).</summary>
    internal void WorldAxes(out Vector2 ax, out Vector2 ay)
    {
        var m = transform.localToWorldMatrix;
        ax = new Vector2(m.M11, m.M12);
        ay = new Vector2(m.M21, m.M22);
    }

    internal static Vector2 Unit(Vector2 v, Vector2 fallback)
    {
        var l = v.Length();
        return l > 1e-9f ? v / l : fallback;
    }
}
