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
    /// limit alone lets a square at that limit take 64 MiB of pixels per photo.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, int maxSide, long maxPixels, [NotNullWhen(true)] out Texture2D? texture,
        [NotNullWhen(false)] out string? error, string name = "")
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

        // Decoded straight into the texture's own buffer: no second copy of the pixels.
        var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        SKCodecResult result;
        try { result = codec.GetPixels(info, pin.AddrOfPinnedObject()); }
        finally { pin.Free(); }
        if (result != SKCodecResult.Success)
        {
            // A truncated file decodes partly (IncompleteInput); a half-grey photo is still a failure.
            error = $"the image does not decode ({result})";
            return false;
        }
        texture = new Texture2D(width, height, pixels, name);
        error = null;
        return true;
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
