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
