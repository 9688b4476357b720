using SkiaSharp;

namespace Glimtide.Art;

/// <summary>Finds a readable installed sans-serif face, in a fixed order of preference.</summary>
public static class ArtFonts
{
    private static readonly string[] Families = ["DejaVu Sans", "Noto Sans", "Liberation Sans", "Segoe UI", "Arial", "Helvetica"];

    /// <summary>
    /// The first installed family of the list. A family that is not installed comes back as some
    /// other face, so the returned family name is checked before it is trusted.
    /// </summary>
    public static SKTypeface Find(bool bold)
    {
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        foreach (var family in Families)
        {
            var face = SKTypeface.FromFamilyName(family, style);
            if (face is null) continue;
            if (string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase)) return face;
            face.Dispose();
        }
        return SKTypeface.Default;
    }
}
