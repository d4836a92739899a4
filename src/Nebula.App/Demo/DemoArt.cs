/*
 * Paints the demo's two textures in code, so they need no image files: each method fills an array
 * with four bytes a pixel, row by row, and wraps it in a new Texture2D.
 */
using Nebula.Engine;

namespace Nebula.App.Demo;

internal static class DemoArt
{
    public static Texture2D Orb(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2 - 1;
            var dy = (y + 0.5f) / size * 2 - 1;
            // The clamp keeps corners, more than 1 from the centre, at zero instead of negative.
            var a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * a * 255);
        }
        return new Texture2D("DemoOrb", size, size, null, px);
    }

    public static Texture2D Checker(int size, int cell)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // With cell 8, pixel (8, 0) sums to 1, odd, so it gets 150.
            var v = (byte)(((x / cell) + (y / cell)) % 2 == 0 ? 255 : 150);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = v;
            px[i + 3] = 255;
        }
        return new Texture2D("DemoChecker", size, size, null, px);
    }
}
