/*
 * Measures the bytes allocated on the calling thread while frames run, and expects exactly zero
 * once things are warm. One test keeps a busy canvas steady; the other starts and ends a timed
 * call and a routine in each frame. Both first run frames outside the measurement, so that
 * one-time setup is not counted.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Tests.Core;

internal sealed class Turner : Component
{
    public int Ticks;

    /// <summary>
    /// Changes the rotation in each frame, so the measured frames have real movement to process.
    /// </summary>
    protected internal override void Update() => Owner.LocalRotation += Clock.DeltaTime;

    public void Tick() => Ticks++;
}

public sealed class FrameAllocationTests
{
    [Fact]
    public void A_steady_frame_with_updates_timed_calls_routines_and_tweens_allocates_nothing()
    {
        using var host = HeadlessHost.CreateTemporary();
        host.BootEmpty();
        var canvas = Canvas.Create(host);
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject($"o{i}", canvas);
            o.AnchoredPosition = new Vector2(i, 0);
            var image = o.AddComponent<Image>();
            o.AddComponent<Turner>();
            o.ScaleTo(1.5f, 0.4f).Loops(-1, LoopType.Yoyo);
            image.FadeTo(0.2f, 0.3f).Loops(-1, LoopType.Yoyo);
        }
        var timed = canvas.AddComponent<Turner>();
        timed.ScheduleRepeating(nameof(Turner.Tick), timed.Tick, 0.1, 0.1);
        timed.StartRoutine(Forever(), "forever");
        // These frames run before the first reading, so what is allocated on first use falls
        // outside the count.
        host.Frames(30);

        // The counter belongs to this thread, so tests running on others cannot disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: the repeating call must really have run.
        Assert.True(timed.Ticks > 10);
    }

    [Fact]
    public void Timed_calls_and_routines_made_and_ended_every_frame_allocate_nothing_once_warm_and_an_old_handle_reads_over()
    {
        using var host = HeadlessHost.CreateTemporary();
        host.BootEmpty();
        var t = Canvas.Create(host).AddComponent<Turner>();
        // The delegate is made once and reused; passing t.Tick in the loop would create a new one
        // each time and spoil the count.
        Action tick = t.Tick;
        var body = new OneFrame();
        var first = t.Schedule("tick", tick, 0);
        var routine = t.StartRoutine(body, "one frame");
        host.Frames(3);
        Assert.False(first.IsPending);
        Assert.False(routine.IsRunning);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            t.Schedule("tick", tick, 0);
            // Puts the step back to 0; without it MoveNext would return false at once and the
            // routine would end without waiting.
            body.Reset();
            t.StartRoutine(body, "one frame");
            host.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One call from the warm-up and sixty from the loop, so none was lost or run twice.
        Assert.Equal(61, t.Ticks);
        // The handles of the first call and routine now share their room with later ones: they stay over.
        var pending = t.Schedule("tick", tick, 10);
        // Ending the old handles must leave the newer call alone; its delay of 10 keeps it pending
        // while this is checked.
        first.Cancel();
        routine.Stop();
        Assert.True(pending.IsPending);
        Assert.False(first.IsPending);
    }

    /// <summary>Waits one frame; made once and reset, so the test counts the runner's own allocations.</summary>
    private sealed class OneFrame : IEnumerator<Time.Wait>
    {
        private int step;

        public Time.Wait Current => Time.Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        /// <summary>
        /// The first call sees 0 and returns true, for one wait; the second sees 1 and returns
        /// false, which ends the routine.
        /// </summary>
        public bool MoveNext() => step++ == 0;

        public void Reset() => step = 0;

        public void Dispose() { }
    }

    /// <summary>
    /// The iterator object is made once, when the routine is started before the measurement;
    /// resuming it creates no new one.
    /// </summary>
    private static IEnumerator<Time.Wait> Forever()
    {
        while (true) yield return Time.Wait.NextFrame;
    }
}
