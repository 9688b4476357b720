/*
 * Paints the accessories on a character's head from fixed offsets around the head centre (Cx, Cy),
 * coloured mostly from the look's accent. Figure.Draw calls these methods after the face and front
 * hair, in the order glasses, hat, headphones, flower, bow, so a later one covers an earlier one.
 * It has already rotated the canvas by the look's tilt, so the coordinates here are written as if
 * the head were upright. Most shapes go through Outlined, which fills a path and then strokes its
 * edge, and Blossom draws the flowers for both HatOn and HairFlower.
 */
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;
using static Glimtide.Content.Art.PhotoInk;

namespace Glimtide.Content.Art;

/// <summary>The things worn on the head: glasses, hats, headphones, a flower, a bow.</summary>
internal static partial class Figure
{
    private static void GlassesOn(SKCanvas canvas, FigureLook look)
    {
        float y = Cy + 14, dx = 40;
        var frame = look.Glasses == Glasses.Shades ? Hex(0x232330) : look.Accent == look.Top ? Hex(0x3A2A2A) : Darken(look.Accent, 0.3f, Dusk);
        using var rim = Stroke(frame, 5);
        using var lens = look.Glasses == Glasses.Shades
            ? Vertical(y - 24, y + 24, [Hex(0x3B3F58), Hex(0x15161F)], dither: false)
            : Fill(Opacity(Hex(0xE6F4FF), 0.22f));
        foreach (int side in new[] { -1, 1 })
        {
            var at = new SKPoint(Cx + side * dx, y);
            using var shape = new SKPath();
            // Square glasses and shades share the rectangle. With centres 40 out from the middle,
            // a rectangular lens spans 11 to 69 and a round one 14 to 66, which leaves the gap
            // that the bridge crosses.
            if (look.Glasses == Glasses.Round) shape.AddCircle(at.X, at.Y, 26);
            else shape.AddRoundRect(new SKRect(at.X - 29, at.Y - 21, at.X + 29, at.Y + 21), 10, 10);
            canvas.DrawPath(shape, lens);
            canvas.DrawPath(shape, rim);
            using var glint = Stroke(Opacity(SKColors.White, 0.7f), 3);
            // The glint is not mirrored by side, so both lenses look lit from the same direction.
            canvas.DrawLine(at.X + 8, at.Y - 12, at.X + 15, at.Y - 4, glint);
            // The arm starts 67 out, at the lens's outer edge, and stops at 96, just inside the
            // face's half-width of 98.
            canvas.DrawLine(Cx + side * (dx + 27), y - 6, Cx + side * (FaceRx - 2), y - 4, rim);
        }
        using var bridge = new SKPath();
        bridge.MoveTo(Cx - 13, y - 4);
        bridge.QuadTo(Cx, y - 12, Cx + 13, y - 4);
        canvas.DrawPath(bridge, rim);
    }

    /// <summary>
    /// Draw calls this for every look; Hat.None matches no case and paints nothing. Inside a case
    /// the order of drawing is the layering.
    /// </summary>
    private static void HatOn(SKCanvas canvas, FigureLook look)
    {
        var felt = look.Accent;
        switch (look.Hat)
        {
            case Hat.Beanie:
            {
                using var dome = new SKPath();
                dome.MoveTo(Cx - 116, Cy - 64);
                dome.CubicTo(Cx - 116, Cy - 190, Cx + 116, Cy - 190, Cx + 116, Cy - 64);
                dome.Close();
                Outlined(canvas, dome, felt);
                using var band = new SKPath();
                // The band reaches from Cy - 86 to Cy - 44, so it hides the flat closing edge of
                // the dome at Cy - 64.
                band.AddRoundRect(new SKRect(Cx - 124, Cy - 86, Cx + 124, Cy - 44), 18, 18);
                Outlined(canvas, band, Darken(felt, 0.12f, Dusk));
                using var rib = Stroke(Opacity(Darken(felt, 0.35f, Dusk), 0.6f), 2.5f);
                // Steps of 14 from -110 give 16 ribs, the last at +100, all within the band's
                // half-width of 124.
                for (float x = Cx - 110; x <= Cx + 110; x += 14) canvas.DrawLine(x, Cy - 80, x, Cy - 50, rib);
                using var pom = new SKPath();
                // The dome's curve peaks at about Cy - 158, well below its control points at Cy -
                // 190, so a pom centred at Cy - 168 overlaps the top instead of floating.
                pom.AddCircle(Cx, Cy - 168, 22);
                Outlined(canvas, pom, Lighten(felt, 0.5f));
                break;
            }
            case Hat.Cap:
            {
                // The brim goes down first so that the dome covers its inner part and it seems to
                // come out from under the cap.
                using var brim = new SKPath();
                brim.AddOval(new SKRect(Cx - 40, Cy - 90, Cx + 170, Cy - 52));
                Outlined(canvas, brim, Darken(felt, 0.15f, Dusk));
                using var dome = new SKPath();
                dome.MoveTo(Cx - 112, Cy - 62);
                dome.CubicTo(Cx - 114, Cy - 184, Cx + 114, Cy - 184, Cx + 112, Cy - 62);
                dome.QuadTo(Cx, Cy - 82, Cx - 112, Cy - 62);
                dome.Close();
                Outlined(canvas, dome, felt);
                using var seam = Stroke(Opacity(Darken(felt, 0.35f, Dusk), 0.7f), 2.5f);
                // The seam fits the dome at Cx: the top of the curve is near Cy - 153, where the
                // button sits, and the curved lower edge is at Cy - 72.
                canvas.DrawLine(Cx, Cy - 152, Cx, Cy - 74, seam);
                using var button = Fill(Darken(felt, 0.2f, Dusk));
                canvas.DrawCircle(Cx, Cy - 153, 6, button);
                break;
            }
            case Hat.SunHat:
            {
                var straw = Hex(0xF1D9A0);
                using var brim = new SKPath();
                brim.AddOval(new SKRect(Cx - 190, Cy - 106, Cx + 190, Cy - 46));
                Outlined(canvas, brim, straw, 3, 0.3f);
                using var crown = new SKPath();
                crown.MoveTo(Cx - 96, Cy - 80);
                crown.CubicTo(Cx - 100, Cy - 200, Cx + 100, Cy - 200, Cx + 96, Cy - 80);
                crown.Close();
                Outlined(canvas, crown, Lighten(straw, 0.1f), 3, 0.3f);
                using var ribbon = Stroke(felt, 14);
                // Butt caps stop the ribbon at 97 each side, on the crown's outline at this
                // height; round caps would stick out 7 further.
                ribbon.StrokeCap = SKStrokeCap.Butt;
                canvas.DrawLine(Cx - 97, Cy - 92, Cx + 97, Cy - 92, ribbon);
                // HairFlower later puts a blossom on this same spot, so the hat's own one is left
                // out when the look has a flower.
                if (look.Flower) break;
                Blossom(canvas, new SKPoint(Cx + 70, Cy - 94), 11, Hex(0xFF8FAB));
                break;
            }
            case Hat.Beret:
            {
                using var beret = new SKPath();
                beret.AddOval(new SKRect(Cx - 120, Cy - 160, Cx + 140, Cy - 70));
                // The slant applies to the beret, its band and its stalk together. Without the
                // matching Restore, whatever Draw paints next would be slanted too.
                canvas.Save();
                canvas.RotateDegrees(-8, Cx, Cy - 115);
                Outlined(canvas, beret, felt);
                using var band = Stroke(Darken(felt, 0.2f, Dusk), 5);
                // Angles run clockwise from the right, so 20 to 160 degrees follows the lower edge
                // of the oval.
                canvas.DrawArc(new SKRect(Cx - 104, Cy - 130, Cx + 124, Cy - 72), 20, 140, false, band);
                using var stalk = Stroke(Darken(felt, 0.3f, Dusk), 6);
                canvas.DrawLine(Cx + 10, Cy - 160, Cx + 14, Cy - 174, stalk);
                canvas.Restore();
                break;
            }
            case Hat.Crown:
            {
                var gold = Hex(0xF6C744);
                using var crown = new SKPath();
                // Three peaks, at -82, 0 and +82, stand between valleys at -37 and +37. The pearls
                // below repeat the peak coordinates, so move both together.
                float y = Cy - 112, w = 74;
                crown.MoveTo(Cx - w, y + 10);
                crown.LineTo(Cx - w - 8, y - 52);
                crown.LineTo(Cx - w / 2, y - 18);
                crown.LineTo(Cx, y - 68);
                crown.LineTo(Cx + w / 2, y - 18);
                crown.LineTo(Cx + w + 8, y - 52);
                crown.LineTo(Cx + w, y + 10);
                crown.Close();
                using (var paint = Vertical(y - 68, y + 10, [Hex(0xFFF0A0), gold, Hex(0xD59A1F)], dither: false))
                    Outlined(canvas, crown, paint, Hex(0x9A6A12), 3);
                using var jewel = Fill(Hex(0xE8456B));
                canvas.DrawCircle(Cx, y - 8, 8, jewel);
                // One paint serves all the jewels; a draw uses the colour set at that moment, so
                // the red centre is already painted.
                jewel.Color = Hex(0x4FB3F6);
                canvas.DrawCircle(Cx - w / 2 - 6, y - 2, 6, jewel);
                canvas.DrawCircle(Cx + w / 2 + 6, y - 2, 6, jewel);
                using var pearl = Fill(SKColors.White);
                foreach (var p in new[] { new SKPoint(Cx - w - 8, y - 52), new SKPoint(Cx, y - 68), new SKPoint(Cx + w + 8, y - 52) })
                    canvas.DrawCircle(p, 6, pearl);
                break;
            }
        }
    }

    private static void HeadphonesOn(SKCanvas canvas, FigureLook look)
    {
        var colour = look.Accent;
        using var band = Stroke(Darken(colour, 0.2f, Dusk), 14);
        // From 190 degrees, a sweep of 160 passes over the top of the oval and ends at 350,
        // leaving both sides open above the cups.
        canvas.DrawArc(new SKRect(Cx - 116, Cy - 160, Cx + 116, Cy + 60), 190, 160, false, band);
        using var highlight = Stroke(Opacity(Lighten(colour, 0.5f), 0.7f), 4);
        canvas.DrawArc(new SKRect(Cx - 116, Cy - 160, Cx + 116, Cy + 60), 230, 40, false, highlight);
        foreach (int side in new[] { -1, 1 })
        {
            using var cup = new SKPath();
            // A cup spans 92 to 132 from the middle, so it overlaps the face's edge at 98 and sits
            // mostly outside it.
            cup.AddRoundRect(new SKRect(Cx + side * 112 - 20, Cy - 22, Cx + side * 112 + 20, Cy + 48), 16, 16);
            Outlined(canvas, cup, colour);
            using var pad = Fill(Lighten(colour, 0.3f));
            canvas.DrawRoundRect(Cx + side * 112 - 8, Cy - 10, 16, 46, 8, 8, pad);
        }
    }

    /// <summary>
    /// Five circles of radius 0.78r stand 72 degrees apart on a ring of radius r, the first
    /// pointing up. The flower reaches 1.78r from its centre, about 27 for r = 15.
    /// </summary>
    private static void Blossom(SKCanvas canvas, SKPoint at, float r, SKColor petal)
    {
        using var petals = new SKPath();
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            petals.AddCircle(at.X + MathF.Cos(a) * r, at.Y + MathF.Sin(a) * r, r * 0.78f);
        }
        // Simplify joins the overlapping circles into one shape, so the outline runs round the
        // flower and not across the petals. It gives null when it fails, and then the unmerged
        // circles are drawn.
        using var merged = petals.Simplify();
        Outlined(canvas, merged ?? petals, petal, 2.5f, 0.3f);
        using var centre = new SKPath();
        // The petals leave a hole of about 0.3r in the middle, which this disc of 0.55r covers.
        centre.AddCircle(at.X, at.Y, r * 0.55f);
        Outlined(canvas, centre, Hex(0xFFD24A), 2, 0.3f);
    }

    private static void HairFlower(SKCanvas canvas, FigureLook look)
    {
        var petal = Lighten(look.Accent, 0.25f);
        // On a sun hat the flower sits on the ribbon; otherwise two overlapping blossoms go in the
        // hair, the smaller and paler one in front.
        if (look.Hat == Hat.SunHat) Blossom(canvas, new SKPoint(Cx + 70, Cy - 94), 12, petal);
        else
        {
            Blossom(canvas, new SKPoint(Cx + 84, Cy - 86), 15, petal);
            Blossom(canvas, new SKPoint(Cx + 104, Cy - 58), 9, Lighten(petal, 0.4f));
        }
    }

    private static void HairBow(SKCanvas canvas, FigureLook look)
    {
        // The bow sits on the left, opposite the flowers. Both loops start and end at this point,
        // and the knot is drawn last to cover the join.
        var at = new SKPoint(Cx - 78, Cy - 98);
        var ribbon = look.Accent;
        foreach (int side in new[] { -1, 1 })
        {
            using var loop = new SKPath();
            loop.MoveTo(at);
            loop.CubicTo(at.X + side * 20, at.Y - 34, at.X + side * 46, at.Y - 18, at.X + side * 38, at.Y + 4);
            loop.CubicTo(at.X + side * 36, at.Y + 22, at.X + side * 14, at.Y + 14, at.X, at.Y);
            loop.Close();
            Outlined(canvas, loop, ribbon);
        }
        using var knot = new SKPath();
        knot.AddCircle(at.X, at.Y, 9);
        Outlined(canvas, knot, Darken(ribbon, 0.1f, Dusk));
    }
}
