/*
 * Checks how a fixed 1080 by 1920 canvas is fitted into a window of another shape, and how points
 * move between the two. Each test builds its own `Letterbox` with `Fit` and asks it for a scale, a
 * content rectangle or a mapping, so the tests share nothing but the canvas size. Window y grows
 * downwards while canvas and world y grow upwards, and the expected corners depend on that flip.
 */
using System.Numerics;

namespace Glimtide.Engine.Raylib.Tests;

public class LetterboxTests
{
    private static readonly Vector2 Canvas = new(1080, 1920);

    /// <summary>
    /// The smaller of the two ratios sets the scale. For 900 by 700 they are 0.8333 and 0.3646, so
    /// the picture is 393.75 wide, and half of the spare 506.25 rounds down to 253.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]        // the default window: exactly half
    [InlineData(1080, 1920, 1f, 0f, 0f)]        // exactly the canvas
    [InlineData(900, 700, 0.3645833f, 253f, 0f)] // landscape: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]     // taller than portrait: bars above and below
    [InlineData(1281, 1920, 1f, 100f, 0f)]      // odd spare width: offset rounds down to a whole pixel
    public void Fit_scales_uniformly_and_centres(int w, int h, float scale, float ox, float oy)
    {
        var lb = Letterbox.Fit(w, h, Canvas);
        Assert.Equal(scale, lb.Scale, 5);
        Assert.Equal(ox, lb.OffsetX);
        Assert.Equal(oy, lb.OffsetY);
        var (_, _, cw, ch) = lb.ContentRect;
        Assert.True(cw <= w + 0.01f && ch <= h + 0.01f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 700)]
    [InlineData(540, 1200)]
    public void Window_corners_of_the_canvas_map_to_screen_corners_and_back(int w, int h)
    {
        var lb = Letterbox.Fit(w, h, Canvas);
        var (x, y, cw, ch) = lb.ContentRect;
        AssertClose(new Vector2(0, 1920), lb.WindowToScreen(new Vector2(x, y)));          // top-left: y up
        AssertClose(new Vector2(1080, 0), lb.WindowToScreen(new Vector2(x + cw, y + ch))); // bottom-right
        AssertClose(new Vector2(540, 960), lb.WindowToScreen(new Vector2(x + cw / 2, y + ch / 2)));

        // There and back must give the same point, here one away from the corners and the centre.
        var p = new Vector2(w * 0.3f, h * 0.8f);
        AssertClose(p, lb.ScreenToWindow(lb.WindowToScreen(p)));
    }

    [Fact]
    public void A_point_in_the_bars_maps_outside_the_canvas()
    {
        var lb = Letterbox.Fit(900, 700, Canvas);
        // The picture starts at x = 253, so x = 10 becomes (10 - 253) / 0.3646, about -667. The
        // mapping doesn't clamp to the canvas.
        var screen = lb.WindowToScreen(new Vector2(10, 350));
        Assert.True(screen.X < 0);
    }

    [Fact]
    public void World_to_window_follows_the_camera_into_the_letterbox()
    {
        var lb = Letterbox.Fit(900, 700, Canvas);
        var camera = new Camera();
        var m = lb.WorldToWindow(camera);
        // World (0, 0) is the canvas centre; the canvas's top-right corner is (5.4, 9.6) world units.
        AssertClose(lb.ScreenToWindow(new Vector2(540, 960)), Vector2.Transform(Vector2.Zero, m));
        AssertClose(lb.ScreenToWindow(new Vector2(1080, 1920)), Vector2.Transform(new Vector2(5.4f, 9.6f), m));

        camera.Position = new Vector2(1, 0);
        AssertClose(lb.ScreenToWindow(new Vector2(540, 960)), Vector2.Transform(new Vector2(1, 0), lb.WorldToWindow(camera)));
        // A shake moves everything by the same pixels.
        var shaken = lb.WorldToWindow(camera, new Vector2(3, -2));
        // The shake is added in window pixels after scaling, so its size doesn't depend on the
        // letterbox scale.
        AssertClose(Vector2.Transform(Vector2.One, lb.WorldToWindow(camera)) + new Vector2(3, -2), Vector2.Transform(Vector2.One, shaken));
    }

    [Fact]
    public void A_window_of_no_size_still_maps_without_dividing_by_zero()
    {
        // Both ratios are zero here, so a plain inverse mapping would divide by a zero scale.
        var lb = Letterbox.Fit(0, 0, Canvas);
        var p = lb.WindowToScreen(Vector2.Zero);
        Assert.False(float.IsNaN(p.X) || float.IsInfinity(p.X));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
