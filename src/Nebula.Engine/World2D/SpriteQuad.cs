using System.Numerics;

namespace Nebula.Engine;

/// <summary>Emits a sprite as one quad in target pixels from a local-to-world matrix.</summary>
internal static class SpriteQuad
{
    /// <summary>The sprite's local corners in world units (top-left, top-right, bottom-right, bottom-left), pivot at the origin.</summary>
    public static void LocalCorners(Sprite s, out Vector2 tl, out Vector2 tr, out Vector2 br, out Vector2 bl)
    {
        var w = s.rect.Width / s.pixelsPerUnit;
        var h = s.rect.Height / s.pixelsPerUnit;
        var left = -s.pivot.X * w;
        var bottom = -s.pivot.Y * h;
        tl = new Vector2(left, bottom + h);
        tr = new Vector2(left + w, bottom + h);
        br = new Vector2(left + w, bottom);
        bl = new Vector2(left, bottom);
    }

    /// <summary>Texture coordinates of the sprite's rect (rows counted from the top of the texture), flips applied.</summary>
    public static void Uvs(Sprite s, bool flipX, bool flipY, out Vector2 uv0, out Vector2 uv1, out Vector2 uv2, out Vector2 uv3)
    {
        var tw = Math.Max(1, s.texture.width);
        var th = Math.Max(1, s.texture.height);
        float u0 = s.rect.X / (float)tw, u1 = (s.rect.X + s.rect.Width) / (float)tw;
        float v0 = s.rect.Y / (float)th, v1 = (s.rect.Y + s.rect.Height) / (float)th;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        uv0 = new Vector2(u0, v0);
        uv1 = new Vector2(u1, v0);
        uv2 = new Vector2(u1, v1);
        uv3 = new Vector2(u0, v1);
    }

    public static void Emit(RenderContext rc, Sprite s, in Matrix4x4 m, Color color, BlendMode blend, bool flipX, bool flipY)
    {
        LocalCorners(s, out var tl, out var tr, out var br, out var bl);
        Uvs(s, flipX, flipY, out var uv0, out var uv1, out var uv2, out var uv3);
        rc.List.Quad(
            rc.WorldToTarget(Vector3.Transform(new Vector3(tl, 0), m)),
            rc.WorldToTarget(Vector3.Transform(new Vector3(tr, 0), m)),
            rc.WorldToTarget(Vector3.Transform(new Vector3(br, 0), m)),
            rc.WorldToTarget(Vector3.Transform(new Vector3(bl, 0), m)),
            s.texture, color, uv0, uv1, uv2, uv3, blend);
    }
}
