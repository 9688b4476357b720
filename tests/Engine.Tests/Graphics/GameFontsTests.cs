/*
 * Checks the two bundled faces for identity, glyph coverage and visible weight. The first test
 * compares names, weights and raw bytes, and the second looks up glyphs. The last draws the same
 * label in both faces with Ink and compares the pixel counts.
 */
using Glimtide.Engine.Graphics;
using SkiaSharp;

namespace Glimtide.Engine.Tests.Graphics;

public class GameFontsTests
{
    [Theory]
    [InlineData(false, (int)SKFontStyleWeight.Normal)]
    [InlineData(true, (int)SKFontStyleWeight.Bold)]
    public void Each_face_is_the_bundled_family_in_its_weight_read_from_the_bundled_bytes(bool bold, int weight)
    {
        var typeface = GameFonts.Typeface(bold);
        Assert.Equal(GameFonts.FamilyName, typeface.FamilyName);
        Assert.Equal(weight, typeface.FontWeight);
        using var stream = typeface.OpenStream();
        var read = new byte[stream.Length];
        // The stream must fill the whole buffer; a short read would leave zeros that the next
        // check would blame on the face.
        Assert.Equal(read.Length, stream.Read(read, read.Length));
        Assert.Equal(GameFonts.Bytes(bold), read);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_character_of_latin_1_and_latin_extended_a_has_a_glyph(bool bold)
    {
        using var font = new SKFont(GameFonts.Typeface(bold));
        // Printable ASCII 0x20-0x7E, then 0xA0-0x17F; the control codes 0x7F-0x9F between them are
        // left out. Glyph 0 means the face has none.
        var wanted = Enumerable.Range(0x20, 0x7F - 0x20).Concat(Enumerable.Range(0xA0, 0x180 - 0xA0))
            .Concat([0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x2665, 0x2713]);
        var missing = wanted.Where(c => font.GetGlyph(c) == 0).Select(c => $"U+{c:X4}").ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_label_in_the_bold_face_covers_more_than_in_the_regular_one()
    {
        int regular = Ink(GameFonts.Typeface(false)), bold = Ink(GameFonts.Typeface(true));
        // Guards the next check: with a blank regular label, any bold ink at all would pass.
        Assert.True(regular > 300, $"the regular label covers {regular} pixels");
        Assert.True(bold > regular * 1.15, $"bold {bold} pixels, regular {regular}");
    }

    private static int Ink(SKTypeface typeface)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(260, 60, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        using (var font = new SKFont(typeface, 40))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
            canvas.DrawText("Glimtide Ąž", 4, 44, SKTextAlign.Left, font, paint);
        // Counts pixels more than half covered, so faint antialiased fringes do not add to the
        // weight.
        return bitmap.Pixels.Count(p => p.Alpha > 128);
    }
}
