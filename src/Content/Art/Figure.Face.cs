/*
 * Paints the ears, the face and its features, placed by offsets from Cx and Cy. Face lays down the
 * skin, then blush, freckles, brows, eyes, nose and mouth over it. It fixes the eye line that
 * Brows and Eye share, and settles which style each eye gets before calling Eye. Ears is a
 * separate step that overlaps the side of the face, so it belongs before Face. FigureLook picks
 * the variants, and the random source is used for the freckles alone.
 */
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;
using static Glimtide.Content.Art.PhotoInk;

namespace Glimtide.Content.Art;

/// <summary>The head: face, ears, brows, eyes and mouth.</summary>
internal static partial class Figure
{
    /// <summary>
    /// Four curves, clockwise from the crown. The widest point lies slightly above Cy, and the
    /// bottom control points reach out 0.5 of FaceRx against 0.62 at the top, which makes the chin
    /// narrower than the crown. The caller disposes the path.
    /// </summary>
    private static SKPath FacePath()
    {
        var path = new SKPath();
        path.MoveTo(Cx, Cy - FaceRy);
        path.CubicTo(Cx + FaceRx * 0.62f, Cy - FaceRy, Cx + FaceRx, Cy - FaceRy * 0.55f, Cx + FaceRx, Cy - FaceRy * 0.05f);
        path.CubicTo(Cx + FaceRx, Cy + FaceRy * 0.55f, Cx + FaceRx * 0.5f, Cy + FaceRy, Cx, Cy + FaceRy);
        path.CubicTo(Cx - FaceRx * 0.5f, Cy + FaceRy, Cx - FaceRx, Cy + FaceRy * 0.55f, Cx - FaceRx, Cy - FaceRy * 0.05f);
        path.CubicTo(Cx - FaceRx, Cy - FaceRy * 0.55f, Cx - FaceRx * 0.62f, Cy - FaceRy, Cx, Cy - FaceRy);
        path.Close();
        return path;
    }

    private static void Ears(SKCanvas canvas, FigureLook look)
    {
        foreach (int side in new[] { -1, 1 })
        {
            // The centre is 4 units inside the face's widest point and the ear is 17 to each side,
            // so about 13 units stick out and the rest is left for the face to cover.
            var at = new SKPoint(Cx + side * (FaceRx - 4), Cy + 14);
            using var ear = new SKPath();
            ear.AddOval(new SKRect(at.X - 17, at.Y - 24, at.X + 17, at.Y + 24));
            Outlined(canvas, ear, look.Skin, 3, 0.3f);
            using var inner = Stroke(Opacity(Darken(look.Skin, 0.3f, Dusk), 0.7f), 3);
            // Both arcs sweep 140 degrees about the outward direction: 110 to 250 on the left,
            // centred on 180, and -70 to 70 on the right, centred on 0.
            canvas.DrawArc(new SKRect(at.X - 8, at.Y - 12, at.X + 8, at.Y + 12), side < 0 ? 110 : -70, 140, false, inner);
            if (look.Earrings)
            {
                using var ring = Stroke(Hex(0xF2C14E), 3);
                // The ring's top is 23 below the ear's centre and the lobe ends at 24, so the ring
                // appears to hang from the lobe.
                canvas.DrawCircle(at.X, at.Y + 30, 7, ring);
            }
        }
    }

    private static void Face(SKCanvas canvas, FigureLook look, ref ArtRandom rnd)
    {
        using var face = FacePath();
        // The gradient's centre is up and to the left of the middle, so the lightest skin lies
        // there and the far edge darkens.
        using (var paint = Radial(new SKPoint(Cx - 28, Cy - 36), FaceRy * 1.6f, [Lighten(look.Skin, 0.18f), look.Skin, Darken(look.Skin, 0.08f, Dusk)], dither: false))
            Outlined(canvas, face, paint, Darken(look.Skin, 0.32f, Dusk), 3);

        // The eye line is level with the ears' centres. Blush, freckles, brows and nose are offset
        // from it and move with it; the mouth is placed from Cy and does not.
        float eyeY = Cy + 14, eyeDx = 40;
        if (look.Blush)
            using (var blush = Soft(Opacity(Hex(0xFF7A8A), 0.38f), 6))
            {
                canvas.DrawOval(Cx - 60, eyeY + 34, 19, 11, blush);
                canvas.DrawOval(Cx + 60, eyeY + 34, 19, 11, blush);
            }
        // Four freckles a side, each taking three random values in the order x, y, radius: 24
        // draws, or none when freckles are off. They land 40 to 66 units from the middle.
        if (look.Freckles)
            using (var freckle = Fill(Opacity(Darken(look.Skin, 0.45f, Dusk), 0.6f)))
                foreach (int side in new[] { -1, 1 })
                    for (int i = 0; i < 4; i++)
                        canvas.DrawCircle(Cx + side * (52 + rnd.Range(-12, 14)), eyeY + 26 + rnd.Range(-6, 8), rnd.Range(1.6f, 2.6f), freckle);

        Brows(canvas, look, eyeY, eyeDx);
        for (int side = -1; side <= 1; side += 2)
        {
            // A wink is split here: the eye on the picture's right is drawn as Happy, the other as
            // Big. Other styles go to both eyes unchanged, so Eye does not receive Wink from this
            // loop.
            var style = look.Eyes == Eyes.Wink && side > 0 ? Eyes.Happy : look.Eyes == Eyes.Wink ? Eyes.Big : look.Eyes;
            Eye(canvas, look, new SKPoint(Cx + side * eyeDx, eyeY), style, side);
        }

        // Sweeps from 20 to 160 degrees, the underside of the oval, so just the tip of the nose is
        // hinted at.
        using (var nose = Stroke(Opacity(Darken(look.Skin, 0.35f, Dusk), 0.8f), 3))
            canvas.DrawArc(new SKRect(Cx - 7, eyeY + 22, Cx + 7, eyeY + 34), 20, 140, false, nose);

        MouthOn(canvas, look, new SKPoint(Cx, Cy + 70));
    }

    private static void Brows(SKCanvas canvas, FigureLook look, float eyeY, float eyeDx)
    {
        using var brow = Stroke(Darken(look.Hair, 0.3f, Dusk), 5);
        // Negative is up, so smiling and winking eyes raise the brows by 4. A wink raises both,
        // including the one over the open eye.
        float lift = look.Eyes is Eyes.Happy or Eyes.Wink ? -4 : 0;
        foreach (int side in new[] { -1, 1 })
        {
            using var path = new SKPath();
            float x = Cx + side * eyeDx, y = eyeY - 34 + lift;
            path.MoveTo(x - 15, y + 4);
            path.QuadTo(x, y - 5, x + 15, y + 4);
            canvas.DrawPath(path, brow);
        }
    }

    /// <summary>
    /// The side is -1 for the picture's left and 1 for its right. It mirrors gaze and lashes, while
    /// the highlights keep the same offset in both eyes so that the light seems to come from one
    /// direction.
    /// </summary>
    private static void Eye(SKCanvas canvas, FigureLook look, SKPoint at, Eyes style, int side)
    {
        var ink = Hex(0x2A1E2E);
        switch (style)
        {
            case Eyes.Dots:
            {
                using (var dark = Fill(ink)) canvas.DrawOval(at.X, at.Y, 10, 13, dark);
                using var shine = Fill(SKColors.White);
                canvas.DrawCircle(at.X + 3.5f, at.Y - 5, 3.5f, shine);
                canvas.DrawCircle(at.X - 3, at.Y + 4, 1.6f, shine);
                break;
            }
            case Eyes.Big:
            {
                using var white = new SKPath();
                white.AddOval(new SKRect(at.X - 19, at.Y - 17, at.X + 19, at.Y + 17));
                using (var sclera = Fill(SKColors.White)) canvas.DrawPath(white, sclera);
                canvas.Save();
                // At these sizes the iris already fits, reaching 15 below the centre where the
                // white reaches 17. The clip keeps it inside the eye if it is enlarged or moved.
                canvas.ClipPath(white, SKClipOperation.Intersect, true);
                // Multiplying the side by -1.5 shifts iris and pupil towards the nose in both
                // eyes: right by 1.5 in the left eye, left by 1.5 in the right.
                using (var iris = Radial(new SKPoint(at.X, at.Y + 4), 15, [Lighten(look.Iris, 0.3f), look.Iris, Darken(look.Iris, 0.3f, Dusk)], dither: false))
                    canvas.DrawCircle(at.X + side * -1.5f, at.Y + 2, 13, iris);
                using (var pupil = Fill(ink)) canvas.DrawCircle(at.X + side * -1.5f, at.Y + 2, 6.5f, pupil);
                using (var shine = Fill(SKColors.White))
                {
                    canvas.DrawCircle(at.X + 3, at.Y - 4, 4.2f, shine);
                    canvas.DrawCircle(at.X - 4, at.Y + 7, 1.8f, shine);
                }
                // The lid straddles the edge of the white and the lashes lie outside it, so the
                // clip must end first.
                canvas.Restore();
                using var lid = Stroke(ink, 4);
                // From 195 to 345 degrees, over the top of the eye, stopping 15 degrees short of
                // each corner.
                canvas.DrawArc(new SKRect(at.X - 19, at.Y - 17, at.X + 19, at.Y + 17), 195, 150, false, lid);
                // A flick of lashes at the outer corner.
                canvas.DrawLine(at.X + side * 17, at.Y - 9, at.X + side * 24, at.Y - 14, lid);
                break;
            }
            case Eyes.Happy:
            {
                using var arc = Stroke(ink, 5);
                using var path = new SKPath();
                path.MoveTo(at.X - 14, at.Y + 4);
                // A quadratic curve goes halfway to its control point: ends at +4 and control at
                // -16 put the top of the arc at -6.
                path.QuadTo(at.X, at.Y - 16, at.X + 14, at.Y + 4);
                canvas.DrawPath(path, arc);
                break;
            }
            // Any other style becomes a closed eye that sags to 4.5 below the point, with a single
            // lash on the outer side.
            default:
            {
                using var arc = Stroke(ink, 4.5f);
                using var path = new SKPath();
                path.MoveTo(at.X - 14, at.Y - 2);
                path.QuadTo(at.X, at.Y + 11, at.X + 14, at.Y - 2);
                canvas.DrawPath(path, arc);
                canvas.DrawLine(at.X + side * 13, at.Y - 2, at.X + side * 19, at.Y - 6, arc);
                break;
            }
        }
    }

    private static void MouthOn(SKCanvas canvas, FigureLook look, SKPoint at)
    {
        var lip = Hex(0x8A3A44);
        switch (look.Mouth)
        {
            case Mouth.Smile:
            {
                using var line = Stroke(lip, 5);
                using var path = new SKPath();
                path.MoveTo(at.X - 22, at.Y - 4);
                path.QuadTo(at.X, at.Y + 16, at.X + 22, at.Y - 4);
                canvas.DrawPath(path, line);
                break;
            }
            // Open and Grin share one outline, and Grin adds the teeth.
            case Mouth.Open:
            case Mouth.Grin:
            {
                using var path = new SKPath();
                path.MoveTo(at.X - 24, at.Y - 6);
                path.QuadTo(at.X, at.Y - 1, at.X + 24, at.Y - 6);
                path.QuadTo(at.X + 20, at.Y + 26, at.X, at.Y + 26);
                path.QuadTo(at.X - 20, at.Y + 26, at.X - 24, at.Y - 6);
                path.Close();
                using (var inside = Fill(Hex(0x6E2533))) canvas.DrawPath(path, inside);
                canvas.Save();
                // Teeth and tongue are larger than the opening and rely on this clip: the teeth
                // are 52 wide in a mouth of 48, and the tongue reaches 34 below the point where
                // the mouth ends at 26.
                canvas.ClipPath(path, SKClipOperation.Intersect, true);
                if (look.Mouth == Mouth.Grin)
                    using (var teeth = Fill(SKColors.White)) canvas.DrawRect(at.X - 26, at.Y - 8, 52, 11, teeth);
                using (var tongue = Fill(Hex(0xF27C8C))) canvas.DrawOval(at.X, at.Y + 24, 15, 10, tongue);
                // Ends the clip before the lip line, which would otherwise lose the outer half of
                // its width.
                canvas.Restore();
                using var edge = Stroke(lip, 3);
                canvas.DrawPath(path, edge);
                break;
            }
            case Mouth.Small:
            {
                using var line = Stroke(lip, 4.5f);
                using var path = new SKPath();
                path.MoveTo(at.X - 11, at.Y - 2);
                path.QuadTo(at.X, at.Y + 9, at.X + 11, at.Y - 2);
                canvas.DrawPath(path, line);
                break;
            }
            case Mouth.Cat:
            {
                using var line = Stroke(lip, 4);
                using var path = new SKPath();
                path.MoveTo(at.X - 18, at.Y - 4);
                // Two shallow dips meet in a raised point at the middle, 1 above the given point.
                path.QuadTo(at.X - 9, at.Y + 10, at.X, at.Y - 1);
                path.QuadTo(at.X + 9, at.Y + 10, at.X + 18, at.Y - 4);
                canvas.DrawPath(path, line);
                break;
            }
            // Any other mouth is a smile with the tongue out. The tongue comes first, so the lip
            // line crosses its upper end.
            default:
            {
                using (var tongue = new SKPath())
                {
                    tongue.AddRoundRect(new SKRect(at.X - 8, at.Y + 1, at.X + 8, at.Y + 20), 8, 8);
                    Outlined(canvas, tongue, Hex(0xF27C8C), 2.5f);
                }
                using var line = Stroke(lip, 5);
                using var path = new SKPath();
                path.MoveTo(at.X - 22, at.Y - 4);
                path.QuadTo(at.X, at.Y + 12, at.X + 22, at.Y - 4);
                canvas.DrawPath(path, line);
                break;
            }
        }
    }
}
