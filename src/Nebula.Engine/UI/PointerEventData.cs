using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>
/// The primary pointer's state for one event. <see cref="position"/> and <see cref="delta"/> use screen pixels with
/// the origin at the bottom-left (like the mouse position); <see cref="targetPosition"/> is the same point in target
/// pixels from the top-left.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 targetPosition { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public bool useDragThreshold { get; set; } = true;
    /// <summary>The topmost raycast target under the pointer.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The object that received the press (and gets the release and click).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The raycast target the press landed on.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public List<GameObject> hovered { get; } = new();
}
