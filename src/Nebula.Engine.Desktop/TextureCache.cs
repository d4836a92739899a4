using Microsoft.Xna.Framework.Graphics;
using XTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Nebula.Engine.Desktop;

/// <summary>GPU copies of the engine's textures: PNGs read once from their file, code-made ones re-sent when their pixels change.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly DevLog? _log;
    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _gone = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<StbImageSharp.ImageResult?>> _decoding = new(StringComparer.Ordinal);
    private int _sweepCountdown = 600;

    private sealed class Entry
    {
        public XTexture? Gpu;
        public int Version;
    }

    public TextureCache(GraphicsDevice device, DevLog? log)
    {
        _device = device;
        _log = log;
        White = new XTexture(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>Plain colour draws and textures that failed to load use this.</summary>
    public XTexture White { get; }
    public int Count => _entries.Count;

    public XTexture Get(Texture2D? tex)
    {
        if (tex is null) return White;
        if (!_entries.TryGetValue(tex, out var e))
        {
            e = new Entry { Version = tex.Version, Gpu = Load(tex) };
            _entries[tex] = e;
        }
        else if (e.Version != tex.Version && tex.Pixels != null)
        {
            e.Version = tex.Version;
            Upload(tex, e);
        }
        return e.Gpu ?? White;
    }

    /// <summary>
    /// Starts decoding a picture file on the thread pool. A screen loads its pictures while it is built and draws them
    /// a frame later; decoding them side by side meanwhile keeps the first frame from paying for each one in turn.
    /// </summary>
    public void Prefetch(Texture2D tex)
    {
        if (tex.SourcePath is not { } path || _entries.ContainsKey(tex)) return;
        _decoding.GetOrAdd(path, p => Task.Run(() => Decode(p)));
    }

    private static StbImageSharp.ImageResult? Decode(string path)
    {
        try
        {
            using var s = File.OpenRead(path);
            var img = StbImageSharp.ImageResult.FromStream(s, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var d = img.Data;
            for (var i = 0; i < d.Length; i += 4)
            {
                var a = d[i + 3];
                if (a == 255) continue;
                d[i] = (byte)(d[i] * a / 255);
                d[i + 1] = (byte)(d[i + 1] * a / 255);
                d[i + 2] = (byte)(d[i + 2] * a / 255);
            }
            return img;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return null; // the main thread loads it the plain way and reports the fault
        }
    }

    /// <summary>Drops GPU copies of destroyed textures now and then.</summary>
    public void EndFrame()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 600;
        foreach (var (k, e) in _entries)
        {
            if (!k.IsDestroyed) continue;
            e.Gpu?.Dispose();
            _gone.Add(k);
        }
        foreach (var k in _gone) _entries.Remove(k);
        _gone.Clear();
    }

    private XTexture? Load(Texture2D tex)
    {
        try
        {
            if (tex.Pixels != null) return FromPixels(tex);
            if (tex.SourcePath != null)
            {
                if (_decoding.TryRemove(tex.SourcePath, out var pending) && pending.GetAwaiter().GetResult() is { } img)
                {
                    // Already premultiplied by the decoder thread.
                    var t = new XTexture(_device, img.Width, img.Height);
                    t.SetData(img.Data);
                    return t;
                }
                using var s = File.OpenRead(tex.SourcePath);
                // Premultiplied on load: straight alpha shows bright fringes around soft edges.
                return XTexture.FromStream(_device, s, DefaultColorProcessors.PremultiplyAlpha);
            }
            _log?.ErrorOnce("tex-empty:" + tex.name, $"texture '{tex.name}' has neither pixels nor a file", "render");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            _log?.ErrorOnce("tex-load:" + tex.name, $"texture '{tex.name}' could not be loaded: {e.Message}", "render");
        }
        return null;
    }

    private void Upload(Texture2D tex, Entry e)
    {
        if (e.Gpu != null && e.Gpu.Width == tex.width && e.Gpu.Height == tex.height)
            e.Gpu.SetData(Premultiplied(tex.Pixels!));
        else
        {
            e.Gpu?.Dispose();
            e.Gpu = FromPixels(tex);
        }
    }

    private XTexture FromPixels(Texture2D tex)
    {
        var t = new XTexture(_device, Math.Max(1, tex.width), Math.Max(1, tex.height));
        t.SetData(Premultiplied(tex.Pixels!));
        return t;
    }

    /// <summary>Straight RGBA to premultiplied RGBA, as the blend states expect.</summary>
    public static byte[] Premultiplied(byte[] rgba)
    {
        var o = new byte[rgba.Length];
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            o[i] = (byte)((rgba[i] * a + 127) / 255);
            o[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            o[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            o[i + 3] = (byte)a;
        }
        return o;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Gpu?.Dispose();
        _entries.Clear();
        White.Dispose();
    }
}
