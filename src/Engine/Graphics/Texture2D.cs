namespace Glimtide.Engine.Graphics;

/// <summary>
/// A readable RGBA8 image in memory, rows from the top. The window backend uploads it on first
/// draw and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top-left corner.</summary>
    public byte[] Pixels { get; }

    /// <summary>Raised by <see cref="MarkChanged"/> so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    private readonly object uploadGate = new();
    private UploadPixels? prepared;
    // The version whose pixels the backend took already, and whether they had mipmaps.
    private int takenVersion = -1;
    private bool takenMipmaps;

    /// <summary>
    /// Makes the pixels the window backend uploads (see <see cref="UploadPixels"/>) now, on the
    /// calling thread, so the first frame that draws this texture does not make them. The pixels
    /// must not change meanwhile.
    /// </summary>
    public void PrepareUpload(bool mipmaps = true)
    {
        lock (uploadGate)
        {
            if (takenVersion == Version && (takenMipmaps || !mipmaps)) return;
            if (prepared is { } p && p.Version == Version && (p.HasMipmaps || !mipmaps)) return;
            prepared = UploadPixels.Make(Pixels, Width, Height, Version, mipmaps);
        }
    }

    /// <summary>
    /// The pixels to upload for the current version: the prepared ones if they suit (handed over
    /// once: they are not kept beside the texture after), otherwise made now. A preparation under
    /// way on another thread is waited for rather than done twice.
    /// </summary>
    public UploadPixels TakeUpload(bool mipmaps)
    {
        lock (uploadGate)
        {
            var p = prepared;
            prepared = null;
            if (p == null || p.Version != Version || (mipmaps && !p.HasMipmaps))
                p = UploadPixels.Make(Pixels, Width, Height, Version, mipmaps);
            takenVersion = Version;
            takenMipmaps = p.HasMipmaps;
            return p;
        }
    }

    /// <summary>Whether pixels prepared for the current version wait to be uploaded.</summary>
    public bool IsUploadPrepared
    {
        get
        {
            lock (uploadGate) return prepared?.Version == Version;
        }
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }
}
