using Glimtide.Engine.Graphics;
using SkiaSharp;

namespace Glimtide.Art;

/// <summary>The face the art's few baked texts (the logo) are drawn in.</summary>
public static class ArtFonts
{
    /// <summary>The bundled face, shared: not to be disposed.</summary>
    public static SKTypeface Find(bool bold) => GameFonts.Typeface(bold);
}
