using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;
using SkiaSharp;

namespace Glimtide.Tests;

/// <summary>
/// Every screen of every scene laid out in a portrait, a small wide and a large wide window: each
/// control lies inside the window and is what the pointer finds at its centre, and each label's
/// text fits its box and keeps off its button's icon. The demo banner is shown throughout: nothing
/// a player touches, the board included, lies under it.
/// </summary>
public sealed class ScreenFitTests
{
    public static TheoryData<int, int, string> Windows()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080) })
            foreach (var scene in new[] { GlimtideGame.LoadSceneName, GlimtideGame.MenuSceneName, GlimtideGame.GameSceneName, GlimtideGame.ClassicSceneName })
                data.Add(w, h, scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_control_is_inside_the_window_uncovered_and_its_text_fits(int width, int height, string scene)
    {
        using var game = TestGame.Launch(GlimtideGame.LoadSceneName, host => host.HostActivity = new DemoAdHost(host));
        var host = game.Host;
        host.SetWindowSize(width, height);
        if (scene != GlimtideGame.LoadSceneName) host.Scenes.LoadNow(scene);
        BlockAdMgr.Instance.OpenMinAd();
        game.Frame();

        var problems = new List<string>();
        var screens = host.Roots.SelectMany(r => r.GetComponentsInChildren<UIBase>(includeInactive: true)).ToList();
        var shownAtStart = screens.Where(s => s.Owner.ActiveInHierarchy).ToList();
        // The scene as it opens, then each screen alone over it.
        foreach (var root in host.Roots.ToList()) Check(host, root, "(scene)", problems, skip: screens.Where(s => !s.Owner.ActiveInHierarchy));
        foreach (var screen in screens.Except(shownAtStart))
        {
            screen.Owner.SetActive(true);
            game.Frame();
            Check(host, screen.Owner, screen.Owner.Name, problems, skip: []);
            screen.Owner.SetActive(false);
            game.Frame();
        }
        // The classic board's callouts, the longest of each kind, over the board.
        foreach (var classic in host.Roots.SelectMany(r => r.GetComponentsInChildren<ClassicGame>()))
        {
            classic.Stuck(); // the tip while the free re-deal is left
            game.Frame();
            Check(host, classic.callout.Owner, "callout", problems, skip: []);
            classic.Callout("10 lines! +5500");
            game.Frame();
            Check(host, classic.callout.Owner, "callout", problems, skip: []);
        }
        // The first game's help overlay, shown over the board and tray.
        foreach (var help in host.Roots.SelectMany(r => r.GetComponentsInChildren<HelpDragHint>(includeInactive: true)).ToList())
        {
            bool wasShown = help.Owner.ActiveSelf;
            help.Owner.SetActive(true);
            game.Frame();
            Check(host, help.Owner, help.Owner.Name, problems, skip: []);
            help.Owner.SetActive(wasShown);
            game.Frame();
        }
        // The board takes drops on every cell, though it is no control.
        var banner = host.Find("DemoAds/Banner");
        Assert.True(banner is { ActiveInHierarchy: true }, "the banner is shown");
        foreach (var board in host.Roots.SelectMany(r => r.GetComponentsInChildren<GameSceneLayout>()))
            if (Overlaps(LayoutRect(board.frame), LayoutRect(banner!)))
                problems.Add($"the board {LayoutRect(board.frame)} lies under the banner {LayoutRect(banner!)}");
        Assert.True(problems.Count == 0, $"{width}x{height} {scene}:\n" + string.Join("\n", problems));
    }

    private static void Check(HeadlessHost host, SceneObject root, string screen, List<string> problems, IEnumerable<UIBase> skip)
    {
        var hidden = skip.Select(s => s.Owner).ToHashSet();
        var half = host.CanvasSize / 2;
        var window = new Rect(-half.X, -half.Y, host.CanvasSize.X, host.CanvasSize.Y);

        foreach (var control in root.GetComponentsInChildren<Selectable>())
        {
            var o = control.Owner;
            if (Under(o, hidden) || !Shown(o)) continue;
            var rect = LayoutRect(o);
            if (!Inside(window, rect)) problems.Add($"{screen}: {Path(o)} leaves the window ({rect})");
            var hit = host.Events.RaycastUI(host.LayoutToScreen(rect.Center));
            if (hit == null || !(hit == o || IsUnder(hit, o)))
                problems.Add($"{screen}: {Path(o)} is covered by {(hit == null ? "nothing that takes the pointer" : Path(hit))}");
        }
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            var o = text.Owner;
            if (Under(o, hidden) || !Shown(o) || string.IsNullOrWhiteSpace(text.Value)) continue;
            var rect = LayoutRect(o);
            if (!Inside(window, rect)) problems.Add($"{screen}: text {Path(o)} leaves the window ({rect})");
            // In the label's own units: a scaled board scales its text with its box.
            var box = o.LocalRect;
            var (w, h) = Measure(text, box.Width);
            if (w > box.Width * 1.03f + 2 || h > box.Height * 1.03f + 2)
                problems.Add($"{screen}: \"{text.Value}\" ({w:0} x {h:0}) overflows {Path(o)} ({box.Width:0} x {box.Height:0})");
            // A button's label keeps off the icon beside it (the ink measured in the label's units, laid out).
            var icon = o.Parent?.Find("Icon");
            if (icon != null && icon != o && Shown(icon) && text.Align == TextAlign.Center)
            {
                float sx = box.Width > 0 ? rect.Width / box.Width : 1, sy = box.Height > 0 ? rect.Height / box.Height : 1;
                var ink = new Rect(rect.Center.X - w * sx / 2, rect.Center.Y - h * sy / 2, w * sx, h * sy);
                if (Overlaps(ink, LayoutRect(icon)))
                    problems.Add($"{screen}: \"{text.Value}\" runs over the icon of {Path(o.Parent!)}");
            }
        }
    }

    /// <summary>The text's extent in layout units: the widest line and the lines' height, wrapped as the renderer wraps it.</summary>
    private static (float Width, float Height) Measure(Text text, float boxWidth)
    {
        using var font = new SKFont(Typeface(text.Bold), text.FontSize);
        var lines = new List<string>();
        foreach (var paragraph in text.Value.Replace("\r\n", "\n").Split('\n'))
        {
            if (!text.Wrap || font.MeasureText(paragraph) <= boxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.MeasureText(candidate) > boxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        // One line needs its glyphs' height; each more line a line's spacing.
        float spacing = font.Spacing;
        return (lines.Max(l => font.MeasureText(l)), text.FontSize + (lines.Count - 1) * spacing);
    }

    private static readonly SKTypeface Regular = GameFonts.Typeface(false), Bold = GameFonts.Typeface(true);

    private static SKTypeface Typeface(bool bold) => bold ? Bold : Regular;

    private static bool Shown(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        // Scrolled out of its list: not on the screen, not a fault.
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<RectMask>() != null && !Overlaps(LayoutRect(p), LayoutRect(o))) return false;
        return true;
    }

    private static bool Under(SceneObject o, HashSet<SceneObject> set)
    {
        for (var p = o; p != null; p = p.Parent) if (set.Contains(p)) return true;
        return false;
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static Rect LayoutRect(SceneObject o)
    {
        var r = o.LocalRect;
        var a = Canvas.WorldToLayout(o.LocalToWorld(new Vector2(r.X, r.Y)));
        var b = Canvas.WorldToLayout(o.LocalToWorld(new Vector2(r.X + r.Width, r.Y + r.Height)));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.Max.X <= outer.Max.X + 1 && inner.Max.Y <= outer.Max.Y + 1;

    private static bool Overlaps(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
