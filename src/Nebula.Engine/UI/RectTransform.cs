using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>
/// A transform laid out inside its parent's rectangle, as UI elements are. Positions and sizes are in canvas units
/// with y up; the anchors are fractions of the parent rectangle, the pivot a fraction of this one.
/// <para>The local position follows the anchors: it is the parent's anchor reference point plus
/// <see cref="anchoredPosition"/>. When the parent's rectangle changes, the anchored position is kept and the local
/// position moves (synced lazily, before any read that needs it and before every draw and raycast).</para>
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    /// <summary>The anchor reference point the current local position was computed from.</summary>
    private Vector2 _anchorRef;
    internal Rect _rect = new(-50, -50, 100, 100);
    /// <summary>Set by a root canvas: its rectangle is the whole canvas area.</summary>
    internal Canvas? _drivingCanvas;

    // Unchanged values leave the transform alone: layout sets them every frame.
    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Changed(); } }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            SyncChain();
            var lp = localPosition;
            return new Vector2(lp.X, lp.Y) - _anchorRef;
        }
        set
        {
            SyncChain();
            var lp = localPosition;
            var next = new Vector3(_anchorRef + value, lp.Z);
            if (next != lp) localPosition = next;
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); localPosition = localPosition with { Z = value.Z }; }
    }

    /// <summary>The rectangle in this transform's own space (the pivot at the origin).</summary>
    public Rect rect
    {
        get { SyncChain(); return _rect; }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            var ap = anchoredPosition;
            _sizeDelta -= offset;
            Changed();
            anchoredPosition = ap + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            var ap = anchoredPosition;
            _sizeDelta += offset;
            Changed();
            anchoredPosition = ap + offset * _pivot;
        }
    }

    /// <summary>Makes the size along one axis exactly <paramref name="size"/>, whatever the anchors stretch.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        var i = (int)axis;
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge, <paramref name="inset"/> units in, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var ap = anchoredPosition;
        var sd = _sizeDelta;
        var anchorsMoved = axis == 0
            ? _anchorMin.X != anchor || _anchorMax.X != anchor
            : _anchorMin.Y != anchor || _anchorMax.Y != anchor;
        if (axis == 0)
        {
            _anchorMin.X = anchor; _anchorMax.X = anchor; sd.X = size;
            ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = anchor; _anchorMax.Y = anchor; sd.Y = size;
            ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        if (sd != _sizeDelta || anchorsMoved)
        {
            _sizeDelta = sd;
            Changed();
        }
        anchoredPosition = ap;
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        Changed();
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        SyncChain();
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(_rect.xMin, _rect.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(_rect.xMin, _rect.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(_rect.xMax, _rect.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(_rect.xMax, _rect.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>
    /// The bounding box of this element in the logical target's pixels (top-left origin, y down): what the pointer
    /// has to hit. Hosts click an element at its centre.
    /// </summary>
    public RectF GetTargetRect()
    {
        SyncChain();
        var m = UIMath.ElementToTarget(this);
        if (m == null) return default;
        return UIMath.Bounds(_rect, m.Value);
    }

    /// <summary>The centre of <see cref="GetTargetRect"/>.</summary>
    public Vector2 GetTargetCenter()
    {
        var r = GetTargetRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    // ----- layout maths -----

    // Own rectangle and position at once; the children follow on their next sync.
    private void Changed() => SyncSelf(ParentRectNoSync());

    /// <summary>The parent's rectangle in its own space, or an empty one at the origin.</summary>
    private Rect ParentRect()
    {
        if (_parent is RectTransform prt) return prt.rect;
        return default;
    }

    private Rect ParentRectNoSync() => _parent is RectTransform prt ? prt._rect : default;

    /// <summary>Brings every rect transform from the top of the chain down to this one up to date.</summary>
    internal void SyncChain()
    {
        if (_parent is RectTransform prt)
        {
            prt.SyncChain();
            SyncSelf(prt._rect);
        }
        else SyncSelf(default);
    }

    /// <summary>Recomputes the rectangle from the parent's and moves the local position with the anchor reference.</summary>
    internal void SyncSelf(in Rect parent, bool rebase = false)
    {
        Vector2 size;
        Vector2 reference;
        if (_drivingCanvas != null && _drivingCanvas.DrivesRect)
        {
            size = _drivingCanvas.size;
            _pivot = new Vector2(0.5f, 0.5f);
            _anchorMin = _anchorMax = new Vector2(0.5f, 0.5f);
            _sizeDelta = size;
            reference = new Vector2(parent.x + parent.width * 0.5f, parent.y + parent.height * 0.5f);
            if (_parent == null)
            {
                // A root screen canvas sits so that world space is screen pixels (origin bottom-left):
                // an element's position can be set straight from Camera.WorldToScreenPoint.
                var sf = _drivingCanvas.scaleFactor;
                var place = new Vector3(size * sf / 2, 0);
                if (localPosition != place) localPosition = place;
                if (localScale != new Vector3(sf, sf, 1)) localScale = new Vector3(sf, sf, 1);
                if (localEulerAngles != Vector3.Zero) localEulerAngles = Vector3.Zero;
                _anchorRef = new Vector2(place.X, place.Y);
                _rect = new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);
                return;
            }
        }
        else
        {
            var aMin = parent.PointAt(_anchorMin);
            var aMax = parent.PointAt(_anchorMax);
            size = aMax - aMin + _sizeDelta;
            reference = aMin + (aMax - aMin) * _pivot;
        }
        var r = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (r != _rect) _rect = r;
        if (rebase) _anchorRef = reference;
        else if (reference != _anchorRef)
        {
            var lp = localPosition;
            var anchored = new Vector2(lp.X, lp.Y) - _anchorRef;
            _anchorRef = reference;
            localPosition = new Vector3(reference + anchored, lp.Z);
        }
    }

    protected override void OnParentChanged()
    {
        // Kept in place on screen: the anchored position is re-expressed against the new parent's anchors.
        // Otherwise the anchored position stays and the element moves with the new parent.
        if (_parent is RectTransform prt) prt.SyncChain();
        SyncSelf(ParentRectNoSync(), rebase: _reparentKeptWorld);
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        _drivingCanvas = null;
    }
}
