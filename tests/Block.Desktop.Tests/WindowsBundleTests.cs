using System.IO.Compression;
using System.Reflection.PortableExecutable;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// The Windows package, built here by package.sh (one publish for win-x64, about a minute): the
/// program is a windowed one with the game's icon and version information, as Explorer shows them.
/// </summary>
[Trait("Category", "Slow")]
public sealed class WindowsBundleTests
{
    [Fact]
    public void The_windows_zip_holds_a_windowed_program_with_the_games_icon_and_version()
    {
        var dist = Path.Combine(Path.GetTempPath(), "glimtide-win-" + Guid.NewGuid().ToString("N"));
        try
        {
            var build = ProgramRun.RunFile(Path.Combine(LinuxBundle.RepoRoot, "package.sh"), ["win-x64"],
                new Dictionary<string, string?> { ["GLIMTIDE_DIST"] = dist, ["GLIMTIDE_VERSION"] = "2.3.4" }, timeoutSeconds: 600);
            Assert.True(build.ExitCode == 0, $"package.sh failed ({build.ExitCode}):\n{build.Stderr}");
            using var zip = ZipFile.OpenRead(Path.Combine(dist, "glimtide-blocks-2.3.4-win-x64.zip"));
            Assert.NotNull(zip.GetEntry("glimtide-blocks-2.3.4-win-x64/glimtide-blocks.ico"));
            var exe = zip.GetEntry("glimtide-blocks-2.3.4-win-x64/GlimtideBlocks.exe");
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
            Assert.Equal("2.3.4.0", version["FileVersion"]);
            Assert.Equal("2.3.4", version["ProductVersion"]);
        }
        finally
        {
            if (Directory.Exists(dist)) Directory.Delete(dist, recursive: true);
        }
    }
}
