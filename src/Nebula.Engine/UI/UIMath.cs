using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>Mapping between element space (canvas units, y up) and the logical target (pixels, y down).</summary>
public static class UIMath
{
    /// <summary>The root canvas above an element (the topmost running one), or null.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? root = null;
        for (var x = t; x != null; x = x._parent)
            foreach (var c in x.gameObject._components)
                if (c is Canvas cv && cv._running) root = cv;
        return root;
    }

    /// <summary>Element space to target pixels, or null when the element is under no running canvas.</summary>
    public static Matrix4x4? ElementToTarget(Transform t)
    {
        var canvas = RootCanvasOf(t);
        if (canvas == null) return null;
        if (t is RectTransform rt) rt.SyncChain();
        return t.localToWorldMatrix * canvas.WorldToTarget();
    }

    public static Vector2 Apply(in Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>The axis-aligned box around a transformed rectangle.</summary>
    public static RectF Bounds(in Rect r, in Matrix4x4 m)
    {
        var a = Apply(m, r.xMin, r.yMin);
        var b = Apply(m, r.xMin, r.yMax);
        var c = Apply(m, r.xMax, r.yMax);
        var d = Apply(m, r.xMax, r.yMin);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>A target point into element space; false when the mapping cannot be inverted.</summary>
    public static bool TargetToLocal(in Matrix4x4 elementToTarget, Vector2 target, out Vector2 local)
    {
        if (!Matrix4x4.Invert(elementToTarget, out var inv))
        {
            local = default;
            return false;
        }
        local = Apply(inv, target.X, target.Y);
        return true;
    }

    /// <summary>Length in target pixels of one element unit along x (scale of the element on screen).</summary>
    public static float PixelScale(in Matrix4x4 m)
    {
        var s = new Vector2(m.M11, m.M12).Length();
        return s > 0 ? s : 0;
    }
}
