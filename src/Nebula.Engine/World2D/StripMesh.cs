using System.Numerics;

namespace Nebula.Engine;

/// <summary>Builds a triangle strip along world points with a width (world units) and colour per point.</summary>
internal static class StripMesh
{
    /// <summary>
    /// Emits the strip. The arrays are handed to the draw list, so they are replaced (not rewritten) when the point
    /// count changes and reused otherwise.
    /// </summary>
    public static void Emit(RenderContext rc, ReadOnlySpan<Vector3> world, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors,
        ref Vertex[] vertices, ref int[] indices, Texture2D? texture, BlendMode blend)
    {
        var n = world.Length;
        if (n < 2) return;
        if (vertices.Length != n * 2)
        {
            vertices = new Vertex[n * 2];
            indices = new int[(n - 1) * 6];
            for (var i = 0; i < n - 1; i++)
            {
                var v = i * 2;
                var k = i * 6;
                indices[k] = v; indices[k + 1] = v + 1; indices[k + 2] = v + 3;
                indices[k + 3] = v; indices[k + 4] = v + 3; indices[k + 5] = v + 2;
            }
        }
        Span<Vector2> pts = n <= 128 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++) pts[i] = rc.WorldToTarget(world[i]);
        var ppu = rc.PixelsPerUnit;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)(n - 1);
            var dir = i == 0 ? pts[1] - pts[0] : i == n - 1 ? pts[i] - pts[i - 1] : pts[i + 1] - pts[i - 1];
            var len = dir.Length();
            var normal = len < 1e-5f ? Vector2.UnitY : new Vector2(-dir.Y, dir.X) / len;
            var half = widths[i] * ppu / 2f;
            vertices[i * 2] = new Vertex { Position = pts[i] + normal * half, Uv = new Vector2(t, 0), Color = colors[i] };
            vertices[i * 2 + 1] = new Vertex { Position = pts[i] - normal * half, Uv = new Vector2(t, 1), Color = colors[i] };
        }
        rc.List.Triangles(vertices, indices, texture, blend);
    }
}
