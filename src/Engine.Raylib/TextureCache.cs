using System.Runtime.CompilerServices;
using Glimtide.Engine.Graphics;
using Raylib_cs;
using EngineTexture = Glimtide.Engine.Graphics.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first draw, again when the texture's version
/// changes, and released once not drawn for a while (photos come and go).
/// </summary>
internal sealed class TextureCache : IDisposable
{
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

    public int Count => entries.Count;

    /// <summary>
    /// The GPU texture for <paramref name="texture"/>. <paramref name="minified"/>: it is being
    /// drawn at well under its size, so it samples from its mipmaps (made once) to stay smooth.
    /// </summary>
    public GpuTexture Get(EngineTexture texture, double now, bool minified)
    {
        if (!table.TryGetValue(texture, out var e))
        {
            // Pixels prepared ahead come with their mipmaps: take them even if not needed yet.
            e = new Entry { Source = new WeakReference<EngineTexture>(texture), Version = texture.Version };
            e.Gpu = Upload(texture.TakeUpload(minified), out e.Mipmapped);
            table.Add(texture, e);
            entries.Add(e);
        }
        else if (e.Version != texture.Version)
        {
            e.Version = texture.Version;
            Reupload(e, texture);
        }
        e.LastDrawn = now;
        if (minified && !e.Trilinear && e.Gpu.Id != 0)
        {
            if (!e.Mipmapped)
            {
                Raylib_cs.Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(texture.TakeUpload(mipmaps: true), out e.Mipmapped);
            }
            e.Trilinear = true;
            Raylib_cs.Raylib.SetTextureFilter(e.Gpu, TextureFilter.Trilinear);
        }
        return e.Gpu;
    }

    /// <summary>Releases GPU textures not drawn for <paramref name="maxIdleSeconds"/>.</summary>
    public void Sweep(double now, double maxIdleSeconds = 10)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            bool alive = e.Source.TryGetTarget(out var source);
            if (alive && now - e.LastDrawn < maxIdleSeconds) continue;
            Raylib_cs.Raylib.UnloadTexture(e.Gpu);
            if (alive) table.Remove(source!);
            entries.RemoveAt(i);
        }
    }

    private static unsafe GpuTexture Upload(UploadPixels pixels, out bool mipmapped)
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
        return gpu;
    }

    private static unsafe void Reupload(Entry e, EngineTexture texture)
    {
        var pixels = texture.TakeUpload(e.Mipmapped);
        if (pixels.HasMipmaps || e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height || e.Gpu.Id == 0)
        {
            // Every level is replaced: a new texture is as quick as updating each one.
            Raylib_cs.Raylib.UnloadTexture(e.Gpu);
            e.Gpu = Upload(pixels, out e.Mipmapped);
            if (e.Trilinear && e.Mipmapped) Raylib_cs.Raylib.SetTextureFilter(e.Gpu, TextureFilter.Trilinear);
            else e.Trilinear = false;
            return;
        }
        fixed (byte* p = pixels.Data) Raylib_cs.Raylib.UpdateTexture(e.Gpu, p);
    }

    public void Dispose()
    {
        foreach (var e in entries) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
        table.Clear();
    }
}
