/*
 * Paints the figure's torso, clothes, neck and optional badge in fixed picture coordinates, mostly
 * mirrored about Cx. Body works from back to front, so moving a step changes what covers what:
 * hood, torso, details clipped to the torso, neck, neckline, badge. BodyPath gives the single
 * outline that serves both as the torso's shape and as that clip. Star and Heart build closed
 * paths round a given point and pass them to Outlined, as the garments do. The random source comes
 * in by reference and is drawn from just for the badge.
 */
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;
using static Glimtide.Content.Art.PhotoInk;

namespace Glimtide.Content.Art;

/// <summary>The body and its clothes, and the badges pinned on them.</summary>
internal static partial class Figure
{
    /// <summary>
    /// Runs from the left of the neck down to the hem at 740, across, and up again. The right side
    /// repeats the left side's offsets in reverse order, so change both or the shoulders stop
    /// matching. The caller owns the path and must dispose it.
    /// </summary>
    private static SKPath BodyPath()
    {
        var path = new SKPath();
        path.MoveTo(Cx - 40, 470);
        path.CubicTo(Cx - 70, 525, Cx - 150, 528, Cx - 178, 585);
        path.CubicTo(Cx - 195, 620, Cx - 205, 680, Cx - 210, 740);
        path.LineTo(Cx + 210, 740);
        path.CubicTo(Cx + 205, 680, Cx + 195, 620, Cx + 178, 585);
        path.CubicTo(Cx + 150, 528, Cx + 70, 525, Cx + 40, 470);
        path.Close();
        return path;
    }

    private static void Body(SKCanvas canvas, FigureLook look, ref ArtRandom rnd)
    {
        var top = look.Top;
        using var body = BodyPath();

        if (look.Clothes == Clothes.Hoodie)
        {
            // The hood lies behind the neck as a soft roll.
            using var hood = new SKPath();
            // Painted before the torso, so the torso hides the part of the roll that falls inside
            // its outline.
            hood.AddRoundRect(new SKRect(Cx - 95, 440, Cx + 95, 530), 45, 40);
            Outlined(canvas, hood, Darken(top, 0.12f, Dusk));
        }

        using (var paint = Vertical(470, 720, [Lighten(top, 0.08f), Darken(top, 0.12f, Dusk)], dither: false))
            Outlined(canvas, body, paint, Darken(top, 0.4f, Dusk), 3);

        // Until Restore, drawing is cut to the torso outline. That lets stripes and bib be plain
        // oversized shapes: the stripes are 440 wide, the hem 420.
        canvas.Save();
        canvas.ClipPath(body, SKClipOperation.Intersect, true);
        if (look.Clothes == Clothes.Stripes)
        {
            // Stripes in the colour of the top would not show, so an accent equal to the top gives
            // white ones instead.
            using var stripe = Fill(Opacity(look.Accent == top ? SKColors.White : Lighten(look.Accent, 0.35f), 0.9f));
            // Starts at 540, 574, 608, 642, 676 and 710 give six bands, each 14 high with a gap of
            // 20.
            for (float y = 540; y < 740; y += 34) canvas.DrawRect(Cx - 220, y, 440, 14, stripe);
        }
        // Arms: soft folds where the sleeves meet the chest.
        using (var fold = Stroke(Opacity(Darken(top, 0.3f, Dusk), 0.5f), 3))
        {
            canvas.DrawLine(Cx - 128, 640, Cx - 138, 740, fold);
            canvas.DrawLine(Cx + 128, 640, Cx + 138, 740, fold);
        }
        if (look.Clothes == Clothes.Dungarees)
        {
            var denim = look.Accent;
            using var bib = new SKPath();
            // The bottom lies at 760, below the hem at 740, so the clip removes the lower rounded
            // corners and the bib seems to run on out of view.
            bib.AddRoundRect(new SKRect(Cx - 70, 600, Cx + 70, 760), 14, 14);
            Outlined(canvas, bib, denim);
            using var strap = Stroke(denim, 20);
            // Butt ends stop the strap exactly at its end points; another cap would add 10 units,
            // half its width. The shoulder curve passes near (Cx - 110, 527), so the upper end at
            // 530 sits right at the shoulder, where the clip trims it.
            strap.StrokeCap = SKStrokeCap.Butt;
            canvas.DrawLine(Cx - 60, 610, Cx - 105, 530, strap);
            canvas.DrawLine(Cx + 60, 610, Cx + 105, 530, strap);
            using var button = Fill(Hex(0xF6D365));
            canvas.DrawCircle(Cx - 58, 614, 7, button);
            canvas.DrawCircle(Cx + 58, 614, 7, button);
            using var pocket = Stroke(Darken(denim, 0.3f, Dusk), 2.5f);
            canvas.DrawRoundRect(Cx - 32, 640, 64, 44, 8, 8, pocket);
        }
        // The neck rises above the torso's top edge at 470, so the clip has to be gone before it
        // is drawn.
        canvas.Restore();

        // The neck, then the neckline of the clothes over it.
        using (var neck = new SKPath())
        {
            neck.AddRoundRect(new SKRect(Cx - 32, Cy + 70, Cx + 32, 520), 18, 18);
            Outlined(canvas, neck, look.Skin, 3, 0.3f);
        }
        using (var chin = Soft(Opacity(Darken(look.Skin, 0.35f, Dusk), 0.5f), 6))
            canvas.DrawOval(Cx, Cy + 108, 34, 18, chin);

        // Necklines go over the neck and cover its lower end. Clothes without a case here, Stripes
        // and Dungarees among them, get the round neck of the default.
        switch (look.Clothes)
        {
            case Clothes.VNeck:
            {
                using var v = new SKPath();
                v.MoveTo(Cx - 44, 478);
                v.LineTo(Cx, 548);
                v.LineTo(Cx + 44, 478);
                v.Close();
                // Skin first, then trim: the other way round, the fill would hide the inner half
                // of the 9-wide stroke.
                using (var skin = Fill(look.Skin)) canvas.DrawPath(v, skin);
                using var trim = Stroke(look.Accent, 9);
                canvas.DrawPath(v, trim);
                break;
            }
            case Clothes.Collar:
            {
                using (var skin = Fill(look.Skin)) canvas.DrawOval(Cx, 488, 40, 22, skin);
                foreach (int side in new[] { -1, 1 })
                {
                    using var wing = new SKPath();
                    wing.MoveTo(Cx, 512);
                    wing.LineTo(Cx + side * 48, 470);
                    wing.LineTo(Cx + side * 62, 520);
                    wing.Close();
                    Outlined(canvas, wing, SKColors.White, 2.5f, 0.25f);
                }
                // Drawn after both wings, so the knot covers the point at (Cx, 512) where they
                // meet.
                using var tie = new SKPath();
                tie.MoveTo(Cx - 9, 512);
                tie.LineTo(Cx + 9, 512);
                tie.LineTo(Cx + 14, 580);
                tie.LineTo(Cx, 596);
                tie.LineTo(Cx - 14, 580);
                tie.Close();
                Outlined(canvas, tie, look.Accent, 2.5f);
                break;
            }
            case Clothes.Turtleneck:
            {
                using var roll = new SKPath();
                roll.AddRoundRect(new SKRect(Cx - 46, 458, Cx + 46, 512), 20, 20);
                Outlined(canvas, roll, Lighten(top, 0.1f));
                using var rib = Stroke(Opacity(Darken(top, 0.3f, Dusk), 0.6f), 2);
                // Offsets from -36 to 36 in steps of 9 give nine ribs, kept 6 units short of the
                // roll's top and bottom.
                for (float x = Cx - 36; x <= Cx + 36; x += 9) canvas.DrawLine(x, 464, x, 506, rib);
                break;
            }
            case Clothes.Hoodie:
            {
                using (var skin = Fill(look.Skin)) canvas.DrawOval(Cx, 482, 38, 20, skin);
                using var cord = Stroke(Lighten(look.Accent, 0.3f), 5);
                canvas.DrawLine(Cx - 22, 500, Cx - 26, 590, cord);
                canvas.DrawLine(Cx + 22, 500, Cx + 26, 590, cord);
                using var tip = Fill(Darken(look.Accent, 0.1f, Dusk));
                // Each tip is centred on its cord's end, 26 from the middle, and starts 2 units
                // above it so no gap shows.
                canvas.DrawRoundRect(Cx - 30, 588, 8, 14, 3, 3, tip);
                canvas.DrawRoundRect(Cx + 22, 588, 8, 14, 3, 3, tip);
                break;
            }
            default:
            {
                using var opening = new SKPath();
                opening.AddOval(new SKRect(Cx - 46, 462, Cx + 46, 512));
                using (var skin = Fill(look.Skin)) canvas.DrawPath(opening, skin);
                using var trim = Stroke(Darken(top, 0.15f, Dusk), 8);
                // Angles run clockwise from the right, so 0 to 180 traces just the lower half and
                // leaves the top of the neckline open.
                canvas.DrawArc(new SKRect(Cx - 46, 462, Cx + 46, 512), 0, 180, false, trim);
                break;
            }
        }

        if (look.Badge)
        {
            // Takes two chances in a fixed order, side and then shape. Swapping them, or adding a
            // draw, changes what the same random state produces here and afterwards.
            var at = new SKPoint(Cx + (rnd.Chance(0.5f) ? -92 : 92), 630);
            if (rnd.Chance(0.5f)) Star(canvas, at, 17, Hex(0xFFD23F));
            else Heart(canvas, at, 16, Hex(0xFF5A7A));
        }
    }

    public static void Star(SKCanvas canvas, SKPoint at, float r, SKColor colour)
    {
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, starting straight up because y grows downwards. Even
            // ones lie at r and odd ones at 0.45 r, so r = 17 gives inner corners at 7.65 and a
            // five-pointed star.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            var p = new SKPoint(at.X + MathF.Cos(a) * rr, at.Y + MathF.Sin(a) * rr);
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        Outlined(canvas, path, colour, 2.5f);
    }

    public static void Heart(SKCanvas canvas, SKPoint at, float r, SKColor colour)
    {
        using var path = new SKPath();
        // Starts at the lower tip, goes up the left lobe to the notch and back down the right.
        // With r = 16 the tip is 16 below the given point and the notch 7.2 above it.
        path.MoveTo(at.X, at.Y + r);
        path.CubicTo(at.X - r * 1.6f, at.Y - r * 0.1f, at.X - r * 0.8f, at.Y - r * 1.3f, at.X, at.Y - r * 0.45f);
        path.CubicTo(at.X + r * 0.8f, at.Y - r * 1.3f, at.X + r * 1.6f, at.Y - r * 0.1f, at.X, at.Y + r);
        path.Close();
        Outlined(canvas, path, colour, 2.5f);
    }
}
