/*
 * Paints the logo sprite on a 900 by 360 canvas, registered with the ArtBook as a callback under
 * its name. Logo works back to front: loose blocks and sparkles, then the word drawn by Title,
 * then six tilted cells with a letter on each. Block and SparkleAt are internal, so other art in
 * the assembly can share the candy look; both place their shape by its centre.
 */
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;

namespace Glimtide.Art;

/// <summary>The title: "Glimtide" in chunky glowing letters over "BLOCKS" spelled on candy cells.</summary>
internal static class LogoArt
{
    public const int Width = 900;
    public const int Height = 360;

    public static void Draw(ArtBook book) => book.Add(ArtNames.Logo, Width, Height, Logo);

    private static void Logo(SKCanvas c)
    {
        // Loose candy blocks tumbling round the title.
        Block(c, 92, 78, 74, -16, Palette.Pieces[ArtNames.Piece1]);
        Block(c, 822, 70, 66, 13, Palette.Pieces[ArtNames.Piece3]);
        Block(c, 54, 196, 46, 10, Palette.Pieces[ArtNames.Piece5]);
        Block(c, 856, 200, 50, -9, Palette.Pieces[ArtNames.Piece8]);
        SparkleAt(c, 170, 34, 16);
        SparkleAt(c, 742, 22, 12);
        SparkleAt(c, 880, 132, 10);
        SparkleAt(c, 26, 120, 9);

        var typeface = ArtFonts.Find(bold: true);
        Title(c, typeface, "Glimtide", centreX: Width / 2f, baseline: 196, maxWidth: 690, size: 176);

        const string word = "BLOCKS";
        string[] colours = [ArtNames.Piece1, ArtNames.Piece2, ArtNames.Piece3, ArtNames.Piece4, ArtNames.Piece7, ArtNames.Piece9];
        const float cell = 76, gap = 10;
        // Six cells and five gaps take 6 * 76 + 5 * 10 = 506, so left is 197 and the first cell's
        // centre is x = 235. The colours array needs an entry for each letter, or the loop runs
        // past its end.
        float left = (Width - (word.Length * cell + (word.Length - 1) * gap)) / 2f;
        using var font = new SKFont(typeface, 54) { Embolden = false, Subpixel = true };
        for (int i = 0; i < word.Length; i++)
        {
            float cx = left + i * (cell + gap) + cell / 2, cy = 282;
            float tilt = i % 2 == 0 ? -5 : 4;
            Block(c, cx, cy, cell, tilt, Palette.Pieces[colours[i]]);
            // Block has already restored the canvas, so the letter needs the same turn about the
            // same centre to sit square on its cell.
            c.Save();
            c.RotateDegrees(tilt, cx, cy);
            using var glyph = font.GetTextPath(word[i].ToString(), new SKPoint(0, 0));
            var b = glyph.Bounds;
            glyph.Offset(cx - b.MidX, cy - b.MidY - 1);
            using (var outline = Stroke(Darken(Palette.Pieces[colours[i]], 0.55f), 8))
                c.DrawPath(glyph, outline);
            using (var fill = Fill(SKColors.White))
                c.DrawPath(glyph, fill);
            c.Restore();
        }
    }

    private static void Title(SKCanvas c, SKTypeface typeface, string text, float centreX, float baseline, float maxWidth, float size)
    {
        using var probe = new SKFont(typeface, size);
        float measured = probe.MeasureText(text);
        // Only ever shrinks: text measuring 920 at size 176 is scaled by 690 / 920 to size 132.
        // The strokes below reach beyond this width.
        if (measured > maxWidth) size *= maxWidth / measured;
        using var font = new SKFont(typeface, size) { Subpixel = true };
        using var path = font.GetTextPath(text, new SKPoint(0, baseline));
        if (path.IsEmpty) return;
        path.Offset(centreX - path.Bounds.MidX, 0);
        var b = path.Bounds;

        using (var glow = Stroke(Hex(0xFF7AD9, 150), 40))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14);
            c.DrawPath(path, glow);
        }
        c.Save();
        c.Translate(0, 11);
        using (var depth = Stroke(Hex(0x1A0652), 24))
            c.DrawPath(path, depth);
        using (var depthFill = Fill(Hex(0x1A0652)))
            c.DrawPath(path, depthFill);
        c.Restore();
        // Each stroke straddles the letter's edge and later layers cover earlier ones, so once the
        // fill hides the inner halves, 4 px of white and then 8 px of violet show outside it.
        using (var outline = Stroke(Hex(0x3B1699), 24))
            c.DrawPath(path, outline);
        using (var rim = Stroke(Hex(0xFFFFFF), 8))
            c.DrawPath(path, rim);
        using (var fill = Vertical(b.Top, b.Bottom, Hex(0xFFFFFF), Hex(0xFFF2A6), Hex(0xFFC93C), Hex(0xFF8F2E)))
            c.DrawPath(path, fill);
        c.Save();
        // Without this clip the shine's rectangle would also tint the gaps between the letters.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var shine = Vertical(b.Top, b.MidY, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)))
            c.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.MidY - 6), shine);
        c.Restore();
    }

    internal static void Block(SKCanvas c, float cx, float cy, float size, float tilt, SKColor colour)
    {
        c.Save();
        c.RotateDegrees(tilt, cx, cy);
        // All measures derive from size, so a block keeps its proportions: at 76 the corner radius
        // is 15.2.
        var r = new SKRect(cx - size / 2, cy - size / 2, cx + size / 2, cy + size / 2);
        using var body = RoundRect(r, size * 0.2f);
        Shadow(c, body, size * 0.06f, size * 0.04f, 120);
        Glossy(c, body, colour, rim: size * 0.03f,
            highlight: new SKRect(r.Left + size * 0.1f, r.Top + size * 0.07f, r.Right - size * 0.1f, r.Top + size * 0.45f), highlightRadius: size * 0.12f);
        Glint(c, r.Left + size * 0.22f, r.Top + size * 0.18f, size * 0.08f);
        c.Restore();
    }

    internal static void SparkleAt(SKCanvas c, float x, float y, float r)
    {
        Glint(c, x, y, r * 1.8f, 110);
        using var twinkle = Twinkle(x, y, r);
        using var paint = Fill(Hex(0xFFF6C8));
        c.DrawPath(twinkle, paint);
    }
}
