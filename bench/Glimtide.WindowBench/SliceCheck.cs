using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Raylib;
using Glimtide.Engine.UI;
using SkiaSharp;

namespace Glimtide.WindowBench;

/// <summary>
/// The stretched 9-slice sprites drawn twice side by side, each at the same size and the same
/// place within its half of the window: on the left from the atlas page the game draws them
/// from, on the right from a texture of their own. The two halves must match pixel for pixel.
/// </summary>
internal sealed class SliceCheck(string shot)
{
    private static readonly string[] Sliced =
    [
        ArtNames.Panel, ArtNames.ButtonPrimary, ArtNames.Board, ArtNames.Pill, ArtNames.BarFill,
        ArtNames.TopBar, ArtNames.Ribbon, ArtNames.ToggleOn, ArtNames.PhotoFrame, ArtNames.Slot,
    ];

    private int frames;
    private bool asked;

    /// <summary>Pixels that differ by more than one in a channel between the halves, of those in one half; NaN until measured.</summary>
    public double Differing { get; private set; } = double.NaN;

    /// <summary>The largest difference in one channel between the halves.</summary>
    public int LargestStep { get; private set; }

    public static void Build(RaylibHost host)
    {
        var alone = GameArt.Create();
        var canvas = Canvas.Create(host);
        float half = host.CanvasSize.X / 4;
        for (int i = 0; i < Sliced.Length; i++)
        {
            // Stretched past their size in both directions (at the half-scale window too), at odd sizes, a little off the pixel grid.
            var own = alone.Get(Sliced[i]).Size;
            var size = Vector2.Max(new Vector2(330 + 17 * i, 110 + 9 * i), own * 1.5f + new Vector2(i, 2 * i));
            size.X = MathF.Min(size.X, host.CanvasSize.X / 2 - 20);
            var at = new Vector2(0.3f * i, 800 - 170 * i + 0.45f);
            Place(canvas, GameAssets.Art.Get(Sliced[i]), at - new Vector2(half, 0), size);
            Place(canvas, alone.Get(Sliced[i]), at + new Vector2(half, 0), size);
        }
    }

    private static void Place(SceneObject canvas, Sprite sprite, Vector2 at, Vector2 size)
    {
        var image = new SceneObject(sprite.Name, canvas).Pin(new Vector2(0.5f, 0.5f), at, size, new Vector2(0.5f, 0.5f)).AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
    }

    public void AfterFrame(RaylibHost host)
    {
        if (++frames < 5) return;
        if (!asked)
        {
            host.SaveScreenshot(shot);
            asked = true;
            return;
        }
        if (host.ScreenshotPending) return;
        (Differing, LargestStep) = Compare(shot);
        // Kept to look at when it fails.
        if (Differing > 0) File.Copy(shot, Path.Combine(Path.GetTempPath(), "glimtide-slices-differ.png"), overwrite: true);
        host.RequestClose();
    }

    private static (double Share, int Largest) Compare(string png)
    {
        using var bitmap = SKBitmap.Decode(png) ?? throw new InvalidOperationException("the screenshot does not decode");
        int half = bitmap.Width / 2;
        long differing = 0, inked = 0;
        int largest = 0;
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < half; x++)
            {
                var a = bitmap.GetPixel(x, y);
                var b = bitmap.GetPixel(x + half, y);
                int step = Math.Max(Math.Max(Math.Abs(a.Red - b.Red), Math.Abs(a.Green - b.Green)), Math.Max(Math.Abs(a.Blue - b.Blue), Math.Abs(a.Alpha - b.Alpha)));
                largest = Math.Max(largest, step);
                if (step > 1) differing++;
                if (a != bitmap.GetPixel(0, 0)) inked++;
            }
        }
        if (inked == 0) throw new InvalidOperationException("nothing was drawn on the left");
        return ((double)differing / ((long)half * bitmap.Height), largest);
    }
}
