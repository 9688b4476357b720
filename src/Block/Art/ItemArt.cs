/*
 * Paints the coloured reward sprites, the soft light and particles, and the pointing hand, and
 * adds them to an ArtBook. GameArt.Create runs Draw on a worker; Draw gives each sprite a name, a
 * size and a painter, and the book stores the result. Painters work from back to front: usually a
 * shadow, then the body, then shine held inside the shape by a clip, and small glints last. A clip
 * or rotation is set between Save and Restore, so it must be lifted before the parts that should
 * ignore it. Nothing is shared between sprites but colours and helper methods.
 */
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;

namespace Glimtide.Art;

/// <summary>Rewards, particles and the help hand.</summary>
internal static class ItemArt
{
    /// <summary>
    /// The sizes given here and the coordinates in the painters belong together; changing a size
    /// alone would crop a drawing or leave it off centre. As in the other groups, a repeated name
    /// throws.
    /// </summary>
    public static void Draw(ArtBook book)
    {
        book.Add(ArtNames.Star, 128, 128, StarFull);
        book.Add(ArtNames.StarEmpty, 128, 128, StarEmpty);
        book.Add(ArtNames.Coin, 96, 96, Coin);
        book.Add(ArtNames.Gift, 144, 144, Gift);
        book.Add(ArtNames.Heart, 112, 104, HeartFull);
        book.Add(ArtNames.HeartOutline, 112, 104, HeartOutline);
        // Soft light, drawn small and scaled up.
        book.Add(ArtNames.Rays, SoftDraw(512, 512, 2, Rays));
        // The painter still works in full-size coordinates: the halo is centred at 128 on a 256
        // canvas and fades out exactly at its edges.
        book.Add(ArtNames.Glow, SoftDraw(256, 256, 4, c => Halo(c, 128, 128, 128, 230)));
        book.Add(ArtNames.Sparkle, 64, 64, Sparkle);
        // A core of 0.35 keeps the dot fully white to 5.6 of its 16 pixels before it fades.
        book.Add(ArtNames.ParticleDot, 32, 32, c => Halo(c, 16, 16, 16, 255, core: 0.35f));
        book.Add(ArtNames.ParticleHeart, 64, 64, ParticleHeart);
        book.Add(ArtNames.HelpHand, 168, 204, HelpHand);
    }

    /// <summary>
    /// Shared by the full and the empty star, so that both have the same outline and one can take
    /// the other's place. Returns a new path, which the caller disposes.
    /// </summary>
    private static SKPath StarShape() => Star(64, 67, 54, 26);

    private static void StarFull(SKCanvas c)
    {
        using var star = StarShape();
        Shadow(c, star, 5, 4, 110);
        // Rim and body use the same path with different strokes: 13 reaches 6.5 pixels outside it
        // and 6 reaches 3, so a band of 3.5 stays visible as the rim.
        using (var rim = Fill(Hex(0xD96F00)))
        {
            rim.Style = SKPaintStyle.StrokeAndFill;
            rim.StrokeWidth = 13;
            rim.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(star, rim);
        }
        using (var body = Vertical(10, 118, Hex(0xFFF4A0), Palette.Gold, Hex(0xFF9C00)))
        {
            body.Style = SKPaintStyle.StrokeAndFill;
            body.StrokeWidth = 6;
            body.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(star, body);
        }
        using var inner = Star(64, 69, 30, 14);
        using (var emboss = Fill(new SKColor(255, 250, 210, 80)))
            c.DrawPath(inner, emboss);
        c.Save();
        // The clip has to follow the body as painted, 3 pixels larger than the bare star.
        // GetFillPath turns fill and stroke into one outline for that, so the paint's white is not
        // drawn.
        using (var bigger = Fill(SKColors.White))
        {
            bigger.Style = SKPaintStyle.StrokeAndFill;
            bigger.StrokeWidth = 6;
            bigger.StrokeJoin = SKStrokeJoin.Round;
            using var outline = bigger.GetFillPath(star);
            c.ClipPath(outline, SKClipOperation.Intersect, true);
        }
        // The gradient reaches alpha 0 at y 64, the bottom of the oval, so the shine ends without
        // a visible edge.
        using (var shine = Vertical(8, 64, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)))
            c.DrawOval(new SKRect(20, 4, 96, 64), shine);
        c.Restore();
        Glint(c, 50, 40, 9, 240);
    }

    private static void StarEmpty(SKCanvas c)
    {
        using var star = StarShape();
        // Rim and body have the same stroke widths as in StarFull, which keeps the two outlines
        // equal. The colours are partly transparent, so what lies behind the sprite shows through,
        // and the rim's fill also darkens the body a little.
        using (var rim = Fill(new SKColor(20, 10, 64, 170)))
        {
            rim.Style = SKPaintStyle.StrokeAndFill;
            rim.StrokeWidth = 13;
            rim.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(star, rim);
        }
        using (var body = Vertical(10, 118, new SKColor(52, 36, 130, 220), new SKColor(80, 60, 168, 220)))
        {
            body.Style = SKPaintStyle.StrokeAndFill;
            body.StrokeWidth = 6;
            body.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(star, body);
        }
        // Drawn last, over the body, so the star looks like a hollow waiting to be filled.
        InnerShadow(c, star, 10, 4, new SKColor(6, 0, 30, 150), 3);
    }

    private static void Coin(SKCanvas c)
    {
        const float cx = 48, cy = 45, r = 41;
        // The coin's thickness is the same circle drawn 5 pixels lower; the face then covers all
        // but a crescent at the bottom. The shadow is cast from this lower circle.
        using var edge = Circle(cx, cy + 5, r);
        Shadow(c, edge, 3, 3, 110);
        using (var side = Vertical(cy, cy + r + 5, Hex(0xE08A00), Hex(0xB55E00)))
            c.DrawPath(edge, side);
        using var face = Circle(cx, cy, r);
        using (var fill = Vertical(cy - r, cy + r, Hex(0xFFEC8C), Palette.Gold, Hex(0xF39A00)))
            c.DrawPath(face, fill);
        using (var rim = Stroke(Hex(0xD97F00), 2.5f))
            c.DrawPath(face, rim);
        using (var ring = Stroke(Hex(0xE39100), 3f))
            c.DrawCircle(cx, cy, 30, ring);
        using (var ringLight = Stroke(new SKColor(255, 248, 200, 160), 1.5f))
            c.DrawCircle(cx, cy + 2, 30, ringLight);
        using var star = Star(cx, cy + 1, 18, 8);
        // A dark star 2 pixels lower goes under the bright one, leaving a thin dark lip that makes
        // the bright star stand out from the face.
        using (var sunk = Fill(Hex(0xD98200)))
        {
            c.Save();
            c.Translate(0, 2);
            c.DrawPath(star, sunk);
            c.Restore();
        }
        using (var raised = Vertical(cy - 18, cy + 14, Hex(0xFFF6C0), Hex(0xFFD24A)))
            c.DrawPath(star, raised);
        c.Save();
        // Holds the shine inside the face, since its oval starts 4 pixels above the coin's top.
        c.ClipPath(face, SKClipOperation.Intersect, true);
        using (var shine = Vertical(cy - r, cy, new SKColor(255, 255, 255, 130), new SKColor(255, 255, 255, 0)))
            c.DrawOval(new SKRect(cx - 34, cy - r - 4, cx + 30, cy - 2), shine);
        c.Restore();
        Glint(c, cx - 20, cy - 22, 7, 240);
    }

    private static void Gift(SKCanvas c)
    {
        var pink = Hex(0xFF5FA8);
        var ribbon = Palette.Gold;
        using var box = RoundRect(new SKRect(24, 68, 120, 134), 10);
        using var lid = RoundRect(new SKRect(16, 50, 128, 76), 9);
        // The shadow is cast from box and lid joined into one shape; two separate shadows would
        // darken twice where they overlap.
        using (var both = box.Op(lid, SKPathOp.Union))
            Shadow(c, both, 5, 4, 110);

        // Bow loops standing up behind the knot.
        foreach (int side in new[] { -1, 1 })
        {
            // -1 draws the left loop and 1 the right. The turn is 24 degrees clockwise for the
            // left and anticlockwise for the right about (72, 46), which lifts both outer ends.
            c.Save();
            c.RotateDegrees(side * -24, 72, 46);
            var loopRect = side < 0 ? new SKRect(32, 22, 72, 50) : new SKRect(72, 22, 112, 50);
            using var loop = new SKPath();
            loop.AddOval(loopRect);
            Shadow(c, loop, 2, 2, 70);
            Glossy(c, loop, ribbon, rim: 2f, gloss: 0.8f);
            // The opening is painted in a darker ribbon colour rather than erased, so it reads as
            // the inside of the loop.
            using var hole = Fill(Darken(ribbon, 0.4f));
            var holeRect = side < 0 ? new SKRect(44, 31, 64, 42) : new SKRect(80, 31, 100, 42);
            c.DrawOval(holeRect, hole);
            c.Restore();
        }

        Glossy(c, box, pink, rim: 2f, gloss: 0.6f);
        // The lid's shade on the box: a strip 6 high, starting at y 76 where the lid ends.
        using (var under = Fill(new SKColor(60, 0, 40, 60)))
            c.DrawRect(new SKRect(24, 76, 120, 82), under);
        Glossy(c, lid, Lighten(pink, 0.08f), rim: 2f, gloss: 0.9f);
        c.Save();
        // The band is drawn from y 40 to 140, longer than the gift, and this clip trims it to the
        // joined shape of lid and box, from 50 to 134.
        using (var clip = box.Op(lid, SKPathOp.Union))
            c.ClipPath(clip, SKClipOperation.Intersect, true);
        using (var band = Vertical(50, 134, Lighten(ribbon, 0.3f), ribbon, Darken(ribbon, 0.1f)))
            c.DrawRect(new SKRect(62, 40, 82, 140), band);
        using (var bandEdge = Stroke(Darken(ribbon, 0.35f), 1.5f))
        {
            c.DrawLine(62, 50, 62, 134, bandEdge);
            c.DrawLine(82, 50, 82, 134, bandEdge);
        }
        c.Restore();

        // Comes after the band and the loops because it covers the place where they meet: it spans
        // x 61 to 83 over a band from 62 to 82.
        using var knot = RoundRect(new SKRect(61, 34, 83, 54), 8);
        Glossy(c, knot, ribbon, rim: 2f);
        Glint(c, 34, 58, 6, 230);
        using var twinkle = Twinkle(118, 30, 11);
        using var tw = Fill(Hex(0xFFF3B0));
        c.DrawPath(twinkle, tw);
    }

    private static void HeartFull(SKCanvas c)
    {
        using var heart = Heart(new SKRect(7, 8, 105, 96));
        Shadow(c, heart, 4, 4, 110);
        // Glossy is given a gloss of 0 and an empty highlight, as the tilted shine below is drawn
        // here instead.
        Glossy(c, heart, Hex(0xFF3F73), rim: 2.5f, gloss: 0, highlight: SKRect.Empty);
        c.Save();
        c.ClipPath(heart, SKClipOperation.Intersect, true);
        using (var shine = Vertical(10, 46, new SKColor(255, 255, 255, 170), new SKColor(255, 255, 255, 10)))
        {
            // The inner Save and Restore limit the tilt, the outer pair the clip to the heart.
            // Both are undone before the glint is drawn.
            c.Save();
            c.RotateDegrees(-28, 32, 30);
            c.DrawOval(new SKRect(14, 18, 50, 40), shine);
            c.Restore();
        }
        c.Restore();
        Glint(c, 80, 26, 5, 200);
    }

    private static void HeartOutline(SKCanvas c)
    {
        // The heart is 3 pixels smaller on each side than in HeartFull on the same canvas, to make
        // room for the outer half of the 9 wide line, which is 4.5.
        using var heart = Heart(new SKRect(10, 11, 102, 93));
        using var paint = Stroke(SKColors.White, 9);
        c.DrawPath(heart, paint);
    }

    private static void Rays(SKCanvas c)
    {
        const float cx = 256, cy = 256;
        using var wedges = new SKPath();
        const int count = 14;
        for (int i = 0; i < count; i++)
        {
            // Wedge i is centred at i * 360 / 14 degrees and reaches 6.5 to either side: wedge 1
            // runs from about 19.2 to 32.2. With centres 25.7 degrees apart, the gaps are nearly
            // as wide as the 13 degree rays.
            float a0 = (i * 360f / count - 6.5f) * MathF.PI / 180f, a1 = (i * 360f / count + 6.5f) * MathF.PI / 180f;
            wedges.MoveTo(cx, cy);
            // The straight outer ends at 300 lie beyond radius 256, where the gradient has already
            // reached alpha 0.
            wedges.LineTo(cx + 300 * MathF.Cos(a0), cy + 300 * MathF.Sin(a0));
            wedges.LineTo(cx + 300 * MathF.Cos(a1), cy + 300 * MathF.Sin(a1));
            wedges.Close();
        }
        using (var paint = Radial(new SKPoint(cx, cy), 256, [new SKColor(255, 244, 190, 200), new SKColor(255, 220, 120, 90), new SKColor(255, 210, 100, 0)], [0f, 0.55f, 1f]))
            c.DrawPath(wedges, paint);
        Halo(c, cx, cy, 150, 150);
    }

    /// <summary>
    /// Draws a white spot that fades to nothing at radius r. core is a fraction of r, not pixels:
    /// above 0 it keeps full alpha out to there and then fades evenly. At 0 the light drops faster,
    /// to 35 percent of alpha at 0.4 of the radius; an alpha of 230 gives 80 there, as the cast
    /// cuts off the fraction.
    /// </summary>
    private static void Halo(SKCanvas c, float cx, float cy, float r, byte alpha, float core = 0f)
    {
        var white = new SKColor(255, 255, 255, alpha);
        using var paint = core > 0
            ? Radial(new SKPoint(cx, cy), r, [white, white, new SKColor(255, 255, 255, 0)], [0f, core, 1f])
            : Radial(new SKPoint(cx, cy), r, [white, new SKColor(255, 255, 255, (byte)(alpha * 0.35f)), new SKColor(255, 255, 255, 0)], [0f, 0.4f, 1f]);
        c.DrawCircle(cx, cy, r, paint);
    }

    private static void Sparkle(SKCanvas c)
    {
        Halo(c, 32, 32, 26, 150);
        using var big = Twinkle(32, 32, 30, 0.14f);
        using var white = Fill(SKColors.White);
        c.DrawPath(big, white);
        c.Save();
        // The smaller, fainter twinkle is turned 45 degrees about the same centre, so its points
        // do not lie on those of the big one.
        c.RotateDegrees(45, 32, 32);
        using var small = Twinkle(32, 32, 15, 0.2f);
        using var soft = Fill(new SKColor(255, 255, 255, 190));
        c.DrawPath(small, soft);
        c.Restore();
    }

    private static void ParticleHeart(SKCanvas c)
    {
        // The glow goes down first, so the heart covers its brightest part and a pink haze is left
        // around it.
        using (var glow = Radial(new SKPoint(32, 34), 32, [new SKColor(255, 120, 170, 120), new SKColor(255, 120, 170, 0)]))
            c.DrawCircle(32, 34, 32, glow);
        using var heart = Heart(new SKRect(10, 12, 54, 52));
        Glossy(c, heart, Hex(0xFF4F86), rim: 1.5f, gloss: 0, highlight: SKRect.Empty);
        Glint(c, 21, 22, 6, 230);
    }

    /// <summary>
    /// A cartoon hand pointing up; the fingertip, its hot spot, sits at (79, 12) from the top-left.
    /// </summary>
    private static void HelpHand(SKCanvas c)
    {
        var skin = Hex(0xFFD3B0);
        var crease = Hex(0xE0967A);
        var outline = Hex(0x4B2A63);

        // The finger is centred at x 79, which gives the hot spot its x; moving or resizing it
        // moves the spot that callers aim with. The radius of 17 is half its width, so the tip is
        // a half circle.
        using var finger = RoundRect(new SKRect(62, 8, 96, 124), 17);
        using var palm = RoundRect(new SKRect(46, 92, 138, 184), 30);
        // The three curled fingers, stacked beside the pointing one.
        SKRect[] curled = [new(88, 90, 136, 116), new(90, 113, 140, 139), new(88, 136, 134, 160)];
        using var thumb = new SKPath();
        thumb.AddRoundRect(new SKRect(22, 112, 76, 140), 14, 14);
        // The tilt is applied to the path, not the canvas, so that the thumb can be joined with
        // the other parts in the same coordinates.
        thumb.Transform(SKMatrix.CreateRotationDegrees(-32, 50, 126));

        // Starts as a copy of the finger and grows into one outline of the whole hand. Joining the
        // parts removes the lines between them, so shadow, fill, clip and outline can all use this
        // path.
        using var hand = new SKPath(finger);
        // Replaces the contents of hand with its union with the part. Op returns a new path, so
        // hand can be emptied and refilled from it before that path is disposed.
        void Join(SKPath part)
        {
            using var joined = hand.Op(part, SKPathOp.Union);
            hand.Reset();
            hand.AddPath(joined);
        }
        Join(palm);
        Join(thumb);
        foreach (var r in curled)
        {
            using var knuckle = RoundRect(r, 12);
            Join(knuckle);
        }

        Shadow(c, hand, 6, 5, 110, dx: 4);
        using (var fill = Vertical(8, 184, Lighten(skin, 0.3f), skin, Darken(skin, 0.08f)))
            c.DrawPath(hand, fill);

        c.Save();
        // Keeps shade, creases, knuckles and the finger's shine inside the hand until the Restore
        // below.
        c.ClipPath(hand, SKClipOperation.Intersect, true);
        // Starts at alpha 0 at y 120, where the rectangle begins, so its top edge does not show.
        using (var shade = Vertical(120, 184, new SKColor(200, 110, 90, 0), new SKColor(200, 110, 90, 80)))
            c.DrawRect(new SKRect(0, 120, 168, 190), shade);
        using (var creasePaint = Stroke(crease, 3f))
        {
            foreach (var r in curled)
                c.DrawRoundRect(r, 12, 12, creasePaint);
            c.DrawArc(new SKRect(30, 100, 92, 160), 180, 80, false, creasePaint);
        }
        // The curled fingers sit in front: refill them over the crease of the one behind.
        for (int i = curled.Length - 1; i >= 0; i--)
        {
            // The lowest finger is painted first. Neighbours overlap by 3 pixels (the middle one
            // ends at 139, the lowest starts at 136), so each higher finger covers the top edge of
            // the one below.
            var r = curled[i];
            using var knuckleFill = Vertical(r.Top, r.Bottom, Lighten(skin, 0.22f), Darken(skin, 0.04f));
            // Inset by 1.5, half the crease's width, with the radius cut from 12 to 10.5 to match,
            // so the fill ends along the middle of the crease line.
            c.DrawRoundRect(new SKRect(r.Left + 1.5f, r.Top + 1.5f, r.Right - 1.5f, r.Bottom - 1.5f), 10.5f, 10.5f, knuckleFill);
            using var edge = Stroke(crease, 3f);
            c.DrawRoundRect(r, 12, 12, edge);
        }
        using (var shine = Fill(new SKColor(255, 255, 255, 120)))
            c.DrawRoundRect(new SKRect(68, 30, 76, 92), 4, 4, shine);
        // The clip must be gone before the outline is drawn: that line is 5 wide and centred on
        // the path, so its outer 2.5 pixels would be cut away.
        c.Restore();

        using (var nail = Vertical(14, 40, Hex(0xFFF4EC), Hex(0xFFDCCB)))
            c.DrawRoundRect(new SKRect(69, 14, 89, 38), 9, 9, nail);
        using (var nailEdge = Stroke(crease, 1.5f))
            c.DrawRoundRect(new SKRect(69, 14, 89, 38), 9, 9, nailEdge);

        // Comes after the fills and shading, so that they cannot cover the inner half of the line.
        using (var edge = Stroke(outline, 5f))
            c.DrawPath(hand, edge);

        // Drawn last because it covers the bottom of the hand and its outline: the palm ends at y
        // 184 and the cuff starts at 170. With its 4 wide edge it reaches y 202, just inside the
        // canvas height of 204.
        using var cuff = RoundRect(new SKRect(48, 170, 136, 200), 10);
        Glossy(c, cuff, Palette.Mint, rim: 2f, highlight: new SKRect(56, 173, 128, 184), highlightRadius: 5);
        using (var cuffEdge = Stroke(outline, 4f))
            c.DrawPath(cuff, cuffEdge);
    }
}
