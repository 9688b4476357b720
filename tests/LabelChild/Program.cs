using Glimtide.Art;
using Glimtide.Art.Kit;
using SkiaSharp;

// Prints "families N" (the named families the system's font manager finds), "face NAME" and "ink N"
// (pixels a label in the bold art face covers), so the parent can check the label needs no system font.
using var manager = SKFontManager.CreateDefault();
// With no fonts at all Skia still lists one nameless family of an empty face.
Console.WriteLine($"families {manager.FontFamilies.Count(f => f.Length > 0)}");
var typeface = ArtFonts.Find(bold: true);
Console.WriteLine($"face {typeface.FamilyName}");
using var label = ArtKit.Draw(240, 60, c =>
{
    using var font = new SKFont(typeface, 40);
    using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
    c.DrawText("Glimtide Ž", 4, 44, SKTextAlign.Left, font, ink);
});
int covered = 0;
foreach (var pixel in label.Pixels)
    if (pixel.Alpha > 128) covered++;
Console.WriteLine($"ink {covered}");
