using System.Numerics;

namespace Nebula.Engine;

/// <summary>A region of a texture with a pivot, a scale (pixels per world unit) and nine-slice borders.</summary>
public sealed class Sprite : EngineObject
{
    private string _name;

    public Sprite(string name, Texture2D texture, RectI rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        _name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture.name, texture, new RectI(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public override string name { get => _name; set => _name = value; }
    public Texture2D texture { get; }
    public RectI rect { get; }
    /// <summary>0..1 within the rect, from the bottom-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 bounds => new(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit);

    private static Sprite? _white;
    public static Sprite White => _white ??= Create(Texture2D.White, 4f);
}
