using System.Numerics;

namespace Nebula.Engine;

/// <summary>A picture: loaded from a PNG by path (pixels read by the backend) or made in code from pixels.</summary>
public sealed class Texture2D : EngineObject
{
    private string _name;

    public Texture2D(string name, int width, int height, string? sourcePath = null, byte[]? pixels = null)
    {
        _name = name;
        this.width = width;
        this.height = height;
        SourcePath = sourcePath;
        Pixels = pixels;
    }

    public override string name { get => _name; set => _name = value; }
    public int width { get; }
    public int height { get; }
    /// <summary>The PNG file, when the texture comes from content.</summary>
    public string? SourcePath { get; }
    /// <summary>Straight (not premultiplied) RGBA, row by row from the top, when made in code.</summary>
    public byte[]? Pixels { get; private set; }
    /// <summary>Bumped when pixels change so a backend re-uploads.</summary>
    public int Version { get; private set; }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match the texture");
        Pixels = rgba;
        Version++;
    }

    private static Texture2D? _white;
    /// <summary>A 4×4 opaque white texture: plain coloured rectangles and panels tint it.</summary>
    public static Texture2D White => _white ??= Solid("White", 4, 4, 255, 255, 255, 255);

    public static Texture2D Solid(string name, int w, int h, byte r, byte g, byte b, byte a)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture2D(name, w, h, null, px);
    }
}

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

public readonly record struct RectI(int X, int Y, int Width, int Height);

/// <summary>A sound: loaded from a WAV (or OGG) by path; samples are read by the audio backend on demand.</summary>
public sealed class AudioClip : EngineObject
{
    private string _name;

    public AudioClip(string name, float length, int channels, int frequency, string? sourcePath = null)
    {
        _name = name;
        this.length = length;
        this.channels = channels;
        this.frequency = frequency;
        SourcePath = sourcePath;
    }

    public override string name { get => _name; set => _name = value; }
    public float length { get; }
    public int channels { get; }
    public int frequency { get; }
    public string? SourcePath { get; }
}

/// <summary>A text file from content (JSON or plain text).</summary>
public sealed class TextAsset : EngineObject
{
    private string _name;
    public TextAsset(string name, string text) { _name = name; this.text = text; }
    public override string name { get => _name; set => _name = value; }
    public string text { get; }
}
