using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// The physics a scene runs with: its gravity and which layers meet. A scene declares them when it is registered, and
/// every single scene load puts them in place before the builder runs, so nothing one scene set carries into the next.
/// </summary>
public sealed class PhysicsSettings2D
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    /// <summary>Gravity downwards, every layer meeting every layer.</summary>
    public static PhysicsSettings2D Default { get; } = new();

    public Vector2 Gravity { get; init; } = DefaultGravity;

    /// <summary>The pairs of layers that meet; null lets every layer meet every layer.</summary>
    public IReadOnlyList<(int A, int B)>? LayerCollisions { get; init; }
}
