/*
 * Reads the package archive of each platform in memory and checks two of its files. The test gets
 * the archive from Packages, and Entries copies the licence and engine bytes out of the zip or
 * gzipped tar, keyed by full path. The licence is then read as text and the engine as a PE file.
 * Lookups use the whole path, so a file in the wrong folder fails the test.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Glimtide.Desktop.Tests;

/// <summary>Every package carries the game's fonts inside the engine, and their licence beside the program.</summary>
[Trait("Category", "Slow")]
public sealed class FontBundleTests
{
    [Theory]
    [InlineData("linux-x64", "lib/")]
    [InlineData("win-x64", "")]
    public void A_package_holds_the_fonts_in_the_engine_and_their_licence_beside_it(string rid, string programFolder)
    {
        using var package = Packages.For(rid);
        var files = Entries(package.Archive);
        // For linux-x64 this ends in "-linux-x64/lib/", for win-x64 in "-win-x64/".
        var folder = $"glimtide-blocks-{Packages.Version}-{rid}/{programFolder}";

        Assert.True(files.TryGetValue(folder + "Fonts/DejaVu-LICENSE.txt", out var licence), "no font licence in the package");
        Assert.Contains("Bitstream Vera", System.Text.Encoding.UTF8.GetString(licence));

        // Only the metadata is read, so the packaged engine is never loaded into the test process.
        // A missing engine fails here with KeyNotFoundException.
        using var pe = new PEReader(new MemoryStream(files[folder + "Glimtide.Engine.dll"]));
        var metadata = pe.GetMetadataReader();
        var resources = metadata.ManifestResources.Select(h => metadata.GetString(metadata.GetManifestResource(h).Name)).ToList();
        Assert.Contains("Glimtide.Fonts.DejaVuSans.ttf", resources);
        Assert.Contains("Glimtide.Fonts.DejaVuSans-Bold.ttf", resources);
    }

    /// <summary>The licence and the engine out of the archive, by their paths in it.</summary>
    private static Dictionary<string, byte[]> Entries(string archive)
    {
        // The leading slash makes the whole file name match, not just its ending.
        static bool Wanted(string path) => path.EndsWith("/DejaVu-LICENSE.txt", StringComparison.Ordinal) || path.EndsWith("/Glimtide.Engine.dll", StringComparison.Ordinal);
        var found = new Dictionary<string, byte[]>();
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries.Where(e => Wanted(e.FullName)))
            {
                using var s = e.Open();
                found[e.FullName] = Read(s);
            }
            return found;
        }
        using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        // The gzip stream only runs forwards, so an entry's data is copied before the next one is
        // asked for. Directories have no data stream.
        for (var e = tar.GetNextEntry(); e != null; e = tar.GetNextEntry())
            if (e.DataStream != null && Wanted(e.Name)) found[e.Name] = Read(e.DataStream);
        return found;
    }

    private static byte[] Read(Stream s)
    {
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }
}
