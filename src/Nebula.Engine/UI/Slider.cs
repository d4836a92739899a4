/*
 * Turns pointer presses, drags and assignments from code into a number within a range, and shows
 * it by moving the anchors of a fill and a handle. Value changes go through Set, which clamps,
 * stores, redraws and then notifies. Pointer input arrives there as a fraction of the track, by
 * way of UpdateDrag and normalizedValue.
 */
using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill (its right anchor follows the
/// value) and a handle (its anchors sit at the value). Pressing or dragging along it sets the value.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _min;
    private float _max = 1;
    private float _value;
    private bool _whole;

    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public Direction direction { get; set; } = Direction.LeftToRight;
    public UIEvent<float> onValueChanged { get; private set; } = new();

    /// <summary>
    /// Changing a bound clamps the current value again and can notify: with the value at 0.8,
    /// lowering maxValue to 0.5 moves it to 0.5.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        // Equal bounds give 0 instead of dividing by zero. Swapped bounds also work: from 10 to 0,
        // a value of 8 gives -2 / -10 = 0.2.
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    private float Clamp(float v)
    {
        // NaN and both infinities become the minimum; the bounds are then ordered because
        // Math.Clamp throws when low exceeds high.
        if (!float.IsFinite(v)) v = _min;
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        var nv = Clamp(v);
        var changed = nv != _value;
        _value = nv;
        // Redraws even when the value is unchanged, since a new bound alone moves the fraction: 5
        // goes from 0.5 to 0.25 when the maximum rises from 10 to 20.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(nv);
    }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = Axis;
        if (fillRect != null && fillRect)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            // A reversed fill keeps its far edge and moves the near one: at 0.25 it spans 0.75 to
            // 1.
            if (Reversed) { if (axis == 0) amin.X = 1 - n; else amin.Y = 1 - n; }
            else { if (axis == 0) amax.X = n; else amax.Y = n; }
            fillRect.anchorMin = amin;
            fillRect.anchorMax = amax;
        }
        if (handleRect != null && handleRect)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            var p = Reversed ? 1 - n : n;
            if (axis == 0) { amin.X = amax.X = p; }
            else { amin.Y = amax.Y = p; }
            handleRect.anchorMin = amin;
            handleRect.anchorMax = amax;
        }
    }

    internal override void EngineEnabled()
    {
        base.EngineEnabled();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateDrag(eventData);
    }

    /// <summary>The value under the pointer, along the area the handle (or fill) moves in.</summary>
    private void UpdateDrag(PointerEventData e)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured against that
        // parent.
        var area = (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? rectTransform;
        var m = UIMath.ElementToTarget(area);
        if (m == null || !UIMath.TargetToLocal(m.Value, e.targetPosition, out var local)) return;
        var r = area.rect;
        var size = Axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        // With xMin -50 and width 200, a local X of 30 gives 0.4, or 0.6 when reversed.
        var t = Axis == 0 ? (local.X - r.xMin) / size : (local.Y - r.yMin) / size;
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1 - t : t;
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = onValueChanged.Copy();
    }
}
