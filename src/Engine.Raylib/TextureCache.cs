using System.Runtime.CompilerServices;
using Glimtide.Engine.Graphics;
using Raylib_cs;
using EngineTexture = Glimtide.Engine.Graphics.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first draw, again when the texture's version
/// changes, and released once not drawn for a while (photos come and go). Textures that may wait
/// (photos) share a per-frame upload budget, so a screenful arriving at once spreads over a few
/// frames instead of stalling one; a texture that need not stay readable gives up its pixels here.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Texel bytes of waiting textures uploaded in one frame: about two screen-sized photos.</summary>
    public const long UploadBytesPerFrame = 3L * 1024 * 1024;

    private sealed class Entry
    {
        public required WeakReference<EngineTexture> Source;
        public GpuTexture Gpu;
        public int Version;
        public double LastDrawn;
        public bool Mipmapped;
        /// <summary>Sampled from its mipmaps (it was drawn minified).</summary>
        public bool Trilinear;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> table = new();
    private readonly List<Entry> entries = new();

    private readonly UploadBudget budget = new(UploadBytesPerFrame);

    public int Count => entries.Count;

    /// <summary>The spare rows of the first atlas page uploaded, for glyphs; null until one is.</summary>
    public GlyphSpace? Glyphs { get; private set; }

    /// <summary>
    /// For the memory report: texel bytes held for the GPU (a software renderer keeps them in the
    /// process), and pixel bytes the textures drawn still keep on the CPU beside them.
    /// </summary>
    public (long GpuBytes, long CpuPixelBytes) Bytes()
    {
        long gpu = 0, cpu = 0;
        foreach (var e in entries)
        {
            if (e.Gpu.Id != 0)
            {
                long level0 = (long)e.Gpu.Width * e.Gpu.Height * 4;
                gpu += e.Mipmapped ? level0 * 4 / 3 : level0;
            }
            if (e.Source.TryGetTarget(out var source) && source.HasPixels) cpu += (long)source.Width * source.Height * 4;
        }
        return (gpu, cpu);
    }

    /// <summary>A texture was left for a later frame: draw the next frame even if nothing else changed.</summary>
    public bool UploadsWaiting => budget.Deferred;

    /// <summary>Starts a frame's upload budget afresh.</summary>
    public void BeginFrame() => budget.NewFrame();

    /// <summary>
    /// The GPU texture for <paramref name="texture"/>. <paramref name="minified"/>: it is being
    /// drawn at well under its size, so it samples from its mipmaps (made once) to stay smooth.
    /// </summary>
    public GpuTexture Get(EngineTexture texture, double now, bool minified)
    {
        long bytes = (long)texture.Width * texture.Height * 4;
        if (!table.TryGetValue(texture, out var e))
        {
            // Not drawn this frame: the picture appears a frame or two later.
            if (!Affordable(texture, bytes)) return default;
            e = new Entry { Source = new WeakReference<EngineTexture>(texture), Version = texture.Version };
            // Pixels prepared ahead come with their mipmaps: take them even if not needed yet.
            // Pixels that cannot be made again leave the picture undrawn rather than stop the frame.
            if (TryTake(texture, minified && texture.MayMipmap, out var pixels)) e.Gpu = Upload(texture, pixels, out e.Mipmapped);
            if (Glyphs == null && texture.Spare.Height > 0 && e.Gpu.Id != 0) Glyphs = new GlyphSpace(e.Gpu, texture.Spare);
            table.Add(texture, e);
            entries.Add(e);
        }
        else if (e.Version != texture.Version && Affordable(texture, bytes))
        {
            e.Version = texture.Version;
            Reupload(e, texture);
        }
        e.LastDrawn = now;
        // Mipmaps only for a texture drawn well under its size, where plain filtering would shimmer.
        if (minified && texture.MayMipmap && !e.Trilinear && e.Gpu.Id != 0 && (e.Mipmapped || Affordable(texture, bytes * 4 / 3)))
        {
            if (!e.Mipmapped && TryTake(texture, mipmaps: true, out var pixels))
            {
                Raylib_cs.Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(texture, pixels, out e.Mipmapped);
            }
            e.Trilinear = e.Mipmapped;
            if (e.Trilinear) Raylib_cs.Raylib.SetTextureFilter(e.Gpu, TextureFilter.Trilinear);
        }
        return e.Gpu;
    }

    private bool Affordable(EngineTexture texture, long bytes) => !texture.CanWaitForUpload || budget.TryTake(bytes);

    /// <summary>The pixels to upload, made again first if they were released; false when they cannot be.</summary>
    private static bool TryTake(EngineTexture texture, bool mipmaps, out UploadPixels pixels)
    {
        try
        {
            pixels = texture.TakeUpload(mipmaps);
            return true;
        }
        catch (InvalidOperationException)
        {
            pixels = null!;
            return false;
        }
    }

    /// <summary>Releases GPU textures not drawn for <paramref name="maxIdleSeconds"/>.</summary>
    public void Sweep(double now, double maxIdleSeconds = 10)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            bool alive = e.Source.TryGetTarget(out var source);
            if (alive && (now - e.LastDrawn < maxIdleSeconds || source!.StaysUploaded)) continue;
            Raylib_cs.Raylib.UnloadTexture(e.Gpu);
            if (alive) table.Remove(source!);
            entries.RemoveAt(i);
        }
    }

    private static unsafe GpuTexture Upload(EngineTexture texture, UploadPixels pixels, out bool mipmapped)
    {
        GpuTexture gpu;
        fixed (byte* p = pixels.Data)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = pixels.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        mipmapped = pixels.HasMipmaps;
        // Bilinear from the full size only, until drawn minified: raylib's bilinear mode would pick
        // the nearest smaller level of a mipmapped texture, blurring a sprite drawn a little small.
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        // Repeat would blend the opposite edge into a sprite's border.
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        if (gpu.Id != 0) texture.ReleasePixels();
        return gpu;
    }

    private static unsafe void Reupload(Entry e, EngineTexture texture)
    {
        if (!TryTake(texture, e.Mipmapped, out var pixels)) return;
        if (pixels.HasMipmaps || e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height || e.Gpu.Id == 0)
        {
            // Every level is replaced: a new texture is as quick as updating each one.
            Raylib_cs.Raylib.UnloadTexture(e.Gpu);
            e.Gpu = Upload(texture, pixels, out e.Mipmapped);
            if (e.Trilinear && e.Mipmapped) Raylib_cs.Raylib.SetTextureFilter(e.Gpu, TextureFilter.Trilinear);
            else e.Trilinear = false;
            return;
        }
        fixed (byte* p = pixels.Data) Raylib_cs.Raylib.UpdateTexture(e.Gpu, p);
        texture.ReleasePixels();
    }

    public void Dispose()
    {
        foreach (var e in entries) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
        table.Clear();
    }
}

/// <summary>
/// Bytes that may be uploaded in one frame. The first upload of a frame always goes, so one
/// texture larger than the budget is never held back for ever.
/// </summary>
internal sealed class UploadBudget(long bytesPerFrame)
{
    private long spent;

    /// <summary>Something asked for this frame was refused and waits for a later one.</summary>
    public bool Deferred { get; private set; }

    public void NewFrame()
    {
        spent = 0;
        Deferred = false;
    }

    public bool TryTake(long bytes)
    {
        if (spent > 0 && spent + bytes > bytesPerFrame)
        {
            Deferred = true;
            return false;
        }
        spent += bytes;
        return true;
    }
}
