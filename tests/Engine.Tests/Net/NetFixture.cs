/*
 * Makes the pictures that the network and decoding tests serve and compare. The two-band image is
 * drawn with Skia and encoded as PNG or JPEG, its colours showing whether rows kept their order;
 * the ramp is written byte by byte as a raw texture for exact comparison.
 */
using Glimtide.Engine.Graphics;
using SkiaSharp;

namespace Glimtide.Engine.Tests.Net;

internal static class NetFixture
{
    /// <summary>An image whose top half is red and bottom half blue, encoded as <paramref name="format"/>.</summary>
    public static byte[] TwoBandImage(int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            // Blue covers the whole image first, then red is drawn over the top half.
            canvas.Clear(SKColors.Blue);
            using var red = new SKPaint { Color = SKColors.Red };
            canvas.DrawRect(0, 0, width, height / 2f, red);
        }
        using var data = bitmap.Encode(format, 95);
        return data.ToArray();
    }

    public static byte[] Png(int width, int height) => TwoBandImage(width, height, SKEncodedImageFormat.Png);

    public static byte[] Jpeg(int width, int height) => TwoBandImage(width, height, SKEncodedImageFormat.Jpeg);

    /// <summary>A texture with a colour ramp and varying alpha, so nothing premultiplied survives unnoticed.</summary>
    public static Texture2D Ramp(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // Runs from 0 at the left to 255 at the right; Math.Max avoids dividing by zero
                // when the image is one texel wide.
                pixels[i] = (byte)(x * 255 / Math.Max(1, width - 1));
                pixels[i + 1] = (byte)(y * 255 / Math.Max(1, height - 1));
                pixels[i + 2] = 200;
                // Stays within 40 to 239, so no texel is fully clear or fully opaque.
                pixels[i + 3] = (byte)(40 + (x + y) % 200);
            }
        return new Texture2D(width, height, pixels);
    }
}
