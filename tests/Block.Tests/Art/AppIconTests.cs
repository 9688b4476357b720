/*
 * Checks the app icon as single PNGs, as a Windows icon file and as a Mac icon family. The two
 * container tests read the bytes by hand, little-endian for Windows and big-endian for the Mac,
 * follow the offsets or lengths to each embedded image, and pass it to IsPngOfSide, which decodes
 * it to confirm its size.
 */
using System.Buffers.Binary;
using System.Text;
using Glimtide.Art;
using SkiaSharp;

namespace Glimtide.Tests.Art;

public sealed class AppIconTests
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G'];

    private static void IsPngOfSide(ReadOnlySpan<byte> data, int side)
    {
        using var bitmap = SKBitmap.Decode(data.ToArray());
        // Skia returns null for data it cannot decode, so this comes before the size is read.
        Assert.NotNull(bitmap);
        Assert.Equal((side, side), (bitmap.Width, bitmap.Height));
    }

    [Fact]
    public void The_icon_is_opaque_in_the_middle_and_clear_in_the_corners_at_every_theme_size()
    {
        foreach (var size in AppIconArt.ThemeSizes)
        {
            using var icon = SKBitmap.Decode(AppIconArt.Png(size));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            Assert.Equal(255, icon.GetPixel(size / 2, size / 2).Alpha);
            Assert.Equal(0, icon.GetPixel(0, 0).Alpha);
        }
    }

    [Fact]
    public void The_windows_icon_directory_points_at_a_png_of_each_size_it_names()
    {
        int[] sizes = [16, 32, 256];
        var ico = AppIconArt.Ico(sizes);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int i = 0; i < sizes.Length; i++)
        {
            // A 6-byte header precedes entries of 16 bytes, so the second entry starts at byte 22.
            // Within an entry the image length is at 8 and its offset from the start of the file
            // at 12.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // 256 is written as 0: a byte cannot hold it.
            Assert.Equal(sizes[i] % 256, entry[0]);
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length);
            Assert.True(ico.AsSpan(offset, 4).SequenceEqual(PngSignature));
            IsPngOfSide(ico.AsSpan(offset, length), sizes[i]);
        }
    }

    [Fact]
    public void The_mac_icon_family_is_a_chain_of_sized_png_entries_that_adds_up_to_its_length()
    {
        var icns = AppIconArt.Icns();
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var sides = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 };
        var seen = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // The length counts the entry's own 8-byte header. Demanding more than 8 also keeps
            // the loop moving forward, since a zero length would repeat the same entry.
            Assert.True(length > 8 && at + length <= icns.Length, $"{type} runs past the end");
            IsPngOfSide(icns.AsSpan(at + 8, length - 8), sides[type]);
            seen.Add(type);
            at += length;
        }
        // Order counts too: each type has to appear once, from the smallest side to the largest.
        Assert.Equal(sides.Keys, seen);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(2048)]
    public void A_size_no_icon_has_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIconArt.Png(size));
}
