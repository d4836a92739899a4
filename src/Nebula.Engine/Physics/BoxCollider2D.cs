using System.Numerics;

namespace Nebula.Engine;

/// <summary>A rectangle of <see cref="size"/> local units, turned and scaled with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    internal override Shape2D BuildShape()
    {
        WorldAxes(out var ax, out var ay);
        var half = new Vector2(size.X * ax.Length(), size.Y * ay.Length()) / 2;
        return Shape2D.Box(WorldPoint(offset), Unit(ax, Vector2.UnitX), Unit(ay, Vector2.UnitY), half);
    }
}
