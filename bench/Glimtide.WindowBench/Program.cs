using System.Globalization;
using Glimtide;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Raylib;

// The game scene in the real window, clearing two full rows again and again with their cell
// tweens running; frames are timed only while lines are clearing.
int wanted = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
// A second argument WxH opens the window at that size (a wide one shows the side-by-side arrangement).
var size = args.Length > 1 ? args[1].Split('x') : ["540", "960"];
if (size.Length != 2 || !int.TryParse(size[0], out int width) || !int.TryParse(size[1], out int height) || width < 1 || height < 1)
{
    Console.Error.WriteLine("the window size is WxH, e.g. 1920x1080");
    return 2;
}
if (!RaylibHost.HasDisplay())
{
    Console.Error.WriteLine("no display: set DISPLAY or run under xvfb-run");
    return 2;
}

var dir = Path.Combine(Path.GetTempPath(), "glimtide-window-bench-" + Guid.NewGuid().ToString("N"));
var measured = new List<FrameTiming>();
double lastStart = -1;
using (var host = new RaylibHost(new HostOptions { DataDirectory = dir, LogToStderr = false }, new WindowOptions { Audio = false, Width = width, Height = height }))
{
    host.ForceRedrawEveryFrame = true;
    host.AfterDraw = h =>
    {
        if (GameUI_System.Ins == null || h.Clock.Time < 1.0) return; // the first deal has landed
        var play = GamePlay.Instance;
        if (play.IsClearingLines)
        {
            var t = h.FrameTimings;
            measured.Add(t[t.Count - 1]);
            if (measured.Count >= wanted) h.RequestClose();
            return;
        }
        if (h.Clock.Time - lastStart < 0.1) return;
        lastStart = h.Clock.Time;
        // Fill the two bottom rows but their first cells, and place an upright pair there with
        // the keys, so the placement's own line check clears both rows.
        var sprite = BlockShapeSpawner.Instance.blockSprites[0];
        foreach (var cell in play.blockGrid)
            if (cell.rowID >= 8 && cell.columnID > 0 && !cell.isFilled) cell.SetBlockImage(sprite, 1);
        var spawner = BlockShapeSpawner.Instance;
        var slot = spawner.ShapeContainers[0];
        var piece = slot.ChildCount > 0 ? slot.GetChild(0).GetComponent<ShapeInfo>() : null;
        if (piece?.ShapeID != UprightPair || !play.PickUp(piece))
        {
            // Deal the pair now; it is ready to pick up from its first frame on, at the next try.
            while (slot.ChildCount > 0)
            {
                var old = slot.GetChild(0);
                old.SetParent(null);
                old.Destroy();
            }
            spawner.AddShapeToContainer(slot, UprightPair);
            return;
        }
        play.MoveKeyCursor(8 - play.KeyCursor.Row, -play.KeyCursor.Column);
        play.PlaceByKeys();
    };
    host.Run(() =>
    {
        GlimtideGame.Boot(host);
        host.Scenes.LoadNow(GlimtideGame.GameSceneName);
    });
}
try { Directory.Delete(dir, recursive: true); } catch (IOException) { }

string P(Func<FrameTiming, double> m, double p)
{
    var v = measured.Select(m).OrderBy(x => x).ToList();
    if (v.Count == 0) return "n/a";
    int rank = (int)Math.Ceiling(p / 100.0 * v.Count);
    return v[Math.Clamp(rank - 1, 0, v.Count - 1)].ToString("F3", CultureInfo.InvariantCulture);
}
Console.WriteLine($"frames measured while two lines clear: {measured.Count} in a {width}x{height} window");
Console.WriteLine($"game thread CPU ms  update+draw  p50 {P(t => t.UpdateCpuMs + t.DrawCpuMs, 50)}  p95 {P(t => t.UpdateCpuMs + t.DrawCpuMs, 95)}  p99 {P(t => t.UpdateCpuMs + t.DrawCpuMs, 99)}");
Console.WriteLine($"wall ms             update+draw  p50 {P(t => t.UpdateMs + t.DrawMs, 50)}  p95 {P(t => t.UpdateMs + t.DrawMs, 95)}  p99 {P(t => t.UpdateMs + t.DrawMs, 99)}");
return 0;

internal static partial class Program
{
    // Template 3 is "#|#": two cells, one over the other.
    private const int UprightPair = 3;
}
