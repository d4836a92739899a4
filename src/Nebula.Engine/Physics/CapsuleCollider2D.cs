/*
 * Turns a size, a direction and the transform's scale into a world-space capsule: a segment along
 * the chosen axis with a radius around it.
 */
using System.Numerics;

namespace Nebula.Engine;

public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>A rounded rectangle of <see cref="size"/>: round ends across its shorter side, along <see cref="direction"/>.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    public Vector2 size { get; set; } = new(0.5f, 1f);
    public CapsuleDirection2D direction { get; set; } = CapsuleDirection2D.Vertical;

    internal override Shape2D BuildShape()
    {
        WorldAxes(out var ax, out var ay);
        var w = MathF.Abs(size.X * ax.Length());
        var h = MathF.Abs(size.Y * ay.Length());
        var c = WorldPoint(offset);
        var along = direction == CapsuleDirection2D.Vertical ? Unit(ay, Vector2.UnitY) : Unit(ax, Vector2.UnitX);
        var length = direction == CapsuleDirection2D.Vertical ? h : w;
        var across = direction == CapsuleDirection2D.Vertical ? w : h;
        var r = across / 2;
        // The default size 0.5 by 1 at scale 1 gives r 0.25 and halfSeg 0.25. A length below the
        // width clamps halfSeg to 0, which leaves a circle.
        var halfSeg = MathF.Max(0, length / 2 - r);
        return Shape2D.Capsule(c - along * halfSeg, c + along * halfSeg, r);
    }
}
