using SkiaSharp;

namespace Glimtide.Desktop.Tests;

/// <summary>The game looks the same on a system with no fonts: it draws only with the faces it carries.</summary>
[Trait("Category", "Window")]
public sealed class FontWindowTests
{
    [SkippableFact]
    public void The_home_screen_with_the_systems_fonts_hidden_has_its_logo_and_looks_as_with_them()
    {
        Skip.IfNot(ProgramRun.HaveXvfb, "xvfb-run is not installed: the home screen needs a virtual display");
        using var noFonts = new NoSystemFonts();
        Skip.If(noFonts.Problem != null, noFonts.Problem);

        var (withFonts, _) = Shoot(noFonts, hide: false);
        var (without, log) = Shoot(noFonts, hide: true);
        using (withFonts)
        using (without)
        {
            Assert.DoesNotContain("built-in font", log);
            // The title's yellow to orange letters; the background and the blocks round it have none.
            int title = Count(without, 0.2, 0.2, 0.79, 0.275, c => c.Red > 200 && c.Green > 140 && c.Blue < 140);
            Assert.True(title > 1500, $"the logo's title has {title} letter pixels");
            // The raylib text (the Play button's label) and everything else as drawn with the system's fonts there.
            Assert.True(Difference(withFonts, without, 0.42, 0.73, 0.67, 0.785) < 3, "the Play label differs");
            Assert.True(Difference(withFonts, without, 0, 0, 1, 1) < 1, "the home screen differs");
        }
    }

    private static (SKBitmap Shot, string Log) Shoot(NoSystemFonts noFonts, bool hide)
    {
        var shot = Path.Combine(noFonts.Work, $"home-{(hide ? "hidden" : "fonts")}.png");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string[] game = [ProgramRun.BrowserDll, "--screen", "home", "--out", shot, "--window-size", "540x960", .. DrawnContent.CacheSwitch];
        var (file, args, env) = hide ? noFonts.Command(dotnet, game) : (dotnet, game.ToList(), new Dictionary<string, string?>());
        // The X server starts outside the hidden fonts: it needs its own.
        var run = ProgramRun.RunOnDisplay(file, args, env, "2000x1200x24", timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        return (SKBitmap.Decode(shot), run.Stderr);
    }

    private static int Count(SKBitmap b, double left, double top, double right, double bottom, Func<SKColor, bool> pick)
    {
        int n = 0;
        for (int y = (int)(top * b.Height); y < (int)(bottom * b.Height); y++)
            for (int x = (int)(left * b.Width); x < (int)(right * b.Width); x++)
                if (pick(b.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>The mean difference of the colour channels over a region given in fractions of the picture.</summary>
    private static double Difference(SKBitmap a, SKBitmap b, double left, double top, double right, double bottom)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long sum = 0, n = 0;
        for (int y = (int)(top * a.Height); y < (int)(bottom * a.Height); y++)
            for (int x = (int)(left * a.Width); x < (int)(right * a.Width); x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                n += 3;
            }
        return sum / (double)n;
    }
}
