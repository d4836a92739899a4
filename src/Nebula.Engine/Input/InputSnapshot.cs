using System.Numerics;

namespace Nebula.Engine;

/// <summary>What the input device says at one poll. Pointer positions are in the logical target's pixels, top-left origin, y down.</summary>
public struct InputSnapshot
{
    public bool PointerPresent;
    public Vector2 Pointer;
    /// <summary>Mouse buttons 0 (primary), 1 (secondary), 2 (middle).</summary>
    public bool Button0, Button1, Button2;
    public float Scroll;
    public HashSet<KeyCode>? Keys;
    public string? Text;
    /// <summary>Left stick of a gamepad, x right, y up, each −1..1.</summary>
    public Vector2 Stick;
}
