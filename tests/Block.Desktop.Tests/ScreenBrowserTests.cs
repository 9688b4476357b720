using SkiaSharp;

namespace Glimtide.Desktop.Tests;

/// <summary>The screen browser opens the screens by the game's own paths; a renamed button or a changed path breaks it here first.</summary>
[Trait("Category", "Window")]
public sealed class ScreenBrowserTests
{
    [SkippableTheory]
    [InlineData("photo", "4", "540x960", "shown ShowPhotoUI")]       // the album, then its first won photo
    [InlineData("special", "5", "540x960", "shown SpecialLevelUI")]
    [InlineData("lose", "3", "1920x1080", "shown LoseUI")]          // Play, the photo choice, into the level
    [InlineData("result", "3", "540x960", "shown ResultUI")]        // the win, then its continue
    [InlineData("classic", "1", "540x960", "scene Classic")]
    public void A_screen_is_opened_in_the_real_window_and_shot_at_the_windows_size(string screen, string level, string size, string line)
    {
        Skip.IfNot(ProgramRun.HaveXvfb, "xvfb-run is not installed: the browser needs a virtual display");
        var shot = Path.Combine(Path.GetTempPath(), "glimtide-shots", $"browser-{screen}-{Guid.NewGuid():N}.png");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var run = ProgramRun.RunOnDisplay(dotnet,
            [ProgramRun.BrowserDll, "--screen", screen, "--out", shot, "--level", level, "--window-size", size, .. DrawnContent.CacheSwitch],
            screen: "2000x1200x24", timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains(line, run.Stderr);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal(size, $"{bitmap.Width}x{bitmap.Height}");
        File.Delete(shot);
    }

    [Fact]
    public void An_unknown_screen_is_refused_with_the_names_of_the_screens()
    {
        var run = ProgramRun.RunFile(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [ProgramRun.BrowserDll, "--screen", "nowhere", "--out", "x.png"]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no screen 'nowhere'", run.Stderr);
        Assert.Contains("game-settings", run.Stderr);
    }
}
