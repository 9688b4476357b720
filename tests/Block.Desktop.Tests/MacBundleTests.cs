using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// The macOS app, built by package.sh (see <see cref="Packages"/>): laid out as signing requires,
/// and its Info.plist saying what the bundled libraries really need.
/// </summary>
[Trait("Category", "Slow")]
public sealed class MacBundleTests
{
    private const string Rid = "osx-arm64";
    private const string App = "Glimtide Blocks.app/Contents/";

    [Fact]
    public void The_app_keeps_code_in_MacOS_and_data_in_Resources_and_its_plist_says_what_its_libraries_need()
    {
        using var package = Packages.For(Rid);
        using var zip = ZipFile.OpenRead(package.Archive);
        var files = zip.Entries.Where(e => e.Name != "").ToDictionary(e => e.FullName);
        var code = files.Keys.Where(p => p.StartsWith(App + "MacOS/", StringComparison.Ordinal)).ToList();
        var resources = files.Keys.Where(p => p.StartsWith(App + "Resources/", StringComparison.Ordinal)).ToList();

        // Code is Mach-O, managed assemblies and the runtime host's two files; nothing else.
        var machO = code.Where(p => MinimumMacOS(Read(files[p]), Rid) != null).ToList();
        Assert.Contains(App + "MacOS/GlimtideBlocks", machO);
        Assert.Contains(App + "MacOS/libraylib.dylib", machO);
        Assert.DoesNotContain(code.Except(machO), p => !(p.EndsWith(".dll", StringComparison.Ordinal) || p.EndsWith(".deps.json", StringComparison.Ordinal)
            || p.EndsWith(".runtimeconfig.json", StringComparison.Ordinal)));
        Assert.DoesNotContain(code, p => p.Count(c => c == '/') > 3);
        Assert.DoesNotContain(resources, p => p.EndsWith(".dll", StringComparison.Ordinal) || p.EndsWith(".dylib", StringComparison.Ordinal)
            || MinimumMacOS(Read(files[p]), Rid) != null);
        // The data the game reads at the start, where it looks for it in a bundle.
        foreach (var data in new[] { "appsettings.json", "Assets/Levels/layouts.txt", "Assets/Levels/pieces.txt", "Assets/Roles/Role0.prefab", "Fonts/DejaVu-LICENSE.txt", "glimtide-blocks.icns" })
            Assert.Contains(App + "Resources/" + data, resources);
        // The program is still one to start (zip keeps Unix modes in the high half of its attributes).
        Assert.True((files[App + "MacOS/GlimtideBlocks"].ExternalAttributes >> 16 & 0b001_001_001) != 0, "the program lost its execute bit");

        var plist = Plist(Read(files[App + "Info.plist"]));
        Assert.Equal("GlimtideBlocks", plist["CFBundleExecutable"]);
        Assert.Equal("com.glimtide.blocks", plist["CFBundleIdentifier"]);
        Assert.Equal(Packages.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(Packages.Version, plist["CFBundleVersion"]);
        Assert.Equal("glimtide-blocks.icns", plist["CFBundleIconFile"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        // The newest minimum of any library in it (the window library's, today) and no older.
        var floor = machO.Select(p => MinimumMacOS(Read(files[p]), Rid)!).Max()!;
        Assert.Equal(floor.ToString(), plist["LSMinimumSystemVersion"]);
        Assert.True(floor >= MinimumMacOS(Read(files[App + "MacOS/libraylib.dylib"]), Rid));
        // The program's own check, for a start from a terminal, agrees.
        Assert.Equal(floor, Engine.Raylib.SystemFloor.MacOS);

        using var readme = new StreamReader(zip.GetEntry("README.txt")!.Open());
        var text = readme.ReadToEnd();
        Assert.Contains($"macOS {floor} or later", text);
        Assert.DoesNotContain("@", text);
    }

    [Fact]
    public void In_a_bundle_the_shipped_files_are_read_from_Resources_and_elsewhere_beside_the_program()
    {
        var root = Path.Combine(Path.GetTempPath(), "glimtide-shipped-" + Guid.NewGuid().ToString("N"));
        try
        {
            var contents = Path.Combine(root, "Glimtide Blocks.app", "Contents");
            var macos = Directory.CreateDirectory(Path.Combine(contents, "MacOS")).FullName;
            var plain = Directory.CreateDirectory(Path.Combine(root, "lib")).FullName;
            var macosWithoutResources = Directory.CreateDirectory(Path.Combine(root, "Other", "Contents", "MacOS")).FullName;
            // A folder that is only called MacOS is no bundle.
            var lone = Directory.CreateDirectory(Path.Combine(root, "MacOS")).FullName;
            Directory.CreateDirectory(Path.Combine(root, "Resources"));
            Directory.CreateDirectory(Path.Combine(contents, "Resources"));

            Assert.Equal(Path.Combine(contents, "Resources"), Engine.Hosting.ShippedFiles.FolderFor(macos + Path.DirectorySeparatorChar));
            Assert.Equal(plain, Engine.Hosting.ShippedFiles.FolderFor(plain + Path.DirectorySeparatorChar));
            Assert.Equal(macosWithoutResources, Engine.Hosting.ShippedFiles.FolderFor(macosWithoutResources));
            Assert.Equal(lone, Engine.Hosting.ShippedFiles.FolderFor(lone));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    private static Dictionary<string, string> Plist(byte[] xml)
    {
        var dict = XDocument.Load(new MemoryStream(xml)).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (int i = 0; i + 1 < dict.Count; i += 2) values[dict[i].Value] = dict[i + 1].Value;
        return values;
    }

    /// <summary>
    /// The minimum macOS a Mach-O file (or its slice for <paramref name="rid"/> in a universal one) is
    /// built for, from LC_BUILD_VERSION or the older LC_VERSION_MIN_MACOSX; null for a file that is no Mach-O.
    /// </summary>
    internal static Version? MinimumMacOS(byte[] file, string rid)
    {
        if (file.Length < 32) return null;
        uint cpu = rid == "osx-arm64" ? 0x0100000Cu : 0x01000007u;
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == 0xCAFEBABE)
        {
            var count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
            for (int i = 0; i < count; i++)
            {
                var arch = file.AsSpan(8 + i * 20);
                if (BinaryPrimitives.ReadUInt32BigEndian(arch) != cpu) continue;
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(arch[8..]);
                var size = (int)BinaryPrimitives.ReadUInt32BigEndian(arch[12..]);
                return MinimumMacOS(file.AsSpan(offset, size).ToArray(), rid);
            }
            return null;
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) != 0xFEEDFACF || BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)) != cpu) return null;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        int at = 32;
        for (uint i = 0; i < commands; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            var cmdSize = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
            // LC_BUILD_VERSION: platform, then minos; LC_VERSION_MIN_MACOSX: version. Both as xxxx.yy.zz.
            uint? packed = cmd switch { 0x32 => BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 12)), 0x24 => BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 8)), _ => null };
            if (packed is { } v) return new Version((int)(v >> 16), (int)(v >> 8 & 0xFF));
            at += cmdSize;
        }
        return new Version(0, 0);
    }
}
