using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Glimtide.Engine.Graphics;
using SkiaSharp;

namespace Glimtide.Engine.Net;

/// <summary>
/// Turns JPEG and PNG bytes into readable textures: RGBA8, unpremultiplied, rows from the top.
/// The size is read from the header first, so an oversized image is refused before any pixel
/// memory is taken. Safe to call from any thread.
/// </summary>
public static class ImageDecoder
{
    public static bool TryDecode(ReadOnlySpan<byte> encoded, int maxSide, [NotNullWhen(true)] out Texture2D? texture,
        [NotNullWhen(false)] out string? error, string name = "") =>
        TryDecode(encoded, maxSide, (long)maxSide * maxSide, out texture, out error, name);

    /// <summary>
    /// As above, and also refuses an image of more than <paramref name="maxPixels"/> pixels: a side
    /// limit alone lets a square at that limit take 64 MiB of pixels per photo. With a
    /// <paramref name="fit"/> smaller than the image, the texture is that size: the decoder scales
    /// down while it decodes (a JPEG at an eighth of its size costs a fraction of the work), then
    /// the rest of the way with smooth filtering.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, int maxSide, long maxPixels, [NotNullWhen(true)] out Texture2D? texture,
        [NotNullWhen(false)] out string? error, string name = "", ImageFit? fit = null)
    {
        texture = null;
        if (encoded.IsEmpty)
        {
            error = "the body is empty, not an image";
            return false;
        }
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec == null || (codec.EncodedFormat != SKEncodedImageFormat.Jpeg && codec.EncodedFormat != SKEncodedImageFormat.Png))
        {
            error = "the body is not a JPEG or PNG image";
            return false;
        }
        int width = codec.Info.Width, height = codec.Info.Height;
        if (width <= 0 || height <= 0 || width > maxSide || height > maxSide)
        {
            error = $"the image is {width} x {height} pixels, over the limit of {maxSide} x {maxSide}";
            return false;
        }
        if ((long)width * height > maxPixels)
        {
            error = $"the image is {width} x {height} pixels, over the limit of {maxPixels} pixels";
            return false;
        }

        if (fit is { } asked) fit = asked.For(width, height);
        bool scaled = fit is { } f && f.Width > 0 && f.Height > 0 && f.Width <= width && f.Height <= height && (f.Width < width || f.Height < height);
        var pixels = scaled ? DecodeScaled(codec, width, height, fit!.Value, out error) : DecodeWhole(codec, width, height, out error);
        if (pixels == null)
        {
            error ??= "the image does not decode";
            return false;
        }
        if (scaled) (width, height) = (fit!.Value.Width, fit.Value.Height);
        texture = new Texture2D(width, height, pixels, name) { IsOpaque = codec.EncodedFormat == SKEncodedImageFormat.Jpeg };
        return true;
    }

    /// <summary>Decoded straight into the texture's own buffer: no second copy of the pixels.</summary>
    private static byte[]? DecodeWhole(SKCodec codec, int width, int height, out string? error)
    {
        var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        SKCodecResult result;
        try { result = codec.GetPixels(info, pin.AddrOfPinnedObject()); }
        finally { pin.Free(); }
        return Checked(result, pixels, out error);
    }

    private static byte[]? DecodeScaled(SKCodec codec, int width, int height, ImageFit fit, out string? error)
    {
        // The decoder's own scaling never goes below the size asked for.
        float scale = Math.Max((float)fit.Width / width, (float)fit.Height / height);
        var decodedSize = codec.GetScaledDimensions(scale);
        if (decodedSize.Width < fit.Width || decodedSize.Height < fit.Height) decodedSize = new SKSizeI(width, height);
        // Premultiplied while filtering, so transparent edges do not darken.
        var decodedInfo = new SKImageInfo(decodedSize.Width, decodedSize.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var decoded = new SKBitmap(decodedInfo);
        var result = codec.GetPixels(decodedInfo, decoded.GetPixels());
        if (Checked(result, decoded, out error) == null) return null;

        var pixels = GC.AllocateUninitializedArray<byte>(fit.Width * fit.Height * 4);
        var info = new SKImageInfo(fit.Width, fit.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var target = new SKPixmap(info, pin.AddrOfPinnedObject(), fit.Width * 4);
            if (!decoded.ScalePixels(target, new SKSamplingOptions(SKCubicResampler.Mitchell)))
            {
                error = $"the image could not be scaled to {fit.Width} x {fit.Height}";
                return null;
            }
        }
        finally { pin.Free(); }
        return pixels;
    }

    private static T? Checked<T>(SKCodecResult result, T decoded, out string? error) where T : class
    {
        if (result != SKCodecResult.Success)
        {
            // A truncated file decodes partly (IncompleteInput); a half-grey photo is still a failure.
            error = $"the image does not decode ({result})";
            return null;
        }
        error = null;
        return decoded;
    }
}

/// <summary>
/// The size a picture is shown at, in pixels: what a decode may scale it down to. With
/// <see cref="KeepAspect"/> the picture is shown whole inside that box, so it is scaled to fit in it.
/// </summary>
public readonly record struct ImageFit(int Width, int Height, bool KeepAspect = false)
{
    /// <summary>The size a <paramref name="width"/> x <paramref name="height"/> picture is decoded at for this fit.</summary>
    public ImageFit For(int width, int height)
    {
        if (!KeepAspect || width <= 0 || height <= 0) return this;
        double k = Math.Min((double)Width / width, (double)Height / height);
        return new ImageFit(Math.Max(1, (int)Math.Ceiling(width * k - 1e-9)), Math.Max(1, (int)Math.Ceiling(height * k - 1e-9)));
    }
}

/// <summary>PNG encoding of a texture, for photos saved to disk.</summary>
public static class PngCodec
{
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pin = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), texture.Width * 4);
            using var data = pixmap.Encode(SKPngEncoderOptions.Default)
                ?? throw new InvalidOperationException($"PNG encoding of a {texture.Width} x {texture.Height} texture failed");
            return data.ToArray();
        }
        finally { pin.Free(); }
    }

    /// <summary>Reads a PNG (or JPEG) back into a texture; false with a reason when it is not one.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, [NotNullWhen(true)] out Texture2D? texture, [NotNullWhen(false)] out string? error) =>
        ImageDecoder.TryDecode(encoded, HttpService.MaxImageSide, out texture, out error);
}
