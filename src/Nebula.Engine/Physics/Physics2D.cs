/*
 * Forwards static calls to the PhysicsSystem of the current world and holds no state of its own.
 * Overlap queries build a probe shape and pass it to Overlap; ray queries go through Cast, which
 * returns its hits sorted by distance. Settings changed here therefore belong to one world and are
 * not seen by another.
 */
using System.Numerics;

namespace Nebula.Engine;

/// <summary>The physics facade over the current world: gravity, the layer collision matrix and queries.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    /// <summary>
    /// Leaves out layer 2, which LayerMask names "Ignore Raycast". The overlap queries default to
    /// AllLayers and so do include it.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// Looked up again at each use, so a change of current world takes effect at once; the system
    /// is created if the world has none.
    /// </summary>
    private static PhysicsSystem Sys => PhysicsSystem.Of(World.Current);

    public static Vector2 gravity
    {
        get => Sys.gravity;
        set => Sys.gravity = value;
    }

    public static bool queriesHitTriggers
    {
        get => Sys.queriesHitTriggers;
        set => Sys.queriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Sys.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Sys.GetIgnoreLayerCollision(layer1, layer2);
    public static int GetLayerCollisionMask(int layer) => Sys.GetLayerCollisionMask(layer);
    public static void SetLayerCollisionMask(int layer, int mask) => Sys.SetLayerCollisionMask(layer, mask);

    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true) => Sys.IgnoreCollision(collider1, collider2, ignore);
    public static bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) => Sys.GetIgnoreCollision(collider1, collider2);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers) =>
        Sys.Overlap(Shape2D.Circle(point, radius), layerMask, false).ToArray();

    /// <summary>
    /// Stops at the first match in the system's collider order, which need not be the nearest; null
    /// when nothing overlaps.
    /// </summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers) =>
        Sys.Overlap(Shape2D.Circle(point, radius), layerMask, true).FirstOrDefault();

    /// <summary>Colliders overlapping a box of <paramref name="size"/> at <paramref name="point"/> turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers) =>
        Sys.Overlap(BoxProbe(point, size, angle), layerMask, false).ToArray();

    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers) =>
        Sys.Overlap(BoxProbe(point, size, angle), layerMask, true).FirstOrDefault();

    /// <summary>
    /// A point is probed as a circle of radius 0.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers) =>
        Sys.Overlap(Shape2D.Circle(point, 0), layerMask, false).ToArray();

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        Sys.Overlap(Shape2D.Circle(point, 0), layerMask, true).FirstOrDefault();

    /// <summary>The nearest collider along the ray; a ray that starts inside a collider hits it at distance 0.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // Cast sorts by distance, so index 0 is the nearest hit. The default value has a null
        // collider and converts to false.
        var hits = Sys.Cast(origin, direction, distance, layerMask);
        return hits.Count > 0 ? hits[0] : default;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Sys.Cast(origin, direction, distance, layerMask).ToArray();

    /// <summary>
    /// Cast normalises the direction, so the length has to be passed separately; fraction then runs
    /// from 0 at start to 1 at end. Equal points give a zero direction and no hit.
    /// </summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers) =>
        Raycast(start, end - start, Vector2.Distance(start, end), layerMask);

    private static Shape2D BoxProbe(Vector2 point, Vector2 size, float angle)
    {
        // Degrees to radians; the second axis is the first turned a quarter left. An angle of 90
        // gives axes of about (0, 1) and (-1, 0). Box takes half extents, hence size / 2.
        var a = angle * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return Shape2D.Box(point, ax, new Vector2(-ax.Y, ax.X), size / 2);
    }
}
