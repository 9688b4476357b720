/*
 * Draws the sprites of GameArt onto one large PNG for inspection by eye, and measures how long
 * creating them takes. With the argument "crop" and six more it instead cuts a rectangle out of an
 * existing PNG, enlarges it and stops. Otherwise the top-level code times GameArt.Create, keeps
 * the sprites of the first run and hands them to Preview.Sheet. Sheet lays them out in a grid
 * above a strip of larger samples, and its Draw helper treats a sprite with a border as a
 * nine-patch.
 */
using System.Diagnostics;
using Glimtide.Art;
using Glimtide.Engine.Graphics;
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;

// Usage: dotnet run --project tools/ArtPreview -c Release -- [output folder]
// Writes sheet.png (every sprite on a checker, named) and prints how long drawing the catalogue
// takes. For the real screens in the window, see tools/ScreenBrowser.
if (args.Length == 7 && args[0] == "crop")
{
    // crop IN X Y W H OUT: cut a piece of a PNG out, at twice the size, to look closer.
    using var source = SKBitmap.Decode(args[1]);
    var area = SKRectI.Create(int.Parse(args[2]), int.Parse(args[3]), int.Parse(args[4]), int.Parse(args[5]));
    using var zoom = SKSurface.Create(new SKImageInfo(area.Width * 2, area.Height * 2));
    // Nearest sampling turns each source pixel into a hard 2 by 2 block, so no blending hides the
    // detail.
    using (var image = SKImage.FromBitmap(source))
        zoom.Canvas.DrawImage(image, area, SKRect.Create(0, 0, area.Width * 2, area.Height * 2), new SKSamplingOptions(SKFilterMode.Nearest));
    using var shot = zoom.Snapshot();
    using var png = shot.Encode(SKEncodedImageFormat.Png, 100);
    using var file = File.Create(args[6]);
    png.SaveTo(file);
    return;
}

string output = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "glimtide-art");
Directory.CreateDirectory(output);

// Wall time and this process's processor time: on a busy machine the second is the steadier one.
var self = Process.GetCurrentProcess();
var watch = Stopwatch.StartNew();
var cpu = self.TotalProcessorTime;
var art = GameArt.Create();
double first = watch.Elapsed.TotalMilliseconds;
// Refresh drops what the Process object has cached, so the processor time read next is current.
self.Refresh();
double firstCpu = (self.TotalProcessorTime - cpu).TotalMilliseconds;
double best = double.MaxValue, bestCpu = double.MaxValue;
for (int i = 0; i < 5; i++)
{
    self.Refresh();
    cpu = self.TotalProcessorTime;
    watch.Restart();
    GameArt.Create();
    // The two minima are kept apart, so the best wall time and the best processor time may come
    // from different runs.
    best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
    self.Refresh();
    bestCpu = Math.Min(bestCpu, (self.TotalProcessorTime - cpu).TotalMilliseconds);
}
Console.WriteLine($"GameArt.Create: first {first:F0} ms ({firstCpu:F0} ms processor), best of 5 after {best:F0} ms ({bestCpu:F0} ms processor), {art.Names.Count} sprites");

var typeface = ArtFonts.Find(bold: true);
Console.WriteLine($"font: {typeface.FamilyName}");
Preview.Sheet(art, typeface, Path.Combine(output, "sheet.png"));
Console.WriteLine($"wrote {output}");

internal static class Preview
{
    public static void Sheet(GameArt art, SKTypeface typeface, string file)
    {
        const int columns = 8, cellW = 250, cellH = 250, label = 30;
        var names = art.Names.Where(n => n != ArtNames.Background).ToList();
        // Rounds up, so that a partly filled row still gets its space: 17 names need (17 + 7) / 8
        // = 3 rows.
        int rows = (names.Count + columns - 1) / columns;
        // The logo and the background get their own row at the bottom.
        int extra = 420;
        using var surface = SKSurface.Create(new SKImageInfo(columns * cellW, rows * (cellH + label) + extra));
        var c = surface.Canvas;
        Checker(c, new SKRect(0, 0, columns * cellW, rows * (cellH + label) + extra));
        using var font = new SKFont(typeface, 16);
        using var ink = Fill(SKColors.Black);
        using var plate = Fill(new SKColor(255, 255, 255, 210));
        int index = 0;
        foreach (var name in names)
        {
            // Skipped before index is advanced, so the logo leaves no gap in the grid.
            if (name == ArtNames.Logo) continue;
            var sprite = art.Get(name);
            int col = index % columns, row = index / columns;
            var box = new SKRect(col * cellW + 10, row * (cellH + label) + 10, (col + 1) * cellW - 10, row * (cellH + label) + cellH);
            // Shrinks to fit the 230 by 240 box but never enlarges: a 460 by 240 sprite gets
            // min(0.5, 1) = 0.5 and is drawn at 230 by 120, while a small one keeps its own size.
            float scale = Math.Min(1f, Math.Min(box.Width / sprite.Size.X, box.Height / sprite.Size.Y));
            float w = sprite.Size.X * scale, h = sprite.Size.Y * scale;
            var dst = SKRect.Create(box.MidX - w / 2, box.MidY - h / 2, w, h);
            if (name.StartsWith("icon-", StringComparison.Ordinal))
            {
                using var back = Fill(new SKColor(90, 70, 200));
                c.DrawRoundRect(SKRect.Inflate(dst, 6, 6), 16, 16, back);
            }
            Draw(c, sprite, dst);
            if (sprite.Border != default)
            {
                using var guide = Stroke(new SKColor(255, 0, 120, 140), 1, SKStrokeCap.Butt);
                // The border holds left, bottom, right and top in X, Y, Z and W. It is scaled like
                // the sprite, so the guide lines fall on the slice positions of the image as laid
                // out.
                var b = sprite.Border * scale;
                c.DrawLine(dst.Left + b.X, dst.Top, dst.Left + b.X, dst.Bottom, guide);
                c.DrawLine(dst.Right - b.Z, dst.Top, dst.Right - b.Z, dst.Bottom, guide);
                c.DrawLine(dst.Left, dst.Top + b.W, dst.Right, dst.Top + b.W, guide);
                c.DrawLine(dst.Left, dst.Bottom - b.Y, dst.Right, dst.Bottom - b.Y, guide);
            }
            string text = $"{name}  {sprite.Size.X}x{sprite.Size.Y}";
            // The text baseline lies in the 30 pixel strip under the cell: in row 0 that is 272,
            // with the plate behind it from 254 to 278.
            float y = row * (cellH + label) + cellH + 22;
            c.DrawRect(new SKRect(col * cellW + 4, y - 18, (col + 1) * cellW - 4, y + 6), plate);
            c.DrawText(text, col * cellW + cellW / 2f, y, SKTextAlign.Center, font, ink);
            index++;
        }
        // The samples must fit the 420 pixels reserved by extra. The tallest is the background at
        // 1920 / 5 = 384, which ends at 404 with the 20 pixel gap above it.
        float top = rows * (cellH + label) + 20;
        Draw(c, art.Get(ArtNames.Logo), SKRect.Create(20, top, 900, 360));
        Draw(c, art.Get(ArtNames.Background), SKRect.Create(960, top, 1080 / 5f, 1920 / 5f));
        // Sliced sprites stretched, to show their corners stay round.
        Draw(c, art.Get(ArtNames.ButtonPrimary), SKRect.Create(1220, top, 520, 130));
        Draw(c, art.Get(ArtNames.Panel), SKRect.Create(1220, top + 150, 300, 230));
        Draw(c, art.Get(ArtNames.BarTrack), SKRect.Create(1540, top + 170, 400, 44));
        Draw(c, art.Get(ArtNames.BarFill), SKRect.Create(1540, top + 170, 260, 44));
        Draw(c, art.Get(ArtNames.Ribbon), SKRect.Create(1540, top + 240, 440, 132));
        Save(surface, file);
    }

    /// <summary>Draws a sprite the way an image does: sliced when it has a border, else stretched.</summary>
    private static void Draw(SKCanvas c, Sprite sprite, SKRect dst, byte alpha = 255)
    {
        using var bitmap = GameArt.FromTexture(sprite.Texture);
        using var image = SKImage.FromBitmap(bitmap);
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, alpha) };
        if (sprite.Border != default)
        {
            var b = sprite.Border;
            // The stretchable middle, given by its edges and not by its size. A 64 by 64 image
            // with a border of 20 all round gives 20 to 44 both ways; the corners outside it are
            // not stretched along with the middle.
            var centre = new SKRectI((int)b.X, (int)b.W, image.Width - (int)b.Z, image.Height - (int)b.Y);
            c.DrawImageNinePatch(image, centre, dst, paint);
        }
        else
        {
            c.DrawImage(image, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }
    }

    private static void Checker(SKCanvas c, SKRect area)
    {
        using var light = Fill(new SKColor(150, 150, 158));
        using var dark = Fill(new SKColor(120, 120, 128));
        c.DrawRect(area, light);
        // Bands of 20 pixels alternate their first dark square: the band at y = 0 starts at x = 0,
        // the one at y = 20 at x = 20, and both go on in steps of 40. The light squares are the
        // fill underneath.
        for (int y = 0; y < area.Height; y += 20)
        for (int x = (y / 20) % 2 * 20; x < area.Width; x += 40)
            c.DrawRect(SKRect.Create(x, y, 20, 20), dark);
    }

    private static void Save(SKSurface surface, string file)
    {
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }
}
