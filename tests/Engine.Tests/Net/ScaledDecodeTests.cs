using Glimtide.Engine.Graphics;
using Glimtide.Engine.Net;
using SkiaSharp;

namespace Glimtide.Engine.Tests.Net;

/// <summary>Decoding a picture at the size it is shown, and a texture that gives up its pixels.</summary>
public sealed class ScaledDecodeTests
{
    [Theory]
    [InlineData("jpeg", 480, 720, 135, 195, 135, 195)]
    [InlineData("jpeg", 480, 720, 479, 720, 479, 720)]  // barely smaller: the decoder cannot scale, the filter does
    [InlineData("png", 400, 300, 100, 80, 100, 80)]
    [InlineData("jpeg", 480, 720, 480, 720, 480, 720)]  // the same size: decoded whole
    [InlineData("jpeg", 100, 150, 200, 300, 100, 150)]  // never made larger
    [InlineData("jpeg", 100, 150, 50, 300, 100, 150)]   // nor stretched past a side
    // Shown whole inside the box: scaled to fit in it, its shape kept.
    [InlineData("jpeg", 480, 720, 212, 267, 178, 267, true)]
    [InlineData("jpeg", 480, 720, 100, 400, 100, 150, true)]
    [InlineData("png", 400, 300, 400, 100, 134, 100, true)]
    [InlineData("jpeg", 480, 720, 960, 1440, 480, 720, true)] // a box larger than the picture: decoded whole
    public void A_fit_smaller_than_the_picture_decodes_to_that_size_with_its_picture_intact(string format, int width, int height,
        int fitWidth, int fitHeight, int wantWidth, int wantHeight, bool keepAspect = false)
    {
        var body = format == "png" ? NetFixture.Png(width, height) : NetFixture.Jpeg(width, height);
        Assert.True(ImageDecoder.TryDecode(body, 4096, 4096L * 4096, out var texture, out var error, "p", new ImageFit(fitWidth, fitHeight, keepAspect)), error);

        Assert.Equal((wantWidth, wantHeight), (texture.Width, texture.Height));
        Assert.Equal(format == "jpeg", texture.IsOpaque);
        // Still red on top and blue below, fully opaque, after scaling.
        AssertNear(new Color(1, 0, 0, 1), texture.GetPixel(wantWidth / 2, wantHeight / 8));
        AssertNear(new Color(0, 0, 1, 1), texture.GetPixel(wantWidth / 2, wantHeight * 7 / 8));
    }

    [Fact]
    public void Scaling_keeps_transparency_and_does_not_darken_a_transparent_edge()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(200, 200, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        using (var white = new SKPaint { Color = SKColors.White })
            canvas.DrawRect(0, 0, 100, 200, white);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);

        Assert.True(ImageDecoder.TryDecode(png.ToArray(), 4096, 4096L * 4096, out var small, out var error, "p", new ImageFit(50, 50)), error);
        Assert.Equal(0f, small.GetPixel(45, 25).A);
        AssertNear(new Color(1, 1, 1, 1), small.GetPixel(10, 25));
        // Half covered at the seam: its colour is still white, not grey.
        var seam = small.GetPixel(24, 25);
        if (seam.A > 0.05f) Assert.True(seam.R > 0.9f, $"the seam darkened to {seam}");
    }

    [Fact]
    public void A_texture_gives_up_its_pixels_only_when_it_may_and_can_make_them_again()
    {
        var pixels = Enumerable.Range(0, 2 * 2 * 4).Select(i => (byte)(i * 9)).ToArray();
        int restores = 0;
        var texture = new Texture2D(2, 2, (byte[])pixels.Clone()) { Restore = () => { restores++; return (byte[])pixels.Clone(); } };
        Assert.False(texture.ReleasePixels()); // kept unless told
        texture.KeepPixels = false;
        Assert.False(new Texture2D(2, 2) { KeepPixels = false }.ReleasePixels()); // nothing to make them again from

        Assert.True(texture.ReleasePixels());
        Assert.False(texture.HasPixels);
        Assert.Equal(pixels, texture.ReadPixels());  // for the caller alone
        Assert.False(texture.HasPixels);
        Assert.Equal(pixels, texture.Pixels);        // for an upload: held until released again
        Assert.True(texture.HasPixels);
        Assert.Equal(2, restores);

        var wrong = new Texture2D(2, 2) { KeepPixels = false, Restore = () => new byte[3], Name = "wrong" };
        wrong.ReleasePixels();
        Assert.Contains("do not match", Assert.Throws<InvalidOperationException>(() => wrong.ReadPixels()).Message, StringComparison.Ordinal);
    }

    private static void AssertNear(Color want, Color got)
    {
        const float tolerance = 0.06f;
        Assert.True(Math.Abs(want.R - got.R) < tolerance && Math.Abs(want.G - got.G) < tolerance &&
                    Math.Abs(want.B - got.B) < tolerance && Math.Abs(want.A - got.A) < tolerance, $"{got} is not near {want}");
    }
}
