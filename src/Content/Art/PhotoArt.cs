/*
 * Renders one photo from its type and number, as a bitmap or as JPEG bytes. Render seeds a
 * generator, then paints from back to front: backdrop, figure, vignette, with a glow behind the
 * figure and sparkles and a gold frame on top for type 2. The one generator passes by ref through
 * each step that uses chance, so the order of those steps decides the result. Each call makes its
 * own bitmap, canvas and generator, which lets ContentGenerator run RenderJpeg on several threads.
 */
using System.Globalization;
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;
using static Glimtide.Content.Art.PhotoInk;

namespace Glimtide.Content.Art;

/// <summary>
/// The default character photos: a friendly illustrated figure on a backdrop scene, every choice taken
/// from a generator seeded by the photo's type and number, so each photo differs and never changes.
/// </summary>
internal static class PhotoArt
{
    /// <summary>
    /// Figure and its offsets are laid out for this size, and Height is also the fixed point of the
    /// figure's scaling.
    /// </summary>
    public const int Width = 480, Height = 720;
    public const int JpegQuality = 88;


    /// <summary>
    /// The pixmap is a view of the bitmap's pixels, not a copy, so the bitmap must outlive it; the
    /// using order sees to that. ToArray copies the bytes out before the encoded data is released.
    /// </summary>
    public static byte[] RenderJpeg(int photoType, int number)
    {
        using var bitmap = Render(photoType, number);
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKJpegEncoderOptions(JpegQuality, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore))
            ?? throw new InvalidOperationException("JPEG encoding failed.");
        return data.ToArray();
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it; only the canvas is disposed here.
    /// </summary>
    public static SKBitmap Render(int photoType, int number)
    {
        var rnd = ArtRandom.ForPhoto(photoType, number);
        bool special = photoType == 2;
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);

        // The scene steps on with the number so neighbouring photos never share one; the rest is chance.
        var scene = (Scene)((number * 3 + photoType * 4 + rnd.Next(0, 2) * 5) % Enum.GetValues<Scene>().Length);
        Backdrops.Draw(canvas, scene, ref rnd);
        // Drawn before the figure, so the light shows as a halo behind it.
        if (special) Glow(canvas);

        var look = FigureLook.Choose(ref rnd, special);
        Figure.Draw(canvas, look, ref rnd);

        // Comes after the figure, to shade it with the scene, but before the sparkles and frame,
        // which keep their full brightness.
        Vignette(canvas);
        if (special)
        {
            Sparkles(canvas, ref rnd);
            GoldenFrame(canvas);
        }
        canvas.Flush();
        return bitmap;
    }

    private static void Glow(SKCanvas canvas)
    {
        // The same point as the head's centre in Figure. The last colour is fully transparent, so
        // the circle ends without a visible rim.
        var centre = new SKPoint(Width / 2f, 330);
        using var glow = Radial(centre, 280, [Opacity(Hex(0xFFF3C0), 0.8f), Opacity(Hex(0xFFE48A), 0.35f), Opacity(Hex(0xFFE48A), 0)], dither: false);
        canvas.DrawCircle(centre, 280, glow);
    }

    private static void Vignette(SKCanvas canvas)
    {
        // Two clear colours in a row keep the middle untouched. The radius is about 518 and the
        // farthest corners are about 463 away, so the shade there stays a little under 0.22.
        using var shade = Radial(new SKPoint(Width / 2f, Height * 0.45f), Height * 0.72f, [Opacity(Hex(0x1A1030), 0), Opacity(Hex(0x1A1030), 0), Opacity(Hex(0x1A1030), 0.22f)], dither: false);
        canvas.DrawRect(0, 0, Width, Height, shade);
    }

    private static void GoldenFrame(SKCanvas canvas)
    {
        // The stroke is centred on the inset, so the gold covers 13 - 11 = 2 to 13 + 11 = 24
        // pixels from the edge. The dark lines run along those two borders and the pale bead 5
        // further in, at 29.
        const float inset = 13, width = 22;
        var rect = new SKRect(inset, inset, Width - inset, Height - inset);
        using (var gold = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width, Height),
                [Hex(0x9C7420), Hex(0xF7E08A), Hex(0xC8942E), Hex(0xFFF1B0), Hex(0xA87A22), Hex(0xF3D36E)],
                [0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f], SKShaderTileMode.Clamp),
        })
            canvas.DrawRoundRect(rect, 14, 14, gold);
        using (var edge = Stroke(Hex(0x7A5512), 2))
        {
            canvas.DrawRoundRect(new SKRect(inset - width / 2, inset - width / 2, Width - inset + width / 2, Height - inset + width / 2), 20, 20, edge);
            canvas.DrawRoundRect(new SKRect(inset + width / 2, inset + width / 2, Width - inset - width / 2, Height - inset - width / 2), 8, 8, edge);
        }
        using (var bead = Stroke(Opacity(Hex(0xFFF8D8), 0.8f), 2))
            canvas.DrawRoundRect(new SKRect(inset + width / 2 + 5, inset + width / 2 + 5, Width - inset - width / 2 - 5, Height - inset - width / 2 - 5), 6, 6, bead);
        // A jewel on each corner.
        foreach (var (x, y) in new[] { (inset, inset), (Width - inset, inset), (inset, Height - inset), (Width - inset, Height - inset) })
        {
            using var jewel = new SKPath();
            jewel.MoveTo(x, y - 15);
            jewel.LineTo(x + 15, y);
            jewel.LineTo(x, y + 15);
            jewel.LineTo(x - 15, y);
            jewel.Close();
            // The gradient's centre is moved up and left, which puts the highlight off the jewel's
            // middle.
            using var fill = Radial(new SKPoint(x - 3, y - 4), 16, [Hex(0xFFD6E4), Hex(0xE8456B), Hex(0x9E1F45)], dither: false);
            Outlined(canvas, jewel, fill, Hex(0x7A5512), 2);
        }
    }

    private static void Sparkles(SKCanvas canvas, ref ArtRandom rnd)
    {
        // Sparkles round the head and shoulders, never over the face.
        for (int i = 0; i < 18; i++)
        {
            var at = new SKPoint(rnd.Range(50, Width - 50), rnd.Range(50, 560));
            // Below y = 150, a point less than 140 from the middle is pushed 140 outwards on its
            // own side: x = 200 becomes 60, and x = 240 becomes 380. It thus ends at least 140
            // from the middle.
            if (Math.Abs(at.X - Width / 2f) < 140 && at.Y > 150) at.X += at.X < Width / 2f ? -140 : 140;
            float size = rnd.Range(10, 22);
            Backdrops.Sparkle(canvas, at, size, Hex(0xF5C542));
            // The half-size white star goes over the gold one to give it a bright core.
            Backdrops.Sparkle(canvas, at, size * 0.5f, SKColors.White);
        }
    }

}
