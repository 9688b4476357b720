using System.Numerics;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// One cell of a sliced image: where it goes in the object's local rectangle (y up) and which
/// texture pixels it shows (x from the left, y from the top; V0 is the cell's bottom edge).
/// </summary>
internal readonly record struct SliceCell(Rect Dest, float U0, float V0, float U1, float V1);

/// <summary>The pure geometry of images: slices, fills, aspect fitting.</summary>
internal static class ImageGeometry
{
    /// <summary>
    /// The nine cells of a sliced sprite over <paramref name="dest"/>. Borders are given in sprite
    /// pixels (left, bottom, right, top) and become <paramref name="localPerPixel"/> local units
    /// each, so corners keep their size whatever the rectangle; a rectangle smaller than two
    /// borders shrinks them in proportion. Cells of no area are left out.
    /// </summary>
    public static int Slice(Rect dest, Rect region, Vector4 border, float localPerPixel, Span<SliceCell> cells)
    {
        float l = border.X * localPerPixel, b = border.Y * localPerPixel;
        float r = border.Z * localPerPixel, t = border.W * localPerPixel;
        if (l + r > dest.Width && l + r > 0)
        {
            float k = dest.Width / (l + r);
            l *= k;
            r *= k;
        }
        if (b + t > dest.Height && b + t > 0)
        {
            float k = dest.Height / (b + t);
            b *= k;
            t *= k;
        }

        Span<float> xs = stackalloc float[] { dest.X, dest.X + l, dest.X + dest.Width - r, dest.X + dest.Width };
        Span<float> ys = stackalloc float[] { dest.Y, dest.Y + b, dest.Y + dest.Height - t, dest.Y + dest.Height };
        Span<float> us = stackalloc float[] { region.X, region.X + border.X, region.X + region.Width - border.Z, region.X + region.Width };
        // Texture rows run from the top: the rectangle's bottom is the region's last row.
        Span<float> vs = stackalloc float[] { region.Y + region.Height, region.Y + region.Height - border.Y, region.Y + border.W, region.Y };

        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] - ys[row] <= 0) continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0) continue;
                cells[n++] = new SliceCell(
                    new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]),
                    us[col], vs[row], us[col + 1], vs[row + 1]);
            }
        }
        return n;
    }

    /// <summary>Largest room a fill fan needs: hub, start, four corners, end.</summary>
    public const int MaxFanVertices = 7;

    /// <summary>
    /// The visible part of a filled image as a triangle fan in the unit square (x right, y up):
    /// vertex 0 is the hub, each next pair with the hub is a triangle. Horizontal fills from the
    /// left, vertical from the bottom, radial clockwise from the top. Returns the vertex count;
    /// 0 when nothing shows.
    /// </summary>
    public static int FillFan(FillMethod method, float amount, Span<Vector2> fan)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return 0;
        switch (method)
        {
            case FillMethod.Horizontal:
                fan[0] = new Vector2(0, 0);
                fan[1] = new Vector2(amount, 0);
                fan[2] = new Vector2(amount, 1);
                fan[3] = new Vector2(0, 1);
                return 4;
            case FillMethod.Vertical:
                fan[0] = new Vector2(0, 0);
                fan[1] = new Vector2(1, 0);
                fan[2] = new Vector2(1, amount);
                fan[3] = new Vector2(0, amount);
                return 4;
            default:
                return RadialFan(amount, fan);
        }
    }

    private static int RadialFan(float amount, Span<Vector2> fan)
    {
        int n = 0;
        fan[n++] = new Vector2(0.5f, 0.5f);
        fan[n++] = new Vector2(0.5f, 1f);
        float sweep = amount * 360f;
        // Corners met clockwise from the top: top-right, bottom-right, bottom-left, top-left.
        ReadOnlySpan<float> cornerAngles = [45f, 135f, 225f, 315f];
        ReadOnlySpan<Vector2> corners = [new(1, 1), new(1, 0), new(0, 0), new(0, 1)];
        for (int i = 0; i < 4; i++)
            if (cornerAngles[i] < sweep) fan[n++] = corners[i];
        fan[n++] = amount >= 1f ? new Vector2(0.5f, 1f) : SquarePointAt(sweep);
        return n;
    }

    /// <summary>Where a ray from the square's centre, <paramref name="degrees"/> clockwise from straight up, leaves it.</summary>
    internal static Vector2 SquarePointAt(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + d * t;
        // Snap the edge the ray leaves by, so float noise leaves no hairline at the border.
        if (MathF.Abs(d.X) >= MathF.Abs(d.Y)) p.X = d.X > 0 ? 1 : 0;
        else p.Y = d.Y > 0 ? 1 : 0;
        return p;
    }

    /// <summary>The largest rectangle of the sprite's aspect centred in <paramref name="rect"/>.</summary>
    public static Rect FitAspect(Rect rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float k = MathF.Min(rect.Width / spriteSize.X, rect.Height / spriteSize.Y);
        float w = spriteSize.X * k, h = spriteSize.Y * k;
        return new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }
}

/// <summary>
/// White rounded-rectangle textures with smooth edges, one per corner radius in pixels: corners
/// of radius r, a two-pixel stretchable middle. Sliced with a border of r + 1.
/// </summary>
internal sealed class RoundedCorners
{
    public const int MaxRadius = 160;

    private readonly Dictionary<int, Graphics.Texture2D> made = new();

    public Graphics.Texture2D Get(int radius)
    {
        if (made.TryGetValue(radius, out var t)) return t;
        t = Make(radius);
        made[radius] = t;
        return t;
    }

    internal static Graphics.Texture2D Make(int radius)
    {
        int size = 2 * radius + 2;
        var t = new Graphics.Texture2D(size, size, name: "rounded" + radius);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded shape, from the pixel's centre.
                float qx = MathF.Max(MathF.Abs(x + 0.5f - c) - (c - radius), 0);
                float qy = MathF.Max(MathF.Abs(y + 0.5f - c) - (c - radius), 0);
                float outside = MathF.Sqrt(qx * qx + qy * qy) - radius;
                int i = (y * size + x) * 4;
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = (byte)MathF.Round(Math.Clamp(0.5f - outside, 0f, 1f) * 255f);
            }
        }
        return t;
    }
}
