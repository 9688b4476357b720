using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Graphics;
using Raylib_cs;
using SkiaSharp;

namespace Glimtide.Engine.Raylib;

/// <summary>A raster of one face at one pixel size, and how big its em is.</summary>
internal sealed class RasterFont
{
    public Font Font;
    public int PixelSize;
    public double LastUsed;
    public bool Owned;
    /// <summary>Its atlas lies in an atlas page's spare rows (the texture is the page's, not its own).</summary>
    public bool OnPage;
    /// <summary>The rows it holds there (page pixels), room to spare: made again, it goes back into them if it fits.</summary>
    public (int X, int Y, int Width, int Height) Slot;
    /// <summary>The characters it holds; others are added by rastering it again.</summary>
    public HashSet<int> Covered = new();
}

/// <summary>
/// One face (regular or bold) rastered at sizes from a ladder, each loaded the first time text
/// needs it and dropped when unused for a while, so text is drawn from a raster at most a tenth
/// larger than it shows and stays sharp at every size and window scale. A raster holds the digits
/// and the characters drawn so far in the face, not every character the game might draw: one
/// that is met later has the raster made again with it. Rasters go into an atlas page's spare
/// rows while there is room (so labels share the sprites' texture), else onto textures of their own.
/// </summary>
internal sealed class FontFace : IDisposable
{
    public const int SmallestRaster = 12;
    public const int LargestRaster = 320;
    private const double LadderStep = 1.1;

    private static readonly int[] Ladder = BuildLadder();
    private readonly byte[]? fileData;
    private readonly HashSet<int> allowed;
    // What every raster made from now on holds: spaces, digits and their signs, then each character drawn.
    private readonly SortedSet<int> wanted;
    private readonly Dictionary<int, RasterFont> rasters = new();
    private readonly RasterFont? fallback;

    /// <param name="fileData">TrueType bytes; null uses raylib's built-in font.</param>
    /// <param name="lineFactor">A raster's pixel size (ascent to descent) per pixel of em.</param>
    public FontFace(string name, byte[]? fileData, float lineFactor, bool isRealBold, int[] codepoints)
    {
        Name = name;
        this.fileData = fileData;
        allowed = [.. codepoints];
        // The characters of counters from the start: a score ticking up must not raster again at each new digit.
        wanted = [.. " 0123456789%+-:/.,".Select(c => (int)c).Where(allowed.Contains)];
        LineFactor = lineFactor;
        IsRealBold = isRealBold;
        if (fileData == null)
            fallback = new RasterFont { Font = Raylib_cs.Raylib.GetFontDefault(), PixelSize = 10, Owned = false };
    }

    public string Name { get; }

    public float LineFactor { get; }

    public bool IsRealBold { get; }

    public int LoadedCount => rasters.Count;

    /// <summary>Where rasters may go to share an atlas page; null (or answering null): each its own texture.</summary>
    public Func<GlyphSpace?>? Space { get; set; }

    /// <summary>
    /// Whether <paramref name="text"/> holds a character the face can draw but
    /// <paramref name="raster"/> lacks; if so it is made again, with every character wanted so far.
    /// </summary>
    public bool Widen(ref RasterFont raster, string text, double now)
    {
        if (fallback != null || !raster.Owned) return false;
        bool missing = false;
        foreach (var rune in text.EnumerateRunes())
            if (!raster.Covered.Contains(rune.Value) && allowed.Contains(rune.Value)) missing = true;
        if (!missing) return false;
        Want(text);
        // Labels drawn earlier this frame wait in the batch on the old raster's pixels, which the new
        // one overwrites (or whose texture goes): they are drawn first.
        Rlgl.DrawRenderBatchActive();
        var wider = Load(raster.PixelSize, raster.OnPage ? raster.Slot : null);
        // Unloaded only once something replaces it: a failed load keeps the old raster.
        if (!wider.Owned) return false;
        Unload(raster);
        wider.LastUsed = now;
        rasters[raster.PixelSize] = wider;
        raster = wider;
        return true;
    }

    /// <summary>For the memory report: the atlases' texel bytes (grey and alpha) and the glyph images raylib keeps on the CPU.</summary>
    public unsafe (long AtlasBytes, long GlyphBytes) Bytes()
    {
        long atlas = 0, glyphs = 0;
        foreach (var r in rasters.Values)
        {
            if (!r.Owned) continue;
            // One on a page draws from the page's texture, counted with the page: only a texture of its own is its atlas.
            if (!r.OnPage) atlas += (long)r.Font.Texture.Width * r.Font.Texture.Height * 2;
            for (int i = 0; i < r.Font.GlyphCount; i++) glyphs += (long)r.Font.Glyphs[i].Image.Width * r.Font.Glyphs[i].Image.Height;
        }
        return (atlas, glyphs);
    }

    /// <summary>The raster to draw text whose line (ascent to descent) is <paramref name="pixelSize"/> pixels tall.</summary>
    /// <paramref name="text"/>: what it is wanted for, so a raster made now holds its characters already.
    public RasterFont Get(float pixelSize, double now, string? text = null)
    {
        if (fallback != null) return fallback;
        int size = PickRaster(pixelSize);
        if (!rasters.TryGetValue(size, out var raster))
        {
            if (text != null) Want(text);
            raster = Load(size);
            rasters[size] = raster;
        }
        raster.LastUsed = now;
        return raster;
    }

    /// <summary>The smallest ladder size at least as large as the text shows (the largest one past the top).</summary>
    internal static int PickRaster(float pixelSize)
    {
        foreach (int s in Ladder)
            if (s >= pixelSize) return s;
        return Ladder[^1];
    }

    private static int[] BuildLadder()
    {
        var list = new List<int>();
        for (double s = SmallestRaster; ; s *= LadderStep)
        {
            int v = (int)Math.Round(s);
            if (v >= LargestRaster) break;
            if (list.Count == 0 || list[^1] != v) list.Add(v);
        }
        list.Add(LargestRaster);
        return list.ToArray();
    }

    /// <summary>
    /// Blank texels round each glyph in the atlas: room for the outline the text shader draws
    /// from the glyph's own coverage, without reaching into the neighbouring glyph.
    /// </summary>
    public static int PaddingFor(int size) => (int)MathF.Ceiling(size * 0.06f) + 2;

    private void Want(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (allowed.Contains(rune.Value)) wanted.Add(rune.Value);
    }

    private unsafe RasterFont Load(int size, (int X, int Y, int Width, int Height)? reuse = null)
    {
        var slot = default((int, int, int, int));
        int padding = PaddingFor(size);
        var codepoints = wanted.ToArray();
        Font font = default;
        bool onPage = false;
        fixed (byte* data = fileData)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, fileData!.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs != null)
            {
                var atlas = PackAtlas(glyphs, codepoints.Length, size, padding, out var recs);
                // The glyphs' own images are in the atlas now: raylib would keep them beside it.
                for (int i = 0; i < codepoints.Length; i++)
                {
                    Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = default;
                }
                font = new Font
                {
                    BaseSize = size,
                    GlyphCount = codepoints.Length,
                    GlyphPadding = padding,
                    Glyphs = glyphs,
                    Recs = recs,
                };
                onPage = Space?.Invoke() is { } space && TryLay(space, atlas, ref font, reuse, out slot);
                if (!onPage) font.Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
                Raylib_cs.Raylib.UnloadImage(atlas);
                if (font.Texture.Id == 0)
                {
                    Raylib_cs.Raylib.UnloadFont(font);
                    font = default;
                }
            }
        }
        if (font.Texture.Id == 0)
            // A failed load falls back on the built-in font, which must not be unloaded.
            return new RasterFont { Font = Raylib_cs.Raylib.GetFontDefault(), PixelSize = 10, Owned = false };
        if (!onPage)
        {
            Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            // Outline taps past the atlas's edge read blank, not the other side.
            Raylib_cs.Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        }
        return new RasterFont { Font = font, PixelSize = size, Owned = true, OnPage = onPage, Slot = slot, Covered = [.. codepoints] };
    }

    /// <summary>
    /// The glyphs in rows, each with <paramref name="padding"/> blank texels round it, in a grey-alpha
    /// image (white, coverage for alpha) as raylib's own packing makes, but sized from the rows it
    /// takes: raylib's guesses its size from the glyphs' area and drops the last glyphs of a small
    /// set when they do not fit.
    /// </summary>
    internal static unsafe Raylib_cs.Image PackAtlas(GlyphInfo* glyphs, int count, int size, int padding, out Rectangle* recs)
    {
        int rowHeight = size + 2 * padding;
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            area += (long)(glyphs[i].Image.Width + 2 * padding) * rowHeight;
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * padding);
        }
        int width = 64;
        while ((long)width * width < area || width < widest) width *= 2;
        recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(Rectangle)));
        int x = padding, y = padding;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width;
            if (x + w + padding > width)
                (x, y) = (padding, y + rowHeight);
            recs[i] = new Rectangle(x, y, w, glyphs[i].Image.Height);
            x += w + 2 * padding;
        }
        int height = y - padding + rowHeight;
        var data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(width * height * 2));
        for (int i = 0; i < width * height; i++)
        {
            data[i * 2] = 255;
            data[i * 2 + 1] = 0;
        }
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            var source = (byte*)image.Data;
            int gx = (int)recs[i].X, gy = (int)recs[i].Y;
            for (int row = 0; row < image.Height; row++)
                for (int col = 0; col < image.Width; col++)
                    data[((gy + row) * width + gx + col) * 2 + 1] = source[row * image.Width + col];
        }
        return new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Rows a raster's slot is rounded up to, so one made again with a few more characters fits where it was.</summary>
    private const int SlotRows = 32;

    /// <summary>
    /// Copies the atlas's used rows into the page's spare rows as white with the glyphs' coverage
    /// for alpha, and points the glyph rectangles there: into <paramref name="reuse"/> (the slot of
    /// the raster this one replaces) when it fits, else a new slot. False when there is no room.
    /// </summary>
    private static unsafe bool TryLay(GlyphSpace space, Raylib_cs.Image atlas, ref Font font, (int X, int Y, int Width, int Height)? reuse,
        out (int X, int Y, int Width, int Height) slot)
    {
        slot = default;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return false;
        int used = 0;
        for (int i = 0; i < font.GlyphCount; i++)
            used = Math.Max(used, (int)MathF.Ceiling(font.Recs[i].Y + font.Recs[i].Height) + font.GlyphPadding);
        int width = atlas.Width, height = Math.Min(atlas.Height, used);
        if (height <= 0) return false;
        if (reuse is { } r && width <= r.Width && height <= r.Height) slot = r;
        else
        {
            int rows = (height + SlotRows - 1) / SlotRows * SlotRows;
            if (!space.TryPlace(width, rows, out int x, out int y)) return false;
            slot = (x, y, width, rows);
        }
        // The whole slot is written: what an earlier raster left there goes.
        var rgba = new byte[slot.Width * slot.Height * 4];
        var source = (byte*)atlas.Data;
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                int from = (row * atlas.Width + col) * 2, to = (row * slot.Width + col) * 4;
                rgba[to] = rgba[to + 1] = rgba[to + 2] = source[from];
                rgba[to + 3] = source[from + 1];
            }
        }
        fixed (byte* p = rgba)
            Raylib_cs.Raylib.UpdateTextureRec(space.Page, new Rectangle(slot.X, slot.Y, slot.Width, slot.Height), p);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            font.Recs[i].X += slot.X;
            font.Recs[i].Y += slot.Y;
        }
        font.Texture = space.Page;
        return true;
    }

    private static unsafe void Unload(RasterFont r)
    {
        if (!r.Owned) return;
        if (!r.OnPage)
        {
            Raylib_cs.Raylib.UnloadFont(r.Font);
            return;
        }
        // The texture is the page's: only the glyph tables are this raster's.
        Raylib_cs.Raylib.UnloadFontData(r.Font.Glyphs, r.Font.GlyphCount);
        Raylib_cs.Raylib.MemFree(r.Font.Recs);
    }

    /// <summary>Unloads rasters unused for <paramref name="maxIdleSeconds"/>.</summary>
    public void Sweep(double now, double maxIdleSeconds)
    {
        List<int>? stale = null;
        // One on a page stays: its rows would not be given back.
        foreach (var (size, r) in rasters)
            if (now - r.LastUsed > maxIdleSeconds && !r.OnPage) (stale ??= new()).Add(size);
        if (stale == null) return;
        foreach (int size in stale)
        {
            Unload(rasters[size]);
            rasters.Remove(size);
        }
    }

    public void Dispose()
    {
        foreach (var r in rasters.Values) Unload(r);
        rasters.Clear();
    }
}

/// <summary>The game's text faces, regular and bold, rastered from the fonts bundled with the game.</summary>
internal sealed class FontLibrary : IDisposable
{
    public FontLibrary(ILog log)
    {
        var codepoints = Codepoints();
        var regular = TryFace(bold: false, codepoints, log);
        if (regular == null) log.Warning("the bundled font did not load: using the built-in font");
        Regular = regular ?? new FontFace("built-in", null, 1f, false, codepoints);
        Bold = TryFace(bold: true, codepoints, log);
    }

    public FontFace Regular { get; }

    /// <summary>A real bold face, or null: bold text is then drawn twice, a pixel apart.</summary>
    public FontFace? Bold { get; }

    /// <summary>Where both faces' rasters may go to share an atlas page.</summary>
    public Func<GlyphSpace?>? Space
    {
        set
        {
            Regular.Space = value;
            if (Bold != null) Bold.Space = value;
        }
    }

    /// <summary>Rasters loaded, their atlases' bytes and the glyph images' bytes, both faces.</summary>
    public (int Rasters, long AtlasBytes, long GlyphBytes) Bytes()
    {
        var (atlas, glyphs) = Regular.Bytes();
        var (boldAtlas, boldGlyphs) = Bold?.Bytes() ?? (0, 0);
        return (Regular.LoadedCount + (Bold?.LoadedCount ?? 0), atlas + boldAtlas, glyphs + boldGlyphs);
    }

    public void Sweep(double now, double maxIdleSeconds = 30)
    {
        Regular.Sweep(now, maxIdleSeconds);
        Bold?.Sweep(now, maxIdleSeconds);
    }

    private static FontFace? TryFace(bool bold, int[] codepoints, ILog log)
    {
        try
        {
            var typeface = GameFonts.Typeface(bold);
            return new FontFace(typeface.FamilyName + (bold ? " Bold" : ""), GameFonts.Bytes(bold), LineFactor(typeface), bold, codepoints);
        }
        catch (Exception e)
        {
            log.Warning($"could not load the {(bold ? "bold" : "regular")} font: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// raylib sizes a raster by its ascent-to-descent height from the 'hhea' table; text sizes
    /// are em sizes. This is the ratio between the two.
    /// </summary>
    private static float LineFactor(SKTypeface typeface)
    {
        const uint hhea = 0x68686561;
        if (typeface.TryGetTableData(hhea, out var table) && table.Length >= 8 && typeface.UnitsPerEm > 0)
        {
            int ascent = (short)(table[4] << 8 | table[5]);
            int descent = (short)(table[6] << 8 | table[7]);
            float f = (ascent - descent) / (float)typeface.UnitsPerEm;
            if (f > 0.8f && f < 2f) return f;
        }
        return 1.16f;
    }

    /// <summary>Latin-1 plus the punctuation and symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c); // dashes, quotes, bullet, ellipsis
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2716]);
        return list.ToArray();
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold?.Dispose();
    }
}
