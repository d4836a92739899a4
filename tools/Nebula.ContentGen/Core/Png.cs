using SkiaSharp;

namespace Nebula.ContentGen.Core;

public static class Png
{
    // Low compression keeps the whole run quick; the files are generated, not shipped in git.
    private static readonly SKPngEncoderOptions Options = new(SKPngEncoderFilterFlags.AllFilters, 1);

    public static byte[] Render(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = Draw(width, height, draw);
        return Encode(bitmap);
    }

    public static SKBitmap Draw(int width, int height, Action<SKCanvas> draw)
    {
        // Drawn premultiplied; the PNG encoder writes straight alpha, which is what the game loads.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        return bitmap;
    }

    /// <summary>
    /// The box around every pixel a drawing leaves visible, in frame pixels [x, y, w, h] from the top-left, a pixel
    /// of room on each side; the whole frame when nothing shows. Layered figures draw only this much of each part.
    /// </summary>
    public static int[] OpaqueBounds(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = Draw(width, height, draw);
        var px = bitmap.GetPixelSpan();
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (var y = 0; y < height; y++)
        {
            var row = y * width * 4;
            for (var x = 0; x < width; x++)
            {
                if (px[row + x * 4 + 3] < 2) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        }
        if (x1 < 0) return new[] { 0, 0, width, height };
        x0 = Math.Max(0, x0 - 1);
        y0 = Math.Max(0, y0 - 1);
        x1 = Math.Min(width - 1, x1 + 1);
        y1 = Math.Min(height - 1, y1 + 1);
        return new[] { x0, y0, x1 - x0 + 1, y1 - y0 + 1 };
    }

    public static string Json(int[] rect) => "[" + string.Join(", ", rect) + "]";

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("no pixels");
        using var data = pixmap.Encode(Options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}
