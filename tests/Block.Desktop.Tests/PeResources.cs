using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// The Win32 resources of a Windows program (icons, the icon group, version information), read
/// from its resource section, so a test on any system can see what Explorer would show.
/// </summary>
internal sealed class PeResources
{
    public const int Icon = 3;
    public const int IconGroup = 14;
    public const int Version = 16;

    private PeResources(Subsystem subsystem, Dictionary<int, List<(int Id, byte[] Data)>> byType)
    {
        Subsystem = subsystem;
        ByType = byType;
    }

    public Subsystem Subsystem { get; }

    /// <summary>Resource type to its entries (numbered ones; named ones are left out), first language of each.</summary>
    public IReadOnlyDictionary<int, List<(int Id, byte[] Data)>> ByType { get; }

    public static PeResources Read(byte[] file)
    {
        using var pe = new PEReader(new MemoryStream(file));
        var header = pe.PEHeaders.PEHeader ?? throw new InvalidDataException("not a PE image");
        var dir = header.ResourceTableDirectory;
        var byType = new Dictionary<int, List<(int, byte[])>>();
        if (dir.Size == 0) return new PeResources(header.Subsystem, byType);
        var section = pe.GetSectionData(dir.RelativeVirtualAddress).GetContent().AsSpan(0, dir.Size).ToArray();
        foreach (var (type, typeDir) in Entries(section, 0))
        {
            var list = new List<(int, byte[])>();
            foreach (var (id, nameDir) in Entries(section, typeDir))
            {
                var (_, leaf) = Entries(section, nameDir).First();
                int rva = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf));
                int size = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf + 4));
                list.Add((id, pe.GetSectionData(rva).GetContent().AsSpan(0, size).ToArray()));
            }
            byType[type] = list;
        }
        return new PeResources(header.Subsystem, byType);
    }

    /// <summary>A directory's numbered entries: id and the offset of what it points to (a directory or a data entry).</summary>
    private static IEnumerable<(int Id, int Offset)> Entries(byte[] section, int at)
    {
        int named = BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(at + 12));
        int numbered = BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(at + 14));
        var list = new List<(int, int)>();
        for (int i = named; i < named + numbered; i++)
        {
            int entry = at + 16 + i * 8;
            int id = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(entry));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(entry + 4)) & 0x7FFFFFFF;
            list.Add((id, offset));
        }
        return list;
    }

    /// <summary>The icon group's images as width x height (0 in the group means 256).</summary>
    public static List<(int Width, int Height, int IconId)> IconSizes(byte[] group)
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var sizes = new List<(int, int, int)>();
        for (int i = 0; i < count; i++)
        {
            var e = group.AsSpan(6 + i * 14);
            sizes.Add((e[0] == 0 ? 256 : e[0], e[1] == 0 ? 256 : e[1], BinaryPrimitives.ReadUInt16LittleEndian(e[12..])));
        }
        return sizes;
    }

    /// <summary>The string table of a version resource: key to value (ProductName, FileVersion...).</summary>
    public static Dictionary<string, string> VersionStrings(byte[] version)
    {
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        Walk(version, 0, version.Length, strings);
        return strings;
    }

    // Each block: length, value length, type (1 text), its key, then its value and child blocks, 4-byte aligned.
    private static void Walk(byte[] data, int at, int end, Dictionary<string, string> strings)
    {
        while (at + 6 < end)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
            if (length == 0) break;
            int valueLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 2));
            bool text = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 4)) == 1;
            int keyEnd = at + 6;
            while (BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(keyEnd)) != 0) keyEnd += 2;
            string key = Encoding.Unicode.GetString(data, at + 6, keyEnd - (at + 6));
            int value = Align(keyEnd + 2);
            int valueBytes = text ? valueLength * 2 : valueLength;
            int children = Align(value + valueBytes);
            // The string table's key is its language and code page in hex ("000004b0").
            if (key is "VS_VERSION_INFO" or "StringFileInfo" || (key.Length == 8 && key.All(Uri.IsHexDigit)))
                Walk(data, children, at + length, strings);
            else if (text && valueLength > 0)
                strings[key] = Encoding.Unicode.GetString(data, value, valueBytes).TrimEnd('\0');
            at = Align(at + length);
        }
    }

    private static int Align(int offset) => (offset + 3) & ~3;
}
