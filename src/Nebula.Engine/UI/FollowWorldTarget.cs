using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>
/// Keeps a screen-space element over a world object (health bars, name tags): each frame after the game's
/// LateUpdate it moves to the target's position through the main camera, plus an offset.
/// </summary>
public sealed class FollowWorldTarget : Behaviour
{
    public Transform? target { get; set; }
    /// <summary>Added to the target's position in world units (above the head).</summary>
    public Vector3 worldOffset { get; set; }
    /// <summary>Added on screen in pixels (x right, y up).</summary>
    public Vector2 screenOffset { get; set; }

    protected override void LateUpdate() => Follow();

    /// <summary>Moves to the target now.</summary>
    public void Follow()
    {
        if (target == null || !target) return;
        var cam = Camera.main;
        if (cam == null) return;
        if (transform is RectTransform rt) rt.SyncChain();
        var p = cam.WorldToScreenPoint(target.position + worldOffset);
        transform.position = new Vector3(p.X + screenOffset.X, p.Y + screenOffset.Y, transform.position.Z);
    }
}
