using System.Numerics;

namespace Nebula.Engine;

public enum BlendMode : byte { Alpha, Additive }

public enum DrawKind : byte { Quad, Text, Triangles }

[Flags]
public enum FontStyle : byte { Normal = 0, Bold = 1, Italic = 2, BoldItalic = 3 }

/// <summary>A rectangle in floating point (x, y is the top-left in target pixels, y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
    public static RectF Intersect(RectF a, RectF b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var r = Math.Min(a.Right, b.Right);
        var btm = Math.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, Math.Max(0, r - x), Math.Max(0, btm - y));
    }
}

/// <summary>The draw commands of one frame.</summary>
public sealed class DrawList
{
    public Color ClearColor = new(0.043f, 0.063f, 0.188f);
    public Vector2 LogicalSize = new(1920, 1080);
    public readonly List<DrawCommand> Commands = new(1024);
    /// <summary>Scissor applied to commands added while it is set.</summary>
    public RectF? CurrentClip;

    public int Count => Commands.Count;

    public void Clear()
    {
        Commands.Clear();
        CurrentClip = null;
    }

    /// <summary>An axis-aligned textured rectangle with optional source region (0..1 uv) and flips.</summary>
    public void Rect(RectF dst, Texture2D? tex, Color color, RectF? uv = null, BlendMode blend = BlendMode.Alpha, bool flipX = false, bool flipY = false)
    {
        var u = uv ?? new RectF(0, 0, 1, 1);
        float u0 = u.X, u1 = u.Right, v0 = u.Y, v1 = u.Bottom;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Quad, Blend = blend, Texture = tex, Color = color, Clip = CurrentClip,
            P0 = new(dst.X, dst.Y), P1 = new(dst.Right, dst.Y), P2 = new(dst.Right, dst.Bottom), P3 = new(dst.X, dst.Bottom),
            Uv0 = new(u0, v0), Uv1 = new(u1, v0), Uv2 = new(u1, v1), Uv3 = new(u0, v1),
        });
    }

    /// <summary>A quad with free corners (rotated or skewed), corners clockwise from the top-left.</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Texture2D? tex, Color color,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, BlendMode blend = BlendMode.Alpha) =>
        Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Quad, Blend = blend, Texture = tex, Color = color, Clip = CurrentClip,
            P0 = p0, P1 = p1, P2 = p2, P3 = p3, Uv0 = uv0, Uv1 = uv1, Uv2 = uv2, Uv3 = uv3,
        });

    /// <summary>A straight line as a thin quad.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color, BlendMode blend = BlendMode.Alpha)
    {
        var d = b - a;
        var len = d.Length();
        if (len <= 0.0001f) return;
        var n = new Vector2(-d.Y, d.X) / len * (width / 2);
        Quad(a + n, b + n, b - n, a - n, null, color, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, blend);
    }

    /// <summary>A run of text whose top-left is at <paramref name="topLeft"/>; layout is the caller's.</summary>
    public void Text(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Normal,
        float monospace = 0, float outline = 0, Color outlineColor = default) =>
        Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Text, Text = text, P0 = topLeft, FontSize = size, Color = color, Style = style,
            Monospace = monospace, Outline = outline, OutlineColor = outlineColor, Clip = CurrentClip,
        });

    public void Triangles(Vertex[] vertices, int[] indices, Texture2D? tex, BlendMode blend = BlendMode.Alpha) =>
        Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Triangles, Vertices = vertices, Indices = indices, Texture = tex, Blend = blend,
            Color = Color.white, Clip = CurrentClip,
        });
}
