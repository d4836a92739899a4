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

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("no pixels");
        using var data = pixmap.Encode(Options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}
