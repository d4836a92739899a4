using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>
/// An on-screen stick: dragging on its background moves the handle and gives a vector with each axis in −1..1 (length
/// at most 1, zero inside the dead zone). While it is not held, the keyboard (WASD, arrows) and a gamepad stick feed
/// the same vector, so the game reads one value.
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public enum AxisOptions { Both, Horizontal, Vertical }

    private Vector2 _pointerInput;
    private bool _held;

    /// <summary>The moving knob (a child of the background).</summary>
    public RectTransform? handle { get; set; }
    /// <summary>How far the handle travels, in background radii.</summary>
    public float handleRange { get; set; } = 1f;
    public float deadZone { get; set; } = 0.1f;
    public AxisOptions axisOptions { get; set; } = AxisOptions.Both;
    /// <summary>Whether keys and the gamepad stick also steer it.</summary>
    public bool useKeyboard { get; set; } = true;

    public RectTransform background => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    public bool isHeld => _held;

    /// <summary>The stick's vector: the drag while held, else keys and gamepad.</summary>
    public Vector2 Direction
    {
        get
        {
            if (_held) return _pointerInput;
            if (!useKeyboard || !isActiveAndEnabled) return Vector2.Zero;
            var v = Shape(new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical")));
            return v;
        }
    }

    public Vector2 value => Direction;
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    private Vector2 Shape(Vector2 v)
    {
        if (axisOptions == AxisOptions.Horizontal) v.Y = 0;
        else if (axisOptions == AxisOptions.Vertical) v.X = 0;
        var len = v.Length();
        if (len < deadZone || len <= 0) return Vector2.Zero;
        return len > 1 ? v / len : v;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        OnDrag(eventData);
    }

    // Small moves steer too: no drag threshold.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!_held) return;
        var bg = background;
        var m = UIMath.ElementToTarget(bg);
        if (m == null || !UIMath.TargetToLocal(m.Value, eventData.targetPosition, out var local)) return;
        var r = bg.rect;
        var radius = r.size / 2;
        if (radius.X <= 0 || radius.Y <= 0) return;
        _pointerInput = Shape((local - r.center) / radius);
        MoveHandle(_pointerInput);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _held = false;
        _pointerInput = Vector2.Zero;
        MoveHandle(Vector2.Zero);
    }

    protected override void Update()
    {
        if (!_held) MoveHandle(Direction);
    }

    private void MoveHandle(Vector2 v)
    {
        if (handle == null || !handle) return;
        var radius = background.rect.size / 2;
        handle.anchoredPosition = v * radius * handleRange;
    }

    internal override void EngineDisabled()
    {
        _held = false;
        _pointerInput = Vector2.Zero;
        MoveHandle(Vector2.Zero);
    }
}
