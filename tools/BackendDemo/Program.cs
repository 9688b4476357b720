/*
 * Opens a window through RaylibHost, shows one fixed scene in it and runs until a close is
 * requested. Main parses DemoOptions, hooks AfterDraw, which asks for the screenshot and decides
 * when to stop, and then lets Run register two sound clips and load the scene. DemoScene.Build
 * makes the object tree, takes its images from Textures and finds the clips by name, so the clips
 * must be registered first. Spinner and SoundReporter are added only for --animate and --sound.
 * Once Run returns, Main prints the frame counts, preceded by the timings in a benchmark run.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Glimtide.Engine;
using Glimtide.Engine.Audio;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Raylib;
using Glimtide.Engine.UI;

namespace Glimtide.Tools.BackendDemo;

/// <summary>
/// A throwaway scene that exercises every drawing path of the window backend: sprites, slices,
/// fills, rounded rectangles, text at many sizes, a clipped scroll list and a button.
/// Usage: BackendDemo [--size WxH] [--screenshot PATH] [--screenshot-after S] [--quit-after S]
///        [--animate] [--bench-frames N] [--force-redraw] [--no-audio] [--msaa] [--sound]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Parsed before the display check, so a bad option throws even where no window could open.
        var o = DemoOptions.Parse(args);
        if (!RaylibHost.HasDisplay())
        {
            Console.Error.WriteLine("BackendDemo: no display (run it under xvfb-run)");
            return 2;
        }
        var dataDir = Path.Combine(Path.GetTempPath(), "glimtide-backend-demo");
        using var host = new RaylibHost(
            new HostOptions { DataDirectory = dataDir, LogFileName = null },
            new WindowOptions { Width = o.Width, Height = o.Height, Audio = o.Audio, Multisampling = o.Msaa, Title = "Glimtide backend demo" });
        host.ForceRedrawEveryFrame = o.ForceRedraw;
        if (o.BenchFrames > 0)
        {
            // Set before Run, so the capacity for the requested number of frames is in place when
            // the first one is timed.
            host.FrameTimings.Capacity = o.BenchFrames;
            host.FrameTimings.ReadThreadCpu = true;
        }
        // Ctrl+C and a polite kill close the window the normal way, quit event included.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.RequestClose(); });
        // Cancel holds back the default action of the signal, which would end the process at once.
        // Run can then return, and Main still prints its results and disposes the host.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestClose(); });

        // A negative value means no frame has been seen yet. Times are counted from the first
        // AfterDraw call, so the time taken to open the window does not eat into the screenshot or
        // quit delay.
        double started = -1;
        long frames = 0;
        host.AfterDraw = h =>
        {
            double t = h.Clock.RealTime;
            if (started < 0) started = t;
            frames++;
            if (o.ScreenshotPath != null && t - started >= o.ScreenshotAfter)
            {
                h.SaveScreenshot(o.ScreenshotPath);
                // Clearing the path makes this a single request; otherwise the condition would
                // hold again on the following frames.
                o.ScreenshotPath = null;
            }
            // With --bench-frames 600 the close is requested at the 630th call.
            if (o.BenchFrames > 0 && frames >= o.BenchFrames + 30) h.RequestClose(); // 30 frames to warm up
            // A pending screenshot holds the quit back, so equal delays for both still give a
            // picture. A quit delay shorter than the screenshot delay closes the window before one
            // is asked for.
            if (o.QuitAfter > 0 && t - started >= o.QuitAfter && !h.ScreenshotPending) h.RequestClose();
        };

        host.Run(() =>
        {
            // Both clips are registered before LoadNow, because the scene looks them up by name
            // while it is being built.
            host.Audio.RegisterClip(Sounds.Tone("beep", 880, 0.25));
            host.Audio.RegisterClip(Sounds.Tone("hum", 220, 1.0));
            host.Scenes.Register("Demo", 0, h => DemoScene.Build(h, o.Animate, o.Sound));
            host.Scenes.LoadNow("Demo");
        });

        if (o.BenchFrames > 0) PrintBench(host);
        Console.WriteLine($"frames run {host.FramesRun}, drawn {host.FramesDrawn}");
        return 0;
    }

    /// <summary>
    /// Prints the 50th, 95th and 99th percentiles of the update and draw times in milliseconds. The
    /// draw median appears twice, with and without the extra flag, and the second is labelled as
    /// covering all frames. Numbers use the invariant culture, so the decimal sign is a point on
    /// any machine.
    /// </summary>
    private static void PrintBench(RaylibHost host)
    {
        var t = host.FrameTimings;
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"frames {t.Count}: update p50 {F(t.Percentile(x => x.UpdateMs, 50))} p95 {F(t.Percentile(x => x.UpdateMs, 95))} p99 {F(t.Percentile(x => x.UpdateMs, 99))} ms; " +
                          $"draw p50 {F(t.Percentile(x => x.DrawMs, 50, true))} p95 {F(t.Percentile(x => x.DrawMs, 95, true))} p99 {F(t.Percentile(x => x.DrawMs, 99, true))} ms; " +
                          $"all frames' draw step p50 {F(t.Percentile(x => x.DrawMs, 50))} ms");
    }
}

/// <summary>
/// Settings from the command line, with the defaults used when an option is absent. Main also uses
/// the object as state, since it clears ScreenshotPath once the picture has been requested.
/// </summary>
internal sealed class DemoOptions
{
    public int Width = 540;
    public int Height = 960;
    public string? ScreenshotPath;
    public double ScreenshotAfter = 1.0;
    /// <summary>
    /// Seconds since the first frame; zero, the default, sets no time limit.
    /// </summary>
    public double QuitAfter;
    public bool Animate;
    /// <summary>
    /// Zero turns the benchmark off, along with its timings and its frame limit.
    /// </summary>
    public int BenchFrames;
    public bool ForceRedraw;
    public bool Audio = true;
    public bool Msaa;
    public bool Sound;

    public static DemoOptions Parse(string[] args)
    {
        var o = new DemoOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the argument after the current option and moves i onto it, so the loop does
            // not read the value as an option. When nothing follows, i has not moved yet and the
            // message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--size":
                    // Expects a lower-case x between two whole numbers, as in 540x960.
                    var parts = Next().Split('x');
                    o.Width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    o.Height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--screenshot-after": o.ScreenshotAfter = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--quit-after": o.QuitAfter = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--animate": o.Animate = true; break;
                case "--bench-frames": o.BenchFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--force-redraw": o.ForceRedraw = true; break;
                case "--no-audio": o.Audio = false; break;
                case "--msaa": o.Msaa = true; break;
                case "--sound": o.Sound = true; break;
                // An unknown option throws instead of being skipped, so a misspelt one cannot go
                // unnoticed.
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        return o;
    }
}

/// <summary>Spins its object and sweeps a fill, so the animated demo changes every frame.</summary>
internal sealed class Spinner : Component
{
    /// <summary>
    /// The image whose fill is swept; when null, only the rotation runs.
    /// </summary>
    public Image? Radial;

    protected override void Update()
    {
        // Scaled by the frame's duration, so the speed does not depend on the frame rate: 60 per
        // second is a full turn in 6 seconds.
        Owner.LocalRotation += 60f * Clock.DeltaTime;
        // The fill grows by a quarter per second and starts again from zero after 4 seconds; at
        // time 5 it is 1.25 % 1 = 0.25.
        if (Radial != null) Radial.FillAmount = (float)(Clock.Time * 0.25 % 1.0);
    }
}

/// <summary>Prints when a source starts or stops sounding, as the device reports it.</summary>
internal sealed class SoundReporter : Component
{
    public AudioSource[] Sources = [];
    /// <summary>
    /// The state last seen for each source, at the same index as in Sources.
    /// </summary>
    private bool[] was = [];

    protected override void Update()
    {
        // Sources is assigned after the component has been created, so the array is sized here on
        // the first update. The new entries are false, so a source that is already sounding is
        // reported as started.
        if (was.Length != Sources.Length) was = new bool[Sources.Length];
        for (int i = 0; i < Sources.Length; i++)
        {
            bool now = Sources[i].IsPlaying;
            if (now != was[i]) Console.WriteLine($"sound {Sources[i].Clip?.Name}: {(now ? "playing" : "stopped")} at {Clock.RealTime:0.00} s");
            was[i] = now;
        }
    }
}

internal static class Sounds
{
    /// <summary>A sine tone that fades in and out, so it starts and ends without a click.</summary>
    public static AudioClip Tone(string name, double hz, double seconds, int rate = 44100)
    {
        // The product is cut to a whole number of samples: 0.25 seconds at 44100 gives 11025.
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)rate;
            // The distance to the nearer end, divided by 10 ms and capped at 1: at 5 ms the tone
            // has half its level, and from 10 ms after the start to 10 ms before the end it is
            // full.
            double edge = Math.Min(1, Math.Min(t, seconds - t) / 0.01);
            // The factor 0.4 keeps the peaks well inside the sample range of -1 to 1.
            samples[i] = (float)(0.4 * edge * Math.Sin(2 * Math.PI * hz * t));
        }
        return new AudioClip(name, samples, rate);
    }
}

internal static class DemoScene
{
    /// <summary>
    /// Builds the whole demo tree under one canvas. Some later parts reuse earlier ones: the button
    /// takes the panel's sprite, the mirrored image takes the badge's, and the spinner drives both
    /// the badge and the radial fill, so these must be created in this order.
    /// </summary>
    public static void Build(GameHost host, bool animate, bool sound)
    {
        var canvas = Canvas.Create(host);

        var background = Child(canvas, "Background").Stretch();
        background.AddComponent<Image>().Sprite = new Sprite(Textures.VerticalGradient(
            new Color(0.20f, 0.36f, 0.78f), new Color(0.55f, 0.20f, 0.55f)), "gradient");

        // Place takes an anchor, an offset and a size. An anchor with Y = 1 is the top edge and
        // one with Y = 0 the bottom edge, and Y grows upwards, so items hung from the top have
        // negative offsets.
        var title = Child(canvas, "Title").Place(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1000, 140));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Glimtide Blocks";
        titleText.FontSize = 110;
        titleText.Bold = true;
        titleText.Outline = new Color(0.1f, 0.05f, 0.2f, 0.9f);

        // A rotated sprite with a generated pattern.
        var badge = Child(canvas, "Badge").Place(new Vector2(0.5f, 1), new Vector2(-340, -300), new Vector2(220, 220));
        badge.LocalRotation = 20;
        badge.AddComponent<Image>().Sprite = new Sprite(Textures.Target(128), "target");

        // A plain rounded rectangle and a radial fill beside the badge.
        var chip = Child(canvas, "Chip").Place(new Vector2(0.5f, 1), new Vector2(20, -300), new Vector2(300, 150));
        var chipImage = chip.AddComponent<Image>();
        chipImage.Color = new Color(1f, 0.78f, 0.2f);
        chipImage.CornerRadius = 40;
        var chipText = Child(chip, "Label").Stretch().AddComponent<Text>();
        chipText.Value = "Rounded";
        chipText.FontSize = 48;
        chipText.Color = new Color(0.25f, 0.12f, 0.0f);

        var radial = Child(canvas, "Radial").Place(new Vector2(0.5f, 1), new Vector2(350, -300), new Vector2(200, 200));
        var radialImage = radial.AddComponent<Image>();
        radialImage.Sprite = new Sprite(Textures.Disc(128, new Color(0.3f, 0.95f, 0.5f)), "disc");
        radialImage.Type = ImageType.Filled;
        radialImage.FillMethod = FillMethod.Radial360;
        // A fixed starting amount; with --animate the spinner overwrites it on its updates.
        radialImage.FillAmount = 0.7f;

        // A sliced panel with text at many sizes and alignments.
        var panel = Child(canvas, "Panel").Place(new Vector2(0.5f, 1), new Vector2(0, -730), new Vector2(980, 600));
        var panelImage = panel.AddComponent<Image>();
        // The border of 26 is wider than the corner radius of 22, so the rounded corners lie
        // wholly in the unstretched parts. Of the 64 pixels, 64 - 2 * 26 = 12 remain in the middle
        // to stretch.
        panelImage.Sprite = new Sprite(Textures.RoundedPanel(64, 22), "panel", border: new Vector4(26, 26, 26, 26));
        panelImage.Type = ImageType.Sliced;
        AddText(panel, "Left 24", 24, TextAlign.TopLeft, new Vector2(40, -40), new Vector2(900, 40));
        AddText(panel, "Centre 36", 36, TextAlign.Top, new Vector2(0, -80), new Vector2(900, 50));
        AddText(panel, "Right 48", 48, TextAlign.TopRight, new Vector2(-40, -140), new Vector2(900, 64));
        var big = AddText(panel, "Big 120", 120, TextAlign.Left, new Vector2(40, -270), new Vector2(900, 140));
        big.Bold = true;
        big.Color = new Color(1f, 0.85f, 0.3f);
        big.Outline = new Color(0.35f, 0.1f, 0f);
        var wrapped = AddText(panel, "This paragraph wraps inside the panel's width, word by word, the way long tips and policy notes will.",
            34, TextAlign.TopLeft, new Vector2(40, -430), new Vector2(900, 130));
        wrapped.Wrap = true;
        wrapped.Color = new Color(0.15f, 0.15f, 0.25f);

        // Filled bars: horizontal at 0.6 over a track, and a vertical one.
        var track = Child(canvas, "Track").Place(new Vector2(0.5f, 0.5f), new Vector2(-80, -120), new Vector2(760, 60));
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = new Color(0, 0, 0, 0.35f);
        trackImage.CornerRadius = 30;
        var bar = Child(track, "Bar").Stretch(6, 6, 6, 6);
        var barImage = bar.AddComponent<Image>();
        barImage.Sprite = new Sprite(Textures.HorizontalGradient(new Color(0.2f, 0.9f, 0.4f), new Color(0.95f, 0.95f, 0.2f)), "bar");
        barImage.Type = ImageType.Filled;
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.FillAmount = 0.6f;
        var vertical = Child(canvas, "Vertical").Place(new Vector2(0.5f, 0.5f), new Vector2(420, -130), new Vector2(60, 200));
        var verticalImage = vertical.AddComponent<Image>();
        verticalImage.Color = new Color(0.3f, 0.8f, 1f);
        verticalImage.Type = ImageType.Filled;
        verticalImage.FillMethod = FillMethod.Vertical;
        verticalImage.FillAmount = 0.4f;

        // A scroll list clipped by its mask, rows cut at both edges.
        var viewport = Child(canvas, "List").Place(new Vector2(0.5f, 0), new Vector2(-120, 500), new Vector2(700, 520));
        viewport.AddComponent<Image>().Color = new Color(0, 0, 0, 0.25f);
        var scroll = viewport.AddComponent<ScrollContent>();
        var content = Child(viewport, "Content");
        // Anchored along the top edge of the viewport with the pivot at its own top, so added
        // height extends downwards. Twelve rows of 110 make it 1320 high in a viewport of 520,
        // which leaves 800 to scroll.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 12 * 110);
        for (int i = 0; i < 12; i++)
        {
            var row = Child(content, "Row" + i);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            // The anchors span the parent's width, so X is a difference from that width: each row
            // is 30 narrower than the content.
            row.SizeDelta = new Vector2(-30, 96);
            // Rows are 96 high and 110 apart, which leaves gaps of 14. The last one, i = 11,
            // starts at -1220 and ends at -1316, just inside the content's 1320.
            row.AnchoredPosition = new Vector2(0, -10 - i * 110);
            var rowImage = row.AddComponent<Image>();
            rowImage.Color = i % 2 == 0 ? new Color(1, 1, 1, 0.9f) : new Color(0.85f, 0.9f, 1f, 0.9f);
            rowImage.CornerRadius = 18;
            var label = Child(row, "Label").Stretch(30, 0, 30, 0).AddComponent<Text>();
            label.Value = $"Row {i + 1}: level {i * 7 + 3}";
            label.FontSize = 40;
            label.Align = TextAlign.Left;
            label.Color = new Color(0.15f, 0.15f, 0.3f);
        }
        scroll.Content = content;
        // Set after the content and its height, because the fraction only has meaning relative to
        // how far the content overhangs the viewport.
        scroll.VerticalNormalizedPosition = 0.65f; // rows cut at the top and the bottom

        // A button that counts its clicks.
        var button = Child(canvas, "Button").Place(new Vector2(0.5f, 0), new Vector2(380, 420), new Vector2(280, 140));
        var buttonImage = button.AddComponent<Image>();
        // Shares the panel's sprite, and so its border; the colour set below tints the nearly
        // white texture green.
        buttonImage.Sprite = panelImage.Sprite;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = new Color(0.35f, 0.85f, 0.45f);
        var buttonText = Child(button, "Label").Stretch().AddComponent<Text>();
        buttonText.Value = "Tap me";
        buttonText.FontSize = 44;
        buttonText.Bold = true;
        buttonText.Color = Color.White;
        buttonText.Outline = new Color(0, 0.3f, 0.1f);
        // Captured by the click listener, so the count lives on after Build has returned.
        int clicks = 0;
        var beep = button.AddComponent<AudioSource>();
        beep.Clip = host.Audio.FindClip("beep");
        // The looping hum gives a steady source and the beep a short one started by clicks; the
        // reporter watches both. Without --sound the beep source exists but the listener does not
        // play it.
        if (sound)
        {
            var hum = canvas.AddComponent<AudioSource>();
            hum.Clip = host.Audio.FindClip("hum");
            hum.Loop = true;
            hum.Volume = 0.3f;
            hum.Play();
            canvas.AddComponent<SoundReporter>().Sources = [hum, beep];
        }
        button.AddComponent<Button>().AddListener(() =>
        {
            if (sound) beep.Play();
            clicks++;
            buttonText.Value = $"Tapped {clicks}";
            Console.WriteLine($"clicked {clicks}");
        });

        // Rotated text, and a mirrored sprite kept at its aspect in a wide box.
        var tilted = Child(canvas, "Tilted").Place(new Vector2(0.5f, 0), new Vector2(330, 250), new Vector2(360, 70));
        tilted.LocalRotation = 12;
        var tiltedText = tilted.AddComponent<Text>();
        tiltedText.Value = "Tilted text";
        tiltedText.FontSize = 44;
        tiltedText.Outline = new Color(0.2f, 0, 0.3f);
        var mirrored = Child(canvas, "Mirrored").Place(new Vector2(0.5f, 0), new Vector2(-380, 190), new Vector2(240, 90));
        mirrored.LocalScale = new Vector2(-1, 1);
        mirrored.LocalRotation = 20;
        var mirroredImage = mirrored.AddComponent<Image>();
        // The badge already has its Image at this point, so the lookup cannot come back null.
        mirroredImage.Sprite = badge.GetComponent<Image>()!.Sprite;
        // The square texture in a box of 240 by 90 is therefore drawn as a square of at most 90,
        // not stretched to the box.
        mirroredImage.PreserveAspect = true;

        var footer = Child(canvas, "Footer").Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(1000, 80));
        var footerText = footer.AddComponent<Text>();
        // The characters beyond ASCII show whether the font in use has glyphs for them.
        footerText.Value = "Small print at 28 \u2022 \u00e9\u00e8\u00fc\u00df \u2026 \u2605";
        footerText.FontSize = 28;
        footerText.Color = new Color(1, 1, 1, 0.8f);

        if (animate) badge.AddComponent<Spinner>().Radial = radialImage;
    }

    private static SceneObject Child(SceneObject parent, string name) => new(name, parent);

    /// <summary>
    /// Adds a text box to a parent, with the offset measured from the parent's top edge at the side
    /// the text is aligned to. The text also serves as the object's name.
    /// </summary>
    private static Text AddText(SceneObject parent, string value, float size, TextAlign align, Vector2 position, Vector2 box)
    {
        var o = Child(parent, value).Place(new Vector2(0.5f, 1), position, box);
        // Place anchors the box's centre; shift by the alignment so left and right boxes sit inside the panel.
        o.Pivot = align is TextAlign.TopLeft or TextAlign.Left ? new Vector2(0, 1)
            : align is TextAlign.TopRight or TextAlign.Right ? new Vector2(1, 1) : new Vector2(0.5f, 1);
        // Replaces the anchor set by Place, so pivot and anchor lie on the same side. For TopRight
        // with the offset (-40, -140) the box's right edge is 40 inside the panel's right edge and
        // its top is 140 below the panel's top.
        o.AnchorMin = o.AnchorMax = new Vector2(o.Pivot.X, 1);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Align = align;
        t.Color = new Color(0.1f, 0.1f, 0.2f);
        return t;
    }
}

/// <summary>Textures made in code for the demo.</summary>
internal static class Textures
{
    /// <summary>
    /// Four pixels of width are enough, because the colour changes only from row to row and the
    /// image is stretched when drawn.
    /// </summary>
    public static Texture2D VerticalGradient(Color top, Color bottom)
    {
        const int h = 256;
        var t = new Texture2D(4, h, name: "vgradient");
        // Dividing by h - 1 makes the first row exactly the top colour and the last row, 255 /
        // 255, exactly the bottom one.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < 4; x++) Set(t, x, y, Color.Lerp(top, bottom, y / (h - 1f)));
        return t;
    }

    public static Texture2D HorizontalGradient(Color left, Color right)
    {
        const int w = 256;
        var t = new Texture2D(w, 4, name: "hgradient");
        for (int x = 0; x < w; x++)
            for (int y = 0; y < 4; y++) Set(t, x, y, Color.Lerp(left, right, x / (w - 1f)));
        return t;
    }

    /// <summary>Concentric rings with a notch, so rotation is easy to see.</summary>
    public static Texture2D Target(int size)
    {
        var t = new Texture2D(size, size, name: "target");
        // The centre in pixel indices, which lies between two pixels when the size is even: 63.5
        // for 128.
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                // The distance as a share of the radius: 0 in the middle, 1 at the rim, and more
                // than 1 in the corners of the square.
                float d = MathF.Sqrt(dx * dx + dy * dy) / c;
                // The distance to the rim in pixels, clamped, so the outermost pixel fades out and
                // the corners become fully transparent.
                float alpha = Math.Clamp((1f - d) * c, 0f, 1f);
                // Five bands of equal width, red where the number is even: d = 0.5 gives band 2,
                // red, and d = 0.7 gives band 3, white.
                int ring = (int)(d * 5);
                var col = ring % 2 == 0 ? new Color(0.95f, 0.3f, 0.3f) : new Color(1, 1, 1);
                // The notch lies above the centre, since row 0 is the top. For size 128 it covers
                // the columns within about 7.6 pixels of the middle and starts 12.7 pixels above
                // it.
                if (dy < -c * 0.2f && MathF.Abs(dx) < c * 0.12f) col = new Color(0.2f, 0.2f, 0.9f);
                Set(t, x, y, col.WithAlpha(alpha));
            }
        }
        return t;
    }

    public static Texture2D Disc(int size, Color color)
    {
        var t = new Texture2D(size, size, name: "disc");
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Darkens towards the bottom: full brightness in row 0, and 1 - 0.35 * 0.5 = 0.825
                // halfway down.
                float shade = 1f - 0.35f * (y / (float)size);
                Set(t, x, y, new Color(color.R * shade, color.G * shade, color.B * shade, Math.Clamp(c - d, 0f, 1f)));
            }
        return t;
    }

    /// <summary>A white rounded rectangle with a darker rim, for slicing.</summary>
    public static Texture2D RoundedPanel(int size, float radius)
    {
        var t = new Texture2D(size, size, name: "panel");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // How far the pixel's centre lies beyond the straight part of the side, measured
                // from the middle. With size 64 and radius 22 the straight part reaches 32 - 22 =
                // 10 each way, so px = 50.5 gives 18.5 - 10 = 8.5 and px = 35.5 gives 0.
                float qx = MathF.Max(MathF.Abs(px - size / 2f) - (size / 2f - radius), 0);
                float qy = MathF.Max(MathF.Abs(py - size / 2f) - (size / 2f - radius), 0);
                float outside = MathF.Sqrt(qx * qx + qy * qy) - radius; // < 0 inside
                // Blends over one pixel across the outline: half opaque exactly on it, full from
                // half a pixel inside and clear from half a pixel outside.
                float alpha = Math.Clamp(0.5f - outside, 0f, 1f);
                // The last 4 pixels inside the outline form the darker rim.
                var col = outside > -4 ? new Color(0.55f, 0.6f, 0.75f) : new Color(0.97f, 0.97f, 1f);
                Set(t, x, y, col.WithAlpha(alpha));
            }
        }
        return t;
    }

    private static void Set(Texture2D t, int x, int y, Color c)
    {
        // Pixels are stored row by row with four bytes each, in the order red, green, blue, alpha:
        // x = 2, y = 1 in a texture 4 wide starts at byte (4 + 2) * 4 = 24.
        int i = (y * t.Width + x) * 4;
        // Clamped first, so the product stays within the range of a byte; the cast then drops the
        // fraction, so 0.5 becomes 127.
        t.Pixels[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
        t.Pixels[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
        t.Pixels[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
        t.Pixels[i + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
    }
}
