using System.Numerics;
using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Glimtide.Art.Kit;

/// <summary>
/// The brushes and shapes every drawing uses (the game's sprites and characters, the content's photos),
/// so the pieces of the look stay alike.
/// </summary>
public static class ArtKit
{
    /// <summary>
    /// Draws into a fresh transparent premultiplied bitmap (or an opaque one, which converts to the
    /// texture's unpremultiplied bytes by a plain copy); the catalogue converts it.
    /// </summary>
    public static SKBitmap Draw(int width, int height, Action<SKCanvas> draw, bool opaque = false)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul));
        bitmap.Erase(opaque ? SKColors.Black : SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        {
            draw(canvas);
            canvas.Flush();
        }
        return bitmap;
    }

    /// <summary>
    /// Draws soft, blurry content at 1/<paramref name="divisor"/> of the size and scales it up onto the whole of
    /// <paramref name="target"/>, which it overwrites: gradients and glows look the same and cost a
    /// fraction of the time. The scaling is our own separable bilinear pass, which is much quicker
    /// than a filtered bitmap draw for a full screen.
    /// </summary>
    public static void SoftFill(SKBitmap target, int divisor, Action<SKCanvas> draw)
    {
        int w = Math.Max(1, target.Width / divisor), h = Math.Max(1, target.Height / divisor);
        using var small = Draw(w, h, c =>
        {
            c.Scale(w / (float)target.Width, h / (float)target.Height);
            draw(c);
        }, opaque: target.AlphaType == SKAlphaType.Opaque);
        Upscale(small, target);
    }

    /// <summary>A transparent bitmap of soft content drawn small and scaled up (see <see cref="SoftFill"/>).</summary>
    public static SKBitmap SoftDraw(int width, int height, int divisor, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        SoftFill(bitmap, divisor, draw);
        return bitmap;
    }

    // Straight to optimised code: this loop runs once per start, too few times for tiering to help.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Upscale(SKBitmap source, SKBitmap target)
    {
        int sw = source.Width, sh = source.Height, tw = target.Width, th = target.Height;
        var dst = target.GetPixelSpan();
        int srcRow = source.RowBytes, dstRow = target.RowBytes;

        // Horizontal pass into 8.8 fixed point: where each target column samples the source.
        var x0 = new int[tw];
        var wx = new int[tw];
        for (int x = 0; x < tw; x++)
        {
            float fx = Math.Clamp((x + 0.5f) * sw / tw - 0.5f, 0, sw - 1);
            x0[x] = Math.Min((int)fx, sw - 2 < 0 ? 0 : sw - 2);
            wx[x] = (int)((fx - x0[x]) * 256);
        }
        // Only the two source rows around the current output row are kept widened.
        var wide = new[] { new uint[tw * 4], new uint[tw * 4] };
        int[] widened = [-1, -1];
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        uint[] Widened(int y)
        {
            int slot = y & 1;
            if (widened[slot] == y) return wide[slot];
            widened[slot] = y;
            var row = wide[slot];
            var line = source.GetPixelSpan().Slice(y * srcRow, sw * 4);
            for (int x = 0; x < tw; x++)
            {
                int a = x0[x] * 4, b = Math.Min(x0[x] + 1, sw - 1) * 4;
                uint w1 = (uint)wx[x], w0 = 256 - w1;
                int o = x * 4;
                row[o] = line[a] * w0 + line[b] * w1;
                row[o + 1] = line[a + 1] * w0 + line[b + 1] * w1;
                row[o + 2] = line[a + 2] * w0 + line[b + 2] * w1;
                row[o + 3] = line[a + 3] * w0 + line[b + 3] * w1;
            }
            return row;
        }

        // Vertical pass between the two nearest widened rows, a vector at a time.
        int n = tw * 4, lanes = Vector<uint>.Count;
        var half = new Vector<uint>(32768);
        for (int y = 0; y < th; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * sh / th - 0.5f, 0, sh - 1);
            int y0 = Math.Min((int)fy, Math.Max(0, sh - 2)), y1 = Math.Min(y0 + 1, sh - 1);
            uint w1 = (uint)((fy - y0) * 256), w0 = 256 - w1;
            var top = Widened(y0);
            var bottom = Widened(y1);
            var output = dst.Slice(y * dstRow, n);
            var vw0 = new Vector<uint>(w0);
            var vw1 = new Vector<uint>(w1);
            int i = 0;
            for (; i + 4 * lanes <= n; i += 4 * lanes)
            {
                var p0 = (new Vector<uint>(top, i) * vw0 + new Vector<uint>(bottom, i) * vw1 + half) >> 16;
                var p1 = (new Vector<uint>(top, i + lanes) * vw0 + new Vector<uint>(bottom, i + lanes) * vw1 + half) >> 16;
                var p2 = (new Vector<uint>(top, i + 2 * lanes) * vw0 + new Vector<uint>(bottom, i + 2 * lanes) * vw1 + half) >> 16;
                var p3 = (new Vector<uint>(top, i + 3 * lanes) * vw0 + new Vector<uint>(bottom, i + 3 * lanes) * vw1 + half) >> 16;
                Vector.Narrow(Vector.Narrow(p0, p1), Vector.Narrow(p2, p3)).CopyTo(output.Slice(i));
            }
            for (; i < n; i++)
                output[i] = (byte)((top[i] * w0 + bottom[i] * w1 + 32768) >> 16);
        }
    }

    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
        (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>What the game's shades darken toward: a deep violet rather than black, which keeps them candy-like.</summary>
    public static readonly SKColor CandyShade = new(28, 10, 60);

    public static SKColor Darken(SKColor c, float t) => Darken(c, t, CandyShade);

    /// <summary>Darkens toward <paramref name="shade"/>, keeping the colour's own alpha.</summary>
    public static SKColor Darken(SKColor c, float t, SKColor shade) => Mix(c, shade.WithAlpha(c.Alpha), t);

    public static SKColor Alpha(SKColor c, byte alpha) => c.WithAlpha(alpha);

    /// <summary>The colour at an opacity of 0..1 (clamped).</summary>
    public static SKColor Opacity(SKColor c, float opacity) => c.WithAlpha((byte)MathF.Round(255 * Math.Clamp(opacity, 0, 1)));

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round, SKStrokeJoin join = SKStrokeJoin.Round) => new()
    {
        IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = join,
    };

    /// <summary>A fill of the shape fading blurred over <paramref name="sigma"/> pixels: glows, blush, soft shadows.</summary>
    public static SKPaint Soft(SKColor color, float sigma)
    {
        var paint = Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return paint;
    }

    /// <summary>A dithered gradient from top to bottom.</summary>
    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => Vertical(top, bottom, colors, dither: true);

    public static SKPaint Vertical(float top, float bottom, SKColor[] colors, bool dither)
    {
        var paint = Fill(SKColors.White);
        paint.IsDither = dither;
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp);
        return paint;
    }

    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[]? stops = null, bool dither = true)
    {
        var paint = Fill(SKColors.White);
        paint.IsDither = dither;
        paint.Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp);
        return paint;
    }

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(rect, radius, radius);
        return path;
    }

    public static SKPath Circle(float x, float y, float radius)
    {
        var path = new SKPath();
        path.AddCircle(x, y, radius);
        return path;
    }

    /// <summary>A soft shadow of the shape, drawn before the shape itself.</summary>
    public static void Shadow(SKCanvas canvas, SKPath shape, float dy, float sigma, byte alpha, float dx = 0)
    {
        using var paint = Fill(new SKColor(12, 4, 40, alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(shape, paint);
        canvas.Restore();
    }

    /// <summary>Darkens the inside edges of a shape, heaviest at the top: a recessed well.</summary>
    public static void InnerShadow(SKCanvas canvas, SKPath shape, float width, float sigma, SKColor color, float dy)
    {
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        using var paint = Stroke(color, width);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        canvas.Translate(0, dy);
        canvas.DrawPath(shape, paint);
        canvas.Restore();
    }

    /// <summary>
    /// The candy look: a body lit from above, a soft shade along the bottom, a glossy band over
    /// the top and a thin darker rim. <paramref name="gloss"/> is the highlight's strength, 0..1.
    /// </summary>
    public static void Glossy(SKCanvas canvas, SKPath shape, SKColor colour, float rim = 2.5f, float gloss = 1f, SKRect? highlight = null, float highlightRadius = -1)
    {
        var b = shape.Bounds;
        using (var body = Vertical(b.Top, b.Bottom, Lighten(colour, 0.28f), colour, Darken(colour, 0.1f)))
            canvas.DrawPath(shape, body);
        using (var shade = Vertical(b.Top + b.Height * 0.55f, b.Bottom, Alpha(Darken(colour, 0.4f), 0), Alpha(Darken(colour, 0.45f), 150)))
            canvas.DrawPath(shape, shade);

        // One clip for the shine and the rim; the rim is the inner half of a stroke on the outline.
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        var band = highlight ?? new SKRect(b.Left + b.Width * 0.1f, b.Top + b.Height * 0.06f, b.Right - b.Width * 0.1f, b.Top + b.Height * 0.46f);
        if (gloss > 0 && !band.IsEmpty)
        {
            float r = highlightRadius >= 0 ? highlightRadius : band.Height * 0.45f;
            using var shine = Vertical(band.Top, band.Bottom, new SKColor(255, 255, 255, (byte)(175 * gloss)), new SKColor(255, 255, 255, (byte)(28 * gloss)));
            canvas.DrawRoundRect(band, r, r, shine);
        }
        if (rim > 0)
        {
            using var edge = Stroke(Darken(colour, 0.38f), rim * 2);
            canvas.DrawPath(shape, edge);
        }
        canvas.Restore();
    }

    /// <summary>A small bright glint, the spot where the light hits the top-left.</summary>
    public static void Glint(SKCanvas canvas, float x, float y, float radius, byte alpha = 220)
    {
        using var paint = Radial(new SKPoint(x, y), radius, [new SKColor(255, 255, 255, alpha), new SKColor(255, 255, 255, 0)]);
        canvas.DrawCircle(x, y, radius, paint);
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDegrees = -90)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float angle = (rotationDegrees + i * 180f / points) * MathF.PI / 180f;
            float radius = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    /// <summary>A four-pointed twinkle with concave sides.</summary>
    public static SKPath Twinkle(float cx, float cy, float radius, float waist = 0.18f)
    {
        var path = new SKPath();
        float w = radius * waist;
        path.MoveTo(cx, cy - radius);
        path.QuadTo(cx + w, cy - w, cx + radius, cy);
        path.QuadTo(cx + w, cy + w, cx, cy + radius);
        path.QuadTo(cx - w, cy + w, cx - radius, cy);
        path.QuadTo(cx - w, cy - w, cx, cy - radius);
        path.Close();
        return path;
    }

    /// <summary>A heart filling the rectangle.</summary>
    public static SKPath Heart(SKRect r)
    {
        float X(float u) => r.Left + r.Width * u;
        float Y(float v) => r.Top + r.Height * v;
        var path = new SKPath();
        path.MoveTo(X(0.5f), Y(1f));
        path.CubicTo(X(0.2f), Y(0.78f), X(0f), Y(0.56f), X(0f), Y(0.3f));
        path.CubicTo(X(0f), Y(0.11f), X(0.14f), Y(0f), X(0.28f), Y(0f));
        path.CubicTo(X(0.39f), Y(0f), X(0.47f), Y(0.07f), X(0.5f), Y(0.16f));
        path.CubicTo(X(0.53f), Y(0.07f), X(0.61f), Y(0f), X(0.72f), Y(0f));
        path.CubicTo(X(0.86f), Y(0f), X(1f), Y(0.11f), X(1f), Y(0.3f));
        path.CubicTo(X(1f), Y(0.56f), X(0.8f), Y(0.78f), X(0.5f), Y(1f));
        path.Close();
        return path;
    }

    /// <summary>A fixed pseudo-random sequence, so every start draws the same scatter.</summary>
    public sealed class Dice(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x1000000;
        }

        public float Range(float min, float max) => min + (max - min) * Next();
    }
}
