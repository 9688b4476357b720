/*
 * Builds SkiaSharp colours and paints, and draws outlined paths with them. Colours are plain
 * values, and the shading helpers all go through one linear blend. The paint builders return a new
 * SKPaint on each call, which the caller owns and must dispose. The outlining methods dispose the
 * paints they create themselves.
 */
using SkiaSharp;

namespace Glimtide.ContentServer.Art;

/// <summary>Colour arithmetic and the paints every part of a photo is drawn with.</summary>
internal static class Ink
{
    /// <summary>
    /// Takes 0xRRGGBB and gives an opaque colour: 0xFF8000 becomes 255, 128, 0. Bits above the low
    /// 24 are dropped.
    /// </summary>
    public static SKColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Keep t within 0 to 1, as nothing here clamps it. Red 100 to 200 at 0.25 gives 125.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The target borrows c's alpha, so blending leaves transparency unchanged.
    /// </summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(20, 12, 30, c.Alpha), t);

    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>
    /// Replaces the existing alpha rather than scaling it; 0.5 gives 128.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Round(255 * Math.Clamp(a, 0, 1)));

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A fill softened by a blur of <paramref name="sigma"/> pixels: glows, blush, shadows.</summary>
    public static SKPaint Soft(SKColor color, float sigma)
    {
        var paint = Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return paint;
    }

    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, SKShaderTileMode.Clamp),
    };

    /// <summary>Stroked and filled in one go: the outlined look of the figures.</summary>
    public static void Outlined(SKCanvas canvas, SKPath path, SKColor fill, float outline = 3f, float darken = 0.35f)
    {
        // The fill goes first because the stroke is centred on the path: a width of 3 covers 1.5
        // pixels inside the edge.
        using (var paint = Fill(fill)) canvas.DrawPath(path, paint);
        using (var line = Stroke(Darker(fill, darken), outline)) canvas.DrawPath(path, line);
    }

    public static void Outlined(SKCanvas canvas, SKPath path, SKPaint fill, SKColor outlineColor, float outline = 3f)
    {
        // The fill paint stays the caller's to dispose.
        canvas.DrawPath(path, fill);
        using var line = Stroke(outlineColor, outline);
        canvas.DrawPath(path, line);
    }
}
