using System.Diagnostics;
using Glimtide.Art;
using Glimtide.Engine.Graphics;
using SkiaSharp;
using static Glimtide.Art.ArtKit;

// Usage: dotnet run --project tools/ArtPreview -c Release -- [output folder]
// Writes sheet.png (every sprite on a checker, named), mock-menu.png and mock-board.png, and
// prints how long drawing the catalogue takes.
if (args.Length == 7 && args[0] == "crop")
{
    // crop IN X Y W H OUT: cut a piece of a PNG out, at twice the size, to look closer.
    using var source = SKBitmap.Decode(args[1]);
    var area = SKRectI.Create(int.Parse(args[2]), int.Parse(args[3]), int.Parse(args[4]), int.Parse(args[5]));
    using var zoom = SKSurface.Create(new SKImageInfo(area.Width * 2, area.Height * 2));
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
self.Refresh();
double firstCpu = (self.TotalProcessorTime - cpu).TotalMilliseconds;
double best = double.MaxValue, bestCpu = double.MaxValue;
for (int i = 0; i < 5; i++)
{
    self.Refresh();
    cpu = self.TotalProcessorTime;
    watch.Restart();
    GameArt.Create();
    best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
    self.Refresh();
    bestCpu = Math.Min(bestCpu, (self.TotalProcessorTime - cpu).TotalMilliseconds);
}
Console.WriteLine($"GameArt.Create: first {first:F0} ms ({firstCpu:F0} ms processor), best of 5 after {best:F0} ms ({bestCpu:F0} ms processor), {art.Names.Count} sprites");

using var typeface = ArtFonts.Find(bold: true);
Console.WriteLine($"font: {typeface.FamilyName}");
Preview.Sheet(art, typeface, Path.Combine(output, "sheet.png"));
Preview.MenuMock(art, typeface, Path.Combine(output, "mock-menu.png"));
Preview.BoardMock(art, typeface, Path.Combine(output, "mock-board.png"));
Console.WriteLine($"wrote {output}");

internal static class Preview
{
    public static void Sheet(GameArt art, SKTypeface typeface, string file)
    {
        const int columns = 8, cellW = 250, cellH = 250, label = 30;
        var names = art.Names.Where(n => n != ArtNames.Background).ToList();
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
            if (name == ArtNames.Logo) continue;
            var sprite = art.Get(name);
            int col = index % columns, row = index / columns;
            var box = new SKRect(col * cellW + 10, row * (cellH + label) + 10, (col + 1) * cellW - 10, row * (cellH + label) + cellH);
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
                var b = sprite.Border * scale;
                c.DrawLine(dst.Left + b.X, dst.Top, dst.Left + b.X, dst.Bottom, guide);
                c.DrawLine(dst.Right - b.Z, dst.Top, dst.Right - b.Z, dst.Bottom, guide);
                c.DrawLine(dst.Left, dst.Top + b.W, dst.Right, dst.Top + b.W, guide);
                c.DrawLine(dst.Left, dst.Bottom - b.Y, dst.Right, dst.Bottom - b.Y, guide);
            }
            string text = $"{name}  {sprite.Size.X}x{sprite.Size.Y}";
            float y = row * (cellH + label) + cellH + 22;
            c.DrawRect(new SKRect(col * cellW + 4, y - 18, (col + 1) * cellW - 4, y + 6), plate);
            c.DrawText(text, col * cellW + cellW / 2f, y, SKTextAlign.Center, font, ink);
            index++;
        }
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

    public static void MenuMock(GameArt art, SKTypeface typeface, string file)
    {
        using var surface = SKSurface.Create(new SKImageInfo(1080, 1920));
        var c = surface.Canvas;
        Draw(c, art.Get(ArtNames.Background), new SKRect(0, 0, 1080, 1920));
        Draw(c, art.Get(ArtNames.TopBar), new SKRect(0, 0, 1080, 170));
        Draw(c, art.Get(ArtNames.Pill), new SKRect(70, 52, 330, 116));
        Draw(c, art.Get(ArtNames.Coin), SKRect.Create(40, 36, 96, 96));
        Label(c, typeface, "1,250", 230, 98, 40, SKColors.White);
        Draw(c, art.Get(ArtNames.Pill), new SKRect(380, 52, 700, 116));
        Draw(c, art.Get(ArtNames.Star), SKRect.Create(372, 34, 96, 96));
        Label(c, typeface, "Level 12", 585, 98, 40, SKColors.White);
        IconButton(c, art, ArtNames.ButtonRound, ArtNames.IconSettings, 940, 84, 112);

        Draw(c, art.Get(ArtNames.Logo), SKRect.Create(90, 240, 900, 360));

        Draw(c, art.Get(ArtNames.Rays), SKRect.Create(540 - 380, 1010 - 380, 760, 760), 130);
        var photo = new SKRect(300, 720, 780, 1300);
        using (var sky = Vertical(photo.Top, photo.Bottom, new SKColor(255, 190, 220), new SKColor(160, 140, 255)))
            c.DrawRect(SKRect.Inflate(photo, -20, -20), sky);
        Draw(c, art.Get(ArtNames.PhotoFrame), photo);
        Draw(c, art.Get(ArtNames.Heart), SKRect.Create(690, 1210, 112, 104));
        Draw(c, art.Get(ArtNames.Sparkle), SKRect.Create(280, 700, 64, 64));
        Draw(c, art.Get(ArtNames.Sparkle), SKRect.Create(740, 760, 48, 48));

        Draw(c, art.Get(ArtNames.ButtonPrimary), new SKRect(250, 1390, 830, 1560));
        Draw(c, art.Get(ArtNames.IconPlay), SKRect.Create(300, 1420, 96, 96));
        Label(c, typeface, "PLAY", 580, 1486, 64, SKColors.White, shadow: true);

        string[] icons = [ArtNames.IconAlbum, ArtNames.IconHelp, ArtNames.IconVideo, ArtNames.IconSettings];
        for (int i = 0; i < icons.Length; i++)
            IconButton(c, art, i == 2 ? ArtNames.ButtonRoundCoral : ArtNames.ButtonRound, icons[i], 210 + i * 220, 1720, 150);
        Draw(c, art.Get(ArtNames.Gift), SKRect.Create(470, 1620, 72, 72));
        Save(surface, file);
    }

    public static void BoardMock(GameArt art, SKTypeface typeface, string file)
    {
        using var surface = SKSurface.Create(new SKImageInfo(1080, 1920));
        var c = surface.Canvas;
        Draw(c, art.Get(ArtNames.Background), new SKRect(0, 0, 1080, 1920));
        Draw(c, art.Get(ArtNames.TopBar), new SKRect(0, 0, 1080, 200));
        IconButton(c, art, ArtNames.ButtonRound, ArtNames.IconSettings, 90, 90, 112);
        Draw(c, art.Get(ArtNames.Pill), new SKRect(210, 58, 450, 122));
        Draw(c, art.Get(ArtNames.Target), SKRect.Create(180, 40, 96, 96));
        Label(c, typeface, "12", 370, 104, 40, SKColors.White);
        Draw(c, art.Get(ArtNames.Pill), new SKRect(520, 58, 760, 122));
        Draw(c, art.Get(ArtNames.Coin), SKRect.Create(494, 42, 96, 96));
        Label(c, typeface, "1,250", 680, 104, 40, SKColors.White);
        IconButton(c, art, ArtNames.ButtonRoundCoral, ArtNames.IconRotate, 960, 90, 112);
        Draw(c, art.Get(ArtNames.Pill), new SKRect(970, 110, 1030, 150));
        Label(c, typeface, "3", 1000, 142, 30, SKColors.White);

        // 10 x 10 board at the game's spacing (cells 90, gaps 5, so it fits with its frame).
        const float cell = 90, gap = 5, grid = 10 * cell + 9 * gap;
        float left = (1080 - grid) / 2, top = 300;
        Draw(c, art.Get(ArtNames.Board), new SKRect(left - 48, top - 48, left + grid + 48, top + grid + 48));
        string[] layout =
        [
            "..........",
            ".66....66.",
            ".6......6.",
            "...1122...",
            "..3..9..7.",
            "..3.669.7.",
            "..44..5...",
            ".6....5.6.",
            ".66..888..",
            "..........",
        ];
        for (int r = 0; r < 10; r++)
        for (int col = 0; col < 10; col++)
        {
            var dst = SKRect.Create(left + col * (cell + gap), top + r * (cell + gap), cell, cell);
            Draw(c, art.Get(ArtNames.EmptyCell), dst);
            char k = layout[r][col];
            if (k != '.') Draw(c, art.Get(k.ToString()), dst);
        }
        // A preview of a piece over the board at half alpha, as dragging shows it.
        foreach (var (r, col) in new[] { (0, 3), (0, 4), (0, 5) })
            Draw(c, art.Get(ArtNames.Piece5), SKRect.Create(left + col * (cell + gap), top + r * (cell + gap), cell, cell), 128);

        float trayTop = top + grid + 110;
        for (int i = 0; i < 3; i++)
            Draw(c, art.Get(ArtNames.Slot), SKRect.Create(60 + i * 330, trayTop, 300, 300));
        Piece(c, art, ArtNames.Piece2, [(0, 0), (1, 0), (2, 0), (2, 1)], 210, trayTop + 150);
        Piece(c, art, ArtNames.Piece7, [(0, 0), (0, 1), (1, 0), (1, 1)], 540, trayTop + 150);
        Piece(c, art, ArtNames.Piece4, [(0, 0), (0, 1), (0, 2)], 870, trayTop + 150);
        Draw(c, art.Get(ArtNames.HelpHand), SKRect.Create(170, trayTop + 120, 168, 204));
        Save(surface, file);
    }

    private static void Piece(SKCanvas c, GameArt art, string sprite, (int R, int C)[] cells, float cx, float cy)
    {
        const float size = 62;
        int rows = cells.Max(p => p.R) + 1, cols = cells.Max(p => p.C) + 1;
        float x0 = cx - cols * size / 2, y0 = cy - rows * size / 2;
        foreach (var (r, col) in cells)
            Draw(c, art.Get(sprite), SKRect.Create(x0 + col * size, y0 + r * size, size, size));
    }

    private static void IconButton(SKCanvas c, GameArt art, string button, string icon, float cx, float cy, float size)
    {
        Draw(c, art.Get(button), SKRect.Create(cx - size / 2, cy - size / 2, size, size));
        float s = size * 0.5f;
        Draw(c, art.Get(icon), SKRect.Create(cx - s / 2, cy - s / 2 - size * 0.04f, s, s));
    }

    private static void Label(SKCanvas c, SKTypeface typeface, string text, float x, float baseline, float size, SKColor colour, bool shadow = false)
    {
        using var font = new SKFont(typeface, size);
        if (shadow)
        {
            using var dark = Fill(new SKColor(0, 60, 50, 120));
            c.DrawText(text, x, baseline + 4, SKTextAlign.Center, font, dark);
        }
        using var paint = Fill(colour);
        c.DrawText(text, x, baseline, SKTextAlign.Center, font, paint);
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
