using System.Numerics;

namespace Nebula.Engine;

/// <summary>A disc; its radius scales with the larger of the transform's X and Y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    internal override Shape2D BuildShape()
    {
        WorldAxes(out var ax, out var ay);
        return Shape2D.Circle(WorldPoint(offset), radius * MathF.Max(ax.Length(), ay.Length()));
    }
}
