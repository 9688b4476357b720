using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;

namespace Glimtide.Content.Art;

/// <summary>What the photos draw with beyond the shared kit: their own shade and the figures' outlines.</summary>
internal static class PhotoInk
{
    /// <summary>The photos darken toward a near-black plum, deeper than the game's candy violet.</summary>
    public static readonly SKColor Dusk = new(20, 12, 30);

    /// <summary>Stroked and filled in one go: the outlined look of the figures.</summary>
    public static void Outlined(SKCanvas canvas, SKPath path, SKColor fill, float outline = 3f, float darken = 0.35f)
    {
        using (var paint = Fill(fill)) canvas.DrawPath(path, paint);
        using (var line = Stroke(Darken(fill, darken, Dusk), outline)) canvas.DrawPath(path, line);
    }

    public static void Outlined(SKCanvas canvas, SKPath path, SKPaint fill, SKColor outlineColor, float outline = 3f)
    {
        canvas.DrawPath(path, fill);
        using var line = Stroke(outlineColor, outline);
        canvas.DrawPath(path, line);
    }
}
