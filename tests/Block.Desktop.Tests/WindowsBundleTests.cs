using System.IO.Compression;
using System.Reflection.PortableExecutable;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// The Windows package, built by package.sh (one publish for win-x64; see <see cref="Packages"/>): the
/// program is a windowed one with the game's icon and version information, as Explorer shows them.
/// </summary>
[Trait("Category", "Slow")]
public sealed class WindowsBundleTests
{
    [Fact]
    public void The_windows_zip_holds_a_windowed_program_with_the_games_icon_and_version()
    {
        using var package = Packages.For("win-x64");
        var name = $"glimtide-blocks-{Packages.Version}-win-x64";
        Assert.InRange(new FileInfo(package.Archive).Length, 1, Packages.MaxPackedBytes);
        using var zip = ZipFile.OpenRead(package.Archive);
        Assert.NotNull(zip.GetEntry($"{name}/glimtide-blocks.ico"));
        // One program for a player to start: the content server is inside the game, not beside it.
        Assert.Equal([$"{name}/GlimtideBlocks.exe"], zip.Entries.Select(e => e.FullName).Where(n => n.EndsWith(".exe", StringComparison.OrdinalIgnoreCase)));
        Assert.NotNull(zip.GetEntry($"{name}/Glimtide.Content.dll"));
        // The loopback server is the game's own: no stand-alone server and no web framework come along.
        Assert.DoesNotContain(zip.Entries, e => e.Name.StartsWith("Glimtide.ContentServer", StringComparison.Ordinal)
            || e.Name.StartsWith("Microsoft.AspNetCore.", StringComparison.Ordinal) || e.Name.StartsWith("Microsoft.Extensions.", StringComparison.Ordinal));
        var exe = zip.GetEntry($"{name}/GlimtideBlocks.exe");
        Assert.NotNull(exe);
        using var bytes = new MemoryStream();
        using (var s = exe.Open()) s.CopyTo(bytes);
        var resources = PeResources.Read(bytes.ToArray());

        // No console window opens behind the game.
        Assert.Equal(Subsystem.WindowsGui, resources.Subsystem);

        var group = Assert.Single(resources.ByType[PeResources.IconGroup]).Data;
        var sizes = PeResources.IconSizes(group);
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes.Select(s => s.Width).Order());
        Assert.All(sizes, s => Assert.Equal(s.Width, s.Height));
        var icons = resources.ByType[PeResources.Icon].Select(i => i.Id).ToHashSet();
        Assert.All(sizes, s => Assert.Contains(s.IconId, icons));

        var version = PeResources.VersionStrings(Assert.Single(resources.ByType[PeResources.Version]).Data);
        Assert.Equal("Glimtide Blocks", version["ProductName"]);
        Assert.Equal("Glimtide Blocks", version["FileDescription"]);
        Assert.Equal("Glimtide", version["CompanyName"]);
        Assert.Contains("Glimtide", version["LegalCopyright"]);
        Assert.Equal($"{Packages.Version}.0", version["FileVersion"]);
        Assert.Equal(Packages.Version, version["ProductVersion"]);
    }

    [Fact]
    public void The_windows_zip_carries_a_readme_for_players_and_the_licences_of_what_it_bundles()
    {
        using var package = Packages.For("win-x64");
        var name = $"glimtide-blocks-{Packages.Version}-win-x64";
        using var zip = ZipFile.OpenRead(package.Archive);
        var entry = zip.GetEntry($"{name}/README.txt");
        Assert.NotNull(entry);
        using var reader = new StreamReader(entry.Open());
        var readme = reader.ReadToEnd();
        Assert.DoesNotContain("@VERSION@", readme);
        foreach (var part in new[] { Packages.Version, "GlimtideBlocks.exe", "Gamepad", "%LOCALAPPDATA%\\glimtide-blocks", "Delete this folder" })
            Assert.Contains(part, readme);
        // Windows' own editors want CRLF.
        Assert.DoesNotContain(readme.Split("\r\n"), line => line.Contains('\n'));
        foreach (var file in new[] { "dotnet-LICENSE.txt", "dotnet-THIRD-PARTY-NOTICES.txt", "skiasharp-LICENSE.txt", "skia-THIRD-PARTY-NOTICES.txt", "raylib.txt" })
            Assert.True(zip.GetEntry($"{name}/licenses/{file}") is { Length: > 0 }, file + " is missing or empty");
        Assert.Contains(zip.Entries, e => e.FullName.StartsWith($"{name}/Fonts/", StringComparison.Ordinal) && e.Name.EndsWith("LICENSE.txt", StringComparison.Ordinal));
    }
}
