using Glimtide.Engine.Graphics;
using SkiaSharp;

namespace Glimtide.Art;

/// <summary>The face the art's few baked texts (the logo) are drawn in.</summary>
public static class ArtFonts
{
    public static SKTypeface Find(bool bold) => SystemFonts.FindSans(bold);
}
