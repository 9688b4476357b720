/*
 * Paints the hair in two layers that go round the head: BackHair belongs before the face,
 * FrontHair after it. BackHair chooses a silhouette by Style, and several styles add the shared
 * CapBehind. FrontHair joins an arc over the skull to a hairline chosen by Fringe, then adds
 * strands, gloss and hair ties. Style and Fringe are separate choices, so a change to one has to
 * work with the values of the other. Hair masses are filled through HairFill, and nothing here is
 * random.
 */
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;
using static Glimtide.Content.Art.PhotoInk;

namespace Glimtide.Content.Art;

/// <summary>The hair behind the head and over it.</summary>
internal static partial class Figure
{
    private static void BackHair(SKCanvas canvas, FigureLook look)
    {
        switch (look.Style)
        {
            case HairStyle.Bob:
            {
                using var path = new SKPath();
                path.MoveTo(Cx - 122, Cy - 30);
                // The control points at Cy - 150 only pull the curve; its top comes to (2 * -30 +
                // 6 * -150) / 8 = -120, so Cy - 120.
                path.CubicTo(Cx - 122, Cy - 150, Cx + 122, Cy - 150, Cx + 122, Cy - 30);
                path.LineTo(Cx + 126, Cy + 70);
                path.QuadTo(Cx + 128, Cy + 96, Cx + 100, Cy + 96);
                path.LineTo(Cx - 100, Cy + 96);
                path.QuadTo(Cx - 128, Cy + 96, Cx - 126, Cy + 70);
                // Closing draws the straight left side from Cy + 70 up to the start, matching the
                // LineTo on the right.
                path.Close();
                HairFill(canvas, path, look);
                break;
            }
            case HairStyle.Long:
            case HairStyle.Wavy:
            {
                using var path = new SKPath();
                // Long and Wavy share the crown and the hem and differ in the sides. The left side
                // is traced from the bottom up, so its points appear in reverse order; edit both
                // sides together.
                bool wavy = look.Style == HairStyle.Wavy;
                path.MoveTo(Cx - 124, Cy - 20);
                path.CubicTo(Cx - 124, Cy - 152, Cx + 124, Cy - 152, Cx + 124, Cy - 20);
                if (wavy)
                {
                    path.QuadTo(Cx + 150, Cy + 40, Cx + 132, Cy + 100);
                    path.QuadTo(Cx + 116, Cy + 160, Cx + 150, Cy + 220);
                    path.QuadTo(Cx + 110, Cy + 250, Cx + 70, Cy + 228);
                }
                else
                {
                    path.LineTo(Cx + 136, Cy + 200);
                    path.QuadTo(Cx + 110, Cy + 236, Cx + 70, Cy + 226);
                }
                path.LineTo(Cx - 70, Cy + 226);
                if (wavy)
                {
                    path.QuadTo(Cx - 110, Cy + 250, Cx - 150, Cy + 220);
                    path.QuadTo(Cx - 116, Cy + 160, Cx - 132, Cy + 100);
                    path.QuadTo(Cx - 150, Cy + 40, Cx - 124, Cy - 20);
                }
                else
                {
                    path.QuadTo(Cx - 110, Cy + 236, Cx - 136, Cy + 200);
                    path.LineTo(Cx - 124, Cy - 20);
                }
                path.Close();
                HairFill(canvas, path, look);
                break;
            }
            case HairStyle.Ponytail:
            {
                using var tail = new SKPath();
                tail.MoveTo(Cx + 70, Cy - 100);
                tail.CubicTo(Cx + 190, Cy - 120, Cx + 190, Cy + 40, Cx + 150, Cy + 140);
                tail.CubicTo(Cx + 140, Cy + 60, Cx + 120, Cy - 20, Cx + 80, Cy - 50);
                tail.Close();
                HairFill(canvas, tail, look);
                // After the tail, so the cap covers its root and the tail seems to grow from
                // behind the head.
                CapBehind(canvas, look);
                break;
            }
            case HairStyle.TwinTails:
            {
                foreach (int side in new[] { -1, 1 })
                {
                    using var tail = new SKPath();
                    tail.MoveTo(Cx + side * 90, Cy - 80);
                    tail.CubicTo(Cx + side * 175, Cy - 60, Cx + side * 180, Cy + 90, Cx + side * 140, Cy + 190);
                    tail.CubicTo(Cx + side * 128, Cy + 100, Cx + side * 112, Cy + 10, Cx + side * 92, Cy - 20);
                    tail.Close();
                    HairFill(canvas, tail, look);
                }
                CapBehind(canvas, look);
                break;
            }
            case HairStyle.Buns:
            {
                foreach (int side in new[] { -1, 1 })
                {
                    using var bun = new SKPath();
                    // The bun's centre is repeated in the swirl's rectangle below, 22 units either
                    // way from it, so move the two together.
                    bun.AddCircle(Cx + side * 76, Cy - 112, 40);
                    HairFill(canvas, bun, look);
                    using var swirl = Stroke(Opacity(HairShade(look), 0.8f), 3);
                    canvas.DrawArc(new SKRect(Cx + side * 76 - 22, Cy - 134, Cx + side * 76 + 22, Cy - 90), 200, 200, false, swirl);
                }
                CapBehind(canvas, look);
                break;
            }
            case HairStyle.Curly:
            {
                using var cloud = new SKPath();
                for (int i = 0; i < 16; i++)
                {
                    // Sixteen circles, 22.5 degrees apart on an ellipse. Neighbouring centres are
                    // about 49 apart and the radius is 42, so they overlap into a bumpy rim.
                    float a = i * MathF.Tau / 16;
                    cloud.AddCircle(Cx + MathF.Cos(a) * 122, Cy - 34 + MathF.Sin(a) * 128, 42);
                }
                // Fills the middle: the rim circles reach inwards to about 80 from the centre, and
                // this one has a radius of 130.
                cloud.AddCircle(Cx, Cy - 34, 130);
                // Merges the overlapping circles into one outline, without their inner edges.
                // Simplify gives null when it fails; the unmerged cloud is then used, and a null
                // in a using declaration is harmless.
                using var merged = cloud.Simplify();
                HairFill(canvas, merged ?? cloud, look);
                break;
            }
            // Styles without their own case, Crop and Spiky among them, have nothing behind the
            // head but the cap.
            default:
                CapBehind(canvas, look);
                break;
        }
    }

    /// <summary>The hair round the back of the skull, seen beside the face under the fringe.</summary>
    private static void CapBehind(SKCanvas canvas, FigureLook look)
    {
        using var path = new SKPath();
        // Stands out 10 beyond the face at the sides and 16 above it, the same top as in
        // FrontHair; keep the two tops equal so the layers line up.
        path.AddOval(new SKRect(Cx - FaceRx - 10, Cy - FaceRy - 16, Cx + FaceRx + 10, Cy + 40));
        HairFill(canvas, path, look);
    }

    /// <summary>The hair over the top of the head: an arc over the skull closed by the fringe's edge.</summary>
    private static void FrontHair(SKCanvas canvas, FigureLook look)
    {
        // Spikes come before the main mass, which then covers their bases. This depends on Style;
        // Fringe.Spiky shapes the hairline separately.
        if (look.Style == HairStyle.Spiky)
            foreach (var (dx, h, lean) in new[] { (-66f, 34f, -14f), (-24f, 50f, -6f), (20f, 54f, 4f), (62f, 38f, 14f) })
            {
                // Spikes further from the middle start lower, following the skull: dx = -66 gives
                // Cy - 66.3 and dx = 20 gives Cy - 87. The tip is h above this line and moved
                // sideways by lean.
                float baseY = Cy - 96 + Math.Abs(dx) * 0.45f;
                using var spike = new SKPath();
                spike.MoveTo(Cx + dx - 32, baseY + 16);
                spike.QuadTo(Cx + dx - 8, baseY - h * 0.5f, Cx + dx + lean, baseY - h);
                spike.QuadTo(Cx + dx + 10, baseY - h * 0.4f, Cx + dx + 32, baseY + 16);
                spike.Close();
                HairFill(canvas, spike, look);
            }

        using var path = new SKPath();
        // Crop and Spiky stop at Cy - 12, just above the ears, whose tops are at Cy - 10. Other
        // styles come down to Cy + 24 and cover part of them.
        float l = Cx - FaceRx - 8, r = Cx + FaceRx + 8, sideY = Cy + (look.Style is HairStyle.Crop or HairStyle.Spiky ? -12 : 24);
        // Half an ellipse through both temples whose top clears the top of the face.
        float top = Cy - FaceRy - 16;
        path.MoveTo(l, sideY);
        // The rectangle is mirrored about sideY, which puts the ellipse's widest points at the
        // temples. The arc starts at (l, sideY), passes over the top and ends at (r, sideY).
        path.ArcTo(new SKRect(l, top, r, sideY + (sideY - top)), 180, 180, false);
        float f = Cy - 44;
        // Each fringe takes over at the right temple and must work leftwards to (l, sideY), or
        // Close adds a stray straight edge. A larger y brings the hair lower on the forehead.
        switch (look.Fringe)
        {
            case Fringe.Straight:
                path.QuadTo(r - 4, f - 8, r - 22, f);
                path.QuadTo(Cx, f + 10, l + 22, f);
                path.QuadTo(l + 4, f - 8, l, sideY);
                break;
            case Fringe.Swept:
                path.QuadTo(r - 4, f - 24, r - 26, f - 40);
                path.CubicTo(Cx + 30, f - 34, Cx - 6, f + 30, l + 22, f + 28);
                path.QuadTo(l + 2, f + 30, l, sideY);
                break;
            case Fringe.Parted:
                // Two curtains rise to a notch 12 wide at f - 58, the parting.
                path.CubicTo(r - 4, f - 10, Cx + 36, f - 10, Cx + 6, f - 58);
                path.LineTo(Cx - 6, f - 58);
                path.CubicTo(Cx - 36, f - 10, l + 4, f - 10, l, sideY);
                break;
            case Fringe.Spiky:
            {
                path.LineTo(r - 16, f - 6);
                int teeth = 6;
                for (int i = 0; i < teeth; i++)
                {
                    // Divides the span from r - 16 to l + 16 into six equal teeth. The last x1 is
                    // r - 16 - (r - l - 32) = l + 16, from where a line runs to the temple.
                    float x0 = r - 16 - (r - l - 32) * i / teeth, x1 = r - 16 - (r - l - 32) * (i + 1) / teeth;
                    path.LineTo((x0 + x1) / 2, f + 18);
                    path.LineTo(x1, f - 6);
                }
                path.LineTo(l, sideY);
                break;
            }
            case Fringe.Curly:
            {
                path.QuadTo(r, f, r - 20, f);
                int bumps = 6;
                for (int i = 0; i < bumps; i++)
                {
                    float x0 = r - 20 - (r - l - 40) * i / bumps, x1 = r - 20 - (r - l - 40) * (i + 1) / bumps;
                    // The control point is 22 below the line, so each curl hangs 11 below it.
                    path.QuadTo((x0 + x1) / 2, f + 22, x1, f);
                }
                path.QuadTo(l, f, l, sideY);
                break;
            }
            // Any other fringe is a high hairline, at f - 34 near the sides and dipping to f - 24
            // in the middle.
            default:
                path.QuadTo(r - 10, f - 30, r - 40, f - 34);
                path.QuadTo(Cx, f - 14, l + 40, f - 34);
                path.QuadTo(l + 10, f - 30, l, sideY);
                break;
        }
        path.Close();
        HairFill(canvas, path, look);

        // A few strands, so the hair reads as hair rather than a helmet.
        canvas.Save();
        // Strands run down to Cy - 40, past many of the hairlines, so the clip keeps them off the
        // forehead.
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using (var strand = Stroke(Opacity(Darken(look.Hair, 0.3f, Dusk), 0.45f), 2.5f))
            foreach (float dx in new[] { -48f, -14f, 22f, 56f })
            {
                using var line = new SKPath();
                // The growing factors spread the strands like a fan: dx = 56 starts at Cx + 22.4
                // and ends at Cx + 72.8.
                line.MoveTo(Cx + dx * 0.4f, top + 8);
                line.QuadTo(Cx + dx * 1.1f, Cy - 100, Cx + dx * 1.3f, Cy - 40);
                canvas.DrawPath(line, strand);
            }
        canvas.Restore();

        // Gloss: a light streak along the crown.
        using var gloss = Stroke(Opacity(Lighten(look.Hair, 0.55f), 0.55f), 7);
        var crown = new SKRect(Cx - 84, Cy - FaceRy - 2, Cx + 84, Cy + 40);
        // Straight up is 270, so both arcs lie left of the top: 212 to 250, a gap of 8 degrees,
        // then a short dash from 258 to 267.
        canvas.DrawArc(crown, 212, 38, false, gloss);
        canvas.DrawArc(crown, 258, 9, false, gloss);

        // Ties are drawn last so that no hair covers them. Their positions are separate numbers
        // from the tail roots in BackHair, so moving a tail means moving its tie too.
        if (look.Style is HairStyle.Ponytail or HairStyle.TwinTails)
        {
            using var tie = Fill(look.Accent);
            if (look.Style == HairStyle.Ponytail) canvas.DrawCircle(Cx + 96, Cy - 92, 10, tie);
            else
            {
                canvas.DrawCircle(Cx - 104, Cy - 66, 10, tie);
                canvas.DrawCircle(Cx + 104, Cy - 66, 10, tie);
            }
        }
    }
}
