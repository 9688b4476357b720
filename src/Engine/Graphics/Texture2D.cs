namespace Glimtide.Engine.Graphics;

/// <summary>
/// A readable RGBA8 image in memory, rows from the top. The window backend uploads it on first
/// draw and again whenever <see cref="Version"/> changes. A texture that need not stay readable
/// (<see cref="KeepPixels"/> false) gives its pixels up once uploaded, and gets them back from
/// <see cref="Restore"/> when they are wanted again.
/// </summary>
public sealed class Texture2D
{
    private byte[]? pixels;

    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        pixels = rgba ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    /// <summary>
    /// A texture whose pixels are not in memory: <paramref name="upload"/> is handed to the backend
    /// on first draw and then let go; <paramref name="restore"/> makes level 0 again if it is read.
    /// </summary>
    public static Texture2D FromUpload(UploadPixels upload, Func<byte[]> restore, string name = "")
    {
        ArgumentNullException.ThrowIfNull(upload);
        ArgumentNullException.ThrowIfNull(restore);
        var t = new Texture2D(upload.Width, upload.Height, name) { KeepPixels = false, Restore = restore };
        t.prepared = upload;
        return t;
    }

    private Texture2D(int width, int height, string name)
    {
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>
    /// Kept by the backend however long it goes undrawn: making its pixels again is slow (a page
    /// of drawn sprites), and it is drawn on and off all through a run.
    /// </summary>
    public bool StaysUploaded { get; internal set; }

    /// <summary>
    /// False: never given mipmaps, however small it is drawn (an atlas page, whose sprites carry
    /// smaller copies of their own instead, and whose pixels would have to be drawn again to make them).
    /// </summary>
    public bool MayMipmap { get; internal set; } = true;

    /// <summary>A block of opaque white texels (from the top-left, pixels) plain quads may be drawn from without changing texture; empty when there is none.</summary>
    public Rect WhiteBlock { get; internal set; }

    /// <summary>
    /// Rows from the top-left, in pixels, that nothing here draws from: the backend may lay pictures
    /// of its own there (glyphs), at the full size only, so what it draws from it must not be minified.
    /// </summary>
    public Rect Spare { get; internal set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top-left corner; restored first if they were released.</summary>
    public byte[] Pixels => pixels ??= RestorePixels();

    /// <summary>Whether the pixels are in memory now (false once released, until wanted again).</summary>
    public bool HasPixels => pixels != null;

    /// <summary>
    /// False: once the backend holds a copy, the pixels here are released (a photo need not be
    /// kept twice). Only a texture with a <see cref="Restore"/> may give them up.
    /// </summary>
    public bool KeepPixels { get; set; } = true;

    /// <summary>Makes the pixels again (e.g. decodes the photo's bytes again), at this size.</summary>
    public Func<byte[]>? Restore { get; set; }

    /// <summary>
    /// May be drawn a frame or two late (a photo arriving): the backend uploads such textures within
    /// a per-frame budget rather than all in the frame they first appear.
    /// </summary>
    public bool CanWaitForUpload { get; set; }

    /// <summary>Every pixel is opaque: the backend can skip looking for transparent edges.</summary>
    public bool IsOpaque { get; set; }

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
            prepared = UploadPixels.Make(Pixels, Width, Height, Version, mipmaps, IsOpaque);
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
                p = UploadPixels.Make(Pixels, Width, Height, Version, mipmaps, IsOpaque);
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

    /// <summary>Releases the pixels when the texture may give them up; true when it did.</summary>
    public bool ReleasePixels()
    {
        if (KeepPixels || Restore == null || pixels == null) return false;
        pixels = null;
        return true;
    }

    /// <summary>The pixels for reading, made again for the caller alone if they were released (nothing is kept).</summary>
    public byte[] ReadPixels() => pixels ?? RestorePixels();

    public Color GetPixel(int x, int y)
    {
        var p = ReadPixels();
        int i = (y * Width + x) * 4;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    private byte[] RestorePixels()
    {
        var restored = Restore?.Invoke() ?? throw new InvalidOperationException($"the pixels of {Name} were released and cannot be made again");
        if (restored.Length != Width * Height * 4)
            throw new InvalidOperationException($"the pixels made again for {Name} do not match its {Width} x {Height} size");
        return restored;
    }
}
