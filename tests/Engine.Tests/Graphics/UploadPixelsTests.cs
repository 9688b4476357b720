/*
 * Checks how texture pixels become the bytes handed to an upload: level 0 first, then, if mipmaps
 * are asked for, each halved level packed straight after it. The first class calls UploadPixels
 * directly and compares level counts, byte totals and slices of the packed data with sums worked
 * out by hand. The second goes through Texture2D, where PrepareUpload makes the bytes ahead of
 * time and TakeUpload hands them over. What was prepared is used only while it matches the
 * texture's version and has the mipmaps asked for.
 */
using Glimtide.Engine.Graphics;
using Xunit;

namespace Glimtide.Engine.Tests.Graphics;

public class UploadPixelsTests
{
    /// <summary>
    /// Four bytes a texel, summed over the levels: 2x2 gives (4 + 1) * 4 = 20. For 1080x1920 the
    /// longer side sets the count: 1920, 960, 480, 240, 120, 60, 30, 15, 7, 3, 1 is eleven levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]        // 5x3, 2x1, 1x1: sizes round down
    [InlineData(1, 4, 3, (4 + 2 + 1) * 4)]         // a side of one stays one
    [InlineData(1080, 1920, 11, 11_058_620)]
    public void A_chain_runs_down_to_one_texel(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, UploadPixels.LevelCount(w, h));
        Assert.Equal(bytes, UploadPixels.ChainBytes(w, h));
        var made = UploadPixels.Make(new byte[w * h * 4], w, h, version: 0, mipmaps: true);
        Assert.Equal(levels, made.Levels);
        Assert.Equal(bytes, made.Data.Length);
    }

    [Fact]
    public void Each_smaller_level_samples_the_one_above_at_its_texels_centres()
    {
        // 3x2 to 1x1: the middle column's centre is the texel's, the rows are halfway.
        byte[] rgba =
        [
            10, 20, 30, 255,   11, 21, 31, 255,   200, 200, 200, 255,
            12, 22, 32, 255,   14, 24, 34, 254,   200, 200, 200, 255,
        ];
        var made = UploadPixels.Make(rgba, 3, 2, version: 0, mipmaps: true);
        Assert.Equal(2, made.Levels);
        Assert.Equal(rgba, made.Data[..24]);
        Assert.Equal([13, 23, 33, 255], made.Data[24..28]); // (11+14)/2, (21+24)/2, (31+34)/2, (255+254)/2, rounded
        // An even side is the mean of its pairs: 4x1 to 2x1.
        var even = UploadPixels.Make([0, 0, 0, 255, 9, 9, 9, 255, 100, 0, 0, 255, 0, 0, 100, 255], 4, 1, version: 0, mipmaps: true);
        // Level 1 starts after 4 * 4 = 16 bytes. The mean of 0 and 9 is 4.5, which rounds up to 5.
        Assert.Equal([5, 5, 5, 255, 50, 0, 50, 255], even.Data[16..24]);
    }

    [Fact]
    public void A_column_one_texel_wide_halves_down_its_length()
    {
        byte[] rgba = [0, 0, 0, 255, 100, 100, 100, 255, 50, 50, 50, 255, 51, 51, 51, 255];
        var made = UploadPixels.Make(rgba, 1, 4, version: 0, mipmaps: true);
        // Level 1 holds two texels: the mean of 0 and 100 is 50, and that of 50 and 51 is 50.5,
        // rounded to 51. Level 2 at byte 24 is made from those two rounded values, not from level
        // 0.
        Assert.Equal([50, 50, 50, 255], made.Data[16..20]);
        Assert.Equal([51, 51, 51, 255], made.Data[20..24]);
        Assert.Equal([51, 51, 51, 255], made.Data[24..28]);
    }

    [Fact]
    public void The_levels_are_halved_from_the_bled_pixels_and_the_source_is_left_alone()
    {
        // red opaque | clear: the clear texel takes red, so the 1x1 level is red at half alpha.
        byte[] rgba = [255, 0, 0, 255, 0, 0, 0, 0];
        var made = UploadPixels.Make(rgba, 2, 1, version: 0, mipmaps: true);
        Assert.Equal([255, 0, 0, 255, 255, 0, 0, 0], made.Data[..8]);
        // Alpha is (255 + 0) / 2 = 127.5, rounded to 128. Red stays 255 only because the clear
        // texel had already taken it; halving the source would give 128.
        Assert.Equal([255, 0, 0, 128], made.Data[8..12]);
        Assert.Equal(0, rgba[4]);
        var plain = UploadPixels.Make(rgba, 2, 1, version: 0, mipmaps: false);
        Assert.Equal(1, plain.Levels);
        Assert.Equal([255, 0, 0, 255, 255, 0, 0, 0], plain.Data);
    }
}

public class TextureUploadTests
{
    private static Texture2D Red2x2()
    {
        var t = new Texture2D(2, 2);
        for (int i = 0; i < 4; i++) { t.Pixels[i * 4] = 255; t.Pixels[i * 4 + 3] = 255; }
        return t;
    }

    [Fact]
    public void Prepared_pixels_are_handed_over_once_and_not_made_again_after()
    {
        var t = Red2x2();
        t.PrepareUpload();
        Assert.True(t.IsUploadPrepared);
        var first = t.TakeUpload(mipmaps: false);
        Assert.True(first.HasMipmaps); // prepared with them, so they come along
        Assert.False(t.IsUploadPrepared);
        // Already uploaded: a later preparation (a worker running late) keeps nothing.
        t.PrepareUpload();
        Assert.False(t.IsUploadPrepared);
        // With nothing prepared, TakeUpload makes fresh pixels, so this is another object.
        Assert.NotSame(first, t.TakeUpload(mipmaps: true));
    }

    [Fact]
    public void Pixels_prepared_for_an_older_version_are_not_uploaded()
    {
        var t = Red2x2();
        t.PrepareUpload();
        t.Pixels[1] = 77;
        // Writing into Pixels alone goes unnoticed here; this call is what moves the version on
        // and makes the prepared bytes stale.
        t.MarkChanged();
        Assert.False(t.IsUploadPrepared);
        var taken = t.TakeUpload(mipmaps: false);
        Assert.Equal(t.Version, taken.Version);
        Assert.Equal(77, taken.Data[1]);
        Assert.Equal(1, taken.Levels);
    }

    [Fact]
    public void Asking_for_mipmaps_that_were_not_prepared_makes_them()
    {
        var t = Red2x2();
        t.PrepareUpload(mipmaps: false);
        var taken = t.TakeUpload(mipmaps: true);
        Assert.Equal(2, taken.Levels);
        // Level 1 of a 2x2 texture starts at byte 2 * 2 * 4 = 16.
        Assert.Equal([255, 0, 0, 255], taken.Data[16..20]);
    }
}
