/*
 * Draws the lower half of a contact sheet at a given corner and width. Ship designs, the
 * juggernaut and three bosses go over a 560-pixel-high world backdrop, and below it a panel holds
 * icons, frames and finished interface pieces. Some pictures are painted straight through their
 * art classes, while others are looked up in the catalogue by path, built and decoded, so the
 * sheet shows the bytes an asset really produces. A cursor, ix across and row down, is carried
 * from block to block, so a changed size or step moves what follows it.
 */
using Nebula.ContentGen.Core;
using Nebula.ContentGen.Enemies;
using Nebula.ContentGen.Interface;
using SkiaSharp;

namespace Nebula.ContentGen;

/// <summary>The lower half of the contact sheet: ships on a battle backdrop, bosses, icons and interface pieces.</summary>
public static class Extras
{
    public static void DrawSheetExtras(SKCanvas c, float x, float y, float width)
    {
        // Ships over a world backdrop so their contrast can be judged where they are used.
        using (var world = Png.Draw(BackgroundArt.W, BackgroundArt.H, cc => BackgroundArtPreview(cc)))
            Ink.Image(c, world, new SKRect(x, y, x + width, y + 560));
        // Seven designs to a row: design 9 is column 2, row 1, so it lands 600 right and 220 down
        // from the corner.
        for (int d = 0; d < ShipArt.Designs; d++)
        {
            c.Save();
            c.Translate(x + 20 + (d % 7) * 290, y + 20 + (d / 7) * 200);
            ShipArt.Ship(c, d, d == 13);
            c.Restore();
        }
        c.Save();
        c.Translate(x + 2040, y + 40);
        c.Scale(0.75f);
        ShipArt.Juggernaut(c);
        c.Restore();
        for (int b = 1; b <= 3; b++)
        {
            c.Save();
            c.Translate(x + 2440 + (b - 1) * 590, y + 20);
            c.Scale(0.9f);
            BossArt.Draw(c, b);
            c.Restore();
        }

        // Icons on a lobby panel.
        var iy = y + 580;
        using (var panel = Ink.Rect(x + 10, iy, width - 20, 800, 24))
        {
            Ink.FillPath(c, panel, Palette.Glass);
            Ink.StrokePath(c, panel, Palette.Cyan, 3);
        }
        float ix = x + 30;
        foreach (var kind in UiArt.EconomyKinds)
        {
            Draw(c, 128, 128, cc => UiArt.EconomyIcon(cc, kind), ix, iy + 20, 120);
            Ink.Text(c, kind, ix + 60, iy + 160, 18, Palette.White, 3);
            ix += 150;
        }
        ix = x + 30;
        // The lambda reads the loop variable directly, which works because Draw runs it before the
        // loop moves on.
        for (int e = 0; e < 5; e++) { Draw(c, 128, 128, cc => UiArt.ElementIcon(cc, e), ix, iy + 190, 120); ix += 150; }
        for (int f = 0; f < 5; f++)
        {
            var ff = f;
            Draw(c, 256, 256, cc => { Backdrop.Rarity(cc, 256, 256, ff < 2 ? 0 : ff < 4 ? 1 : 2); UiArt.Frame(cc, ff); }, ix, iy + 190, 150);
            ix += 170;
        }
        var files = new[] { "Sprites/UI/Buttons/Primary", "Sprites/UI/Buttons/PrimaryPressed", "Sprites/UI/Buttons/PrimaryDisabled", "Sprites/UI/Buttons/Premium", "Sprites/UI/Buttons/Danger", "Sprites/UI/Tabs/Selected", "Sprites/UI/MenuBar/Selected", "Sprites/UI/MenuBar/Unselected", "Sprites/UI/Bars/Health", "Sprites/UI/LoadBar/Fill", "Sprites/UI/Logo", "Sprites/UI/Icon" };
        ix = x + 30;
        var row = iy + 380;
        foreach (var f in files)
        {
            // First throws when no asset has this path, so renaming an asset means changing these
            // lists too.
            var asset = Catalog.Assets().First(a => a.Path == f);
            using var bmp = SKBitmap.Decode(asset.Build());
            // Pieces under 240 pixels wide grow by 1.5, and wider ones are fitted to 360: a
            // 720-pixel image is halved.
            var scale = MathF.Min(1.5f, 360f / bmp.Width);
            var w = bmp.Width * scale; var h = bmp.Height * scale;
            if (ix + w > width - 20) { ix = x + 30; row += 230; }
            Ink.Image(c, bmp, new SKRect(ix, row, ix + w, row + h));
            ix += w + 30;
        }
        ix = x + 30;
        row += 240;
        foreach (var p in new[] { "Sprites/UI/Chests/0", "Sprites/UI/Chests/2", "Sprites/UI/Chests/4Open", "Sprites/UI/Ranks/0", "Sprites/UI/Ranks/3", "Sprites/UI/Ranks/5", "Sprites/UI/Stars/0", "Sprites/UI/Stars/1", "Sprites/UI/MenuIcons/Summon", "Sprites/UI/MenuIcons/Campaign", "Sprites/UI/MenuIcons/Heroes", "Sprites/UI/MenuIcons/Gallery", "Sprites/UI/SideIcons/Crisis", "Sprites/UI/SideIcons/Shop", "Sprites/Effects/Shield", "Sprites/Effects/Explosion/3", "Sprites/Effects/Bullets/Hero0", "Sprites/Effects/Bullets/Hero1", "Sprites/Effects/Beam", "Sprites/Effects/Heal", "Sprites/Effects/Bomb" })
        {
            var asset = Catalog.Assets().First(a => a.Path == p);
            using var bmp = SKBitmap.Decode(asset.Build());
            // The longer side becomes 110, so a 220 by 110 image is drawn 110 by 55 inside its
            // 130-pixel step.
            var s = 110f / MathF.Max(bmp.Width, bmp.Height);
            Ink.Image(c, bmp, new SKRect(ix, row, ix + bmp.Width * s, row + bmp.Height * s));
            ix += 130;
            if (ix > width - 140) { ix = x + 30; row += 130; }
        }
    }

    private static void BackgroundArtPreview(SKCanvas c)
    {
        var asset = Catalog.Assets().First(a => a.Path == "Sprites/Backgrounds/World2");
        using var bmp = SKBitmap.Decode(asset.Build());
        Ink.Image(c, bmp, new SKRect(0, 0, BackgroundArt.W, BackgroundArt.H));
    }

    private static void Draw(SKCanvas c, int w, int h, Action<SKCanvas> draw, float x, float y, float size)
    {
        // Renders off screen at w by h, then fits the result to the wanted width and keeps the
        // ratio through h / w.
        using var bmp = Png.Draw(w, h, draw);
        Ink.Image(c, bmp, new SKRect(x, y, x + size, y + size * h / w));
    }
}
