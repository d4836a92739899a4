/*
 * Keeps a tree of local positions, angles and scales and derives world matrices from it on demand.
 * Setters store a local value and mark the subtree dirty; the next read of a matrix rebuilds it,
 * ancestors first. World-space setters convert through the parent and end in the local ones.
 * SetParent relinks the tree and keeps the world's root lists, scenes and active state in step
 * with it. A transform without a parent has its place in its scene's root list instead of in a
 * parent's child list.
 */
using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// Position, rotation (Euler degrees, applied Z then X then Y) and scale relative to the parent, with ordered children.
/// World values are derived and cached; any change invalidates the subtree.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    /// <summary>
    /// List order is the sibling order, which the world's depth-first lookups follow.
    /// </summary>
    internal List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; Invalidate(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    /// <summary>Rotation about Z in degrees, the one that matters in 2-D.</summary>
    public float localRotationZ
    {
        get => _localEuler.Z;
        set => localEulerAngles = _localEuler with { Z = value };
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = LocalMatrix();
                // Vectors are rows here, so the local matrix comes first. Reading the parent's
                // property cleans the ancestors before this one, which is what allows Invalidate
                // to stop at a dirty transform.
                _world = _parent == null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    // Setting a child's world position inverts its parent's matrix; kept until the parent moves.
    private Matrix4x4 _inverse;
    /// <summary>
    /// Kept apart from the world flag because a read of the world matrix does not refresh the
    /// inverse.
    /// </summary>
    private bool _inverseDirty = true;

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (_worldDirty || _inverseDirty)
            {
                // A matrix that cannot be inverted, for example with a scale of 0 on one axis,
                // yields the identity, so world points then pass through unchanged.
                _inverse = Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _inverse;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            // With an unrotated, unscaled parent at (10, 0, 0), setting (12, 0, 0) stores a local
            // (2, 0, 0).
            if (_parent == null) localPosition = value;
            else localPosition = Vector3.Transform(value, _parent.worldToLocalMatrix);
        }
    }

    /// <summary>
    /// Adds angles component by component up the chain instead of decomposing the world matrix, and
    /// does not wrap them: 300 under a parent at 90 reads 390. The setter subtracts the same parent
    /// sum.
    /// </summary>
    public Vector3 eulerAngles
    {
        get
        {
            var e = _localEuler;
            for (var p = _parent; p != null; p = p._parent) e += p._localEuler;
            return e;
        }
        set
        {
            var pe = Vector3.Zero;
            for (var p = _parent; p != null; p = p._parent) pe += p._localEuler;
            localEulerAngles = value - pe;
        }
    }

    /// <summary>
    /// Multiplies scales per axis up the chain; rotations play no part in it.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>Unit vector of the local X axis in world space.</summary>
    public Vector3 right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, localToWorldMatrix));
    public Vector3 up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, localToWorldMatrix));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public void Translate(Vector3 delta) => localPosition += delta;
    public void Rotate(float degreesZ) => localRotationZ += degreesZ;

    public void SetPositionAndRotation(Vector3 pos, Vector3 euler)
    {
        position = pos;
        // The second invalidation returns at once, because setting the position has already marked
        // this subtree.
        eulerAngles = euler;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the same parent changes nothing: sibling order stays and OnParentChanged is not
        // called.
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) return; // a transform cannot be its own ancestor

        // These must be read before the links change, since they are derived from the old parent
        // chain.
        var worldPos = position;
        var worldEuler = eulerAngles;
        var worldScale = lossyScale;

        var world = World.Current;
        var wasActive = gameObject.activeInHierarchy;
        // Unlinking from the roots relies on the object's current scene, so it has to happen
        // before that scene is replaced below.
        if (_parent != null) _parent._children.Remove(this);
        else world.RemoveRoot(gameObject);

        _parent = newParent;
        GameObject.TreeChanged();
        if (newParent != null)
        {
            newParent._children.Add(this);
            gameObject._scene = newParent.gameObject._scene;
        }
        else world.AddRoot(gameObject, gameObject._scene ?? world.TargetScene);

        if (worldPositionStays)
        {
            position = worldPos;
            eulerAngles = worldEuler;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Dividing by the new parent's scale keeps the product: a world scale of 6 under a
            // parent of 2 becomes a local 3.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // When local values are kept, no setter has run, yet the world matrix now depends on
        // another parent.
        Invalidate();
        SetSceneRecursive(gameObject._scene);
        // Moving an active object under an inactive parent ends up here and disables its
        // behaviours; an unchanged state costs nothing more.
        if (wasActive != gameObject.ComputeActiveInHierarchy()) world.RefreshHierarchyActive(gameObject);
        _reparentKeptWorld = worldPositionStays;
        // Called last, so an override sees the finished links, scene and active state.
        OnParentChanged();
    }

    protected virtual void OnParentChanged() { }

    /// <summary>Whether the last re-parent kept the world position (read by subclasses in OnParentChanged).</summary>
    internal bool _reparentKeptWorld;

    /// <summary>
    /// For a root this is the index in its scene's root list, or -1 if it has no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? World.Current.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { World.Current.SetRootIndex(gameObject, index); return; }
        _parent._children.Remove(this);
        // The clamp sees the count after removal: with three siblings int.MaxValue becomes 2,
        // which appends.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Button"); active or not.</summary>
    public Transform? Find(string path)
    {
        // Takes the first live match at each level and does not go back to try a later sibling of
        // the same name. An empty path returns this transform.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (!c._destroyed && c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The path of names from the root, as the path lookups use ("Canvas/Menu/Button").</summary>
    public string GetPath()
    {
        var parts = new Stack<string>();
        // Pushed from leaf to root; a stack enumerates from the top, so the join starts at the
        // root.
        for (var t = this; t != null; t = t._parent) parts.Push(t.gameObject.name);
        return string.Join('/', parts);
    }

    internal void Invalidate()
    {
        // Below a dirty transform everything is dirty already: a world matrix is only ever made after its parent's.
        if (_worldDirty) return;
        InvalidateTree();
    }

    /// <summary>Marks this transform and everything below it, whatever their marks say now.</summary>
    private void InvalidateTree()
    {
        _worldDirty = true;
        _inverseDirty = true;
        // Children go through Invalidate, so the walk skips subtrees that are already marked.
        foreach (var c in _children) c.Invalidate();
    }

    internal override void OnCloned()
    {
        // Replaced rather than cleared, so a list still referenced elsewhere keeps its entries.
        _children = new List<Transform>();
        _parent = null;
        _worldDirty = true;
        _inverseDirty = true;
    }

    /// <summary>
    /// Writes the fields directly, so one marking at the end covers all three values.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localEuler = other._localEuler;
        _localScale = other._localScale;
        // The children came over from the old transform with their own marks.
        InvalidateTree();
    }

    private Matrix4x4 LocalMatrix()
    {
        const float d2r = MathF.PI / 180f;
        // A point is scaled, then rotated, then moved. The translation is added last so that
        // neither scale nor rotation affects it.
        var m = Matrix4x4.CreateScale(_localScale);
        if (_localEuler != Vector3.Zero)
            m *= Matrix4x4.CreateFromYawPitchRoll(_localEuler.Y * d2r, _localEuler.X * d2r, _localEuler.Z * d2r);
        m.Translation += _localPosition;
        return m;
    }

    private void SetSceneRecursive(Scene? scene)
    {
        gameObject._scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world scale is stored as it is.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
