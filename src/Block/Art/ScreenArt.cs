/*
 * Registers the background and widget sprites with an ArtBook, each under a name with a pixel
 * size, a drawing callback and, for those that stretch, a Vector4 of borders. DrawLoading adds the
 * three sprites of the loading screen and Draw adds the rest. The background differs: it is
 * painted at once into a bitmap, and that bitmap is handed over. The callbacks draw in fixed pixel
 * coordinates, so a sprite's size, its borders and the numbers in its drawing method have to
 * change together.
 */
using System.Numerics;
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;

namespace Glimtide.Art;

/// <summary>The screen background and the stretchable widgets: bars, panels, buttons, toggles, frames.</summary>
internal static class ScreenArt
{
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 1920;

    /// <summary>What the loading screen shows: drawn before everything else, as the first frame waits for it.</summary>
    public static void DrawLoading(ArtBook book)
    {
        book.Add(ArtNames.Background, Background());
        // The borders leave a middle of 76 by 4 px to stretch: 120 - 2 * 22 across and 44 - 2 * 20
        // down.
        book.Add(ArtNames.BarTrack, 120, 44, BarTrack, new Vector4(22, 20, 22, 20));
        // A filled image shows a share of its sprite, so the loading bar's fill is drawn at full length.
        book.Add(ArtNames.LoadFill, 764, 48, LoadFill);
    }

    public static void Draw(ArtBook book)
    {
        // The borders run left, bottom, right, top. Here the 64 at the bottom is the 24 px left
        // under the bar for its shadow plus the 40 px corner radius.
        book.Add(ArtNames.TopBar, 200, 160, TopBar, new Vector4(48, 64, 48, 24));
        book.Add(ArtNames.Pill, 120, 64, Pill, new Vector4(32, 30, 32, 30));
        book.Add(ArtNames.Panel, 176, 176, Panel, new Vector4(60, 64, 60, 56));
        book.Add(ArtNames.Ribbon, 360, 132, Ribbon, new Vector4(96, 44, 96, 44));
        book.Add(ArtNames.White, 4, 4, c => c.Clear(SKColors.White));
        book.Add(ArtNames.RoundedWhite, 96, 96, c => { using var p = Fill(SKColors.White); c.DrawRoundRect(new SKRect(0, 0, 96, 96), 24, 24, p); }, new Vector4(32));
        // Alpha 180 of 255 lets about 29 percent of whatever lies behind show through.
        book.Add(ArtNames.Dimmer, 4, 4, c => c.Clear(new SKColor(10, 4, 32, 180)));

        // One set of borders serves four buttons because Button gives them all the same shape. The
        // 50 at the top is the 8 px margin plus the 42 px corner, and is also where the highlight
        // ends.
        var buttonBorder = new Vector4(54, 64, 54, 50);
        book.Add(ArtNames.ButtonPrimary, 200, 136, c => Button(c, Palette.Mint), buttonBorder);
        book.Add(ArtNames.ButtonSecondary, 200, 136, c => Button(c, Palette.Coral), buttonBorder);
        book.Add(ArtNames.ButtonGold, 200, 136, c => Button(c, Palette.Gold), buttonBorder);
        book.Add(ArtNames.ButtonDisabled, 200, 136, c => Button(c, Palette.Grey, gloss: 0.55f), buttonBorder);
        book.Add(ArtNames.ButtonRound, 136, 136, c => RoundButton(c, Palette.Violet));
        book.Add(ArtNames.ButtonRoundCoral, 136, 136, c => RoundButton(c, Palette.Coral));

        // Same size and borders as BarTrack, so the two stretch alike when laid over each other.
        book.Add(ArtNames.BarFill, 120, 44, BarFill, new Vector4(22, 20, 22, 20));
        book.Add(ArtNames.PhotoPlaceholder, 212, 268, PhotoPlaceholder);
        book.Add(ArtNames.ToggleOn, 132, 72, c => ToggleTrack(c, Palette.Mint), new Vector4(36, 34, 36, 34));
        book.Add(ArtNames.ToggleOff, 132, 72, c => ToggleTrack(c, Hex(0x8C88AE)), new Vector4(36, 34, 36, 34));
        book.Add(ArtNames.ToggleKnob, 72, 72, ToggleKnob);
        book.Add(ArtNames.PhotoFrame, 160, 160, PhotoFrame, new Vector4(40));
        book.Add(ArtNames.CardBack, 220, 300, CardBack);
    }

    private static SKBitmap Background()
    {
        var bitmap = new SKBitmap(new SKImageInfo(ScreenWidth, ScreenHeight, SKColorType.Rgba8888, SKAlphaType.Opaque));
        // Positions, sizes and alphas are taken from the dice in call order, so adding, dropping
        // or swapping a call changes the values that later shapes get.
        var dice = new Dice(0x61C3u);
        // The sky and its bokeh are all soft: drawn small and scaled up; the sparkles stay sharp.
        SoftFill(bitmap, 6, s => Sky(s, dice));
        // Opened after SoftFill has filled the bitmap, so the dots and sparkles land on top of the
        // sky at full resolution.
        using var c = new SKCanvas(bitmap);
        for (int i = 0; i < 70; i++)
        {
            float x = dice.Range(0, ScreenWidth), y = dice.Range(0, ScreenHeight);
            using var dot = Fill(new SKColor(255, 255, 255, (byte)dice.Range(50, 150)));
            c.DrawCircle(x, y, dice.Range(1f, 2.6f), dot);
        }
        for (int i = 0; i < 14; i++)
        {
            // The 30 px margin keeps sparkles whole: the largest r is 15, which makes its glint 15
            // * 1.6 = 24.
            float x = dice.Range(30, ScreenWidth - 30), y = dice.Range(30, ScreenHeight - 30);
            float r = dice.Range(7, 15);
            Glint(c, x, y, r * 1.6f, 70);
            using var twinkle = Twinkle(x, y, r);
            using var paint = Fill(new SKColor(255, 255, 255, (byte)dice.Range(120, 210)));
            c.DrawPath(twinkle, paint);
        }
        // Finishes pending drawing before the bitmap leaves. The canvas is disposed here but the
        // bitmap is not, as the caller receives it.
        c.Flush();
        return bitmap;
    }

    private static void Sky(SKCanvas c, Dice dice)
    {
        // Sky works in full-screen coordinates although SoftFill has it drawn small, so the
        // scaling has to come from the canvas it is given.
        var screen = new SKRect(0, 0, ScreenWidth, ScreenHeight);
        using (var sky = Fill(SKColors.White))
        {
            // The gradient is slow: red climbs only 32 levels, from 0x24 to 0x44, over the first
            // 998 rows. Undithered, that would show as bands about 31 px tall.
            sky.IsDither = true;
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, ScreenHeight),
                [Palette.SkyTop, Palette.SkyMiddle, Palette.SkyBottom], [0f, 0.52f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(screen, sky);
        }
        SoftLight(c, 540, 420, 820, Hex(0xA48BFF, 80));
        SoftLight(c, 60, 1720, 720, Hex(0xFF6FB8, 70));
        SoftLight(c, 1040, 1180, 520, Hex(0x5FD8FF, 34));

        SKColor[] tints = [Hex(0xCDBBFF), Hex(0xFFA3DA), Hex(0x8CE9FF), Hex(0xFFE6A0)];
        for (int i = 0; i < 30; i++)
        {
            // Centres may fall up to 60 px off screen, so some spots are cut by the edges and the
            // border does not look emptier than the middle.
            float x = dice.Range(-60, ScreenWidth + 60), y = dice.Range(-60, ScreenHeight + 60);
            float r = dice.Range(26, 150);
            // Next must stay below 1: 0.74 * 4 gives index 2, but a full 1 would give 4, past the
            // last tint.
            var tint = tints[(int)(dice.Next() * tints.Length)];
            byte a = (byte)dice.Range(16, 44);
            // Nearly flat, then a quick fall: with a = 40 the alpha is 40 at the centre, 32 at 72
            // percent of the radius and 0 at the rim, like a light out of focus.
            using var spot = Radial(new SKPoint(x, y), r, [tint.WithAlpha(a), tint.WithAlpha((byte)(a * 0.8f)), tint.WithAlpha(0)], [0f, 0.72f, 1f]);
            c.DrawCircle(x, y, r, spot);
        }
    }

    private static void SoftLight(SKCanvas c, float x, float y, float r, SKColor colour)
    {
        // The colour reaches zero alpha exactly at the circle's radius, so no edge shows.
        using var light = Radial(new SKPoint(x, y), r, [colour, colour.WithAlpha(0)]);
        c.DrawCircle(x, y, r, light);
    }

    private static void TopBar(SKCanvas c)
    {
        // Starting at -60 puts the 40 px top corners above the canvas, so the bar meets the top
        // edge square and only its bottom corners look round.
        var r = new SKRect(0, -60, 200, 136);
        using var bar = RoundRect(r, 40);
        Shadow(c, bar, 6, 7, 110);
        using (var fill = Vertical(0, r.Bottom, Hex(0x1E1460, 240), Hex(0x35248F, 240)))
            c.DrawPath(bar, fill);
        // A light edge along the bottom that fades out up the sides, so the sides stretch cleanly.
        using var rim = Vertical(40, 136, new SKColor(190, 170, 255, 0), new SKColor(190, 170, 255, 130));
        rim.Style = SKPaintStyle.Stroke;
        rim.StrokeWidth = 3f;
        // Inset by 1.5, half the stroke, so the rim's outer edge falls on the bar's own edge at 0,
        // 200 and 136.
        c.DrawRoundRect(new SKRect(1.5f, -58, 198.5f, 134.5f), 39, 39, rim);
    }

    private static void Pill(SKCanvas c)
    {
        var r = new SKRect(1, 1, 119, 63);
        // Radius 31 is half the height of 62, which makes both ends full half circles.
        using var pill = RoundRect(r, 31);
        using (var fill = Fill(new SKColor(14, 6, 50, 140)))
            c.DrawPath(pill, fill);
        InnerShadow(c, pill, 10, 4, new SKColor(4, 0, 24, 140), 3);
        using var edge = Stroke(new SKColor(255, 255, 255, 48), 2f);
        c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 1, r.Right - 1, r.Bottom - 1), 30, 30, edge);
    }

    private static void Panel(SKCanvas c)
    {
        // The margin is 14 px above and 24 below, leaving more room under the card for its shadow.
        var r = new SKRect(18, 14, 158, 152);
        using var card = RoundRect(r, 40);
        Shadow(c, card, 7, 8, 105);
        using (var fill = Vertical(r.Top, r.Bottom, Hex(0xFFFFFF), Hex(0xF3EFFF)))
            c.DrawPath(card, fill);
        using var edge = Stroke(Hex(0xDCD3FF), 2f);
        c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 1, r.Right - 1, r.Bottom - 1), 39, 39, edge);
    }

    private static void Ribbon(SKCanvas c)
    {
        var band = new SKRect(36, 12, 324, 90);
        const float tailDrop = 26, tailReach = 34, notch = 22;
        foreach (int side in new[] { -1, 1 })
        {
            // The tail hangs behind the band's end and lower; a dark fold joins them.
            float bandEdge = side < 0 ? band.Left : band.Right;
            // On the left, side is -1 and the band ends at 36, so outer is 2 and inner is 66; the
            // notch below then cuts in to x = 24. The right tail mirrors this with 358, 294 and
            // 336.
            float outer = bandEdge + side * tailReach, inner = bandEdge - side * 30;
            float top = band.Top + 22, bottom = band.Bottom + tailDrop;
            using var tail = new SKPath();
            tail.MoveTo(inner, top);
            tail.LineTo(outer, top);
            tail.LineTo(outer - side * notch, (top + bottom) / 2);
            tail.LineTo(outer, bottom);
            tail.LineTo(inner, bottom);
            tail.Close();
            Shadow(c, tail, 4, 3, 90);
            using (var fill = Vertical(top, bottom, Darken(Palette.Coral, 0.12f), Darken(Palette.Coral, 0.28f)))
                c.DrawPath(tail, fill);
            using var fold = new SKPath();
            // The fold starts 2 px above the band's lower edge, so the face, drawn after both
            // tails, overlaps it and leaves no gap.
            fold.MoveTo(bandEdge, band.Bottom - 2);
            fold.LineTo(inner, band.Bottom - 2);
            fold.LineTo(inner, bottom);
            fold.Close();
            using (var dark = Fill(Darken(Palette.Coral, 0.5f)))
                c.DrawPath(fold, dark);
        }
        // Must follow the loop, since the face hides the tails' inner ends.
        using var face = RoundRect(band, 12);
        Shadow(c, face, 4, 4, 90);
        Glossy(c, face, Palette.Coral, rim: 2f, gloss: 0.8f);
        using var stitch = Stroke(new SKColor(255, 255, 255, 110), 2f);
        stitch.PathEffect = SKPathEffect.CreateDash([8, 6], 0);
        c.DrawLine(band.Left + 10, band.Top + 9, band.Right - 10, band.Top + 9, stitch);
        c.DrawLine(band.Left + 10, band.Bottom - 9, band.Right - 10, band.Bottom - 9, stitch);
    }

    /// <summary>A chunky pressable button: glossy face standing on a darker lip, with a soft shadow.</summary>
    private static void Button(SKCanvas c, SKColor colour, float gloss = 1f)
    {
        var lipRect = new SKRect(8, 8, 192, 124);
        using var lip = RoundRect(lipRect, 42);
        Shadow(c, lip, 5, 5, 100);
        using (var fill = Fill(Darken(colour, 0.32f)))
            c.DrawPath(lip, fill);
        // The face shares the lip's top and sides but ends at 112 instead of 124; those 12 px of
        // lip are what makes the button look raised.
        using var face = RoundRect(new SKRect(8, 8, 192, 112), 42);
        Glossy(c, face, colour, rim: 2f, gloss: gloss, highlight: new SKRect(22, 14, 178, 50), highlightRadius: 22);
        // The glint fades with the gloss: 0.55 gives alpha 110. A gloss above 1.275 would pass 255
        // and no longer fit the byte.
        using var glint = Fill(new SKColor(255, 255, 255, (byte)(200 * gloss)));
        c.DrawOval(new SKRect(30, 20, 52, 32), glint);
    }

    private static void RoundButton(SKCanvas c, SKColor colour)
    {
        const float cx = 68, cy = 62, r = 56;
        // The same circle 8 px lower, so a dark crescent stays visible below the face. The
        // highlight and glint are placed from the face's centre, not the lip's.
        using var lip = Circle(cx, cy + 8, r);
        Shadow(c, lip, 4, 5, 100);
        using (var fill = Fill(Darken(colour, 0.32f)))
            c.DrawPath(lip, fill);
        using var face = Circle(cx, cy, r);
        Glossy(c, face, colour, rim: 2f, highlight: new SKRect(cx - 40, cy - r + 8, cx + 40, cy - 4), highlightRadius: 26);
        Glint(c, cx - 30, cy - 30, 8, 200);
    }

    private static void BarTrack(SKCanvas c)
    {
        using var track = RoundRect(new SKRect(0, 0, 120, 44), 22);
        using (var fill = Fill(new SKColor(18, 8, 60, 200)))
            c.DrawPath(track, fill);
        InnerShadow(c, track, 10, 4, new SKColor(2, 0, 18, 170), 3);
        using var edge = Stroke(new SKColor(255, 255, 255, 50), 2f);
        c.Save();
        // Limits the light edge to the lower half, so the bar looks lit from above and sunk in.
        // The clip must be undone afterwards, hence the Save and Restore around it.
        c.ClipRect(new SKRect(0, 22, 120, 44));
        c.DrawRoundRect(new SKRect(1, 1, 119, 43), 21, 21, edge);
        c.Restore();
    }

    private static void BarFill(SKCanvas c)
    {
        // Inset 4 px on each side, so a rim of the track stays visible around a fill of the same
        // size.
        using var fill = RoundRect(new SKRect(4, 4, 116, 40), 18);
        Glossy(c, fill, Palette.Gold, rim: 1.5f, highlight: new SKRect(12, 7, 108, 20), highlightRadius: 6);
    }

    private static void LoadFill(SKCanvas c)
    {
        using var fill = RoundRect(new SKRect(2, 3, 762, 45), 21);
        Glossy(c, fill, Palette.Gold, rim: 1.5f, highlight: new SKRect(14, 7, 750, 21), highlightRadius: 7);
    }

    /// <summary>What a photo slot shows before its photo: a soft pink-to-lavender card with a faint camera.</summary>
    private static void PhotoPlaceholder(SKCanvas c)
    {
        using var card = RoundRect(new SKRect(0, 0, 212, 268), 10);
        using (var fill = Vertical(0, 268, Hex(0xF7C6E4), Hex(0xD9B8F5), Hex(0xA99BF5)))
            c.DrawPath(card, fill);
        Glint(c, 60, 56, 40, 90);
        using var mark = Fill(new SKColor(255, 255, 255, 120));
        c.DrawRoundRect(new SKRect(76, 112, 136, 156), 10, 10, mark);
        // The camera's hump rises from its body, and the lens below is centred on the body at
        // (106, 134).
        c.DrawRect(new SKRect(94, 104, 118, 114), mark);
        using var lens = Fill(new SKColor(190, 160, 240, 200));
        c.DrawCircle(106, 134, 13, lens);
    }

    private static void ToggleTrack(SKCanvas c, SKColor colour)
    {
        using var track = RoundRect(new SKRect(2, 2, 130, 70), 34);
        // Darker at the top than at the bottom, the reverse of a raised shape, which together with
        // the inner shadow makes the track look hollow.
        using (var fill = Vertical(2, 70, Darken(colour, 0.18f), colour))
            c.DrawPath(track, fill);
        InnerShadow(c, track, 10, 4, new SKColor(10, 0, 40, 120), 3);
        using var rim = Stroke(Darken(colour, 0.35f), 2f);
        c.DrawPath(track, rim);
    }

    private static void ToggleKnob(SKCanvas c)
    {
        // Centred 2 px above the middle of the 72 px canvas, which leaves 5 px above the knob and
        // 9 below for its shadow.
        using var knob = Circle(36, 34, 29);
        Shadow(c, knob, 3, 3, 120);
        using (var fill = Vertical(5, 63, Hex(0xFFFFFF), Hex(0xE6E2F5)))
            c.DrawPath(knob, fill);
        using var rim = Stroke(Hex(0xCFC8E8), 1.5f);
        c.DrawPath(knob, rim);
        Glint(c, 27, 24, 9, 255);
    }

    private static void PhotoFrame(SKCanvas c)
    {
        using var outer = RoundRect(new SKRect(6, 4, 154, 152), 26);
        using var hole = RoundRect(new SKRect(22, 20, 138, 136), 12);
        // Cutting the hole out leaves a band 16 px wide on each side with no fill in the middle,
        // so a photo behind the frame can show through. The shadow is cast from this ring, not
        // from a solid card.
        using var frame = outer.Op(hole, SKPathOp.Difference);
        Shadow(c, frame, 4, 4, 100);
        using (var fill = Vertical(4, 152, Hex(0xFFFFFF), Hex(0xEEE8FF)))
            c.DrawPath(frame, fill);
        using var inner = Stroke(Hex(0xC9BEF0), 2f);
        c.DrawPath(hole, inner);
        using var outerEdge = Stroke(Hex(0xDCD3FF), 1.5f);
        c.DrawRoundRect(new SKRect(6.75f, 4.75f, 153.25f, 151.25f), 25, 25, outerEdge);
    }

    /// <summary>The face-down card of the part picker: violet lattice, gold border and a star medallion.</summary>
    private static void CardBack(SKCanvas c)
    {
        var r = new SKRect(6, 4, 214, 290);
        using var card = RoundRect(r, 24);
        Shadow(c, card, 6, 5, 110);
        using (var fill = Vertical(r.Top, r.Bottom, Hex(0x8A6CFF), Hex(0x5A36D0), Hex(0x4326A8)))
            c.DrawPath(card, fill);

        var inner = new SKRect(r.Left + 14, r.Top + 14, r.Right - 14, r.Bottom - 14);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(inner, 14), SKClipOperation.Intersect, true);
        // The lattice and its dots go down as one path each: far fewer draws under the clip.
        using (var lattice = new SKPath())
        {
            // Each d adds two crossing diagonals over 300 rows. The start at -300 is needed
            // because that line only reaches x = 0 at the bottom; starting at 0 would leave the
            // lower left corner half covered. Lines beyond the card are clipped.
            for (float d = -300; d < 500; d += 26)
            {
                lattice.MoveTo(d, 0);
                lattice.LineTo(d + 300, 300);
                lattice.MoveTo(d + 300, 0);
                lattice.LineTo(d, 300);
            }
            using var ink = Stroke(new SKColor(255, 255, 255, 34), 2f);
            c.DrawPath(lattice, ink);
        }
        using (var dots = new SKPath())
        {
            // Rows are 26 px apart and odd ones shift by half a step: the first row, at y = 31,
            // starts at x = 33 and the second, at y = 57, at x = 46.
            for (float y = inner.Top + 13; y < inner.Bottom; y += 26)
            for (float x = inner.Left + 13 + ((int)((y - inner.Top) / 26) % 2) * 13; x < inner.Right; x += 26)
                dots.AddCircle(x, y, 2f);
            using var gold = Fill(new SKColor(255, 226, 140, 70));
            c.DrawPath(dots, gold);
        }
        // The lattice clip ends before the borders are drawn. The gold one straddles the clip's
        // edge and would otherwise lose its outer 2 px.
        c.Restore();

        using (var border = Stroke(Hex(0xFFD45C), 4f))
            c.DrawRoundRect(inner, 14, 14, border);
        using (var fine = Stroke(new SKColor(255, 212, 92, 120), 1.5f))
            c.DrawRoundRect(new SKRect(inner.Left + 7, inner.Top + 7, inner.Right - 7, inner.Bottom - 7), 9, 9, fine);

        float cx = r.MidX, cy = r.MidY;
        using var medal = Circle(cx, cy, 46);
        Shadow(c, medal, 3, 4, 110);
        using (var ring = Vertical(cy - 46, cy + 46, Hex(0xFFF0A0), Palette.Gold, Palette.GoldDeep))
            c.DrawPath(medal, ring);
        // A well of radius 36 on a medal of radius 46 leaves a gold ring 10 px wide.
        using (var well = Vertical(cy - 36, cy + 36, Hex(0x4A2BB8), Hex(0x6E4CF0)))
            c.DrawCircle(cx, cy, 36, well);
        using var star = Star(cx, cy + 2, 27, 12);
        using (var starFill = Vertical(cy - 26, cy + 24, Hex(0xFFF6B0), Palette.Gold, Hex(0xFFA200)))
            c.DrawPath(star, starFill);
        using (var starRim = Stroke(Palette.GoldDeep, 2f))
            c.DrawPath(star, starRim);
        foreach (var (x, y) in new[] { (inner.Left + 20, inner.Top + 20), (inner.Right - 20, inner.Top + 20), (inner.Left + 20, inner.Bottom - 20), (inner.Right - 20, inner.Bottom - 20) })
        {
            using var corner = Twinkle(x, y, 9);
            using var paint = Fill(Hex(0xFFE27A));
            c.DrawPath(corner, paint);
        }

        c.Save();
        // Keeps the sheen off the rounded corners and the shadow, as the rectangle below covers
        // the card's whole bounding box.
        c.ClipPath(card, SKClipOperation.Intersect, true);
        using (var sheen = Fill(SKColors.White))
        {
            // Runs from corner to corner: alpha 60 at the top left, gone at 40 percent of the way,
            // and clear from there on.
            sheen.Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom),
                [new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 0)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(r, sheen);
        }
        c.Restore();
        // Drawn last and outside the clip, so the sheen does not lighten it and its full 2 px
        // width survives, half of it beyond the card's edge.
        using var rim = Stroke(Hex(0x3A1E96), 2f);
        c.DrawPath(card, rim);
    }
}
