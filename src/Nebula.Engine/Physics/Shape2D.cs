/*
 * Builds world-space shapes with their bounding boxes and tests them for overlap, push-out and ray
 * hits. A Shape2D comes from one of its three factories, which fill the bounds along with the
 * shape, and the static Geometry methods then read it without changing it or keeping state. Pair
 * tests reject on the bounds first, then run a separating-axis test for two boxes; other pairs
 * shrink a circle or capsule to one disc and measure that against the other shape. Rays test for a
 * start inside the shape, then solve for the nearest entry. Box axes and ray directions must have
 * unit length, since dot products with them are used as distances.
 */
using System.Numerics;

namespace Nebula.Engine;

internal enum ShapeKind : byte { Circle, Box, Capsule }

/// <summary>
/// A collider in world space: a circle (centre, radius), an oriented box (centre, unit axes, half extents) or a
/// capsule (segment P0–P1 swept by a radius), with its bounding box.
/// </summary>
internal struct Shape2D
{
    /// <summary>
    /// Decides which other fields hold data: a box leaves P0, P1 and Radius at zero, while circles
    /// and capsules leave the axes and Half at zero. Center and the bounds are set for all three
    /// kinds.
    /// </summary>
    public ShapeKind Kind;
    public Vector2 Center;
    public Vector2 AxisX, AxisY;
    public Vector2 Half;
    public Vector2 P0, P1;
    public float Radius;
    public Vector2 Min, Max;

    public static Shape2D Circle(Vector2 c, float r)
    {
        r = MathF.Abs(r);
        return new Shape2D { Kind = ShapeKind.Circle, Center = c, P0 = c, P1 = c, Radius = r, Min = c - new Vector2(r), Max = c + new Vector2(r) };
    }

    public static Shape2D Box(Vector2 c, Vector2 axisX, Vector2 axisY, Vector2 half)
    {
        half = Vector2.Abs(half);
        // Projects the rotated half extents onto the world axes. A box with half extents (1, 1)
        // turned by 45° gives 0.707 + 0.707, about 1.414, each way.
        var ext = new Vector2(MathF.Abs(axisX.X) * half.X + MathF.Abs(axisY.X) * half.Y, MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisY.Y) * half.Y);
        return new Shape2D { Kind = ShapeKind.Box, Center = c, AxisX = axisX, AxisY = axisY, Half = half, Min = c - ext, Max = c + ext };
    }

    public static Shape2D Capsule(Vector2 p0, Vector2 p1, float r)
    {
        r = MathF.Abs(r);
        return new Shape2D
        {
            Kind = ShapeKind.Capsule, Center = (p0 + p1) / 2, P0 = p0, P1 = p1, Radius = r,
            Min = Vector2.Min(p0, p1) - new Vector2(r), Max = Vector2.Max(p0, p1) + new Vector2(r),
        };
    }

    /// <summary>
    /// The margin matches the one in the exact tests; without it this early rejection would drop
    /// pairs that are apart by less than Touch and should still count as touching.
    /// </summary>
    public readonly bool BoundsOverlap(in Shape2D o) =>
        Min.X <= o.Max.X + Geometry.Touch && Max.X >= o.Min.X - Geometry.Touch &&
        Min.Y <= o.Max.Y + Geometry.Touch && Max.Y >= o.Min.Y - Geometry.Touch;
}

/// <summary>Overlap, separation and ray tests between shapes.</summary>
internal static class Geometry
{
    /// <summary>Shapes this close count as touching, so a body resting on a floor keeps its contact.</summary>
    public const float Touch = 1e-4f;

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment of almost no length would make the division below blow up, so either end
        // serves as the answer.
        if (len2 < 1e-12f) return a;
        // Clamping keeps the result between the ends: for a = (0, 0), b = (4, 0), p = (6, 3) the
        // ratio is 24 / 16 = 1.5, which becomes 1 and yields b.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Distance from a point to the shape's surface; zero or less inside.</summary>
    public static float PointDistance(in Shape2D s, Vector2 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Circle: return Vector2.Distance(p, s.Center) - s.Radius;
            case ShapeKind.Capsule: return Vector2.Distance(p, ClosestOnSegment(s.P0, s.P1, p)) - s.Radius;
            default:
            {
                var d = p - s.Center;
                // lx and ly are signed distances past the faces in the box's own axes. With half
                // extents (2, 1), the local point (5, 5) gives 3 and 4, so the distance is 5; the
                // local point (1, 0) gives -1 and -1, so the result is -1, the depth to the
                // nearest face.
                var lx = MathF.Abs(Vector2.Dot(d, s.AxisX)) - s.Half.X;
                var ly = MathF.Abs(Vector2.Dot(d, s.AxisY)) - s.Half.Y;
                var outside = new Vector2(MathF.Max(lx, 0), MathF.Max(ly, 0)).Length();
                return outside + MathF.Min(MathF.Max(lx, ly), 0);
            }
        }
    }

    public static bool ContainsPoint(in Shape2D s, Vector2 p) => PointDistance(s, p) <= 0;

    /// <summary>The point of segment a–b nearest to the shape (the distance along a segment is convex, so a ternary search finds it).</summary>
    private static Vector2 NearestOnSegment(in Shape2D s, Vector2 a, Vector2 b)
    {
        if ((b - a).LengthSquared() < 1e-12f) return a;
        float lo = 0, hi = 1;
        // Each round keeps two thirds of the range, so 30 rounds leave about 5e-6 of the segment's
        // length.
        for (var i = 0; i < 30; i++)
        {
            var m1 = lo + (hi - lo) / 3;
            var m2 = hi - (hi - lo) / 3;
            // Convexity means the minimum can't lie beyond the worse probe, so that end is cut
            // off. A tie cuts the far end, so a segment running parallel to a face yields a point
            // toward a rather than its middle.
            if (PointDistance(s, Vector2.Lerp(a, b, m1)) <= PointDistance(s, Vector2.Lerp(a, b, m2))) hi = m2;
            else lo = m1;
        }
        return Vector2.Lerp(a, b, (lo + hi) / 2);
    }

    public static bool Overlaps(in Shape2D a, in Shape2D b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, out _, out _);
        // A disc touches a shape when its centre is no farther from the surface than its radius.
        // Two boxes are already handled, so the lines below need only cover pairs with at least
        // one round shape.
        if (b.Kind == ShapeKind.Circle) return PointDistance(a, b.Center) <= b.Radius + Touch;
        if (a.Kind == ShapeKind.Circle) return PointDistance(b, a.Center) <= a.Radius + Touch;
        if (b.Kind == ShapeKind.Capsule) return PointDistance(a, NearestOnSegment(a, b.P0, b.P1)) <= b.Radius + Touch;
        // Only a capsule a against a box b is left here.
        return PointDistance(b, NearestOnSegment(b, a.P0, a.P1)) <= a.Radius + Touch;
    }

    /// <summary>Separating-axis test of two boxes; the normal points from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static bool BoxBox(in Shape2D a, in Shape2D b, out Vector2 normal, out float depth)
    {
        normal = Vector2.UnitY;
        depth = float.MaxValue;
        var d = b.Center - a.Center;
        // Two boxes are apart exactly when a gap shows along one of their four face directions, so
        // no other axes need testing.
        Span<Vector2> axes = stackalloc Vector2[] { a.AxisX, a.AxisY, b.AxisX, b.AxisY };
        foreach (var l in axes)
        {
            var ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, l)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, l));
            var rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, l)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, l));
            var dist = Vector2.Dot(d, l);
            // Half-widths of both projections minus the centre distance: boxes of half extents (1,
            // 1) with centres 1.5 apart along X overlap by 0.5 on X and 2 on Y, so X becomes the
            // push direction with depth 0.5.
            var overlap = ra + rb - MathF.Abs(dist);
            // Gaps up to Touch pass, so a true result can carry a slightly negative depth;
            // Penetration checks for depth > 0 itself.
            if (overlap < -Touch) return false;
            if (overlap < depth)
            {
                depth = overlap;
                normal = dist < 0 ? -l : l;
            }
        }
        return true;
    }

    /// <summary>How to push a disc at <paramref name="p"/> of radius <paramref name="r"/> out of the shape.</summary>
    private static bool SeparateDisc(in Shape2D s, Vector2 p, float r, out Vector2 normal, out float depth)
    {
        switch (s.Kind)
        {
            case ShapeKind.Circle:
            case ShapeKind.Capsule:
            {
                var q = s.Kind == ShapeKind.Circle ? s.Center : ClosestOnSegment(s.P0, s.P1, p);
                var d = p - q;
                var len = d.Length();
                // With the centres together there is no direction to divide out, so up is chosen.
                normal = len > 1e-6f ? d / len : Vector2.UnitY;
                depth = r + s.Radius - len;
                return depth > 0;
            }
            default:
            {
                var rel = p - s.Center;
                var lx = Vector2.Dot(rel, s.AxisX);
                var ly = Vector2.Dot(rel, s.AxisY);
                var cx = Math.Clamp(lx, -s.Half.X, s.Half.X);
                var cy = Math.Clamp(ly, -s.Half.Y, s.Half.Y);
                // Clamp returns an in-range value unchanged, so the exact comparison is true only
                // when the centre lies outside the box, where dl is not zero.
                if (cx != lx || cy != ly)
                {
                    var dl = new Vector2(lx - cx, ly - cy);
                    var len = dl.Length();
                    var nl = dl / len;
                    normal = s.AxisX * nl.X + s.AxisY * nl.Y;
                    depth = r - len;
                    return depth > 0;
                }
                // Centre inside the box: out through the nearest face.
                var fx = s.Half.X - MathF.Abs(lx);
                var fy = s.Half.Y - MathF.Abs(ly);
                // The centre must reach the face and then go a full radius further. For half
                // extents (2, 1), a centre at local (1.5, 0) and r = 0.5, fx is 0.5 and fy is 1,
                // so the push is 1 along +X.
                if (fx < fy) { normal = s.AxisX * (lx < 0 ? -1 : 1); depth = r + fx; }
                else { normal = s.AxisY * (ly < 0 ? -1 : 1); depth = r + fy; }
                return true;
            }
        }
    }

    /// <summary>The push that moves <paramref name="mover"/> out of <paramref name="solid"/>.</summary>
    public static bool Penetration(in Shape2D mover, in Shape2D solid, out Vector2 normal, out float depth)
    {
        normal = Vector2.UnitY;
        depth = 0;
        if (!mover.BoundsOverlap(solid)) return false;
        if (mover.Kind == ShapeKind.Box && solid.Kind == ShapeKind.Box)
        {
            // The solid goes first because BoxBox points its normal from the first box to the
            // second, which is the way the mover has to go.
            if (!BoxBox(solid, mover, out normal, out depth)) return false;
            return depth > 0;
        }
        if (mover.Kind != ShapeKind.Box)
        {
            // A capsule is treated as a single disc at the point of its segment nearest the solid.
            var p = mover.Kind == ShapeKind.Circle ? mover.Center : NearestOnSegment(solid, mover.P0, mover.P1);
            return SeparateDisc(solid, p, mover.Radius, out normal, out depth);
        }
        // A box against a disc or capsule: push the disc out of the box, and the box the other way.
        var q = solid.Kind == ShapeKind.Circle ? solid.Center : NearestOnSegment(mover, solid.P0, solid.P1);
        if (!SeparateDisc(mover, q, solid.Radius, out normal, out depth)) return false;
        normal = -normal;
        return true;
    }

    /// <summary>Where a ray first enters the shape (distance along the unit direction), or false.</summary>
    public static bool Ray(in Shape2D s, Vector2 o, Vector2 dir, float maxDistance, out float t, out Vector2 normal)
    {
        t = 0;
        normal = -dir;
        // A start inside or on the surface hits at distance 0, with the normal facing back along
        // the ray.
        if (ContainsPoint(s, o)) return true;
        switch (s.Kind)
        {
            case ShapeKind.Circle:
                return RayCircle(s.Center, s.Radius, o, dir, maxDistance, out t, out normal);
            case ShapeKind.Box:
                return RayBox(s.Center, s.AxisX, s.AxisY, s.Half, o, dir, maxDistance, out t, out normal);
            default:
            {
                var best = float.MaxValue;
                var found = false;
                // A capsule is the union of two end discs and a box between them, so the smallest
                // entry distance of the three is its own.
                if (RayCircle(s.P0, s.Radius, o, dir, maxDistance, out var t0, out var n0) && t0 < best) { best = t0; normal = n0; found = true; }
                if (RayCircle(s.P1, s.Radius, o, dir, maxDistance, out var t1, out var n1) && t1 < best) { best = t1; normal = n1; found = true; }
                var seg = s.P1 - s.P0;
                var len = seg.Length();
                // With the ends together there is no axis to build the box from, and the discs
                // already cover the shape.
                if (len > 1e-6f)
                {
                    var ax = seg / len;
                    if (RayBox(s.Center, ax, new Vector2(-ax.Y, ax.X), new Vector2(len / 2, s.Radius), o, dir, maxDistance, out var t2, out var n2) && t2 < best)
                    { best = t2; normal = n2; found = true; }
                }
                t = found ? best : 0;
                return found;
            }
        }
    }

    private static bool RayCircle(Vector2 c, float r, Vector2 o, Vector2 dir, float maxDistance, out float t, out Vector2 normal)
    {
        t = 0;
        normal = -dir;
        var m = o - c;
        var b = Vector2.Dot(m, dir);
        var cc = m.LengthSquared() - r * r;
        if (cc <= 0) return true;
        if (b > 0) return false;
        // The entry is the smaller root of t² + 2bt + cc = 0, which holds only for a unit dir. A
        // circle of radius 1 at (5, 0), hit from the origin along +X, has b = -5 and cc = 24, so
        // disc = 1 and t = 4.
        var disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        t = MathF.Max(t, 0);
        normal = Vector2.Normalize(o + dir * t - c);
        return true;
    }

    private static bool RayBox(Vector2 c, Vector2 ax, Vector2 ay, Vector2 half, Vector2 o, Vector2 dir, float maxDistance, out float t, out Vector2 normal)
    {
        t = 0;
        normal = -dir;
        var rel = o - c;
        Span<float> lo = stackalloc float[2];
        Span<float> ld = stackalloc float[2];
        Span<float> h = stackalloc float[2];
        lo[0] = Vector2.Dot(rel, ax); lo[1] = Vector2.Dot(rel, ay);
        ld[0] = Vector2.Dot(dir, ax); ld[1] = Vector2.Dot(dir, ay);
        h[0] = half.X; h[1] = half.Y;
        // The ray is inside the box between tmin and tmax, narrowed by one pair of faces at a
        // time. Starting from 0 and maxDistance rules out boxes behind the origin or out of range.
        float tmin = 0, tmax = maxDistance;
        var axis = -1;
        var sign = 1f;
        for (var i = 0; i < 2; i++)
        {
            // A ray parallel to these faces never crosses them, so it misses unless it starts
            // between them; dividing by ld here would be meaningless.
            if (MathF.Abs(ld[i]) < 1e-9f)
            {
                if (MathF.Abs(lo[i]) > h[i]) return false;
                continue;
            }
            var t1 = (-h[i] - lo[i]) / ld[i];
            var t2 = (h[i] - lo[i]) / ld[i];
            var s = -1f;
            // Moving against the axis meets the positive face first, so the distances swap and the
            // normal points along +axis.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        // An axis of -1 means no face was crossed after the start, so the normal stays -dir.
        if (axis >= 0) normal = (axis == 0 ? ax : ay) * sign;
        return true;
    }
}
