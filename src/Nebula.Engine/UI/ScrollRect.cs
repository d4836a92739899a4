/*
 * Moves a content element inside a viewport in response to drags, wheel steps, glides and
 * normalised positions set from code. Each of these routes writes the content's anchored position
 * and then calls Clamp, which pulls the content back into bounds and raises onValueChanged if the
 * normalised position differs from the last one recorded. A drag needs OnBeginDrag to succeed
 * first, since OnDrag works from the start points stored there. While the drag lasts, StepInertia
 * turns the content's movement into velocity, and after OnEndDrag it spends that velocity as a
 * glide.
 */
using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>
/// A scroll view: dragging or the mouse wheel moves <see cref="content"/> inside <see cref="viewport"/> (put a
/// <see cref="RectMask2D"/> on the viewport to clip). The content is kept in bounds unless the movement is unrestricted.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// Drag origin: the pointer in the viewport's space and the content's anchored position at that
    /// moment. Both stay fixed until the next drag begins.
    /// </summary>
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private bool _dragging;
    /// <summary>
    /// Content position at the previous speed measurement; StepInertia divides the distance from it
    /// by dt.
    /// </summary>
    private Vector2 _lastDragPosition;
    /// <summary>
    /// NaN marks that no position has been recorded yet, so the first Clamp stores a value without
    /// raising onValueChanged.
    /// </summary>
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);

    public RectTransform? content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when null.</summary>
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    /// <summary>Elastic behaves as clamped (no spring-back animation).</summary>
    public MovementType movementType { get; set; } = MovementType.Clamped;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;
    /// <summary>Whether a released drag glides on, slowing down.</summary>
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Glide speed in canvas units per second.</summary>
    public Vector2 velocity { get; set; }
    public UIEvent<Vector2> onValueChanged { get; private set; } = new();

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();
    private RectTransform View => viewport ?? rectTransform;

    internal override void EngineEnabled() => EventSystem.Of(World.Current).ScrollRects.Add(this);
    /// <summary>
    /// Ends the drag and the glide as well, so neither resumes when the component is enabled again.
    /// </summary>
    internal override void EngineDisabled()
    {
        _dragging = false;
        velocity = Vector2.Zero;
        EventSystem.Of(World.Current).ScrollRects.Remove(this);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null) return;
        // From where the press was, so the content does not lag by the drag threshold.
        var press = new Vector2(eventData.pressPosition.X, Canvas.TargetSize.Y - eventData.pressPosition.Y);
        // If the press cannot be mapped into the view, _dragging stays false and OnDrag ignores
        // the moves that follow.
        if (!PointerInView(press, out _dragStartPointer)) return;
        _dragStartContent = content.anchoredPosition;
        _dragging = true;
        velocity = Vector2.Zero;
        _lastDragPosition = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null) return;
        if (!PointerInView(eventData.targetPosition, out var local)) return;
        var delta = local - _dragStartPointer;
        // Worked out from the drag's start instead of the previous event, so movement cut off by
        // Clamp does not build up as an error.
        var pos = _dragStartContent + delta;
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        content.anchoredPosition = pos;
        Clamp();
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>Once a frame: measures the drag speed while dragging, glides after a release.</summary>
    internal void StepInertia(float dt)
    {
        if (content == null || !content || dt <= 0) return;
        if (_dragging)
        {
            var now = content.anchoredPosition;
            var v = (now - _lastDragPosition) / dt;
            // Blends in the new speed by dt * 10: about a sixth at 60 frames per second, all of it
            // from 0.1 s upwards. Holding the pointer still before release therefore lets the
            // speed fade.
            velocity = Vector2.Lerp(velocity, v, MathF.Min(1, dt * 10));
            _lastDragPosition = now;
            return;
        }
        if (!inertia || velocity == Vector2.Zero) return;
        var pos = content.anchoredPosition + velocity * dt;
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        content.anchoredPosition = pos;
        // Read after the move and before Clamp, so a difference afterwards can only come from the
        // bounds correction.
        var before = content.anchoredPosition;
        Clamp();
        // Raising the rate to dt makes the decay independent of frame rate: at 0.135, a speed of
        // 1000 falls to 135 after one second.
        var v2 = velocity * MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        // Hitting an end stops the glide along that axis.
        if (content.anchoredPosition.X != before.X) v2.X = 0;
        if (content.anchoredPosition.Y != before.Y) v2.Y = 0;
        if (v2.Length() < 1f) v2 = Vector2.Zero;
        velocity = v2;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        var d = eventData.scrollDelta * scrollSensitivity;
        // Wheel up shows what is above: the content moves down.
        var pos = content.anchoredPosition;
        // Only the wheel's Y is used; it drives the horizontal axis when vertical scrolling is
        // off.
        if (vertical) pos.Y -= d.Y;
        else if (horizontal) pos.X += d.Y;
        content.anchoredPosition = pos;
        velocity = Vector2.Zero;
        Clamp();
    }

    /// <summary>
    /// Maps a point in target pixels (y down) to the viewport's space. It does not test whether the
    /// point lies inside the viewport's rectangle.
    /// </summary>
    private bool PointerInView(Vector2 target, out Vector2 local)
    {
        local = default;
        var m = UIMath.ElementToTarget(View);
        return m != null && UIMath.TargetToLocal(m.Value, target, out local);
    }

    /// <summary>Content bounds in the viewport's space.</summary>
    private Rect ContentBounds()
    {
        var c = content!;
        // Row-vector order: content to world first, then world to viewport. Callers must have
        // checked that content is set.
        var toView = c.localToWorldMatrix * View.worldToLocalMatrix;
        var r = c.rect;
        var a = UIMath.Apply(toView, r.xMin, r.yMin);
        var b = UIMath.Apply(toView, r.xMax, r.yMax);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Moves the content back into bounds and reports a change of position.</summary>
    internal void Clamp()
    {
        if (content == null || !content) return;
        // Anchored elements move when a parent's rectangle changes, so both chains are synced
        // before their matrices are compared.
        View.SyncChain();
        content.SyncChain();
        if (movementType != MovementType.Unrestricted)
        {
            var offset = Offset(ContentBounds(), View.rect);
            if (offset != Vector2.Zero) content.anchoredPosition += offset;
        }
        var n = normalizedPosition;
        if (n != _lastNormalized)
        {
            var first = float.IsNaN(_lastNormalized.X);
            // Stored before the event is raised, so a handler that moves the content again is
            // compared with the current value.
            _lastNormalized = n;
            if (!first) onValueChanged.Invoke(n);
        }
    }

    private Vector2 Offset(Rect contentBounds, Rect view)
    {
        var offset = Vector2.Zero;
        var min = contentBounds.min;
        var max = contentBounds.max;
        var pivot = content!.pivot;
        // Content smaller than the view stays at its pivot's side.
        for (var axis = 0; axis < 2; axis++)
        {
            var free = axis == 0 ? horizontal : vertical;
            var vmin = axis == 0 ? view.xMin : view.yMin;
            var vmax = axis == 0 ? view.xMax : view.yMax;
            var cmin = axis == 0 ? min.X : min.Y;
            var cmax = axis == 0 ? max.X : max.Y;
            // With a view of 0..100 and content at 50..80, excess is 70. Pivot 0 widens the
            // content to 50..150, giving an offset of -50 and a final place of 0..30; pivot 1
            // widens it to -20..80, giving +20 and 70..100.
            var excess = (vmax - vmin) - (cmax - cmin);
            if (excess > 0)
            {
                var p = axis == 0 ? pivot.X : pivot.Y;
                cmin -= excess * p;
                cmax += excess * (1 - p);
            }
            var o = 0f;
            // A locked axis is left alone when its content fills or exceeds the view, but smaller
            // content is still aligned by its pivot.
            if (!free && excess <= 0) o = 0;
            else if (vmin - cmin < -0.001f) o = vmin - cmin;
            else if (vmax - cmax > 0.001f) o = vmax - cmax;
            if (axis == 0) offset.X = o; else offset.Y = o;
        }
        return offset;
    }

    /// <summary>0 at the left/bottom end, 1 at the right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Each axis is set and clamped in turn, so one assignment can raise onValueChanged twice.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    private float Normalized(int axis)
    {
        if (content == null) return 0;
        var cb = ContentBounds();
        var vb = View.rect;
        float cmin = axis == 0 ? cb.xMin : cb.yMin, csize = axis == 0 ? cb.width : cb.height;
        float vmin = axis == 0 ? vb.xMin : vb.yMin, vsize = axis == 0 ? vb.width : vb.height;
        // Content that fits has no scroll range, and dividing by it would be meaningless; the
        // result is just 0 or 1.
        if (csize <= vsize + 0.001f) return vmin > cmin + 0.001f ? 1 : 0;
        // Content 300 wide starting at -50 in a view of 0..100 gives 50 / 200 = 0.25.
        return Math.Clamp((vmin - cmin) / (csize - vsize), 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        // NaN and infinities count as 0.
        value = Math.Clamp(float.IsFinite(value) ? value : 0, 0f, 1f);
        var cb = ContentBounds();
        var vb = View.rect;
        float cmin = axis == 0 ? cb.xMin : cb.yMin, csize = axis == 0 ? cb.width : cb.height;
        float vmin = axis == 0 ? vb.xMin : vb.yMin, vsize = axis == 0 ? vb.width : vb.height;
        var hidden = csize - vsize;
        if (hidden <= 0) return;
        // Inverse of Normalized: 0.25 with 200 units hidden puts the content's low edge 50 below
        // the view's.
        var wantMin = vmin - value * hidden;
        var ap = content.anchoredPosition;
        if (axis == 0) ap.X += wantMin - cmin; else ap.Y += wantMin - cmin;
        content.anchoredPosition = ap;
        Clamp();
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        // Gives the clone its own event object, and the reset below keeps it out of a drag begun
        // on the source.
        onValueChanged = onValueChanged.Copy();
        _dragging = false;
    }
}
