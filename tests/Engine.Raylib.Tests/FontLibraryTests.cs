/*
 * Checks the fonts used for window text, first as loaded faces and then as packed glyph atlases.
 * The library test loads the regular and bold faces and expects an empty log. The packing test
 * works on raylib's native memory: it rasters a set of characters, packs them with
 * FontFace.PackAtlas, and compares each atlas place with the glyph's own bitmap.
 */
using Glimtide.Engine.Diagnostics;

namespace Glimtide.Engine.Raylib.Tests;

public class FontLibraryTests
{
    [Fact]
    public void The_windows_text_is_rastered_from_the_bundled_regular_and_bold_faces()
    {
        var log = new MemoryLog();
        using var fonts = new FontLibrary(log);
        Assert.Equal("DejaVu Sans", fonts.Regular.Name);
        Assert.NotNull(fonts.Bold);
        Assert.Equal("DejaVu Sans Bold", fonts.Bold!.Name);
        Assert.True(fonts.Bold.IsRealBold);
        // The face's ascent to descent per em, not the built-in font's 1.
        Assert.InRange(fonts.Regular.LineFactor, 1.1f, 1.25f);
        // Both faces must load without a single log entry, so a warning fails the test as well.
        Assert.Empty(log.Entries);
    }
}

public class GlyphPackingTests
{
    [Theory]
    [InlineData(" 0123456789%+-:/.,ARCDabceilmstuv", 26)] // a small set: raylib's own packing lost its last glyphs
    [InlineData(" 0123456789", 15)]
    [InlineData("WMQ@&", 120)]
    public unsafe void Every_glyph_of_a_set_gets_its_own_place_with_its_ink_and_padding_clear_round_it(string characters, int size)
    {
        var codepoints = characters.Select(c => (int)c).ToArray();
        var file = Glimtide.Engine.Graphics.GameFonts.Bytes(bold: true);
        int padding = FontFace.PaddingFor(size);
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, Raylib_cs.FontType.Default);
            Assert.True(glyphs != null);
            var atlas = FontFace.PackAtlas(glyphs, codepoints.Length, size, padding, out var recs);
            try
            {
                var texels = (byte*)atlas.Data;
                // A texel takes two bytes and the second is its alpha. In an atlas 64 wide, texel
                // (3, 2) has its alpha at (2 * 64 + 3) * 2 + 1 = 263.
                byte Alpha(int x, int y) => texels[(y * atlas.Width + x) * 2 + 1];
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var r = recs[i];
                    var image = glyphs[i].Image;
                    Assert.Equal((image.Width, image.Height), ((int)r.Width, (int)r.Height));
                    // This check must come before the pixel reads below: they go through a raw
                    // pointer with no bounds check and reach out as far as the padding.
                    Assert.True(r.X >= padding && r.Y >= padding && r.X + r.Width + padding <= atlas.Width && r.Y + r.Height + padding <= atlas.Height,
                        $"'{characters[i]}' at {r.X},{r.Y} {r.Width} x {r.Height} runs past the {atlas.Width} x {atlas.Height} atlas");
                    // The sums compare the glyph's one-byte coverage with the alpha found at its
                    // place. Lost ink lowers the atlas sum, and a neighbour's ink in the rectangle
                    // raises it.
                    long ink = 0, own = 0;
                    for (int y = 0; y < image.Height; y++)
                    for (int x = 0; x < image.Width; x++)
                    {
                        ink += Alpha((int)r.X + x, (int)r.Y + y);
                        own += ((byte*)image.Data)[y * image.Width + x];
                    }
                    Assert.Equal(own, ink);
                    // The padding round it is clear: an outline reaching out reads no neighbour.
                    for (int x = (int)r.X - padding; x < r.X + r.Width + padding; x++)
                    {
                        // The scan covers the outermost padding rows, corners included. With
                        // padding 4 and a glyph 20 high at y 10, these are rows 6 and 33.
                        Assert.Equal(0, Alpha(x, (int)r.Y - padding));
                        Assert.Equal(0, Alpha(x, (int)(r.Y + r.Height + padding - 1)));
                    }
                }
            }
            finally
            {
                // A failed assertion throws, so the native memory is freed in the finally block.
                // The garbage collector does not reclaim it.
                Raylib_cs.Raylib.UnloadImage(atlas);
                Raylib_cs.Raylib.MemFree(recs);
                Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }
}
