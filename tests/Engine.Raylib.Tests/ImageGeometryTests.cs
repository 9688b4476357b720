using System.Numerics;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Raylib.Tests;

public class ImageGeometryTests
{
    private static readonly Rect Region64 = new(0, 0, 64, 64);

    private static SliceCell[] Slice(Rect dest, Vector4 border, float localPerPixel = 1f, Rect? region = null)
    {
        var cells = new SliceCell[9];
        int n = ImageGeometry.Slice(dest, region ?? Region64, border, localPerPixel, cells);
        return cells[..n];
    }

    [Fact]
    public void Slices_keep_corner_sizes_and_stretch_the_middle()
    {
        var cells = Slice(new Rect(-100, -50, 200, 100), new Vector4(20));
        Assert.Equal(9, cells.Length);
        // Bottom-left corner: 20 x 20 units showing the sprite's bottom-left 20 x 20 pixels.
        Assert.Equal(new Rect(-100, -50, 20, 20), cells[0].Dest);
        Assert.Equal((0f, 64f, 20f, 44f), (cells[0].U0, cells[0].V0, cells[0].U1, cells[0].V1));
        // Centre: what is left, from the sprite's middle pixels.
        Assert.Equal(new Rect(-80, -30, 160, 60), cells[4].Dest);
        Assert.Equal((20f, 44f, 44f, 20f), (cells[4].U0, cells[4].V0, cells[4].U1, cells[4].V1));
        // Top-right corner shows the top-right pixels (rows counted from the top).
        Assert.Equal(new Rect(80, 30, 20, 20), cells[8].Dest);
        Assert.Equal((44f, 20f, 64f, 0f), (cells[8].U0, cells[8].V0, cells[8].U1, cells[8].V1));
    }

    [Fact]
    public void Slice_borders_follow_the_sprite_density_and_region()
    {
        // 200 pixels per unit: each sprite pixel is half a layout unit; the sprite sits at (64, 0) in its atlas.
        var cells = Slice(new Rect(0, 0, 100, 100), new Vector4(10, 10, 10, 10), 0.5f, new Rect(64, 0, 32, 32));
        Assert.Equal(new Rect(0, 0, 5, 5), cells[0].Dest);
        Assert.Equal(64f, cells[0].U0);
        Assert.Equal(74f, cells[0].U1);
    }

    [Theory]
    [InlineData(30f, 30f, 20f, 20f, 20f, 20f, 4)]   // too small for two borders: they shrink, the middles vanish
    [InlineData(200f, 100f, 0f, 20f, 0f, 20f, 3)]   // top and bottom borders only: a vertical three-slice
    [InlineData(200f, 100f, 0f, 0f, 0f, 0f, 1)]     // no border: one stretched cell
    public void Cells_of_no_area_are_left_out(float w, float h, float l, float b, float r, float t, int count)
    {
        var dest = new Rect(0, 0, w, h);
        var cells = Slice(dest, new Vector4(l, b, r, t));
        Assert.Equal(count, cells.Length);
        float area = cells.Sum(c => c.Dest.Width * c.Dest.Height);
        Assert.Equal(w * h, area, 2);
        Assert.All(cells, c => Assert.True(c.Dest.X >= 0 && c.Dest.X + c.Dest.Width <= w + 1e-3f));
    }

    public static TheoryData<FillMethod, float, float[]> Fans => new()
    {
        { FillMethod.Horizontal, 0f, [] },
        { FillMethod.Horizontal, 0.25f, [0, 0, 0.25f, 0, 0.25f, 1, 0, 1] },
        { FillMethod.Horizontal, 1f, [0, 0, 1, 0, 1, 1, 0, 1] },
        { FillMethod.Vertical, 0.5f, [0, 0, 1, 0, 1, 0.5f, 0, 0.5f] },
        { FillMethod.Radial360, 0f, [] },
        { FillMethod.Radial360, 0.25f, [0.5f, 0.5f, 0.5f, 1, 1, 1, 1, 0.5f] },
        { FillMethod.Radial360, 0.5f, [0.5f, 0.5f, 0.5f, 1, 1, 1, 1, 0, 0.5f, 0] },
        { FillMethod.Radial360, 1f, [0.5f, 0.5f, 0.5f, 1, 1, 1, 1, 0, 0, 0, 0, 1, 0.5f, 1] },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void Fill_fans_show_the_filled_share(FillMethod method, float amount, float[] expected)
    {
        var fan = new Vector2[ImageGeometry.MaxFanVertices];
        int n = ImageGeometry.FillFan(method, amount, fan);
        var flat = fan[..n].SelectMany(v => new[] { v.X, v.Y }).ToArray();
        Assert.Equal(expected.Length, flat.Length);
        for (int i = 0; i < flat.Length; i++) Assert.Equal(expected[i], flat[i], 4);
        // At these amounts the fan's area is exactly the share of the square.
        Assert.Equal(amount, FanArea(fan[..n]), 4);
    }

    [Fact]
    public void Radial_fill_runs_clockwise_from_the_top()
    {
        var fan = new Vector2[ImageGeometry.MaxFanVertices];
        int n = ImageGeometry.FillFan(FillMethod.Radial360, 0.1f, fan);
        Assert.Equal(3, n);
        var end = fan[2];
        Assert.Equal(1f, end.Y, 4);      // still on the top edge
        Assert.True(end.X > 0.5f);       // to the right of the top middle: clockwise
        Assert.True(FanArea(fan[..n]) > 0);
    }

    [Fact]
    public void Preserved_aspect_fits_inside_and_centres()
    {
        var r = ImageGeometry.FitAspect(new Rect(0, 0, 200, 100), new Vector2(64, 32 * 4));
        Assert.Equal(new Rect(75, 0, 50, 100), r);
    }

    [Fact]
    public void Rounded_corner_texture_is_solid_inside_and_clear_at_the_corner()
    {
        var t = RoundedCornersTextureOf(8);
        Assert.Equal(18, t.Width);
        Assert.Equal(0, t.GetPixel(0, 0).A);                  // the very corner lies outside the arc
        Assert.Equal(1f, t.GetPixel(9, 9).A);                 // the middle is solid
        Assert.Equal(1f, t.GetPixel(9, 0).A, 1);              // the straight edge is solid to the border
        float arc = t.GetPixel(2, 2).A;                       // on the arc: partly covered
        Assert.InRange(arc, 0.05f, 0.95f);
    }

    private static Graphics.Texture2D RoundedCornersTextureOf(int radius) => RoundedCorners.Make(radius);

    /// <summary>Area of a triangle fan (hub first) by the shoelace formula; positive when counter-clockwise.</summary>
    private static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        float area = 0;
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        return area;
    }
}
