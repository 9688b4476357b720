/*
 * Checks that text in the art is drawn in the bundled font. The first test compares typefaces
 * within this process; the second starts a child process through NoSystemFonts, where no installed
 * fonts can be found, and reads its printed report.
 */
using System.Diagnostics;
using Glimtide.Art;
using Glimtide.Engine.Graphics;

namespace Glimtide.Tests;

public class ArtFontTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_art_draws_in_the_bundled_face(bool bold)
    {
        var typeface = ArtFonts.Find(bold);
        Assert.Same(GameFonts.Typeface(bold), typeface);
        Assert.Equal("DejaVu Sans", typeface.FamilyName);
    }

    [SkippableFact]
    public async Task A_label_drawn_where_the_system_has_no_fonts_still_has_its_glyphs()
    {
        using var noFonts = new NoSystemFonts();
        // Where the fonts cannot be hidden the test is skipped, with the reason, rather than
        // failed.
        Skip.If(noFonts.Problem != null, noFonts.Problem);
        var child = Path.Combine(AppContext.BaseDirectory, "Glimtide.LabelChild.dll");
        var (file, args, env) = noFonts.Command(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [child]);
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Errors are read while the output is awaited: a child that filled an unread error pipe
        // would block and never finish its output.
        var stderr = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(patience.Token);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await stderr}");

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Otherwise the fonts were not hidden and this proves nothing.
        Assert.Contains("families 0", lines);
        Assert.Contains("face DejaVu Sans", lines);
        // Single demands exactly one ink line, and the range drops its four-character prefix
        // before parsing.
        int ink = int.Parse(lines.Single(l => l.StartsWith("ink ", StringComparison.Ordinal))[4..]);
        Assert.True(ink > 300, $"the label covers {ink} pixels");
    }
}
