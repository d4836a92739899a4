using FontStashSharp;

namespace Nebula.Engine.Desktop;

/// <summary>Text faces through FontStashSharp: one font system per style, fonts cached per whole-pixel size.</summary>
public sealed class DesktopFonts : IFontMetrics, IDisposable
{
    private readonly FontSystem[] _systems = new FontSystem[4];
    private readonly Dictionary<int, DynamicSpriteFont>[] _bySize =
        { new(), new(), new(), new() };

    public DesktopFonts(FontFiles files)
    {
        Files = files;
        var paths = new[] { files.Regular, files.Bold, files.Italic, files.BoldItalic };
        var loaded = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < 4; i++)
        {
            if (!loaded.TryGetValue(paths[i], out var bytes)) loaded[paths[i]] = bytes = File.ReadAllBytes(paths[i]);
            // A bigger atlas than the default: the game shows many sizes at 1080p.
            var fs = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048, PremultiplyAlpha = true });
            fs.AddFont(bytes);
            _systems[i] = fs;
        }
    }

    public FontFiles Files { get; }

    public DynamicSpriteFont Get(float size, FontStyle style)
    {
        var px = Math.Clamp((int)MathF.Round(size), 1, 512);
        var map = _bySize[(int)style & 3];
        if (!map.TryGetValue(px, out var font)) map[px] = font = _systems[(int)style & 3].GetFont(px);
        return font;
    }

    public System.Numerics.Vector2 Measure(string text, float size, FontStyle style)
    {
        if (string.IsNullOrEmpty(text)) return new(0, LineHeight(size));
        var f = Get(size, style);
        var m = f.MeasureString(text);
        return new(m.X * Ratio(size), f.LineHeight * Ratio(size));
    }

    public float LineHeight(float size) => Get(size, FontStyle.Normal).LineHeight * Ratio(size);

    /// <summary>Fonts exist at whole sizes; a fractional request is scaled from the nearest.</summary>
    internal static float Ratio(float size)
    {
        var px = Math.Clamp((int)MathF.Round(size), 1, 512);
        return size <= 0 ? 1 : size / px;
    }

    public void Dispose()
    {
        foreach (var s in _systems) s?.Dispose();
    }
}
