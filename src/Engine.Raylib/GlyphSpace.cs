using Glimtide.Engine.Graphics;
using GpuTexture = Raylib_cs.Texture2D;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// The spare rows of an atlas page, on the GPU, filled shelf by shelf with font rasters: text
/// then draws from the page its sprites are on, with no change of texture between them. Space is
/// not given back: a raster laid here stays for the run.
/// </summary>
internal sealed class GlyphSpace(GpuTexture page, Rect spare)
{
    // Between rasters; each keeps its glyphs clear of its edges by its own padding too.
    private const int Gap = 2;

    private readonly List<(int Y, int Height, int Used)> shelves = new();
    private int top;

    public GpuTexture Page => page;

    /// <summary>
    /// Where a w x h picture goes (page pixels from the top-left): the first shelf tall enough with
    /// room left, else a new shelf below; false when the space is full.
    /// </summary>
    public bool TryPlace(int width, int height, out int px, out int py)
    {
        int left = (int)spare.X, room = (int)spare.Width;
        for (int i = 0; i < shelves.Count; i++)
        {
            var (y, h, used) = shelves[i];
            if (height > h || used + width > room) continue;
            shelves[i] = (y, h, used + width + Gap);
            (px, py) = (left + used, y);
            return true;
        }
        if (width > room || top + height > spare.Height)
        {
            (px, py) = (0, 0);
            return false;
        }
        shelves.Add(((int)spare.Y + top, height, width + Gap));
        (px, py) = (left, (int)spare.Y + top);
        top += height + Gap;
        return true;
    }
}
