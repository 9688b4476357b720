using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;
using static Glimtide.Content.Art.PhotoInk;

namespace Glimtide.Content.Art;

/// <summary>
/// Draws a character bust: body and clothes, then the head (tilted a little about the neck) with hair
/// behind and in front of the face, the face, and the things worn on the head. Drawn in a frame where
/// the head's centre is (240, 330) and the picture's bottom edge is y = 720.
/// </summary>
internal static partial class Figure
{
    private const float Cx = 240, Cy = 330;
    private const float FaceRx = 98, FaceRy = 114;

    public static void Draw(SKCanvas canvas, FigureLook look, ref ArtRandom rnd)
    {
        canvas.Save();
        canvas.Translate(look.OffsetX, 0);
        canvas.Scale(look.Scale, look.Scale, Cx, PhotoArt.Height);

        using (var shadow = Soft(Opacity(Hex(0x1A1030), 0.22f), 16))
        {
            canvas.DrawOval(Cx + 8, Cy + 20, 118, 134, shadow);
            canvas.DrawOval(Cx + 10, 690, 220, 110, shadow);
        }

        canvas.Save();
        canvas.RotateDegrees(look.Tilt, Cx, Cy + 130);
        BackHair(canvas, look);
        canvas.Restore();

        Body(canvas, look, ref rnd);

        canvas.Save();
        canvas.RotateDegrees(look.Tilt, Cx, Cy + 130);
        Ears(canvas, look);
        Face(canvas, look, ref rnd);
        FrontHair(canvas, look);
        if (look.Glasses != Glasses.None) GlassesOn(canvas, look);
        HatOn(canvas, look);
        if (look.Headphones) HeadphonesOn(canvas, look);
        if (look.Flower) HairFlower(canvas, look);
        if (look.Bow) HairBow(canvas, look);
        canvas.Restore();

        canvas.Restore();
    }

    private static SKColor HairShade(FigureLook look) => Darken(look.Hair, 0.25f, Dusk);

    private static void HairFill(SKCanvas canvas, SKPath path, FigureLook look)
    {
        var bounds = path.Bounds;
        using var paint = Vertical(bounds.Top, bounds.Bottom, [Lighten(look.Hair, 0.12f), Darken(look.Hair, 0.12f, Dusk)], dither: false);
        Outlined(canvas, path, paint, Darken(look.Hair, 0.45f, Dusk), 3);
    }
}
