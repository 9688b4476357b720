using Glimtide.Engine.Storage;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// A drawn frame as a PNG file. The encoder gives nothing for a picture too large for it, and
/// writing that would leave an empty file that looks like a screenshot; so the bytes are checked
/// before anything is written, and the file appears whole or not at all.
/// </summary>
internal static class ScreenshotFile
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The back buffer as drawn, <paramref name="w"/> x <paramref name="h"/> display pixels, before
    /// it is swapped away. raylib reads the screen times the display scale, as if drawing were in
    /// logical pixels; ours is in the display's own, so the frame is the bottom-left part of what it read.
    /// </summary>
    public static Raylib_cs.Image ReadBackBuffer(int w, int h)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var shot = Raylib_cs.Raylib.LoadImageFromScreen();
        if (shot.Width > w || shot.Height > h)
            Raylib_cs.Raylib.ImageCrop(ref shot, new Raylib_cs.Rectangle(0, shot.Height - h, Math.Min(w, shot.Width), Math.Min(h, shot.Height)));
        return shot;
    }

    /// <summary>The image as PNG bytes, or null when it has no pixels or the encoder fails.</summary>
    public static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        int size = 0;
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        byte* data = Raylib_cs.Raylib.ExportImageToMemory(image, type, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(data);
        }
    }

    /// <summary>Writes <paramref name="png"/> to <paramref name="path"/>; false with the reason, leaving any earlier file as it was.</summary>
    public static bool TryWrite(string path, byte[]? png, out string? error)
    {
        if (png == null || png.Length == 0)
        {
            error = "the picture could not be encoded as PNG (it may be too large)";
            return false;
        }
        if (!png.AsSpan().StartsWith(PngSignature))
        {
            error = "the encoder's output is not a PNG";
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, png);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }
}
