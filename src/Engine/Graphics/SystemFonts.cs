using SkiaSharp;

namespace Glimtide.Engine.Graphics;

/// <summary>The readable sans-serif faces every text is drawn in, in a fixed order of preference.</summary>
public static class SystemFonts
{
    public static readonly IReadOnlyList<string> SansFamilies = ["DejaVu Sans", "Noto Sans", "Liberation Sans", "Segoe UI", "Arial", "Helvetica"];

    /// <summary>
    /// The first installed family of <see cref="SansFamilies"/>. A family that is not installed comes
    /// back as some other face, so the returned family name is checked before it is trusted.
    /// </summary>
    public static SKTypeface FindSans(bool bold)
    {
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        foreach (var family in SansFamilies)
        {
            var face = SKTypeface.FromFamilyName(family, style);
            if (face is null) continue;
            if (string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase)) return face;
            face.Dispose();
        }
        return SKTypeface.Default;
    }
}
