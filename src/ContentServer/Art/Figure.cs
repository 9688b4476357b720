/*
 * Picks the look of a cartoon character from a random generator and paints it as a
 * head-and-shoulders figure on a SkiaSharp canvas. Choose settles colours, hair, clothes and
 * accessories together, so that combinations that would collide are ruled out before drawing
 * starts. Draw then paints from back to front: shadow, back hair, body, and the head with what it
 * wears. Later shapes are meant to cover the joins of earlier ones, so the order of calls is part
 * of the picture. The generator is passed by reference through both stages, and both the order and
 * the number of draws shape the result.
 */
using SkiaSharp;
using static Glimtide.Art.ArtKit;
using static Glimtide.ContentServer.Art.PhotoInk;

namespace Glimtide.ContentServer.Art;

/// <summary>
/// Choose casts a random number straight to this enum, so the order of the members decides which
/// style a seed gives. A new member also needs a higher bound there and, unless the default cap
/// suits it, a case in BackHair.
/// </summary>
internal enum HairStyle { Crop, Bob, Long, Ponytail, Buns, Curly, Spiky, TwinTails, Wavy }

/// <summary>
/// The first three are the ones Choose draws freely for most hair styles, as the numbers 0 to 2.
/// Spiky, Curly and High are tied to particular styles, so a member inserted before them would slip
/// into the free draw.
/// </summary>
internal enum Fringe { Straight, Swept, Parted, Spiky, Curly, High }

/// <summary>
/// Wink is a mixture, not a shape of its own: Face turns it into one Happy and one Big eye before
/// calling Eye. Calm is what Eye draws in its default case.
/// </summary>
internal enum Eyes { Dots, Big, Happy, Wink, Calm }

/// <summary>
/// Open and Grin share one outline in MouthOn, and Tongue is its default case. Choose casts a
/// number to this enum, so order and count matter.
/// </summary>
internal enum Mouth { Smile, Open, Grin, Small, Cat, Tongue }

/// <summary>
/// Tee, Stripes and Dungarees share the round neckline in the default case of Body; the other four
/// have necklines of their own.
/// </summary>
internal enum Clothes { Tee, VNeck, Collar, Hoodie, Stripes, Dungarees, Turtleneck }

/// <summary>
/// None has to stay at 0 and Crown at the end: Choose draws ordinary hats with Next(1, 5), which
/// covers Beanie to Beret, and gives the crown through a separate test.
/// </summary>
internal enum Hat { None, Beanie, Cap, SunHat, Beret, Crown }

/// <summary>
/// None stays at 0 because Choose decides first whether there are glasses at all and then draws
/// from 1 upwards.
/// </summary>
internal enum Glasses { None, Round, Square, Shades }

/// <summary>Everything that makes one character: chosen once per photo from its seeded generator.</summary>
internal sealed record FigureLook
{
    public required SKColor Skin { get; init; }
    public required SKColor Hair { get; init; }
    public required SKColor Iris { get; init; }
    public required SKColor Top { get; init; }
    /// <summary>
    /// Second colour of the outfit, shared by neck trim, tie, dungarees, hats, headphones, flower,
    /// bow and hair ties. Changing how it is picked therefore alters many parts at once.
    /// </summary>
    public required SKColor Accent { get; init; }
    public required HairStyle Style { get; init; }
    public required Fringe Fringe { get; init; }
    public required Eyes Eyes { get; init; }
    public required Mouth Mouth { get; init; }
    public required Clothes Clothes { get; init; }
    public required Hat Hat { get; init; }
    public required Glasses Glasses { get; init; }
    public required bool Flower { get; init; }
    public required bool Bow { get; init; }
    public required bool Headphones { get; init; }
    public required bool Earrings { get; init; }
    public required bool Freckles { get; init; }
    public required bool Blush { get; init; }
    public required bool Badge { get; init; }
    /// <summary>
    /// Degrees, handed to RotateDegrees, so a positive value leans the head clockwise. It affects
    /// the head and hair but not the body.
    /// </summary>
    public required float Tilt { get; init; }
    /// <summary>
    /// Applied about the bottom of the picture, so a larger figure grows upwards and sideways from
    /// there.
    /// </summary>
    public required float Scale { get; init; }
    /// <summary>
    /// Horizontal shift in canvas units; it is not multiplied by Scale, because Draw translates
    /// before it scales.
    /// </summary>
    public required float OffsetX { get; init; }

    /// <summary>
    /// Palette entries are 24-bit RGB numbers that Hex turns into colours. Adding or reordering
    /// entries changes which colour a given draw picks.
    /// </summary>
    private static readonly uint[] Skins = [0xFFE3CC, 0xF8D2B4, 0xF0BE98, 0xDDA274, 0xC08050, 0x9A6340, 0x76492E];
    private static readonly uint[] Hairs =
    [
        0x2B2230, 0x4A3224, 0x7A4B2A, 0xA0522D, 0xE0B25E, 0xF2D48A, 0xD9785B, 0xF4A7C0, 0xB79CE8, 0x5FC2BA, 0xCFD6E3, 0x4D7CC7, 0x8E3B46,
    ];
    private static readonly uint[] Irises = [0x5B3A29, 0x3F7CC4, 0x3E9A63, 0x8E6A3A, 0x6C7A89, 0x8A5CC2, 0x2F8F9D];
    /// <summary>
    /// Serves both Top and Accent, which is why Choose has to deal with the two coming out equal.
    /// </summary>
    private static readonly uint[] Tops =
    [
        0xF25F5C, 0xFFB30F, 0x4F9DDE, 0x57C4A6, 0x9B72CF, 0xF78FB3, 0x3D5A80, 0xFF8C42, 0x70C1B3, 0xE56B6F, 0x6A994E, 0xF4D35E,
    ];

    /// <summary>
    /// The number of draws is not fixed: the conditional operators and &amp;&amp; skip a draw when
    /// an earlier test has settled the matter. Moving a line, or adding a draw in the middle,
    /// therefore changes the later choices for the same seed. Without special there is no path to
    /// the crown test's draw.
    /// </summary>
    public static FigureLook Choose(ref ArtRandom rnd, bool special)
    {
        // The bound 9 is the number of HairStyle members; the casts below follow the same pattern
        // with 5 eyes, 6 mouths and 7 kinds of clothes.
        var style = (HairStyle)rnd.Next(0, 9);
        // Spiky and Curly fix their fringe without a draw, Crop uses one chance draw to pick
        // between two, and the remaining styles draw one of Straight, Swept and Parted.
        var fringe = style switch
        {
            HairStyle.Spiky => Fringe.Spiky,
            HairStyle.Curly => Fringe.Curly,
            HairStyle.Crop => rnd.Chance(0.5f) ? Fringe.High : Fringe.Swept,
            _ => (Fringe)rnd.Next(0, 3),
        };
        // Things on top of the head need room: no hat over buns or spikes, no headphones under a wide hat.
        var hat = special && rnd.Chance(0.45f) ? Hat.Crown : rnd.Chance(0.3f) ? (Hat)rnd.Next(1, 5) : Hat.None;
        // The pattern covers both styles before && applies, so buns and spikes lose an ordinary
        // hat but keep a crown. The hat has been drawn by then, so dropping it does not shift the
        // draws that follow, apart from the tests below that depend on the hat.
        if (style is HairStyle.Buns or HairStyle.Spiky && hat != Hat.Crown) hat = Hat.None;
        var glasses = rnd.Chance(0.28f) ? (Glasses)rnd.Next(1, 4) : Glasses.None;
        // Tested after the hat is final, so a character with buns whose hat was dropped can still
        // get headphones.
        bool headphones = hat is Hat.None && rnd.Chance(0.15f);
        // A flower may go on bare hair or on a sun hat, where HairFlower places it on the ribbon.
        // The pattern is evaluated as one test, so headphones rule the flower out in either case.
        bool flower = !headphones && hat is Hat.None or Hat.SunHat && rnd.Chance(0.22f);
        // Comes last of the three, so a bow appears only on a bare head with neither headphones
        // nor flower.
        bool bow = !headphones && !flower && hat is Hat.None && rnd.Chance(0.14f);
        var top = Hex(rnd.Pick(Tops));
        var accent = Hex(rnd.Pick(Tops));
        // Both colours come from the same list, so they can match. A lighter tint of the top then
        // keeps trim, straps and tie visible against the clothes.
        if (accent == top) accent = Lighten(top, 0.6f);
        // Initialisers run in the order written, so this list is also an order of draws: skin,
        // hair, iris, eyes, mouth and so on. With Shades the eyes become Dots without a draw,
        // since the dark lenses cover them.
        return new FigureLook
        {
            Skin = Hex(rnd.Pick(Skins)),
            Hair = Hex(rnd.Pick(Hairs)),
            Iris = Hex(rnd.Pick(Irises)),
            Top = top,
            Accent = accent,
            Style = style,
            Fringe = fringe,
            Eyes = glasses == Glasses.Shades ? Eyes.Dots : (Eyes)rnd.Next(0, 5),
            Mouth = (Mouth)rnd.Next(0, 6),
            Clothes = (Clothes)rnd.Next(0, 7),
            Hat = hat,
            Glasses = glasses,
            Flower = flower,
            Bow = bow,
            Headphones = headphones,
            Earrings = rnd.Chance(0.3f),
            Freckles = rnd.Chance(0.25f),
            Blush = rnd.Chance(0.8f),
            Badge = rnd.Chance(0.3f),
            Tilt = rnd.Range(-6, 6),
            Scale = rnd.Range(0.94f, 1.05f),
            OffsetX = rnd.Range(-18, 18),
        };
    }
}

/// <summary>
/// Draws a character bust: body and clothes, then the head (tilted a little about the neck) with hair
/// behind and in front of the face, the face, and the things worn on the head. Drawn in a frame where
/// the head's centre is (240, 330) and the picture's bottom edge is y = 720.
/// </summary>
internal static class Figure
{
    /// <summary>
    /// Centre of the face. Horizontal positions are written relative to Cx, but much of the torso
    /// uses fixed heights such as 470 and 740, so changing Cy would move the head away from the
    /// body.
    /// </summary>
    private const float Cx = 240, Cy = 330;
    /// <summary>
    /// Half the width and height of the face. Ears, hair and gloss are derived from these, while
    /// the hats use their own fixed offsets and would have to be adjusted by hand.
    /// </summary>
    private const float FaceRx = 98, FaceRy = 114;

    /// <summary>
    /// Leaves the canvas transform as it found it through paired Save and Restore calls. Body and
    /// Face also draw from rnd, for the badge and the freckles, so the caller's generator moves on
    /// by an amount that depends on the look.
    /// </summary>
    public static void Draw(SKCanvas canvas, FigureLook look, ref ArtRandom rnd)
    {
        canvas.Save();
        canvas.Translate(look.OffsetX, 0);
        // The pivot lies at the bottom edge, so the torso does not lift off it when shrunk. At
        // scale 0.94 the body's base at y = 740 moves to 720 - 0.94 * -20 = 738.8, still below the
        // edge at 720.
        canvas.Scale(look.Scale, look.Scale, Cx, PhotoArt.Height);

        // Two ovals, for head and torso, set slightly to the right and painted first so that the
        // figure covers their middles. They follow the offset and scale but not the tilt.
        using (var shadow = Soft(Opacity(Hex(0x1A1030), 0.22f), 16))
        {
            canvas.DrawOval(Cx + 8, Cy + 20, 118, 134, shadow);
            canvas.DrawOval(Cx + 10, 690, 220, 110, shadow);
        }

        // Back hair goes under the body but has to tilt with the head, so the rotation is applied
        // here, undone for the body and applied again below. Both rotations must keep the same
        // angle and pivot, or the hair would come apart from the face.
        canvas.Save();
        // The pivot at y = 460 is the middle of the neck, which runs from 400 to 520. The top of
        // the face is 244 units above it, so a tilt of 6 degrees moves it sideways by about 25.
        canvas.RotateDegrees(look.Tilt, Cx, Cy + 130);
        BackHair(canvas, look);
        canvas.Restore();

        // Painted between the two layers of hair: long hair passes behind the shoulders, and the
        // face drawn later covers the top of the neck.
        Body(canvas, look, ref rnd);

        canvas.Save();
        canvas.RotateDegrees(look.Tilt, Cx, Cy + 130);
        // The ears come first so that the face hides their inner halves, and the front hair
        // follows the face so that the fringe lies on the forehead.
        Ears(canvas, look);
        Face(canvas, look, ref rnd);
        FrontHair(canvas, look);
        if (look.Glasses != Glasses.None) GlassesOn(canvas, look);
        // After the front hair, so the hat covers the crown of the head, and before the flower,
        // which may sit on the hat.
        HatOn(canvas, look);
        if (look.Headphones) HeadphonesOn(canvas, look);
        if (look.Flower) HairFlower(canvas, look);
        if (look.Bow) HairBow(canvas, look);
        canvas.Restore();

        canvas.Restore();
    }

    private static SKColor HairShade(FigureLook look) => Darken(look.Hair, 0.25f, Dusk);

    /// <summary>
    /// The light-to-dark ramp is fitted to the bounds of the path it is given, so a small spike and
    /// a large cap each run through the full range. A single mass of hair should therefore be
    /// passed as one path.
    /// </summary>
    private static void HairFill(SKCanvas canvas, SKPath path, FigureLook look)
    {
        // Bounds takes in the control points of curves as well as the curve itself. For the bob it
        // starts at Cy - 150 although the visible top is near Cy - 120, so the lightest tone lies
        // just outside the shape.
        var bounds = path.Bounds;
        using var paint = Vertical(bounds.Top, bounds.Bottom, [Lighten(look.Hair, 0.12f), Darken(look.Hair, 0.12f, Dusk)], dither: false);
        Outlined(canvas, path, paint, Darken(look.Hair, 0.45f, Dusk), 3);
    }

    // ---- body ----

    private static SKPath BodyPath()
    {
        // The caller owns the returned path and disposes of it. The outline is symmetrical about
        // Cx, and its flat base at 740 lies 20 units below the picture so that the outline there
        // stays out of sight.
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

    /// <summary>
    /// Works from back to front: hood, torso, patterns clipped to the torso, neck, neckline, badge.
    /// The neck has to come after the torso and before the neckline, which is laid over both.
    /// </summary>
    private static void Body(SKCanvas canvas, FigureLook look, ref ArtRandom rnd)
    {
        var top = look.Top;
        using var body = BodyPath();

        if (look.Clothes == Clothes.Hoodie)
        {
            // The hood lies behind the neck as a soft roll.
            using var hood = new SKPath();
            hood.AddRoundRect(new SKRect(Cx - 95, 440, Cx + 95, 530), 45, 40);
            Outlined(canvas, hood, Darken(top, 0.12f, Dusk));
        }

        using (var paint = Vertical(470, 720, [Lighten(top, 0.08f), Darken(top, 0.12f, Dusk)], dither: false))
            Outlined(canvas, body, paint, Darken(top, 0.4f, Dusk), 3);

        // Stripes, sleeve folds and dungarees are drawn larger than needed and cut to the torso by
        // this clip.
        canvas.Save();
        canvas.ClipPath(body, SKClipOperation.Intersect, true);
        if (look.Clothes == Clothes.Stripes)
        {
            using var stripe = Fill(Opacity(look.Accent == top ? SKColors.White : Lighten(look.Accent, 0.35f), 0.9f));
            // Gives six bands, at 540, 574, 608, 642, 676 and 710. Each is 440 wide against a
            // torso of at most 420, so the clip shapes their ends.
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
            // The bib runs down to 760, so its rounded lower corners fall below the picture and
            // the bib seems to carry on.
            bib.AddRoundRect(new SKRect(Cx - 70, 600, Cx + 70, 760), 14, 14);
            Outlined(canvas, bib, denim);
            using var strap = Stroke(denim, 20);
            // Flat ends stop the wide straps from bulging past their end points.
            strap.StrokeCap = SKStrokeCap.Butt;
            // The upper end lies on the shoulder line: halfway along that curve the torso outline
            // is at about (Cx - 110, 527), and the strap ends at (Cx - 105, 530). The buttons
            // cover the lower ends.
            canvas.DrawLine(Cx - 60, 610, Cx - 105, 530, strap);
            canvas.DrawLine(Cx + 60, 610, Cx + 105, 530, strap);
            using var button = Fill(Hex(0xF6D365));
            canvas.DrawCircle(Cx - 58, 614, 7, button);
            canvas.DrawCircle(Cx + 58, 614, 7, button);
            using var pocket = Stroke(Darken(denim, 0.3f, Dusk), 2.5f);
            canvas.DrawRoundRect(Cx - 32, 640, 64, 44, 8, 8, pocket);
        }
        // Ends the clip before the neck, which rises above the torso and would otherwise be cut
        // off.
        canvas.Restore();

        // The neck, then the neckline of the clothes over it.
        using (var neck = new SKPath())
        {
            // Starts at y = 400, well inside the face, whose chin is at 444. The overlap keeps a
            // tilted head from showing a gap.
            neck.AddRoundRect(new SKRect(Cx - 32, Cy + 70, Cx + 32, 520), 18, 18);
            Outlined(canvas, neck, look.Skin, 3, 0.3f);
        }
        // Shadow of the chin on the neck. The oval reaches down to 456 and the face later covers
        // it to about 444, leaving a narrow band in view.
        using (var chin = Soft(Opacity(Darken(look.Skin, 0.35f, Dusk), 0.5f), 6))
            canvas.DrawOval(Cx, Cy + 108, 34, 18, chin);

        switch (look.Clothes)
        {
            case Clothes.VNeck:
            {
                // The point at 548 lies below the end of the neck at 520, so the skin fill carries
                // the neck down into the shirt.
                using var v = new SKPath();
                v.MoveTo(Cx - 44, 478);
                v.LineTo(Cx, 548);
                v.LineTo(Cx + 44, 478);
                v.Close();
                using (var skin = Fill(look.Skin)) canvas.DrawPath(v, skin);
                using var trim = Stroke(look.Accent, 9);
                canvas.DrawPath(v, trim);
                break;
            }
            case Clothes.Collar:
            {
                using (var skin = Fill(look.Skin)) canvas.DrawOval(Cx, 488, 40, 22, skin);
                // One wing is described and side mirrors it. Both start at (Cx, 512), and the tie
                // is drawn afterwards to cover the place where they meet.
                foreach (int side in new[] { -1, 1 })
                {
                    using var wing = new SKPath();
                    wing.MoveTo(Cx, 512);
                    wing.LineTo(Cx + side * 48, 470);
                    wing.LineTo(Cx + side * 62, 520);
                    wing.Close();
                    Outlined(canvas, wing, SKColors.White, 2.5f, 0.25f);
                }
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
                // Nine ribs, from Cx - 36 to Cx + 36 in steps of 9, which stay inside the roll's
                // half width of 46.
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
                // Each tip is 8 wide and centred on the end of its cord at 26 units from Cx.
                // Starting at 588, it covers the cord's end at 590.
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
                // Angles run clockwise from the right, so 0 to 180 traces the lower half of the
                // opening. The upper half is left without trim because the neck passes through it.
                canvas.DrawArc(new SKRect(Cx - 46, 462, Cx + 46, 512), 0, 180, false, trim);
                break;
            }
        }

        // Uses two draws, side first and then shape, and none without a badge.
        if (look.Badge)
        {
            // At 92 units from the centre a star of radius 17 reaches in to 75, which just clears
            // the dungarees' bib at 70.
            var at = new SKPoint(Cx + (rnd.Chance(0.5f) ? -92 : 92), 630);
            if (rnd.Chance(0.5f)) Star(canvas, at, 17, Hex(0xFFD23F));
            else Heart(canvas, at, 16, Hex(0xFF5A7A));
        }
    }

    /// <summary>
    /// Draws a five-pointed star with one point straight up; r is the distance from the centre to a
    /// point.
    /// </summary>
    public static void Star(SKCanvas canvas, SKPoint at, float r, SKColor colour)
    {
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, starting from the top. Even ones lie on the outer
            // radius and odd ones at 0.45 of it, so r = 17 gives notches at 7.65.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            var p = new SKPoint(at.X + MathF.Cos(a) * rr, at.Y + MathF.Sin(a) * rr);
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        Outlined(canvas, path, colour, 2.5f);
    }

    /// <summary>
    /// Two mirrored curves run from the lower tip to the dip and back. With r = 16 the tip is 16
    /// below the given point and the dip 7.2 above it, while the lobes reach about 15 to each side.
    /// </summary>
    public static void Heart(SKCanvas canvas, SKPoint at, float r, SKColor colour)
    {
        using var path = new SKPath();
        path.MoveTo(at.X, at.Y + r);
        path.CubicTo(at.X - r * 1.6f, at.Y - r * 0.1f, at.X - r * 0.8f, at.Y - r * 1.3f, at.X, at.Y - r * 0.45f);
        path.CubicTo(at.X + r * 0.8f, at.Y - r * 1.3f, at.X + r * 1.6f, at.Y - r * 0.1f, at.X, at.Y + r);
        path.Close();
        Outlined(canvas, path, colour, 2.5f);
    }

    // ---- head ----

    private static SKPath FacePath()
    {
        // Four curves clockwise from the top, widest slightly above the centre. The lower control
        // points lie closer in than the upper ones, 0.5 against 0.62 of the half width, which
        // narrows the chin. Control points level with the top and bottom and upright at the sides
        // keep the joins smooth. The caller disposes of the path.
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
            // The ear's centre is just inside the edge of the face. Its outer side is at 94 + 17 =
            // 111 units from Cx, so about 13 remain visible beside a face 98 wide on that side.
            var at = new SKPoint(Cx + side * (FaceRx - 4), Cy + 14);
            using var ear = new SKPath();
            ear.AddOval(new SKRect(at.X - 17, at.Y - 24, at.X + 17, at.Y + 24));
            Outlined(canvas, ear, look.Skin, 3, 0.3f);
            using var inner = Stroke(Opacity(Darken(look.Skin, 0.3f, Dusk), 0.7f), 3);
            // Both arcs sweep 140 degrees about the outward direction: 110 to 250 for the left ear
            // and -70 to 70 for the right, so they open towards the face.
            canvas.DrawArc(new SKRect(at.X - 8, at.Y - 12, at.X + 8, at.Y + 12), side < 0 ? 110 : -70, 140, false, inner);
            if (look.Earrings)
            {
                using var ring = Stroke(Hex(0xF2C14E), 3);
                canvas.DrawCircle(at.X, at.Y + 30, 7, ring);
            }
        }
    }

    /// <summary>
    /// Marks on the skin come before the features, so the eyes and mouth lie on top of blush and
    /// freckles. Freckles are the one part here that uses rnd.
    /// </summary>
    private static void Face(SKCanvas canvas, FigureLook look, ref ArtRandom rnd)
    {
        using var face = FacePath();
        // The light centre is up and to the left, which matches the shadow falling to the right.
        using (var paint = Radial(new SKPoint(Cx - 28, Cy - 36), FaceRy * 1.6f, [Lighten(look.Skin, 0.18f), look.Skin, Darken(look.Skin, 0.08f, Dusk)], dither: false))
            Outlined(canvas, face, paint, Darken(look.Skin, 0.32f, Dusk), 3);

        // GlassesOn repeats these two values, so moving the eyes means changing them there as
        // well.
        float eyeY = Cy + 14, eyeDx = 40;
        if (look.Blush)
            using (var blush = Soft(Opacity(Hex(0xFF7A8A), 0.38f), 6))
            {
                canvas.DrawOval(Cx - 60, eyeY + 34, 19, 11, blush);
                canvas.DrawOval(Cx + 60, eyeY + 34, 19, 11, blush);
            }
        // Four freckles on each cheek with three draws apiece, 24 in all: sideways position,
        // height and size. They land 40 to 66 units from the centre line.
        if (look.Freckles)
            using (var freckle = Fill(Opacity(Darken(look.Skin, 0.45f, Dusk), 0.6f)))
                foreach (int side in new[] { -1, 1 })
                    for (int i = 0; i < 4; i++)
                        canvas.DrawCircle(Cx + side * (52 + rnd.Range(-12, 14)), eyeY + 26 + rnd.Range(-6, 8), rnd.Range(1.6f, 2.6f), freckle);

        Brows(canvas, look, eyeY, eyeDx);
        for (int side = -1; side <= 1; side += 2)
        {
            // A wink becomes Happy for the eye on the picture's right and Big for the other, so
            // Eye does not receive Wink from here. Other styles pass through for both eyes.
            var style = look.Eyes == Eyes.Wink && side > 0 ? Eyes.Happy : look.Eyes == Eyes.Wink ? Eyes.Big : look.Eyes;
            Eye(canvas, look, new SKPoint(Cx + side * eyeDx, eyeY), style, side);
        }

        // The arc from 20 to 160 degrees is the underside of a small oval, so the nose is a short
        // upward-curving line.
        using (var nose = Stroke(Opacity(Darken(look.Skin, 0.35f, Dusk), 0.8f), 3))
            canvas.DrawArc(new SKRect(Cx - 7, eyeY + 22, Cx + 7, eyeY + 34), 20, 140, false, nose);

        MouthOn(canvas, look, new SKPoint(Cx, Cy + 70));
    }

    private static void Brows(SKCanvas canvas, FigureLook look, float eyeY, float eyeDx)
    {
        using var brow = Stroke(Darken(look.Hair, 0.3f, Dusk), 5);
        // Smiling eyes lift both brows by 4, including the one over the open eye of a wink.
        float lift = look.Eyes is Eyes.Happy or Eyes.Wink ? -4 : 0;
        foreach (int side in new[] { -1, 1 })
        {
            using var path = new SKPath();
            float x = Cx + side * eyeDx, y = eyeY - 34 + lift;
            path.MoveTo(x - 15, y + 4);
            // A quadratic curve passes halfway between its control point and the middle of its
            // ends: here y - 0.5 against ends at y + 4, a rise of 4.5. The same arithmetic applies
            // to the mouths and closed eyes.
            path.QuadTo(x, y - 5, x + 15, y + 4);
            canvas.DrawPath(path, brow);
        }
    }

    /// <summary>
    /// The value of side is -1 or 1 and mirrors what must differ between the eyes, such as lashes
    /// and gaze. Highlights are not mirrored, because the light comes from one side for both.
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
                // Keeps iris, pupil and highlights within the white. The iris reaches 2 + 13 = 15
                // below the centre and the white reaches 17, so a noticeably larger iris would be
                // cut here.
                canvas.ClipPath(white, SKClipOperation.Intersect, true);
                using (var iris = Radial(new SKPoint(at.X, at.Y + 4), 15, [Lighten(look.Iris, 0.3f), look.Iris, Darken(look.Iris, 0.3f, Dusk)], dither: false))
                    canvas.DrawCircle(at.X + side * -1.5f, at.Y + 2, 13, iris);
                using (var pupil = Fill(ink)) canvas.DrawCircle(at.X + side * -1.5f, at.Y + 2, 6.5f, pupil);
                using (var shine = Fill(SKColors.White))
                {
                    canvas.DrawCircle(at.X + 3, at.Y - 4, 4.2f, shine);
                    canvas.DrawCircle(at.X - 4, at.Y + 7, 1.8f, shine);
                }
                canvas.Restore();
                // Created after Restore because the lid runs along the clip's own edge, where the
                // clip would cut half its thickness, and the lashes reach beyond it.
                using var lid = Stroke(ink, 4);
                // Sweeps from 195 to 345 degrees, which is the upper edge of the eye; the lower
                // edge has no line.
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
                // The control point above the ends bends the line upwards, to 6 above the centre,
                // for eyes closed in a smile.
                path.QuadTo(at.X, at.Y - 16, at.X + 14, at.Y + 4);
                canvas.DrawPath(path, arc);
                break;
            }
            // Calm eyes bend the other way, to 4.5 below the centre, like a lowered lid with a
            // lash at the outer end.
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

    /// <summary>
    /// The point at is the reference for each mouth; the shapes spread 11 to 24 units to either
    /// side of it.
    /// </summary>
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
            case Mouth.Open:
            case Mouth.Grin:
            {
                // One closed outline is used three times: filled as the inside of the mouth, as
                // the clip for teeth and tongue, and as the final edge.
                using var path = new SKPath();
                path.MoveTo(at.X - 24, at.Y - 6);
                path.QuadTo(at.X, at.Y - 1, at.X + 24, at.Y - 6);
                path.QuadTo(at.X + 20, at.Y + 26, at.X, at.Y + 26);
                path.QuadTo(at.X - 20, at.Y + 26, at.X - 24, at.Y - 6);
                path.Close();
                using (var inside = Fill(Hex(0x6E2533))) canvas.DrawPath(path, inside);
                canvas.Save();
                canvas.ClipPath(path, SKClipOperation.Intersect, true);
                // The strip of teeth is 52 wide against a mouth of 48 and starts above the lip,
                // leaving the clip to give it the curve of the mouth.
                if (look.Mouth == Mouth.Grin)
                    using (var teeth = Fill(SKColors.White)) canvas.DrawRect(at.X - 26, at.Y - 8, 52, 11, teeth);
                using (var tongue = Fill(Hex(0xF27C8C))) canvas.DrawOval(at.X, at.Y + 24, 15, 10, tongue);
                canvas.Restore();
                // Stroked after the clip is lifted, so the lip has its full thickness and covers
                // the cut edges of teeth and tongue.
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
                path.QuadTo(at.X - 9, at.Y + 10, at.X, at.Y - 1);
                path.QuadTo(at.X + 9, at.Y + 10, at.X + 18, at.Y - 4);
                canvas.DrawPath(path, line);
                break;
            }
            default:
            {
                // The tongue goes first so that the lip hides its top. The lip's middle is at at.Y
                // + 4 and it is 5 thick, so it covers 1.5 to 6.5, while the tongue starts at 1.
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

    // ---- hair ----

    private static void BackHair(SKCanvas canvas, FigureLook look)
    {
        // Bob, Long, Wavy and Curly are single masses that already surround the skull. The other
        // styles need CapBehind, and those with tails or buns draw them first so that the cap
        // hides the roots.
        switch (look.Style)
        {
            case HairStyle.Bob:
            {
                // The ends stop at Cy + 96, a little above the chin at Cy + 114.
                using var path = new SKPath();
                path.MoveTo(Cx - 122, Cy - 30);
                path.CubicTo(Cx - 122, Cy - 150, Cx + 122, Cy - 150, Cx + 122, Cy - 30);
                path.LineTo(Cx + 126, Cy + 70);
                path.QuadTo(Cx + 128, Cy + 96, Cx + 100, Cy + 96);
                path.LineTo(Cx - 100, Cy + 96);
                path.QuadTo(Cx - 128, Cy + 96, Cx - 126, Cy + 70);
                path.Close();
                HairFill(canvas, path, look);
                break;
            }
            case HairStyle.Long:
            case HairStyle.Wavy:
            {
                using var path = new SKPath();
                // Both styles share the top and the hem and differ in the sides. The outline goes
                // down the right and back up the left, so the left side's points are the right
                // side's in reverse order; change them in pairs.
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
                // A single tail on the picture's right. Its root near (Cx + 75, Cy - 75) must stay
                // close to the hair tie that FrontHair draws at (Cx + 96, Cy - 92).
                using var tail = new SKPath();
                tail.MoveTo(Cx + 70, Cy - 100);
                tail.CubicTo(Cx + 190, Cy - 120, Cx + 190, Cy + 40, Cx + 150, Cy + 140);
                tail.CubicTo(Cx + 140, Cy + 60, Cx + 120, Cy - 20, Cx + 80, Cy - 50);
                tail.Close();
                HairFill(canvas, tail, look);
                CapBehind(canvas, look);
                break;
            }
            case HairStyle.TwinTails:
            {
                foreach (int side in new[] { -1, 1 })
                {
                    // FrontHair places the ties for these roots at 104 units from Cx and Cy - 66,
                    // so the two methods have to be changed together.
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
                    bun.AddCircle(Cx + side * 76, Cy - 112, 40);
                    HairFill(canvas, bun, look);
                    // The swirl's box is centred on the bun, at 76 units from Cx and Cy - 112.
                    using var swirl = Stroke(Opacity(HairShade(look), 0.8f), 3);
                    canvas.DrawArc(new SKRect(Cx + side * 76 - 22, Cy - 134, Cx + side * 76 + 22, Cy - 90), 200, 200, false, swirl);
                }
                CapBehind(canvas, look);
                break;
            }
            case HairStyle.Curly:
            {
                using var cloud = new SKPath();
                // Sixteen circles on an oval form the lumpy edge. Neighbours are about 48 apart
                // with a radius of 42, so they overlap, and the large circle added below fills the
                // middle.
                for (int i = 0; i < 16; i++)
                {
                    float a = i * MathF.Tau / 16;
                    cloud.AddCircle(Cx + MathF.Cos(a) * 122, Cy - 34 + MathF.Sin(a) * 128, 42);
                }
                cloud.AddCircle(Cx, Cy - 34, 130);
                // Simplify joins the circles into one outline, which spares the inside their
                // overlapping edges. It can return null, and then the unmerged path is drawn
                // instead.
                using var merged = cloud.Simplify();
                HairFill(canvas, merged ?? cloud, look);
                break;
            }
            default:
                CapBehind(canvas, look);
                break;
        }
    }

    /// <summary>The hair round the back of the skull, seen beside the face under the fringe.</summary>
    private static void CapBehind(SKCanvas canvas, FigureLook look)
    {
        // Reaches 10 units past the face on each side and down to Cy + 40, so a rim of hair shows
        // around the head.
        using var path = new SKPath();
        path.AddOval(new SKRect(Cx - FaceRx - 10, Cy - FaceRy - 16, Cx + FaceRx + 10, Cy + 40));
        HairFill(canvas, path, look);
    }

    /// <summary>The hair over the top of the head: an arc over the skull closed by the fringe's edge.</summary>
    private static void FrontHair(SKCanvas canvas, FigureLook look)
    {
        // The spikes are drawn before the main cap of hair, which covers their bases and leaves
        // the tips standing out. Each tuple holds the sideways position, the height and the lean
        // of the tip.
        if (look.Style == HairStyle.Spiky)
            foreach (var (dx, h, lean) in new[] { (-66f, 34f, -14f), (-24f, 50f, -6f), (20f, 54f, 4f), (62f, 38f, 14f) })
            {
                // Outer spikes start lower, following the skull. For dx = -66 the base is at 234 +
                // 29.7 = 263.7, and for dx = -24 at 244.8.
                float baseY = Cy - 96 + Math.Abs(dx) * 0.45f;
                using var spike = new SKPath();
                spike.MoveTo(Cx + dx - 32, baseY + 16);
                spike.QuadTo(Cx + dx - 8, baseY - h * 0.5f, Cx + dx + lean, baseY - h);
                spike.QuadTo(Cx + dx + 10, baseY - h * 0.4f, Cx + dx + 32, baseY + 16);
                spike.Close();
                HairFill(canvas, spike, look);
            }

        using var path = new SKPath();
        // The hair's sides run from 134 to 346. Crop and Spiky end at y = 318, the others lower at
        // 354, which makes the short styles look trimmed at the temples.
        float l = Cx - FaceRx - 8, r = Cx + FaceRx + 8, sideY = Cy + (look.Style is HairStyle.Crop or HairStyle.Spiky ? -12 : 24);
        // Half an ellipse through both temples whose top clears the top of the face.
        float top = Cy - FaceRy - 16;
        path.MoveTo(l, sideY);
        // The box is twice as tall as the arc so that its centre falls on sideY and the arc begins
        // exactly at the point just moved to. With sideY = 354 and top = 200 the box ends at 508
        // and its centre is 354. The path is now at the right temple.
        path.ArcTo(new SKRect(l, top, r, sideY + (sideY - top)), 180, 180, false);
        // Base height of the fringe's edge, y = 286. Each case below continues from the right
        // temple to the left and must finish at (l, sideY), or Close would add a straight cut
        // across the face.
        float f = Cy - 44;
        switch (look.Fringe)
        {
            case Fringe.Straight:
                path.QuadTo(r - 4, f - 8, r - 22, f);
                path.QuadTo(Cx, f + 10, l + 22, f);
                path.QuadTo(l + 4, f - 8, l, sideY);
                break;
            case Fringe.Swept:
                // Runs from high on the right, at f - 40, to low on the left, at f + 28, which
                // gives the diagonal sweep.
                path.QuadTo(r - 4, f - 24, r - 26, f - 40);
                path.CubicTo(Cx + 30, f - 34, Cx - 6, f + 30, l + 22, f + 28);
                path.QuadTo(l + 2, f + 30, l, sideY);
                break;
            case Fringe.Parted:
                // The two halves climb to a parting 12 units wide at f - 58, just under the top of
                // the face.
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
                    // The width of 212 less 16 at each end leaves 180, so six teeth are 30 wide
                    // each. The last x1 comes out at l + 16, from where the closing line goes to
                    // the temple.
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
                    // The bumps reach only halfway to their control points, to f + 11. Six of them
                    // fill the 172 units between r - 20 and l + 20.
                    path.QuadTo((x0 + x1) / 2, f + 22, x1, f);
                }
                path.QuadTo(l, f, l, sideY);
                break;
            }
            default:
                // The High fringe stays above the base line, at about f - 24 in the middle, and so
                // shows more forehead.
                path.QuadTo(r - 10, f - 30, r - 40, f - 34);
                path.QuadTo(Cx, f - 14, l + 40, f - 34);
                path.QuadTo(l + 10, f - 30, l, sideY);
                break;
        }
        path.Close();
        HairFill(canvas, path, look);

        // A few strands, so the hair reads as hair rather than a helmet.
        canvas.Save();
        // The strands run down to Cy - 40, below the edge of the higher fringes, and this clip
        // keeps them off the face.
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using (var strand = Stroke(Opacity(Darken(look.Hair, 0.3f, Dusk), 0.45f), 2.5f))
            foreach (float dx in new[] { -48f, -14f, 22f, 56f })
            {
                using var line = new SKPath();
                line.MoveTo(Cx + dx * 0.4f, top + 8);
                // The growing factors 0.4, 1.1 and 1.3 make the strands fan out from the crown.
                // For dx = 56 the line goes from Cx + 22.4 to Cx + 72.8.
                line.QuadTo(Cx + dx * 1.1f, Cy - 100, Cx + dx * 1.3f, Cy - 40);
                canvas.DrawPath(line, strand);
            }
        canvas.Restore();

        // Gloss: a light streak along the crown.
        using var gloss = Stroke(Opacity(Lighten(look.Hair, 0.55f), 0.55f), 7);
        // One box for both streaks keeps them on the same curve. They cover 212 to 250 and 258 to
        // 267 degrees, to the left of the top at 270, on the lit side of the face.
        var crown = new SKRect(Cx - 84, Cy - FaceRy - 2, Cx + 84, Cy + 40);
        canvas.DrawArc(crown, 212, 38, false, gloss);
        canvas.DrawArc(crown, 258, 9, false, gloss);

        // The hair ties are drawn here, not in BackHair, so that they lie over the edge of the
        // front hair where the tails begin.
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

    // ---- things worn ----

    private static void GlassesOn(SKCanvas canvas, FigureLook look)
    {
        // The same eye height and spacing as in Face; the two must stay equal for the lenses to
        // sit over the eyes.
        float y = Cy + 14, dx = 40;
        // Shades keep a dark frame whatever the outfit. Otherwise the frame follows the accent,
        // with a fixed colour for a look whose accent equals its top.
        var frame = look.Glasses == Glasses.Shades ? Hex(0x232330) : look.Accent == look.Top ? Hex(0x3A2A2A) : Darken(look.Accent, 0.3f, Dusk);
        using var rim = Stroke(frame, 5);
        // Shades get a dark gradient in place of the thin tint that lets the eyes show through.
        // The one paint serves both lenses.
        using var lens = look.Glasses == Glasses.Shades
            ? Vertical(y - 24, y + 24, [Hex(0x3B3F58), Hex(0x15161F)], dither: false)
            : Fill(Opacity(Hex(0xE6F4FF), 0.22f));
        foreach (int side in new[] { -1, 1 })
        {
            var at = new SKPoint(Cx + side * dx, y);
            using var shape = new SKPath();
            if (look.Glasses == Glasses.Round) shape.AddCircle(at.X, at.Y, 26);
            else shape.AddRoundRect(new SKRect(at.X - 29, at.Y - 21, at.X + 29, at.Y + 21), 10, 10);
            canvas.DrawPath(shape, lens);
            canvas.DrawPath(shape, rim);
            using var glint = Stroke(Opacity(SKColors.White, 0.7f), 3);
            canvas.DrawLine(at.X + 8, at.Y - 12, at.X + 15, at.Y - 4, glint);
            // The arm starts 67 units from Cx, at the edge of either lens shape, which end at 66
            // and 69, and stops at 96, just inside the edge of the face.
            canvas.DrawLine(Cx + side * (dx + 27), y - 6, Cx + side * (FaceRx - 2), y - 4, rim);
        }
        using var bridge = new SKPath();
        // The bridge spans 13 to each side. Round lenses begin at 14 and the rounded rectangles at
        // 11, so its thick line meets both.
        bridge.MoveTo(Cx - 13, y - 4);
        bridge.QuadTo(Cx, y - 12, Cx + 13, y - 4);
        canvas.DrawPath(bridge, rim);
    }

    /// <summary>
    /// Hat.None has no case, so nothing is drawn for it. Hats take the accent colour, except that
    /// the crown is gold and the sun hat uses it just for its ribbon.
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
                // Drawn after the dome to cover its flat lower edge at Cy - 64. The band ends at
                // Cy - 44, the base height of the fringe.
                using var band = new SKPath();
                band.AddRoundRect(new SKRect(Cx - 124, Cy - 86, Cx + 124, Cy - 44), 18, 18);
                Outlined(canvas, band, Darken(felt, 0.12f, Dusk));
                using var rib = Stroke(Opacity(Darken(felt, 0.35f, Dusk), 0.6f), 2.5f);
                for (float x = Cx - 110; x <= Cx + 110; x += 14) canvas.DrawLine(x, Cy - 80, x, Cy - 50, rib);
                using var pom = new SKPath();
                // The dome's curve peaks near Cy - 158, so a pompom centred at Cy - 168 overlaps
                // it and looks attached.
                pom.AddCircle(Cx, Cy - 168, 22);
                Outlined(canvas, pom, Lighten(felt, 0.5f));
                break;
            }
            case Hat.Cap:
            {
                // The brim extends to the right, and the dome drawn next covers its inner end, so
                // the cap appears turned to that side.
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
                // Follows the dome's middle from its peak near Cy - 153 to just above its lower
                // edge, which curves up to Cy - 72 at the centre.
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
                // Flat ends keep the ribbon flush with the sides of the hat; round ones would add
                // 7 units at each end.
                ribbon.StrokeCap = SKStrokeCap.Butt;
                canvas.DrawLine(Cx - 97, Cy - 92, Cx + 97, Cy - 92, ribbon);
                // With look.Flower set, HairFlower puts its own blossom on this same spot
                // afterwards, so the hat leaves out its default one.
                if (look.Flower) break;
                Blossom(canvas, new SKPoint(Cx + 70, Cy - 94), 11, Hex(0xFF8FAB));
                break;
            }
            case Hat.Beret:
            {
                using var beret = new SKPath();
                beret.AddOval(new SKRect(Cx - 120, Cy - 160, Cx + 140, Cy - 70));
                canvas.Save();
                // Turns beret, band and stalk together by 8 degrees anticlockwise, which raises
                // the side that hangs over on the right. The inner Save and Restore keep the
                // flower, bow and later parts unaffected.
                canvas.RotateDegrees(-8, Cx, Cy - 115);
                Outlined(canvas, beret, felt);
                using var band = Stroke(Darken(felt, 0.2f, Dusk), 5);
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
                // Here y is a reference height near the base and w half the base's width. The side
                // points lean out by 8 units and the middle one stands 16 higher than they do.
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
                // The paint is reused with a new colour, so the middle jewel has to be drawn
                // before this line.
                jewel.Color = Hex(0x4FB3F6);
                canvas.DrawCircle(Cx - w / 2 - 6, y - 2, 6, jewel);
                canvas.DrawCircle(Cx + w / 2 + 6, y - 2, 6, jewel);
                using var pearl = Fill(SKColors.White);
                // These three points repeat the tips of the crown's outline and have to move with
                // them.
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
        // Passes over the top of the head from 190 to 350 degrees; the highlight uses the same box
        // so that it stays on the band.
        canvas.DrawArc(new SKRect(Cx - 116, Cy - 160, Cx + 116, Cy + 60), 190, 160, false, band);
        using var highlight = Stroke(Opacity(Lighten(colour, 0.5f), 0.7f), 4);
        canvas.DrawArc(new SKRect(Cx - 116, Cy - 160, Cx + 116, Cy + 60), 230, 40, false, highlight);
        foreach (int side in new[] { -1, 1 })
        {
            using var cup = new SKPath();
            // The cups are centred 112 units out and at Cy + 13, level with the ears at Cy + 14,
            // which they largely cover.
            cup.AddRoundRect(new SKRect(Cx + side * 112 - 20, Cy - 22, Cx + side * 112 + 20, Cy + 48), 16, 16);
            Outlined(canvas, cup, colour);
            using var pad = Fill(Lighten(colour, 0.3f));
            canvas.DrawRoundRect(Cx + side * 112 - 8, Cy - 10, 16, 46, 8, 8, pad);
        }
    }

    /// <summary>
    /// The parameter r is the distance from the centre to the middle of a petal, so the whole
    /// flower reaches 1.78 * r.
    /// </summary>
    private static void Blossom(SKCanvas canvas, SKPoint at, float r, SKColor petal)
    {
        using var petals = new SKPath();
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            // Five petals 72 degrees apart, the first at the top. Their middles are about 1.18 * r
            // apart and their radius is 0.78 * r, so neighbours overlap.
            petals.AddCircle(at.X + MathF.Cos(a) * r, at.Y + MathF.Sin(a) * r, r * 0.78f);
        }
        // Joined so that the outline runs round the flower and not through it, with the separate
        // circles as fallback if Simplify returns null. A small gap of at most 0.3 * r can remain
        // in the middle, and the centre disc of 0.55 * r covers it.
        using var merged = petals.Simplify();
        Outlined(canvas, merged ?? petals, petal, 2.5f, 0.3f);
        using var centre = new SKPath();
        centre.AddCircle(at.X, at.Y, r * 0.55f);
        Outlined(canvas, centre, Hex(0xFFD24A), 2, 0.3f);
    }

    private static void HairFlower(SKCanvas canvas, FigureLook look)
    {
        var petal = Lighten(look.Accent, 0.25f);
        // On a sun hat the flower takes the place of the default blossom on the ribbon. On bare
        // hair there are two, a large one and a smaller, paler one lower down by the temple.
        if (look.Hat == Hat.SunHat) Blossom(canvas, new SKPoint(Cx + 70, Cy - 94), 12, petal);
        else
        {
            Blossom(canvas, new SKPoint(Cx + 84, Cy - 86), 15, petal);
            Blossom(canvas, new SKPoint(Cx + 104, Cy - 58), 9, Lighten(petal, 0.4f));
        }
    }

    /// <summary>
    /// The bow sits on the left of the head, and both loops start and end at its centre.
    /// </summary>
    private static void HairBow(SKCanvas canvas, FigureLook look)
    {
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
        // The knot is drawn last to hide the point where the loops meet.
        using var knot = new SKPath();
        knot.AddCircle(at.X, at.Y, 9);
        Outlined(canvas, knot, Darken(ribbon, 0.1f, Dusk));
    }
}
