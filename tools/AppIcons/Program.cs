/*
 * Writes the application icon into the folder given as the only argument, as PNGs in a hicolor
 * theme tree, one .ico with seven sizes and one .icns, with the image bytes supplied by
 * AppIconArt.
 */
using Glimtide.Art;

// Usage: AppIcons OUTDIR
// Writes OUTDIR/hicolor/NxN/apps/glimtide-blocks.png for each theme size, glimtide-blocks.ico and
// glimtide-blocks.icns.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: AppIcons OUTDIR");
    return 2;
}
const string name = "glimtide-blocks";
var output = args[0];
foreach (var size in AppIconArt.ThemeSizes)
{
    var dir = Path.Combine(output, "hicolor", $"{size}x{size}", "apps");
    // Creates missing parent folders too, including the output folder itself.
    Directory.CreateDirectory(dir);
    File.WriteAllBytes(Path.Combine(dir, name + ".png"), AppIconArt.Png(size));
}
File.WriteAllBytes(Path.Combine(output, name + ".ico"), AppIconArt.Ico([16, 24, 32, 48, 64, 128, 256]));
File.WriteAllBytes(Path.Combine(output, name + ".icns"), AppIconArt.Icns());
Console.WriteLine($"icons written to {output}");
return 0;
