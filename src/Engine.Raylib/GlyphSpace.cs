using Glimtide.Engine.Graphics;
using GpuTexture = Raylib_cs.Texture2D;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// The spare rows of an atlas page, on the GPU, filled shelf by shelf with font rasters: text
/// then draws from the page its sprites are on, with no change of texture between them. Only the
/// full-size level is written, so what lies here is sampled at level 0 (the text shader does).
/// Space is not given back: a raster laid here stays for the run.
/// </summary>
internal sealed class GlyphSpace(GpuTexture page, Rect spare)
{
    // Rasters start on whole multiples of this, clear of the page's sprites by their own padding.
    private const int Gap = 2;

    private int x, shelfY, shelfHeight;

    public GpuTexture Page => page;

    /// <summary>Where a w x h picture goes (page pixels from the top-left); false when the space is full.</summary>
    public bool TryPlace(int width, int height, out int px, out int py)
    {
        int left = (int)spare.X, top = (int)spare.Y, right = (int)(spare.X + spare.Width), bottom = (int)(spare.Y + spare.Height);
        if (x + width > right - left)
            (x, shelfY, shelfHeight) = (0, shelfY + shelfHeight, 0);
        if (width > right - left || top + shelfY + height > bottom)
        {
            (px, py) = (0, 0);
            return false;
        }
        (px, py) = (left + x, top + shelfY);
        x += width + Gap;
        shelfHeight = Math.Max(shelfHeight, height + Gap);
        return true;
    }
}
