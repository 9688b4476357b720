/*
 * Paints the pictures of the characters in Looks from one set of drawing steps, with a
 * CharacterLook supplying the colours, the headwear, the kind of tile and the seed. Figure stacks
 * the person on the scenery, while Scenery and Person give the same two layers singly. Tile and
 * Part both take an index into the grid that Cell defines, so a tile and its card speak of the
 * same piece of the figure. Part cuts from a bitmap the caller passes in, so Figure has to be
 * drawn first. Scattered details come from dice seeded by the look, which makes repeated calls
 * place them alike.
 */
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;

namespace Glimtide.Art.Characters;

/// <summary>How the tiles over a character look before they come away.</summary>
internal enum TileKind
{
    Frost,
    /// <summary>
    /// Tile and Part test only for Frost, so a further kind would be drawn as a cloud until both
    /// tests are extended.
    /// </summary>
    Cloud,
}

/// <summary>Everything that tells one character's pictures from the other's.</summary>
internal sealed record CharacterLook(
    SKColor SkyTop, SKColor SkyBottom, SKColor Hill, SKColor HillFar,
    SKColor Skin, SKColor Hair, SKColor Outfit, SKColor OutfitTrim, SKColor Shoes,
    bool Pigtails, TileKind Tiles, uint Seed);

/// <summary>
/// Draws a character: the whole figure (the base that stays), the ten covering tiles in a
/// 2 x 5 grid over it, the card picture of each part, and the heart of the blown kiss.
/// Pixel coordinates here are y-down from the figure's top-left corner.
/// </summary>
internal static class CharacterArt
{
    /// <summary>
    /// The figure's curves are literal coordinates for a 600 by 800 canvas, so these cannot change
    /// on their own.
    /// </summary>
    public const int Width = 600, Height = 800;
    public const int Columns = 2, Rows = 5, PartCount = Columns * Rows;
    /// <summary>
    /// 300 by 160 pixels. The divisions are whole-number ones: a size that does not divide evenly
    /// would leave a strip at the right or bottom outside every cell.
    /// </summary>
    public const int TileWidth = Width / Columns, TileHeight = Height / Rows;

    /// <summary>Tiles reach this far past their cell so neighbours overlap under the soft edge.</summary>
    public const int TilePad = 14;

    public const int CardWidth = 220, CardHeight = 300;
    public const int HeartWidth = 64, HeartHeight = 58;

    /// <summary>Where the figure's mouth is, for the hearts to start from.</summary>
    public static readonly SKPoint Mouth = new(300, 305);

    /// <summary>
    /// In each entry the first line of colours is the scenery and the second the person. The seed
    /// decides where clouds, flowers and tile details fall, so changing it moves them all.
    /// </summary>
    public static readonly CharacterLook[] Looks =
    [
        new(Hex(0xFFD6E4), Hex(0xBFE6FF), Hex(0x8FD694), Hex(0xB9E8B0),
            Hex(0xFFDCC4), Hex(0xE0733A), Hex(0x35BFA8), Hex(0xFFFFFF), Hex(0xF2617A),
            Pigtails: true, TileKind.Frost, Seed: 17),
        new(Hex(0xFFE3B8), Hex(0xC9B8FF), Hex(0x9E8CE6), Hex(0xC4B6F2),
            Hex(0xF3C9A5), Hex(0x5A3A2E), Hex(0xFFC21F), Hex(0xFF6B6B), Hex(0x4A5BD6),
            Pigtails: false, TileKind.Cloud, Seed: 41),
    ];

    /// <summary>The cell of tile <paramref name="index"/>, row by row from the top-left.</summary>
    public static SKRectI Cell(int index)
    {
        // Index 5 gives column 1 and row 2, so the cell is 300, 320 to 600, 480. The index must be
        // 0 to 9; 10 would start at y 800, already below the figure.
        int col = index % Columns, row = index / Columns;
        return new SKRectI(col * TileWidth, row * TileHeight, (col + 1) * TileWidth, (row + 1) * TileHeight);
    }

    /// <summary>The whole picture: the person on the scenery (what the part cards show).</summary>
    public static SKBitmap Figure(CharacterLook look) => Draw(Width, Height, c =>
    {
        // The scenery must come first: it paints the whole canvas and would hide the person.
        DrawScenery(c, look);
        DrawPerson(c, look);
    }, opaque: true);

    /// <summary>The sky and the meadow, which stay still while the person moves.</summary>
    public static SKBitmap Scenery(CharacterLook look) => Draw(Width, Height, c => DrawScenery(c, look), opaque: true);

    /// <summary>The person alone on transparent, so leaning and breathing move only them.</summary>
    public static SKBitmap Person(CharacterLook look) => Draw(Width, Height, c => DrawPerson(c, look), opaque: false);

    // ---- the figure ----

    private static void DrawScenery(SKCanvas c, CharacterLook k)
    {
        // The sky covers the full canvas, which is what lets Figure and Scenery ask for an opaque
        // bitmap.
        using (var sky = Vertical(0, Height, k.SkyTop, k.SkyBottom)) c.DrawRect(0, 0, Width, Height, sky);
        using (var sun = Radial(new SKPoint(470, 150), 190, [SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0)]))
            c.DrawCircle(470, 150, 190, sun);

        // Seeded afresh on each call, so Figure and Scenery get the same clouds and flowers and
        // can stand in for each other.
        var dice = new Dice(k.Seed);
        using (var puff = Fill(SKColors.White.WithAlpha(150)))
            for (int i = 0; i < 3; i++)
            {
                // Clouds and flowers draw from the same dice in turn, so adding a cloud or another
                // roll here also moves every flower.
                float x = dice.Range(40, 520), y = dice.Range(70, 260);
                c.DrawOval(x, y, 60, 22, puff);
                // A second oval up and to the right overlaps the first; both are translucent, so
                // the cloud is denser where they meet.
                c.DrawOval(x + 34, y - 12, 40, 22, puff);
            }

        using (var far = Fill(k.HillFar))
        using (var path = new SKPath())
        {
            // The curve is the ridge line; the two bottom corners then close it into a solid hill.
            // The nearer hill is drawn later and overlaps its foot.
            path.MoveTo(0, 600);
            path.CubicTo(160, 520, 330, 560, 420, 590);
            path.CubicTo(500, 610, 560, 560, 600, 550);
            path.LineTo(600, 800);
            path.LineTo(0, 800);
            path.Close();
            c.DrawPath(path, far);
        }
        using (var near = Vertical(620, 800, Lighten(k.Hill, 0.15f), k.Hill))
        using (var path = new SKPath())
        {
            path.MoveTo(0, 680);
            path.CubicTo(150, 630, 420, 640, 600, 690);
            path.LineTo(600, 800);
            path.LineTo(0, 800);
            path.Close();
            c.DrawPath(path, near);
        }
        // Little flowers in the grass.
        SKColor[] petals = [Hex(0xFFFFFF), Hex(0xFF9EC0), Hex(0xFFE066)];
        for (int i = 0; i < 14; i++)
        {
            float x = dice.Range(20, 580), y = dice.Range(705, 785);
            // Keeps flowers away from the legs and shoes, which stand between x 238 and 362. The
            // position is rolled before the test, so a skipped flower uses up its numbers and the
            // others stay put; fewer than 14 can therefore show.
            if (x > 200 && x < 400) continue;
            using var p = Fill(petals[i % petals.Length]);
            for (int a = 0; a < 5; a++)
            {
                // Five petals 72 degrees apart on a ring of radius 6; the yellow middle is painted
                // over them afterwards.
                float t = a * MathF.Tau / 5;
                c.DrawCircle(x + 6 * MathF.Cos(t), y + 6 * MathF.Sin(t), 4.5f, p);
            }
            using var mid = Fill(Hex(0xFFB02E));
            c.DrawCircle(x, y, 3.5f, mid);
        }
    }

    /// <summary>Where the head's circle is; the fringe, the headwear and the face are placed by it.</summary>
    private const float HeadX = 300, HeadY = 255, HeadRadius = 108;

    /// <summary>
    /// Painted from back to front. The outfit hides the tops of legs and arms, the head goes over
    /// the collar, the fringe over the forehead, and the headwear over the fringe. The features
    /// come last so that no hair covers the eyes.
    /// </summary>
    private static void DrawPerson(SKCanvas c, CharacterLook k)
    {
        using (var shadow = Fill(new SKColor(40, 20, 70, 50))) c.DrawOval(300, 768, 120, 16, shadow);
        LegsAndShoes(c, k);
        Arms(c, k);
        Outfit(c, k);
        Head(c, k);
        Fringe(c, k);
        // The same flag adds the side bunches in Head, so a look has either bunches and a clip or
        // a cap and scarf.
        if (k.Pigtails) FlowerClip(c);
        else CapAndScarf(c, k);
        Face(c, k);
    }

    /// <summary>Legs and shoes.</summary>
    private static void LegsAndShoes(SKCanvas c, CharacterLook k)
    {
        using (var leg = Fill(k.Skin))
        {
            // The legs start at y 620, above the hem, so the outfit drawn later hides their tops.
            c.DrawRoundRect(252, 620, 36, 130, 16, 16, leg);
            c.DrawRoundRect(312, 620, 36, 130, 16, 16, leg);
        }
        using (var shoe = Fill(k.Shoes))
        {
            // The shoes begin at y 738 while the legs end at 750, and that overlap hides the ends
            // of the legs.
            c.DrawRoundRect(238, 738, 58, 30, 15, 15, shoe);
            c.DrawRoundRect(304, 738, 58, 30, 15, 15, shoe);
        }
    }

    /// <summary>Arms: the left waves, the right rests.</summary>
    private static void Arms(SKCanvas c, CharacterLook k)
    {
        using (var sleeve = Stroke(k.Skin, 30))
        using (var arm = new SKPath())
        {
            // An arm is one thick stroke along a curve. Its shoulder end lies under the sleeve
            // circle that Outfit paints later, and a hand circle covers the other end. With y
            // pointing down, ending at 300 means this arm is raised.
            arm.MoveTo(222, 420);
            arm.QuadTo(160, 380, 150, 300);
            c.DrawPath(arm, sleeve);
            using var arm2 = new SKPath();
            arm2.MoveTo(378, 420);
            arm2.QuadTo(420, 500, 412, 560);
            c.DrawPath(arm2, sleeve);
        }
        using (var hand = Fill(k.Skin))
        {
            c.DrawCircle(150, 292, 22, hand);
            c.DrawCircle(412, 566, 20, hand);
        }
    }

    /// <summary>The outfit: a flared dress or coat with a trim.</summary>
    private static void Outfit(SKCanvas c, CharacterLook k)
    {
        using (var body = new SKPath())
        {
            // The outline mirrors itself about x 300: 240 pairs with 360, and 150 with 450. Move a
            // point on one side and its partner must move as well.
            body.MoveTo(240, 385);
            body.CubicTo(270, 370, 330, 370, 360, 385);
            body.CubicTo(380, 450, 420, 560, 450, 640);
            body.QuadTo(300, 675, 150, 640);
            body.CubicTo(180, 560, 220, 450, 240, 385);
            body.Close();
            using (var cloth = Vertical(380, 660, Lighten(k.Outfit, 0.2f), k.Outfit)) c.DrawPath(body, cloth);
            using var edge = Stroke(Darken(k.Outfit, 0.2f), 4);
            c.DrawPath(body, edge);
        }
        using (var sleeves = Fill(Lighten(k.Outfit, 0.1f)))
        {
            c.DrawCircle(236, 410, 30, sleeves);
            c.DrawCircle(364, 410, 30, sleeves);
        }
        using (var trim = Stroke(k.OutfitTrim, 10))
        using (var hem = new SKPath())
        {
            // This curve follows the outfit's lower edge roughly 10 pixels above it, so a change
            // to that edge has to be repeated here.
            hem.MoveTo(160, 630);
            hem.QuadTo(300, 662, 440, 630);
            c.DrawPath(hem, trim);
        }
        using (var collar = Fill(k.OutfitTrim))
        {
            c.DrawOval(278, 386, 30, 16, collar);
            c.DrawOval(322, 386, 30, 16, collar);
        }
        using (var button = Fill(Lighten(k.OutfitTrim, 0.3f)))
            for (int i = 0; i < 3; i++) c.DrawCircle(300, 440 + i * 42, 7, button);
    }

    /// <summary>The head: hair behind it (and the pigtails), the neck, the face and the ears.</summary>
    private static void Head(SKCanvas c, CharacterLook k)
    {
        // The bunches go first so that the round of back hair overlaps their inner sides and they
        // seem to grow from behind the head.
        if (k.Pigtails)
            using (var hair = Fill(k.Hair))
            {
                c.DrawOval(176, 300, 42, 70, hair);
                c.DrawOval(424, 300, 42, 70, hair);
                using var band = Fill(k.Shoes);
                c.DrawCircle(190, 240, 14, band);
                c.DrawCircle(410, 240, 14, band);
            }
        // The hair disc spans 120 from y 249 and the face 104 from y 265, so both end at y 369:
        // hair shows above and beside the face but not under the chin.
        using (var back = Fill(k.Hair)) c.DrawCircle(HeadX, HeadY - 6, HeadRadius + 12, back);
        using (var neck = Fill(Darken(k.Skin, 0.08f))) c.DrawRect(284, 340, 32, 40, neck);
        // The gradient's centre sits up and to the left of the face, which puts the lightest skin
        // there and lets it darken towards the far cheek.
        using (var face = Radial(new SKPoint(HeadX - 30, HeadY - 30), HeadRadius * 1.6f, [Lighten(k.Skin, 0.25f), k.Skin]))
            c.DrawCircle(HeadX, HeadY + 10, HeadRadius - 4, face);
        using (var ear = Fill(k.Skin))
        {
            // Painted after the hair disc, which would otherwise hide the ears.
            c.DrawCircle(HeadX - HeadRadius + 4, HeadY + 20, 18, ear);
            c.DrawCircle(HeadX + HeadRadius - 4, HeadY + 20, 18, ear);
        }
    }

    /// <summary>Fringe over the forehead.</summary>
    private static void Fringe(SKCanvas c, CharacterLook k)
    {
        using (var fringe = new SKPath())
        {
            // Goes from the left temple over the top to the right temple, then back along the
            // forehead in four shallow curves that form the locks. The last point repeats the
            // first, so both must move together.
            fringe.MoveTo(HeadX - HeadRadius - 6, HeadY + 10);
            fringe.CubicTo(HeadX - HeadRadius, HeadY - 110, HeadX + HeadRadius, HeadY - 110, HeadX + HeadRadius + 6, HeadY + 10);
            fringe.QuadTo(HeadX + 70, HeadY - 40, HeadX + 30, HeadY - 30);
            fringe.QuadTo(HeadX + 10, HeadY - 10, HeadX - 10, HeadY - 34);
            fringe.QuadTo(HeadX - 50, HeadY - 20, HeadX - 70, HeadY - 44);
            fringe.QuadTo(HeadX - 96, HeadY - 20, HeadX - HeadRadius - 6, HeadY + 10);
            fringe.Close();
            using var hair = Vertical(HeadY - 120, HeadY + 10, Lighten(k.Hair, 0.2f), k.Hair);
            c.DrawPath(fringe, hair);
            using var shine = Stroke(Lighten(k.Hair, 0.45f).WithAlpha(170), 6);
            using var arc = new SKPath();
            arc.MoveTo(HeadX - 60, HeadY - 80);
            arc.QuadTo(HeadX - 20, HeadY - 100, HeadX + 20, HeadY - 94);
            c.DrawPath(arc, shine);
        }
    }

    /// <summary>A flower clip in the hair.</summary>
    private static void FlowerClip(SKCanvas c)
    {
        using var petal = Fill(Hex(0xFFFFFF));
        for (int a = 0; a < 5; a++)
        {
            float t = a * MathF.Tau / 5;
            // Everything in the clip is placed from one centre, 72 right of and 70 above the
            // head's centre; the petals overlap each other and the yellow middle covers where they
            // meet.
            c.DrawCircle(HeadX + 72 + 11 * MathF.Cos(t), HeadY - 70 + 11 * MathF.Sin(t), 9, petal);
        }
        using var mid = Fill(Hex(0xFFC21F));
        c.DrawCircle(HeadX + 72, HeadY - 70, 7, mid);
    }

    /// <summary>A little cap with a bobble, and a scarf.</summary>
    private static void CapAndScarf(SKCanvas c, CharacterLook k)
    {
        using var cap = new SKPath();
        // The first curve is the dome and the second the bowed lower edge, returning to the start.
        cap.MoveTo(HeadX - HeadRadius - 4, HeadY - 34);
        cap.CubicTo(HeadX - HeadRadius + 10, HeadY - 150, HeadX + HeadRadius - 10, HeadY - 150, HeadX + HeadRadius + 4, HeadY - 34);
        cap.QuadTo(HeadX, HeadY - 56, HeadX - HeadRadius - 4, HeadY - 34);
        cap.Close();
        using (var wool = Vertical(HeadY - 150, HeadY - 30, Lighten(k.OutfitTrim, 0.15f), k.OutfitTrim)) c.DrawPath(cap, wool);
        using var rim = Stroke(Lighten(k.OutfitTrim, 0.6f), 14);
        using var band = new SKPath();
        // Bowed like the cap's lower edge, so the 14 pixel band lies over it and hides the join
        // with the hair.
        band.MoveTo(HeadX - HeadRadius, HeadY - 38);
        band.QuadTo(HeadX, HeadY - 62, HeadX + HeadRadius, HeadY - 38);
        c.DrawPath(band, rim);
        using var bobble = Fill(Lighten(k.OutfitTrim, 0.6f));
        c.DrawCircle(HeadX, HeadY - 142, 20, bobble);
        // A scarf.
        using var scarf = Fill(k.OutfitTrim);
        // Relies on Head having run before, since this piece wraps over the neck and the bottom of
        // the chin. The narrower piece after it is the hanging end.
        c.DrawRoundRect(246, 356, 108, 34, 17, 17, scarf);
        c.DrawRoundRect(320, 370, 30, 80, 12, 12, scarf);
    }

    /// <summary>Face: big eyes with glints, rosy cheeks and a smile.</summary>
    private static void Face(SKCanvas c, CharacterLook k)
    {
        using (var eye = Fill(Hex(0x3A2350)))
        {
            c.DrawOval(HeadX - 38, HeadY + 20, 13, 17, eye);
            c.DrawOval(HeadX + 38, HeadY + 20, 13, 17, eye);
        }
        using (var glint = Fill(SKColors.White))
        {
            // The glints are shifted the same way in both eyes, 4 right and 7 up for the large
            // ones, instead of being mirrored, so the light seems to come from one side.
            c.DrawCircle(HeadX - 34, HeadY + 13, 5, glint);
            c.DrawCircle(HeadX + 42, HeadY + 13, 5, glint);
            c.DrawCircle(HeadX - 42, HeadY + 26, 2.5f, glint);
            c.DrawCircle(HeadX + 34, HeadY + 26, 2.5f, glint);
        }
        using (var brow = Stroke(Darken(k.Hair, 0.2f), 4))
        {
            c.DrawLine(HeadX - 50, HeadY - 6, HeadX - 28, HeadY - 10, brow);
            c.DrawLine(HeadX + 28, HeadY - 10, HeadX + 50, HeadY - 6, brow);
        }
        // A gradient of radius 1 about the origin, so that one paint serves both cheeks: the
        // canvas is moved and stretched to 24 by 16 for each, which also turns the circle into an
        // oval.
        using (var cheek = Radial(new SKPoint(0, 0), 1, [Hex(0xFF7FA0, 150), Hex(0xFF7FA0, 0)]))
        {
            foreach (var x in new[] { HeadX - 66, HeadX + 66 })
            {
                // Without the save and restore, the second cheek would be placed inside the first
                // one's moved and stretched coordinates.
                c.Save();
                c.Translate(x, HeadY + 48);
                c.Scale(24, 16);
                c.DrawCircle(0, 0, 1, cheek);
                c.Restore();
            }
        }
        using (var smile = Stroke(Darken(k.Skin, 0.55f), 5))
        using (var mouth = new SKPath())
        {
            // The corners of the smile are at y 305, the height that Mouth gives as a separate
            // literal; if the head moves, Mouth has to follow by hand.
            mouth.MoveTo(HeadX - 20, HeadY + 50);
            mouth.QuadTo(HeadX, HeadY + 68, HeadX + 20, HeadY + 50);
            c.DrawPath(mouth, smile);
        }
    }

    // ---- the covering tiles ----

    public static SKBitmap Tile(CharacterLook look, int index)
    {
        var cell = Cell(index);
        // 300 by 160 grows to 328 by 188, so whoever places the tile must put its corner TilePad
        // left of and above the cell's corner.
        int w = cell.Width + 2 * TilePad, h = cell.Height + 2 * TilePad;
        // Gives each tile its own pattern that is the same on every call: seed 17 yields 2228 for
        // tile 0 and 10147 for tile 1.
        var dice = new Dice(look.Seed * 131 + (uint)index * 7919 + 1);
        return Draw(w, h, c =>
        {
            // The body reaches 6 pixels past the cell on each side and leaves 8 to the edge of the
            // bitmap for the blur to fade out in.
            var body = new SKRect(TilePad - 6, TilePad - 6, w - TilePad + 6, h - TilePad + 6);
            if (look.Tiles == TileKind.Frost) Frost(c, body, dice, index);
            else Cloud(c, body, dice, index);
        });
    }

    private static void Frost(SKCanvas c, SKRect body, Dice dice, int index)
    {
        // Soft-edged sheet of ice, slightly different in tone tile by tile.
        float tone = (index % 3) * 0.06f;
        using (var sheet = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(body.Left, body.Top), new SKPoint(body.Right, body.Bottom),
                [Mix(Hex(0xF4FBFF), Hex(0xD9EEFF), tone), Hex(0xBFE0FA), Hex(0xE3F3FF)], [0, 0.6f, 1], SKShaderTileMode.Clamp),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5),
        })
            c.DrawRoundRect(body, 18, 18, sheet);

        // Ice crystals: six-armed stars with little branches.
        using var line = Stroke(SKColors.White.WithAlpha(210), 2.2f);
        using var thin = Stroke(SKColors.White.WithAlpha(160), 1.4f);
        // The cast drops the fraction: a roll of 0.3 gives 3 crystals and one of 0.7 gives 4.
        int count = 3 + (int)(dice.Next() * 2);
        for (int i = 0; i < count; i++)
        {
            // Centres keep 30 pixels from the body's edge, the same as the longest arm, so
            // crystals stay on the sheet.
            float x = dice.Range(body.Left + 30, body.Right - 30), y = dice.Range(body.Top + 30, body.Bottom - 30);
            // Six arms look the same again after a sixth of a turn, so a larger range would add no
            // variety.
            float r = dice.Range(14, 30), turn = dice.Range(0, MathF.PI / 3);
            for (int a = 0; a < 6; a++)
            {
                float t = turn + a * MathF.PI / 3;
                float ex = x + r * MathF.Cos(t), ey = y + r * MathF.Sin(t);
                c.DrawLine(x, y, ex, ey, line);
                // The branches leave the arm at 55 percent of its length, one on each side at 0.7
                // radians, about 40 degrees.
                float bx = x + r * 0.55f * MathF.Cos(t), by = y + r * 0.55f * MathF.Sin(t);
                for (int s = -1; s <= 1; s += 2)
                {
                    float u = t + s * 0.7f;
                    c.DrawLine(bx, by, bx + r * 0.3f * MathF.Cos(u), by + r * 0.3f * MathF.Sin(u), thin);
                }
            }
        }
        // Frost fronds from the corners.
        using var frond = Stroke(SKColors.White.WithAlpha(120), 1.6f);
        for (int i = 0; i < 6; i++)
        {
            // Even fronds start at the bottom and grow up, odd ones start at the top and grow
            // down; dir carries that sign into the curve.
            float x = dice.Range(body.Left + 10, body.Right - 10), y = i % 2 == 0 ? body.Bottom - 8 : body.Top + 8;
            float dir = i % 2 == 0 ? -1 : 1;
            using var path = new SKPath();
            path.MoveTo(x, y);
            path.QuadTo(x + dice.Range(-30, 30), y + dir * 30, x + dice.Range(-40, 40), y + dir * dice.Range(40, 60));
            c.DrawPath(path, frond);
        }
        using var sparkle = Fill(SKColors.White);
        for (int i = 0; i < 10; i++)
            c.DrawCircle(dice.Range(body.Left + 12, body.Right - 12), dice.Range(body.Top + 12, body.Bottom - 12), dice.Range(1, 2.6f), sparkle);
        using var gloss = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(body.Left, body.Top), new SKPoint(body.Left + 90, body.Top + 90),
                [SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        // Painted last so the sheen lies over crystals and fronds; the clamped gradient stays
        // transparent past its end, so only the top-left corner is lit.
        c.DrawRoundRect(body, 18, 18, gloss);
    }

    private static void Cloud(SKCanvas c, SKRect body, Dice dice, int index)
    {
        // A solid core with a rim of puffs, all blurred a little at the edge.
        var lavender = Hex(0xE7E0FF);
        using (var core = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                [Hex(0xFFFFFF), Mix(Hex(0xF4F0FF), lavender, (index % 3) * 0.3f)], SKShaderTileMode.Clamp),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3),
        })
        {
            // The negative inflation shrinks the core by 6 on each side, leaving the outline to
            // the puffs.
            c.DrawRoundRect(SKRect.Inflate(body, -6, -6), 30, 30, core);
            // Less than twice the smallest puff radius of 20, so neighbouring puffs overlap and
            // the rim has no gaps.
            float step = 34;
            for (float x = body.Left + 16; x <= body.Right - 16; x += step)
            {
                // Centred 18 inside the body with a radius of 20 to 26, a puff bulges 2 to 8
                // pixels beyond it, which makes the scalloped edge.
                c.DrawCircle(x, body.Top + 18, dice.Range(20, 26), core);
                c.DrawCircle(x, body.Bottom - 18, dice.Range(20, 26), core);
            }
            for (float y = body.Top + 16; y <= body.Bottom - 16; y += step)
            {
                c.DrawCircle(body.Left + 18, y, dice.Range(20, 26), core);
                c.DrawCircle(body.Right - 18, y, dice.Range(20, 26), core);
            }
        }
        // Shaded puffs on the face of the cloud.
        for (int i = 0; i < 7; i++)
        {
            float x = dice.Range(body.Left + 40, body.Right - 40), y = dice.Range(body.Top + 40, body.Bottom - 36);
            float r = dice.Range(26, 42);
            using var under = new SKPaint { IsAntialias = true, Color = lavender.WithAlpha(150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
            // The lavender disc goes first, shifted down and right, so only a crescent of it shows
            // as shade once the white puff covers it.
            c.DrawCircle(x + 3, y + 6, r, under);
            using var puff = Radial(new SKPoint(x - r * 0.3f, y - r * 0.4f), r * 1.3f, [SKColors.White, Hex(0xF6F3FF)]);
            c.DrawCircle(x, y, r, puff);
        }
        using var twinkle = Fill(Hex(0xFFE48A));
        for (int i = 0; i < 2; i++)
        {
            using var star = Twinkle(dice.Range(body.Left + 24, body.Right - 24), dice.Range(body.Top + 24, body.Bottom - 24), dice.Range(6, 10));
            c.DrawPath(star, twinkle);
        }
    }

    // ---- the cards of the parts ----

    /// <summary>The part under tile <paramref name="index"/>, cut from the figure, framed as a card.</summary>
    public static SKBitmap Part(CharacterLook look, SKBitmap figure, int index) => Draw(CardWidth, CardHeight, c =>
    {
        var card = new SKRect(4, 4, CardWidth - 4, CardHeight - 4);
        using (var shape = RoundRect(card, 22))
        {
            using var face = Vertical(card.Top, card.Bottom, Hex(0xFFFFFF), Hex(0xF3EEFF));
            c.DrawPath(shape, face);
            using var rim = Stroke(look.Tiles == TileKind.Frost ? Hex(0x9FD3F5) : Hex(0xC3B4F5), 4);
            c.DrawPath(shape, rim);
        }

        // The window shows the tile's cell with a margin, as tall as the card window needs.
        var window = new SKRect(16, 16, CardWidth - 16, CardHeight - 52);
        // The source rectangle is in figure coordinates, so the bitmap must have the 600 by 800
        // layout that Figure draws.
        var cell = Cell(index);
        // 10 percent wider than the cell, with the height taken from the window's shape so nothing
        // is stretched: 330 wide for a 188 by 232 window gives about 407.
        float srcW = cell.Width * 1.1f, srcH = srcW * window.Height / window.Width;
        // Slides the cut back inside the figure at the borders. Tile 0 has its middle at 150, 80,
        // which becomes 165, 203.6, so the cut starts at 0, 0. Clamp throws if the minimum exceeds
        // the maximum, so the cut must never be larger than the figure.
        float cx = Math.Clamp(cell.MidX, srcW / 2, Width - srcW / 2), cy = Math.Clamp(cell.MidY, srcH / 2, Height - srcH / 2);
        var source = new SKRect(cx - srcW / 2, cy - srcH / 2, cx + srcW / 2, cy + srcH / 2);
        using (var clip = RoundRect(window, 14))
        {
            c.Save();
            c.ClipPath(clip, antialias: true);
            using var image = SKImage.FromBitmap(figure);
            using var paint = new SKPaint { IsAntialias = true };
            // The picture shrinks to about 57 percent here, and the mipmaps keep fine lines from
            // flickering into jagged bits.
            c.DrawImage(image, source, window, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            c.Restore();
            using var inner = Stroke(SKColors.White.WithAlpha(200), 3);
            // Drawn after the restore, because the clip would cut away the outer half of this
            // border.
            c.DrawPath(clip, inner);
        }

        // Ten little hearts along the bottom; this part's one is filled.
        float y = CardHeight - 34, size = 15, gap = (CardWidth - 36 - size) / (PartCount - 1f);
        for (int i = 0; i < PartCount; i++)
        {
            float x = 18 + i * gap;
            using var heart = Heart(new SKRect(x, y, x + size, y + size * 0.9f));
            if (i == index)
            {
                using var full = Fill(Hex(0xFF5C93));
                c.DrawPath(heart, full);
            }
            else
            {
                using var empty = Stroke(Hex(0xE2B6CF), 1.6f);
                c.DrawPath(heart, empty);
            }
        }
    });

    // ---- the kiss ----

    public static SKBitmap HeartPicture() => Draw(HeartWidth, HeartHeight, c =>
    {
        // The 4 pixel margin leaves room for the blurred glow.
        var r = new SKRect(4, 4, HeartWidth - 4, HeartHeight - 4);
        using var heart = Heart(r);
        // Only the blurred fringe of this heart stays visible, since the fill covers the rest.
        using (var glow = new SKPaint { IsAntialias = true, Color = Hex(0xFF5C93, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            c.DrawPath(heart, glow);
        // The light centre sits up and to the left, close to the glint added below, so the two
        // read as one highlight.
        using (var fill = Radial(new SKPoint(r.Left + r.Width * 0.35f, r.Top + r.Height * 0.3f), r.Width, [Hex(0xFFA3C4), Hex(0xFF4F8B), Hex(0xE0306E)], [0, 0.55f, 1]))
            c.DrawPath(heart, fill);
        Glint(c, r.Left + r.Width * 0.3f, r.Top + r.Height * 0.28f, 6);
    });
}
