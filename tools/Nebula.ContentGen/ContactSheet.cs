/*
 * Draws the whole roster into one PNG for viewing side by side. Heroes fill a grid from the top,
 * Extras draws its content below them, and the encoded image is written to the given file,
 * creating its folder if needed.
 */
using Nebula.ContentGen.Core;
using Nebula.ContentGen.Heroes;
using SkiaSharp;

namespace Nebula.ContentGen;

/// <summary>One picture with every hero (figure, portrait, first illustration), ships, bosses and icons.</summary>
public static class ContactSheet
{
    public static void Write(string file)
    {
        const int cell = 300, cols = 7;
        // Rounds up so a partly filled last row still gets space: 15 heroes need 3 rows.
        int heroRows = (Roster.All.Length + cols - 1) / cols;
        int width = cols * cell * 2;
        int height = heroRows * (cell + 40) + 1400;
        var bytes = Png.Render(width, height, c =>
        {
            Backdrop.Space(c, width, height, Rng.For("sheet"), Palette.World[0], 600);
            for (int i = 0; i < Roster.All.Length; i++)
            {
                var h = Roster.All[i];
                // A hero slot is two cells wide, with 40 pixels under it for the label. Hero 8
                // lands at x 600, y 340.
                float x = (i % cols) * cell * 2, y = (i / cols) * (cell + 40);
                using (var big = Png.Draw(HeroArt.BigWidth, HeroArt.BigHeight, cc => HeroArt.BigDraw(cc, h, 0)))
                    Ink.Image(c, big, new SKRect(x + 300, y, x + 300 + 240, y + 300));
                using (var por = Png.Draw(256, 256, cc => HeroArt.Portrait(cc, h, 256)))
                    Ink.Image(c, por, new SKRect(x + 545, y + 10, x + 545 + 50, y + 60));
                // Figure takes no position, so the canvas is moved to the slot and restored before
                // the later drawing, which uses sheet coordinates.
                c.Save();
                c.Translate(x, y);
                HeroArt.Figure(c, h);
                c.Restore();
                using (var small = Png.Draw(320, 320, cc => HeroArt.Figure(cc, h)))
                    Ink.Image(c, small, new SKRect(x + 210, y + 200, x + 210 + 80, y + 280));
                Ink.Text(c, $"{i} {h.Name}", x + 150, y + cell + 28, 22, Palette.White, 4);
            }
            Extras.DrawSheetExtras(c, 0, heroRows * (cell + 40) + 20, width);
        });
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllBytes(file, bytes);
    }
}
