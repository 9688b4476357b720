using System.Buffers.Binary;
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;

namespace Glimtide.Art;

/// <summary>
/// The program's icon: four of the logo's candy blocks on a rounded night-sky tile, and the icon
/// files desktops want (PNG at each size, a Windows .ico, a macOS .icns).
/// </summary>
public static class AppIconArt
{
    /// <summary>The sizes of the Linux icon theme's folders.</summary>
    public static readonly IReadOnlyList<int> ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static byte[] Png(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is 8 to 1024 pixels on a side");
        using var bitmap = Draw(size, size, c => Icon(c, size));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Icon(SKCanvas c, float size)
    {
        // Drawn on a 512 grid and scaled, so every size is the same picture.
        c.Scale(size / 512f);
        var tile = new SKRect(24, 24, 488, 488);
        using (var body = RoundRect(tile, 104))
        {
            Shadow(c, body, 10, 10, 110);
            using var sky = Vertical(tile.Top, tile.Bottom, Palette.SkyTop, Palette.SkyMiddle, Palette.SkyBottom);
            c.DrawPath(body, sky);
            using var rim = Stroke(Hex(0xFFFFFF, 70), 8);
            c.DrawPath(body, rim);
        }
        LogoArt.Block(c, 180, 184, 150, -8, Palette.Pieces[ArtNames.Piece1]);
        LogoArt.Block(c, 338, 176, 150, 6, Palette.Pieces[ArtNames.Piece3]);
        LogoArt.Block(c, 176, 340, 150, 5, Palette.Pieces[ArtNames.Piece7]);
        LogoArt.Block(c, 334, 336, 150, -6, Palette.Pieces[ArtNames.Piece9]);
        if (size >= 32) LogoArt.SparkleAt(c, 420, 96, 22);
    }

    /// <summary>A Windows icon holding PNG images (read by Windows Vista and later).</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes)
    {
        var images = sizes.Select(s => (Size: s, Data: Png(s))).ToList();
        using var ms = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Count);
        ms.Write(header);
        int offset = 6 + 16 * images.Count;
        Span<byte> entry = stackalloc byte[16];
        foreach (var (s, data) in images)
        {
            entry.Clear();
            // 0 stands for 256 (the largest an entry can say).
            entry[0] = (byte)(s >= 256 ? 0 : s);
            entry[1] = (byte)(s >= 256 ? 0 : s);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            ms.Write(entry);
            offset += data.Length;
        }
        foreach (var (_, data) in images) ms.Write(data);
        return ms.ToArray();
    }

    /// <summary>The .icns image types that hold PNG data, by side.</summary>
    private static readonly (string Type, int Size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>A macOS icon family (PNG entries, big-endian lengths).</summary>
    public static byte[] Icns()
    {
        var entries = IcnsTypes.Select(t => (t.Type, Data: Png(t.Size))).ToList();
        using var ms = new MemoryStream();
        void Tag(string type, int length)
        {
            Span<byte> word = stackalloc byte[4];
            ms.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)length);
            ms.Write(word);
        }
        Tag("icns", 8 + entries.Sum(e => 8 + e.Data.Length));
        foreach (var (type, data) in entries)
        {
            Tag(type, 8 + data.Length);
            ms.Write(data);
        }
        return ms.ToArray();
    }
}
