using System.Diagnostics;
using Glimtide.Engine.Raylib;

namespace Glimtide.WindowBench;

/// <summary>
/// Presses the left button, or a key, through the X server's test extension at random moments of
/// the frame, and times each press to the swap of the first frame that has it. Blocks of presses
/// take turns: button and key, the window read after the sleep (how the game runs) and before it
/// (how it ran), so all four see the same machine. The button's presses also come through the X
/// input extension's raw events, read at the top of every frame whichever way the window is read.
/// </summary>
internal sealed class LatencyBench(int presses)
{
    // Blocks of up to ten presses, as many of each kind: four kinds take turns until each has its share.
    private readonly int blockSize = Enumerable.Range(1, Math.Min(10, presses)).Last(b => presses % b == 0);

    private enum Step { Settle, Arm, WaitPress, WaitRelease, Done }

    private readonly SemaphoreSlim go = new(0), seen = new(0);
    private readonly Random random = new(7);
    private Step step = Step.Settle;
    private long pressAt;
    private long edgesAtArm;
    private double armedAt;
    private int taken;
    private Thread? presser;
    private volatile bool stop;

    /// <summary>Milliseconds from press to swap, by whether the window was read before the sleep and whether a key was pressed.</summary>
    public Dictionary<(bool BeforeSleep, bool Key), List<double>> Latencies { get; } = new()
    {
        [(false, false)] = new(), [(true, false)] = new(), [(false, true)] = new(), [(true, true)] = new(),
    };

    private volatile bool key;

    /// <summary>Wall milliseconds of each frame from its poll to its swap: the least a press can wait.</summary>
    public List<double> FrameWork { get; } = new();

    public int Lost { get; private set; }

    public string? Problem { get; private set; }

    public void AfterFrame(RaylibHost host)
    {
        var t = host.FrameTimings[host.FrameTimings.Count - 1];
        if (step != Step.Settle) FrameWork.Add(t.UpdateMs + t.DrawMs);
        switch (step)
        {
            case Step.Settle:
                if (host.Clock.RealTime < 2.0) return;
                var xtest = XTest.TryOpen();
                if (xtest == null)
                {
                    Problem = "the X server has no test extension (XTEST)";
                    host.RequestClose();
                    step = Step.Done;
                    return;
                }
                // A spot of the home screen's backdrop, away from every button: a press there changes nothing.
                var at = Raylib_cs.Raylib.GetWindowPosition();
                int x = (int)at.X + 12, y = (int)at.Y + Raylib_cs.Raylib.GetScreenHeight() / 2;
                presser = new Thread(() => Press(xtest, x, y)) { IsBackground = true, Name = "presser" };
                presser.Start();
                step = Step.Arm;
                armedAt = host.Clock.RealTime;
                return;
            case Step.Arm:
                // A few frames after the last release, so nothing of it is still on its way.
                if (host.Clock.RealTime - armedAt < 0.1) return;
                if (taken >= 4 * presses)
                {
                    stop = true;
                    go.Release();
                    step = Step.Done;
                    host.RequestClose();
                    return;
                }
                int block = taken / blockSize % 4;
                host.PollInputBeforeSleep = block >= 2;
                key = block % 2 == 1;
                edgesAtArm = host.InputEdges;
                armedAt = host.Clock.RealTime;
                step = Step.WaitPress;
                go.Release();
                return;
            case Step.WaitPress:
                if (host.InputEdges > edgesAtArm && host.LastFrameDrawn)
                {
                    long pressed = Interlocked.Read(ref pressAt);
                    Latencies[(host.PollInputBeforeSleep, key)].Add(Stopwatch.GetElapsedTime(pressed, host.LastPresentedAt).TotalMilliseconds);
                    taken++;
                    step = Step.WaitRelease;
                    armedAt = host.Clock.RealTime;
                    seen.Release();
                }
                else if (host.Clock.RealTime - armedAt > 2.0)
                {
                    Lost++;
                    taken++;
                    step = Step.WaitRelease;
                    armedAt = host.Clock.RealTime;
                    seen.Release();
                }
                return;
            case Step.WaitRelease:
                if (host.InputEdges >= edgesAtArm + 2 || host.Clock.RealTime - armedAt > 1.0)
                {
                    step = Step.Arm;
                    armedAt = host.Clock.RealTime;
                }
                return;
        }
    }

    private void Press(XTest xtest, int x, int y)
    {
        using (xtest)
        {
            xtest.MoveTo(x, y);
            while (true)
            {
                go.Wait();
                if (stop) return;
                // Anywhere in the frame: in the sleep, in the update, in the drawing.
                Thread.Sleep(20 + random.Next(40));
                Interlocked.Exchange(ref pressAt, Stopwatch.GetTimestamp());
                bool withKey = key;
                if (withKey) xtest.ShiftKey(press: true);
                else xtest.Button(press: true);
                seen.Wait();
                Thread.Sleep(30 + random.Next(20));
                if (withKey) xtest.ShiftKey(press: false);
                else xtest.Button(press: false);
            }
        }
    }
}
