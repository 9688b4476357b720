/*
 * Paints the full-size background of a photo: Draw picks one painter by scene, and the painter
 * lays its parts down from back to front, so the order of the drawing calls decides what covers
 * what. Nearly every painter starts with Sky, which fills the canvas and returns its two colours;
 * the painter then blends those into its far layers so that they look hazier than the near ones.
 * The only state passed along is the ArtRandom, by reference: each value drawn moves it on. The
 * order and number of draws therefore belong to the result, and adding, dropping or swapping one
 * changes everything drawn after it for the same seed.
 */
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;
using static Glimtide.Content.Art.PhotoInk;

namespace Glimtide.Content.Art;

/// <summary>
/// Draw has a case for each name but Rainbow, which is reached through its default branch. A new
/// member without a case of its own would be painted as a rainbow, with no error.
/// </summary>
internal enum Scene
{
    Hills,
    City,
    Sea,
    Night,
    Meadow,
    Mountains,
    Bokeh,
    Forest,
    Sunburst,
    Rainbow,
}

/// <summary>The scene behind a figure. The figure covers the lower middle, so the detail is at the top and sides.</summary>
internal static class Backdrops
{
    /// <summary>
    /// The size comes from PhotoArt, yet many heights and side positions below are plain numbers (a
    /// horizon at 400 to 460, the right-hand side at 340 to 425). Changing the size moves only the
    /// parts computed from Width and Height.
    /// </summary>
    public const int Width = PhotoArt.Width, Height = PhotoArt.Height;

    /// <summary>
    /// Pick takes one draw modulo the length, so adding or reordering pairs can change which sky a
    /// seed gets, but the draws that follow stay in step. The same holds for the palettes below.
    /// </summary>
    private static readonly (uint Top, uint Bottom)[] DaySkies =
    [
        (0x7EC8F2, 0xDDF3FF), (0xFF9A8B, 0xFFE0A3), (0xFFB88C, 0xFFF0D9), (0xB9A7F2, 0xF6E3FF),
        (0x8FE3CF, 0xEFFFF8), (0x6F7FD8, 0xF3A3B8), (0xF7A1C4, 0xFFE6F0), (0x5CC6D0, 0xD5F7F2),
    ];

    /// <summary>
    /// Used by Night, and by City when it has chosen dusk.
    /// </summary>
    private static readonly (uint Top, uint Bottom)[] NightSkies = [(0x141B45, 0x3B2D6E), (0x0E2340, 0x355C8C), (0x231445, 0x6B3B7A)];

    private static readonly uint[] Greens = [0x7BC96F, 0x5DB37E, 0x9AD26A, 0x4FA37A, 0x88C7A0, 0xB4D67A];
    private static readonly uint[] Blossoms = [0xFF6F91, 0xFFC75F, 0xF9F871, 0xFFFFFF, 0xC34A9F, 0x8FD3FF, 0xFF9671, 0xD65DB1];
    private static readonly uint[] Pastels = [0xFFB3C6, 0xFFD6A5, 0xFDFFB6, 0xCAFFBF, 0x9BF6FF, 0xA0C4FF, 0xBDB2FF, 0xFFC6FF];

    /// <summary>
    /// Takes the generator by reference because ArtRandom is a struct: passed by value, the painter
    /// would advance a copy and the caller would go on to draw the same numbers again.
    /// </summary>
    public static void Draw(SKCanvas canvas, Scene scene, ref ArtRandom rnd)
    {
        switch (scene)
        {
            case Scene.Hills: Hills(canvas, ref rnd); break;
            case Scene.City: City(canvas, ref rnd); break;
            case Scene.Sea: Sea(canvas, ref rnd); break;
            case Scene.Night: Night(canvas, ref rnd); break;
            case Scene.Meadow: Meadow(canvas, ref rnd); break;
            case Scene.Mountains: Mountains(canvas, ref rnd); break;
            case Scene.Bokeh: Bokeh(canvas, ref rnd); break;
            case Scene.Forest: Forest(canvas, ref rnd); break;
            case Scene.Sunburst: Sunburst(canvas, ref rnd); break;
            // Catches Scene.Rainbow and also any value outside the enum, so a scene is painted in
            // every case.
            default: Rainbow(canvas, ref rnd); break;
        }
    }

    /// <summary>
    /// Fills the whole canvas, although the gradient is laid only over the top 80% of the height.
    /// Either palette costs exactly one draw, so the night flag does not shift later choices.
    /// </summary>
    private static (SKColor Top, SKColor Bottom) Sky(SKCanvas canvas, ref ArtRandom rnd, bool night = false)
    {
        var (top, bottom) = rnd.Pick(night ? NightSkies : DaySkies);
        var t = Hex(top);
        var b = Hex(bottom);
        using var paint = Vertical(0, Height * 0.8f, [t, b], dither: false);
        canvas.DrawRect(0, 0, Width, Height, paint);
        return (t, b);
    }

    /// <summary>An x at one side of the picture, clear of the head.</summary>
    private static float Side(ref ArtRandom rnd) => rnd.Chance(0.5f) ? rnd.Range(55, 140) : rnd.Range(340, 425);

    /// <summary>
    /// The height is drawn only when y is null, because ?? skips its right side otherwise; passing
    /// a height takes one draw fewer and so shifts all that follows.
    /// </summary>
    private static void Sun(SKCanvas canvas, ref ArtRandom rnd, SKColor sky, float? y = null)
    {
        var centre = new SKPoint(Side(ref rnd), y ?? rnd.Range(70, 170));
        float r = rnd.Range(34, 52);
        var core = Mix(Hex(0xFFF4B8), sky, 0.1f);
        // The circle has the same radius as the gradient, which reaches zero opacity there, so the
        // glow ends without a visible rim. For r = 40 that is 104. It goes down before the disc,
        // which must stay crisp on top.
        using (var glow = Radial(centre, r * 2.6f, [Opacity(Hex(0xFFF6D0), 0.8f), Opacity(Hex(0xFFF6D0), 0)], dither: false))
            canvas.DrawCircle(centre, r * 2.6f, glow);
        using var disc = Fill(core);
        canvas.DrawCircle(centre, r, disc);
    }

    /// <summary>
    /// The puffs are given in units of size around (x, y), so a cloud reaches 1.55 sizes to the
    /// left and 1.45 to the right: for size 40, from x - 62 to x + 58.
    /// </summary>
    private static void Cloud(SKCanvas canvas, float x, float y, float size, float alpha = 0.92f)
    {
        using var shade = Fill(Opacity(Hex(0xD9E4F5), alpha));
        using var puff = Fill(Opacity(SKColors.White, alpha));
        ReadOnlySpan<(float Dx, float Dy, float R)> puffs = [(-1.0f, 0.2f, 0.55f), (-0.4f, -0.25f, 0.75f), (0.35f, -0.1f, 0.65f), (0.95f, 0.25f, 0.5f), (0f, 0.3f, 0.6f)];
        // All the shade circles go down first, lower by 8% of size, and then all the white ones.
        // Drawn puff by puff instead, the shade of one would stain the white of its neighbour
        // rather than show only along the underside.
        foreach (var (dx, dy, r) in puffs) canvas.DrawCircle(x + dx * size, y + dy * size + size * 0.08f, r * size, shade);
        foreach (var (dx, dy, r) in puffs) canvas.DrawCircle(x + dx * size, y + dy * size, r * size, puff);
    }

    /// <summary>
    /// Arguments are evaluated from left to right, so each cloud takes its x, y and size in that
    /// order, three draws in all.
    /// </summary>
    private static void Clouds(SKCanvas canvas, ref ArtRandom rnd, int count)
    {
        for (int i = 0; i < count; i++)
            Cloud(canvas, rnd.Range(20, Width - 20), rnd.Range(50, 260), rnd.Range(26, 44));
    }

    /// <summary>A band of rolling ground whose top follows two mixed waves.</summary>
    private static SKPath Rolling(float baseY, float amplitude, float phase, float frequency)
    {
        // The path is handed to the caller, which must dispose it.
        var path = new SKPath();
        path.MoveTo(0, Height);
        for (int x = 0; x <= Width; x += 8)
        {
            // The second wave adds at most 0.4 of the amplitude, so the edge stays within 1.4
            // amplitudes of baseY: 380 with an amplitude of 34 gives 332.4 to 427.6. Callers place
            // gradients and objects by this limit.
            float y = baseY + amplitude * MathF.Sin(x * frequency + phase) + amplitude * 0.4f * MathF.Sin(x * frequency * 2.3f + phase * 1.7f);
            path.LineTo(x, y);
        }
        path.LineTo(Width, Height);
        path.Close();
        return path;
    }

    private static void Hills(SKCanvas canvas, ref ArtRandom rnd)
    {
        var (_, bottom) = Sky(canvas, ref rnd);
        Sun(canvas, ref rnd, bottom);
        // The upper bound of Next is exclusive, so this gives two or three clouds.
        Clouds(canvas, ref rnd, rnd.Next(2, 4));
        var green = Hex(rnd.Pick(Greens));
        for (int layer = 0; layer < 3; layer++)
        {
            using var path = Rolling(380 + layer * 75, rnd.Range(18, 34), rnd.Range(0, 6.28f), rnd.Range(0.006f, 0.014f));
            // The blend moves from the sky's lower colour towards the green by 0.45, 0.70 and
            // 0.95, so the farthest hill is the haziest. The green itself darkens with each nearer
            // layer.
            var colour = Mix(bottom, Darken(green, layer * 0.12f, Dusk), 0.45f + layer * 0.25f);
            // The gradient starts 50 above the layer's base line, just over the highest crest
            // possible (1.4 × 34 = 47.6), so the light end falls at the crest.
            using var paint = Vertical(330 + layer * 75, Height, [Lighten(colour, 0.15f), colour], dither: false);
            canvas.DrawPath(path, paint);
        }
    }

    private static void City(SKCanvas canvas, ref ArtRandom rnd)
    {
        // One choice governs the whole picture: the sky palette, stars or sun, how dark the front
        // walls are, and how many windows are lit and in what colour.
        bool dusk = rnd.Chance(0.5f);
        var (top, bottom) = Sky(canvas, ref rnd, night: dusk);
        if (dusk) Stars(canvas, ref rnd, 40, 0, 300);
        else Sun(canvas, ref rnd, bottom);
        var tone = Hex(rnd.Pick(new uint[] { 0x6C6F9E, 0x5E7F9A, 0x8A6C9E, 0x4F6D7A }));
        for (int row = 0; row < 2; row++)
        {
            var wall = row == 0 ? Mix(tone, bottom, 0.55f) : Darken(tone, dusk ? 0.35f : 0.1f, Dusk);
            // Starting at or left of the edge leaves no empty strip there; the first building is
            // simply cut off.
            float x = rnd.Range(-30, 0);
            while (x < Width)
            {
                float w = rnd.Range(42, 84);
                float h = row == 0 ? rnd.Range(260, 420) : rnd.Range(170, 330);
                // The back row is lifted by 120, so its tops stand 380 to 540 above the bottom
                // edge while the front row reaches 330 at most. The back row therefore always
                // shows above the front one.
                float y = Height - h - (row == 0 ? 120 : 0);
                // The wall is 4 narrower than the step to the next building, which leaves a thin
                // gap between neighbours.
                using (var paint = Fill(Mix(wall, top, rnd.Range(0, 0.12f))))
                    canvas.DrawRect(x, y, w - 4, Height - y, paint);
                if (rnd.Chance(0.3f))
                    using (var roof = Fill(Darken(wall, 0.15f, Dusk))) canvas.DrawRect(x + w * 0.3f, y - 18, w * 0.2f, 18, roof);
                var lit = dusk ? Hex(0xFFE08A) : Lighten(wall, 0.35f);
                using var window = Fill(lit);
                // Each cell of the window grid costs one draw, lit or not, so the spacing and the
                // building's size decide how many draws are used. The column limit keeps a
                // window's right edge under x + w - 7, inside the wall, which ends at x + w - 4.
                for (float wy = y + 12; wy < Height - 10; wy += 22)
                    for (float wx = x + 8; wx < x + w - 14; wx += 14)
                        if (rnd.Chance(dusk ? 0.45f : 0.7f)) canvas.DrawRect(wx, wy, 7, 10, window);
                x += w;
            }
        }
    }

    private static void Sea(SKCanvas canvas, ref ArtRandom rnd)
    {
        var (top, bottom) = Sky(canvas, ref rnd);
        float horizon = rnd.Range(400, 460);
        // Kept in a variable because the light on the water must lie straight below the sun.
        var sunX = Side(ref rnd);
        // The disc has a radius of 42 but its centre may be only 10 above the horizon. The part
        // that hangs below is covered by the water, so the water has to be painted after the sun.
        var sunCentre = new SKPoint(sunX, horizon - rnd.Range(10, 90));
        using (var glow = Radial(sunCentre, 130, [Opacity(Hex(0xFFF1C2), 0.85f), Opacity(Hex(0xFFF1C2), 0)], dither: false)) canvas.DrawCircle(sunCentre, 130, glow);
        using (var sun = Fill(Hex(0xFFF3C4))) canvas.DrawCircle(sunCentre, 42, sun);
        Clouds(canvas, ref rnd, rnd.Next(1, 3));
        Birds(canvas, ref rnd, Darken(top, 0.5f, Dusk));

        var sea = Hex(rnd.Pick(new uint[] { 0x2E86C1, 0x1FA2A6, 0x3D6FB6, 0x4AA3C8 }));
        using (var water = Vertical(horizon, Height, [Mix(sea, bottom, 0.35f), Darken(sea, 0.25f, Dusk)], dither: false))
            canvas.DrawRect(0, horizon, Width, Height - horizon, water);
        using var shine = Stroke(Opacity(Hex(0xFFF6D6), 0.75f), 3);
        for (int i = 0; i < 9; i++)
        {
            float y = horizon + 8 + i * 11;
            // The streaks narrow as they come nearer, with some jitter. The last one is at least
            // 36 - 20 - 6 = 10 to each side, so the half-width never turns negative.
            float half = 36 - i * 2.5f + rnd.Range(-6, 6);
            canvas.DrawLine(sunX - half, y, sunX + half, y, shine);
        }
        using var wave = Stroke(Opacity(SKColors.White, 0.45f), 2.5f);
        for (int i = 0; i < 14; i++)
        {
            float x = rnd.Range(10, Width - 30), y = rnd.Range(horizon + 20, Height - 20);
            using var path = new SKPath();
            // Two equal humps side by side, each 16 wide and starting where the other ends.
            path.MoveTo(x, y);
            path.QuadTo(x + 8, y - 6, x + 16, y);
            path.QuadTo(x + 24, y - 6, x + 32, y);
            canvas.DrawPath(path, wave);
        }
        // The waterline is 6 below the horizon, so the hull sits in the water instead of on its
        // edge. The boat's side is drawn only if the chance comes up.
        if (rnd.Chance(0.6f)) Sailboat(canvas, Side(ref rnd), horizon + 6, ref rnd);
    }

    /// <summary>
    /// The point (x, y) is the middle of the hull's bottom edge; everything is built upwards from
    /// it, to the sail's tip 52 above.
    /// </summary>
    private static void Sailboat(SKCanvas canvas, float x, float y, ref ArtRandom rnd)
    {
        using var hull = new SKPath();
        hull.MoveTo(x - 22, y - 8);
        hull.LineTo(x + 22, y - 8);
        hull.LineTo(x + 14, y);
        hull.LineTo(x - 14, y);
        hull.Close();
        Outlined(canvas, hull, Hex(0x9C5B3B), 1.5f);
        using var sail = new SKPath();
        sail.MoveTo(x + 1, y - 12);
        sail.LineTo(x + 1, y - 52);
        sail.LineTo(x + 20, y - 12);
        sail.Close();
        Outlined(canvas, sail, Hex(rnd.Pick(new uint[] { 0xFFFFFF, 0xFF8A80, 0xFFE082 })), 1.5f);
    }

    private static void Birds(SKCanvas canvas, ref ArtRandom rnd, SKColor colour)
    {
        using var paint = Stroke(Opacity(colour, 0.7f), 2.2f);
        int count = rnd.Next(2, 5);
        // One centre for the whole flock; each bird then strays from it by up to 40 across and 30
        // up or down.
        float bx = Side(ref rnd), by = rnd.Range(60, 180);
        for (int i = 0; i < count; i++)
        {
            float x = bx + rnd.Range(-40, 40), y = by + rnd.Range(-30, 30), s = rnd.Range(6, 10);
            using var path = new SKPath();
            // Two curves that meet at (x, y), the body, with both wing tips raised by 0.3 of the
            // size.
            path.MoveTo(x - s, y - s * 0.3f);
            path.QuadTo(x - s * 0.4f, y - s * 0.7f, x, y);
            path.QuadTo(x + s * 0.4f, y - s * 0.7f, x + s, y - s * 0.3f);
            canvas.DrawPath(path, paint);
        }
    }

    private static void Stars(SKCanvas canvas, ref ArtRandom rnd, int count, float top, float bottom)
    {
        using var star = Fill(Opacity(SKColors.White, 0.9f));
        for (int i = 0; i < count; i++)
        {
            // One paint serves all the stars; its colour is set again before each circle, so the
            // colour given at its creation never shows.
            star.Color = Opacity(Mix(SKColors.White, Hex(0xFFF2B0), rnd.Float()), rnd.Range(0.45f, 1f));
            canvas.DrawCircle(rnd.Range(0, Width), rnd.Range(top, bottom), rnd.Range(0.8f, 2.3f), star);
        }
        // Five larger twinkles come on top of count, whatever count is.
        for (int i = 0; i < 5; i++) Sparkle(canvas, new SKPoint(rnd.Range(20, Width - 20), rnd.Range(top + 10, bottom)), rnd.Range(5, 10), Hex(0xFFF6D0));
    }

    /// <summary>A four-pointed twinkle with a soft glow.</summary>
    public static void Sparkle(SKCanvas canvas, SKPoint at, float size, SKColor colour)
    {
        using (var glow = Radial(at, size * 1.6f, [Opacity(colour, 0.55f), Opacity(colour, 0)], dither: false)) canvas.DrawCircle(at, size * 1.6f, glow);
        using var path = new SKPath();
        // All four curves take the centre as their control point, which pulls the sides inwards
        // and leaves sharp tips. The sideways tips reach only 0.8 of the size.
        path.MoveTo(at.X, at.Y - size);
        path.QuadTo(at.X, at.Y, at.X + size * 0.8f, at.Y);
        path.QuadTo(at.X, at.Y, at.X, at.Y + size);
        path.QuadTo(at.X, at.Y, at.X - size * 0.8f, at.Y);
        path.QuadTo(at.X, at.Y, at.X, at.Y - size);
        path.Close();
        using var fill = Fill(colour);
        canvas.DrawPath(path, fill);
    }

    private static void Night(SKCanvas canvas, ref ArtRandom rnd)
    {
        var (_, bottom) = Sky(canvas, ref rnd, night: true);
        // Stars may fall as low as 520, below the highest hill crest (470 - 1.4 × 30 = 428). The
        // hills painted last cover those, so the sky is filled right down to the skyline.
        Stars(canvas, ref rnd, 90, 0, 520);
        var moon = new SKPoint(Side(ref rnd), rnd.Range(80, 170));
        float r = rnd.Range(30, 42);
        using (var glow = Radial(moon, r * 3, [Opacity(Hex(0xFFF4C8), 0.35f), Opacity(Hex(0xFFF4C8), 0)], dither: false)) canvas.DrawCircle(moon, r * 3, glow);
        using (var disc = new SKPath())
        using (var bite = new SKPath())
        {
            disc.AddCircle(moon.X, moon.Y, r);
            bite.AddCircle(moon.X + r * 0.55f, moon.Y - r * 0.3f, r * 0.9f);
            // The crescent is cut out as a shape rather than painted over with a sky-coloured
            // circle, so the gradient, the glow and any stars still show in the bite.
            using var crescent = disc.Op(bite, SKPathOp.Difference);
            using var paint = Fill(Hex(0xFFF1B5));
            canvas.DrawPath(crescent, paint);
        }
        if (rnd.Chance(0.5f))
        {
            float sx = rnd.Range(40, 200), sy = rnd.Range(40, 120);
            // The gradient runs between the same two points as the line, from clear to nearly
            // opaque white, so the trail brightens towards its lower right end. Moving one means
            // moving the other.
            using var trail = new SKPaint
            {
                IsAntialias = true,
                StrokeWidth = 3,
                StrokeCap = SKStrokeCap.Round,
                Style = SKPaintStyle.Stroke,
                Shader = SKShader.CreateLinearGradient(new SKPoint(sx, sy), new SKPoint(sx + 90, sy + 40),
                    [Opacity(SKColors.White, 0), Opacity(SKColors.White, 0.9f)], SKShaderTileMode.Clamp),
            };
            canvas.DrawLine(sx, sy, sx + 90, sy + 40, trail);
        }
        for (int layer = 0; layer < 2; layer++)
        {
            using var path = Rolling(470 + layer * 80, rnd.Range(16, 30), rnd.Range(0, 6.28f), rnd.Range(0.007f, 0.013f));
            using var paint = Fill(Mix(bottom, Hex(0x0B0F26), 0.4f + layer * 0.3f));
            canvas.DrawPath(path, paint);
        }
    }

    /// <summary>
    /// Petal centres lie r from the middle and petals have a radius of 0.75 r, so the flower
    /// reaches 1.75 r: 17.5 for r = 10. The centre is drawn last, over the inner ends of the
    /// petals.
    /// </summary>
    private static void Flower(SKCanvas canvas, float x, float y, float r, SKColor petal)
    {
        using var paint = Fill(petal);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            canvas.DrawCircle(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, r * 0.75f, paint);
        }
        using var centre = Fill(Hex(0xFFC93C));
        canvas.DrawCircle(x, y, r * 0.6f, centre);
    }

    private static void Meadow(SKCanvas canvas, ref ArtRandom rnd)
    {
        var (_, bottom) = Sky(canvas, ref rnd);
        if (rnd.Chance(0.6f)) Sun(canvas, ref rnd, bottom);
        Clouds(canvas, ref rnd, rnd.Next(2, 5));
        var green = Hex(rnd.Pick(Greens));
        using (var far = Rolling(430, 12, rnd.Range(0, 6.28f), 0.01f))
        using (var paint = Fill(Mix(green, bottom, 0.45f)))
            canvas.DrawPath(far, paint);
        using (var near = Rolling(500, 14, rnd.Range(0, 6.28f), 0.008f))
        using (var paint = Vertical(480, Height, [Lighten(green, 0.1f), Darken(green, 0.15f, Dusk)], dither: false))
            canvas.DrawPath(near, paint);
        for (int i = 0; i < 70; i++)
        {
            float y = rnd.Range(470, Height);
            // Runs from 0 at 470 to 1 at the bottom edge, and the radius with it from 3 to 10, so
            // nearer flowers are larger. The far ground dips to 446.8 at most (430 + 1.4 × 12), so
            // every flower's centre is on grass.
            float depth = (y - 470) / (Height - 470);
            Flower(canvas, rnd.Range(0, Width), y, 3 + depth * 7, Hex(rnd.Pick(Blossoms)));
        }
    }

    private static void Mountains(SKCanvas canvas, ref ArtRandom rnd)
    {
        var (_, bottom) = Sky(canvas, ref rnd);
        Clouds(canvas, ref rnd, rnd.Next(1, 3));
        var rock = Hex(rnd.Pick(new uint[] { 0x7A86B8, 0x8C7FB0, 0x6C93A8, 0x9A8AA0 }));
        for (int range = 0; range < 2; range++)
        {
            // The range begins beyond the left edge, so the picture does not open with the foot of
            // a slope.
            float x = rnd.Range(-120, -40);
            while (x < Width)
            {
                // Peaks of the nearer range are 50 lower and stand on a base 60 lower, which
                // leaves the farther range visible behind them.
                float w = rnd.Range(170, 260), h = rnd.Range(170, 260) - range * 50;
                float baseY = 470 + range * 60;
                var peak = new SKPoint(x + w / 2, baseY - h);
                var colour = range == 0 ? Mix(rock, bottom, 0.45f) : rock;
                using var mountain = new SKPath();
                // The feet lie 200 below baseY, at 670 and 730. The ground band around 580,
                // painted afterwards, hides them.
                mountain.MoveTo(x, baseY + 200);
                mountain.LineTo(peak);
                mountain.LineTo(x + w, baseY + 200);
                mountain.Close();
                using (var paint = Vertical(peak.Y, baseY, [Lighten(colour, 0.1f), Darken(colour, 0.1f, Dusk)], dither: false)) canvas.DrawPath(mountain, paint);
                // Snow: the top quarter, with a ragged lower edge.
                float snow = h * 0.28f;
                using var cap = new SKPath();
                cap.MoveTo(peak);
                var left = new SKPoint(peak.X - w / 2 * snow / h, peak.Y + snow);
                var right = new SKPoint(peak.X + w / 2 * snow / h, peak.Y + snow);
                cap.LineTo(right);
                cap.LineTo(Lerp(left, right, 0.7f) + new SKPoint(0, -snow * 0.25f));
                cap.LineTo(Lerp(left, right, 0.45f) + new SKPoint(0, snow * 0.1f));
                cap.LineTo(Lerp(left, right, 0.2f) + new SKPoint(0, -snow * 0.2f));
                cap.LineTo(left);
                cap.Close();
                using (var white = Fill(Opacity(SKColors.White, 0.95f))) canvas.DrawPath(cap, white);
                // Stepping by 0.55 to 0.8 of the width makes neighbours overlap by 20 to 45%. The
                // step is always positive, so the loop ends.
                x += w * rnd.Range(0.55f, 0.8f);
            }
        }
        // The pines and the ground each pick their own green, so the two may differ.
        var pine = Darken(Hex(rnd.Pick(Greens)), 0.25f, Dusk);
        using (var ground = Rolling(580, 10, rnd.Range(0, 6.28f), 0.01f))
        using (var paint = Fill(Darken(Hex(rnd.Pick(Greens)), 0.05f, Dusk)))
            canvas.DrawPath(ground, paint);
        // The ground's edge dips to 594 at most (580 + 1.4 × 10), so trunks starting from 600
        // stand on it. Side keeps the trees clear of the figure in the middle.
        for (int i = 0; i < 9; i++) Pine(canvas, Side(ref rnd) + rnd.Range(-30, 30), rnd.Range(600, 690), rnd.Range(30, 55), pine);
    }

    private static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    private static void Pine(SKCanvas canvas, float x, float groundY, float size, SKColor colour)
    {
        using (var trunk = Fill(Hex(0x6B4A35))) canvas.DrawRect(x - size * 0.08f, groundY - size * 0.3f, size * 0.16f, size * 0.3f, trunk);
        for (int tier = 0; tier < 3; tier++)
        {
            // Each tier is narrower and begins below the tip of the one under it: the second
            // starts at 0.58 of the size, while the first ends at 0.75. No gap opens, and the tree
            // is 1.55 sizes tall, 62 for size 40.
            float w = size * (0.55f - tier * 0.12f), top = groundY - size * (0.75f + tier * 0.4f), bottom = groundY - size * (0.2f + tier * 0.38f);
            using var path = new SKPath();
            path.MoveTo(x, top);
            path.LineTo(x + w, bottom);
            path.LineTo(x - w, bottom);
            path.Close();
            using var paint = Fill(Lighten(colour, tier * 0.07f));
            canvas.DrawPath(path, paint);
        }
    }

    private static void Bokeh(SKCanvas canvas, ref ArtRandom rnd)
    {
        Sky(canvas, ref rnd);
        for (int i = 0; i < 34; i++)
        {
            var at = new SKPoint(rnd.Range(-20, Width + 20), rnd.Range(-20, 560));
            float r = rnd.Range(14, 60);
            var colour = Mix(Hex(rnd.Pick(Pastels)), SKColors.White, rnd.Range(0, 0.4f));
            // Both branches draw one opacity, so the choice of style does not shift the later
            // draws.
            using var paint = rnd.Chance(0.4f) ? Soft(Opacity(colour, rnd.Range(0.3f, 0.6f)), r * 0.25f) : Fill(Opacity(colour, rnd.Range(0.25f, 0.5f)));
            canvas.DrawCircle(at, r, paint);
            if (rnd.Chance(0.5f))
                using (var ring = Stroke(Opacity(SKColors.White, 0.35f), 2)) canvas.DrawCircle(at, r, ring);
        }
        for (int i = 0; i < 6; i++) Sparkle(canvas, new SKPoint(rnd.Range(20, Width - 20), rnd.Range(20, 500)), rnd.Range(6, 11), SKColors.White);
    }

    private static void Forest(SKCanvas canvas, ref ArtRandom rnd)
    {
        var (_, bottom) = Sky(canvas, ref rnd);
        if (rnd.Chance(0.5f)) Sun(canvas, ref rnd, bottom);
        var green = Hex(rnd.Pick(Greens));
        for (int row = 0; row < 3; row++)
        {
            var leaf = Mix(bottom, Darken(green, row * 0.15f, Dusk), 0.45f + row * 0.25f);
            float groundY = 430 + row * 95;
            float x = rnd.Range(-40, 0);
            // Runs 40 past the right edge so that crowns cut by the border fill it, as the
            // negative start does on the left.
            while (x < Width + 40)
            {
                float r = rnd.Range(34, 58) + row * 6;
                using (var trunk = Fill(Mix(Hex(0x7A5438), leaf, 0.35f))) canvas.DrawRect(x - r * 0.12f, groundY - r * 1.2f, r * 0.24f, r * 1.4f, trunk);
                using var crown = Fill(leaf);
                using var light = Fill(Lighten(leaf, 0.12f));
                canvas.DrawCircle(x, groundY - r * 1.7f, r, crown);
                canvas.DrawCircle(x - r * 0.6f, groundY - r * 1.3f, r * 0.7f, crown);
                canvas.DrawCircle(x + r * 0.6f, groundY - r * 1.3f, r * 0.7f, crown);
                canvas.DrawCircle(x - r * 0.25f, groundY - r * 2.0f, r * 0.45f, light);
                x += r * rnd.Range(1.3f, 1.9f);
            }
            // Painted after the row's trees, in the colour of their crowns, it covers the trunk
            // ends, which reach 0.2 r below groundY. The next row then goes over it.
            using var ground = Fill(leaf);
            canvas.DrawRect(0, groundY, Width, Height - groundY, ground);
        }
        using var spot = Fill(Opacity(Hex(0xFFF6C9), 0.5f));
        for (int i = 0; i < 14; i++) canvas.DrawCircle(rnd.Range(0, Width), rnd.Range(200, 620), rnd.Range(2, 4), spot);
    }

    private static void Sunburst(SKCanvas canvas, ref ArtRandom rnd)
    {
        var a = Hex(rnd.Pick(Pastels));
        // Both picks may give the same pastel; lightening this one is what sets the background
        // apart from the rays then.
        var b = Lighten(Hex(rnd.Pick(Pastels)), 0.35f);
        using (var back = Fill(b)) canvas.DrawRect(0, 0, Width, Height, back);
        var centre = new SKPoint(Width / 2f, 320);
        // The number of sectors must be even because only every second one is painted: 16 sectors
        // of 22.5 degrees give 8 rays. With an odd number, two painted sectors would touch where
        // the circle closes.
        int rays = rnd.Next(8, 13) * 2;
        float turn = rnd.Range(0, MathF.Tau);
        using var ray = Fill(Opacity(a, 0.85f));
        for (int i = 0; i < rays; i += 2)
        {
            float a0 = turn + i * MathF.Tau / rays, a1 = turn + (i + 1) * MathF.Tau / rays;
            using var path = new SKPath();
            path.MoveTo(centre);
            path.LineTo(centre.X + MathF.Cos(a0) * 900, centre.Y + MathF.Sin(a0) * 900);
            path.LineTo(centre.X + MathF.Cos(a1) * 900, centre.Y + MathF.Sin(a1) * 900);
            path.Close();
            canvas.DrawPath(path, ray);
        }
        // Comes after the rays, to soften the point where they all meet.
        using (var glow = Radial(centre, 300, [Opacity(SKColors.White, 0.75f), Opacity(SKColors.White, 0)], dither: false)) canvas.DrawCircle(centre, 300, glow);
        for (int i = 0; i < 40; i++)
        {
            using var dot = Fill(Darken(Hex(rnd.Pick(Blossoms)), 0.05f, Dusk));
            float x = rnd.Range(0, Width), y = rnd.Range(0, 600), s = rnd.Range(3, 7);
            // Each piece turns about its own centre; without the save and restore the rotations
            // would add up and carry later pieces away from their places.
            canvas.Save();
            canvas.RotateDegrees(rnd.Range(0, 180), x, y);
            canvas.DrawRoundRect(x - s, y - s * 0.45f, s * 2, s * 0.9f, s * 0.3f, s * 0.3f, dot);
            canvas.Restore();
        }
    }

    private static void Rainbow(SKCanvas canvas, ref ArtRandom rnd)
    {
        var (_, bottom) = Sky(canvas, ref rnd);
        var centre = new SKPoint(rnd.Range(180, 300), rnd.Range(470, 540));
        uint[] bands = [0xFF6B6B, 0xFFA94D, 0xFFE066, 0x8CE99A, 0x74C0FC, 0x9775FA];
        float r = rnd.Range(300, 360);
        using var band = Stroke(SKColors.White, 17);
        // Flat ends stop every band exactly at the centre's height, with nothing added beyond the
        // half circle.
        band.StrokeCap = SKStrokeCap.Butt;
        foreach (var colour in bands)
        {
            band.Color = Opacity(Hex(colour), 0.8f);
            // Skia measures angles clockwise from the right, so 180 plus a sweep of 180 runs from
            // the left over the top to the right.
            canvas.DrawArc(new SKRect(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r), 180, 180, false, band);
            // The step is one less than the stroke width of 17, so neighbouring bands overlap by 1
            // and no sky shows between them.
            r -= 16;
        }
        // After six steps r is 96 smaller than at the start. Starting from 330 it is 234, so the
        // clouds sit 294 from the centre, close to the middle of the bands (250 to 330), and hide
        // their cut ends. They are opaque so the colours do not shine through.
        Cloud(canvas, centre.X - r - 60, centre.Y - 10, 42, 1);
        Cloud(canvas, centre.X + r + 60, centre.Y - 10, 42, 1);
        Clouds(canvas, ref rnd, 1);
        var green = Hex(rnd.Pick(Greens));
        for (int layer = 0; layer < 2; layer++)
        {
            using var path = Rolling(500 + layer * 70, rnd.Range(14, 26), rnd.Range(0, 6.28f), rnd.Range(0.007f, 0.012f));
            using var paint = Fill(Mix(bottom, Darken(green, layer * 0.1f, Dusk), 0.6f + layer * 0.3f));
            canvas.DrawPath(path, paint);
        }
    }
}
