/*
 * Checks how text is broken into lines and which font raster size is picked for a wanted pixel
 * size. Line breaking gets its measuring function as an argument, so a fake one with fixed widths
 * makes the results exact without a font.
 */
namespace Glimtide.Engine.Raylib.Tests;

public class TextTests
{
    // Every character is 10 units wide, spaces included.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At width 75, "aaa bbb" measures 70 and fits, while adding " ccc" makes 110 and wraps. In "ab
    /// abcdefgh" the long word starts on a line of its own before it is broken, though "ab a" would
    /// fit in 45.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", true, 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", false, 75f, new[] { "aaa bbb ccc" })]          // no wrap: one long line
    [InlineData("aaa\nbbb ccc", false, 500f, new[] { "aaa", "bbb ccc" })]     // explicit breaks always split
    [InlineData("aaa\r\n\nbbb", true, 500f, new[] { "aaa", "", "bbb" })]      // empty lines survive
    [InlineData("abcdefghij", true, 35f, new[] { "abc", "def", "ghi", "j" })] // a word wider than the line is broken
    [InlineData("ab abcdefgh", true, 45f, new[] { "ab", "abcd", "efgh" })]
    [InlineData("", true, 50f, new[] { "" })]
    public void Lines_wrap_by_words_within_the_width(string text, bool wrap, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Lines(text, wrap, width, Measure));
    }

    /// <summary>
    /// Sizes between two steps go up to the next one, and sizes outside the ladder are held to its
    /// ends, 12 and 320.
    /// </summary>
    [Theory]
    [InlineData(1f, 12)]
    [InlineData(12f, 12)]
    [InlineData(12.5f, 13)]
    [InlineData(1000f, 320)]
    public void Raster_sizes_come_from_the_ladder(float pixels, int expected)
    {
        Assert.Equal(expected, FontFace.PickRaster(pixels));
    }

    [Fact]
    public void A_raster_is_never_smaller_nor_much_larger_than_the_text_it_draws()
    {
        // A step of 0.7 lands between the whole sizes too, where rounding the wrong way would
        // show.
        for (float px = FontFace.SmallestRaster; px <= FontFace.LargestRaster; px += 0.7f)
        {
            int raster = FontFace.PickRaster(px);
            // At 20 pixels, for example, the raster may be 20 to 23. The extra 1 leaves room for
            // whole-number steps at small sizes.
            Assert.InRange(raster, px, px * 1.1f + 1);
        }
    }
}
