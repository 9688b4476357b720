using System.Runtime.CompilerServices;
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
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> table = new();
    private readonly List<Entry> entries = new();

    public int Count => entries.Count;

    /// <summary>
    /// The GPU texture for <paramref name="texture"/>. <paramref name="minified"/>: it is being
    /// drawn at well under its size, so it gets mipmaps (once) to stay smooth.
    /// </summary>
    public GpuTexture Get(EngineTexture texture, double now, bool minified)
    {
        if (!table.TryGetValue(texture, out var e))
        {
            e = new Entry { Source = new WeakReference<EngineTexture>(texture), Version = texture.Version };
            e.Gpu = Upload(texture);
            table.Add(texture, e);
            entries.Add(e);
        }
        else if (e.Version != texture.Version)
        {
            e.Version = texture.Version;
            Reupload(e, texture);
        }
        e.LastDrawn = now;
        if (minified && !e.Mipmapped && e.Gpu.Id != 0)
        {
            e.Mipmapped = true;
            Raylib_cs.Raylib.GenTextureMipmaps(ref e.Gpu);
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

    private static unsafe GpuTexture Upload(EngineTexture texture)
    {
        var pixels = PixelPrep.BleedIntoTransparent(texture.Pixels, texture.Width, texture.Height) ?? texture.Pixels;
        GpuTexture gpu;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Repeat would blend the opposite edge into a sprite's border.
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private static unsafe void Reupload(Entry e, EngineTexture texture)
    {
        if (e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height || e.Gpu.Id == 0)
        {
            Raylib_cs.Raylib.UnloadTexture(e.Gpu);
            e.Gpu = Upload(texture);
            e.Mipmapped = false;
            return;
        }
        var pixels = PixelPrep.BleedIntoTransparent(texture.Pixels, texture.Width, texture.Height) ?? texture.Pixels;
        fixed (byte* p = pixels) Raylib_cs.Raylib.UpdateTexture(e.Gpu, p);
        if (e.Mipmapped) Raylib_cs.Raylib.GenTextureMipmaps(ref e.Gpu);
    }

    public void Dispose()
    {
        foreach (var e in entries) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
        table.Clear();
    }
}

/// <summary>Pixel work done before an upload.</summary>
internal static class PixelPrep
{
    /// <summary>
    /// Filtering mixes a fully transparent texel's colour into its visible neighbours; left black,
    /// it draws a dark fringe round every sprite. This copies the pixels with each transparent
    /// texel near a visible one given its neighbours' average colour (alpha stays 0), ring by ring.
    /// Null when no texel is fully transparent (nothing to do).
    /// </summary>
    public static byte[]? BleedIntoTransparent(byte[] rgba, int width, int height, int rings = 3)
    {
        int n = width * height;
        bool any = false;
        for (int i = 0; i < n; i++)
            if (rgba[i * 4 + 3] == 0) { any = true; break; }
        if (!any) return null;

        var result = (byte[])rgba.Clone();
        var known = new bool[n];
        for (int i = 0; i < n; i++) known[i] = rgba[i * 4 + 3] != 0;
        var filled = new List<int>();
        for (int ring = 0; ring < rings; ring++)
        {
            filled.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, count = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= height) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if (xx < 0 || xx >= width || (dx == 0 && dy == 0)) continue;
                            int j = yy * width + xx;
                            if (!known[j]) continue;
                            r += result[j * 4];
                            g += result[j * 4 + 1];
                            b += result[j * 4 + 2];
                            count++;
                        }
                    }
                    if (count == 0) continue;
                    result[i * 4] = (byte)(r / count);
                    result[i * 4 + 1] = (byte)(g / count);
                    result[i * 4 + 2] = (byte)(b / count);
                    filled.Add(i);
                }
            }
            if (filled.Count == 0) break;
            foreach (int i in filled) known[i] = true;
        }
        return result;
    }
}
