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
}

/// <summary>
/// One face (regular or bold) rastered at sizes from a ladder, each loaded the first time text
/// needs it and dropped when unused for a while, so text is drawn from a raster at most a tenth
/// larger than it shows and stays sharp at every size and window scale.
/// </summary>
internal sealed class FontFace : IDisposable
{
    public const int SmallestRaster = 12;
    public const int LargestRaster = 320;
    private const double LadderStep = 1.1;

    private static readonly int[] Ladder = BuildLadder();
    private readonly byte[]? fileData;
    private readonly int[] codepoints;
    private readonly Dictionary<int, RasterFont> rasters = new();
    private readonly RasterFont? fallback;

    /// <param name="fileData">TrueType bytes; null uses raylib's built-in font.</param>
    /// <param name="lineFactor">A raster's pixel size (ascent to descent) per pixel of em.</param>
    public FontFace(string name, byte[]? fileData, float lineFactor, bool isRealBold, int[] codepoints)
    {
        Name = name;
        this.fileData = fileData;
        this.codepoints = codepoints;
        LineFactor = lineFactor;
        IsRealBold = isRealBold;
        if (fileData == null)
            fallback = new RasterFont { Font = Raylib_cs.Raylib.GetFontDefault(), PixelSize = 10, Owned = false };
    }

    public string Name { get; }

    public float LineFactor { get; }

    public bool IsRealBold { get; }

    public int LoadedCount => rasters.Count;

    /// <summary>For the memory report: the atlases' texel bytes (grey and alpha) and the glyph images raylib keeps on the CPU.</summary>
    public unsafe (long AtlasBytes, long GlyphBytes) Bytes()
    {
        long atlas = 0, glyphs = 0;
        foreach (var r in rasters.Values)
        {
            if (!r.Owned) continue;
            atlas += (long)r.Font.Texture.Width * r.Font.Texture.Height * 2;
            for (int i = 0; i < r.Font.GlyphCount; i++) glyphs += (long)r.Font.Glyphs[i].Image.Width * r.Font.Glyphs[i].Image.Height;
        }
        return (atlas, glyphs);
    }

    /// <summary>The raster to draw text whose line (ascent to descent) is <paramref name="pixelSize"/> pixels tall.</summary>
    public RasterFont Get(float pixelSize, double now)
    {
        if (fallback != null) return fallback;
        int size = PickRaster(pixelSize);
        if (!rasters.TryGetValue(size, out var raster))
        {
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

    private unsafe RasterFont Load(int size)
    {
        int padding = PaddingFor(size);
        Font font = default;
        fixed (byte* data = fileData)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, fileData!.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs != null)
            {
                Rectangle* recs = null;
                var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
                font = new Font
                {
                    BaseSize = size,
                    GlyphCount = codepoints.Length,
                    GlyphPadding = padding,
                    Glyphs = glyphs,
                    Recs = recs,
                    Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas),
                };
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
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Outline taps past the atlas's edge read blank, not the other side.
        Raylib_cs.Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return new RasterFont { Font = font, PixelSize = size, Owned = true };
    }

    /// <summary>Unloads rasters unused for <paramref name="maxIdleSeconds"/>.</summary>
    public void Sweep(double now, double maxIdleSeconds)
    {
        List<int>? stale = null;
        foreach (var (size, r) in rasters)
            if (now - r.LastUsed > maxIdleSeconds) (stale ??= new()).Add(size);
        if (stale == null) return;
        foreach (int size in stale)
        {
            if (rasters[size].Owned) Raylib_cs.Raylib.UnloadFont(rasters[size].Font);
            rasters.Remove(size);
        }
    }

    public void Dispose()
    {
        foreach (var r in rasters.Values)
            if (r.Owned) Raylib_cs.Raylib.UnloadFont(r.Font);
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
