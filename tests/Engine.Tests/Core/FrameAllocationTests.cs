using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Tests.Core;

internal sealed class Turner : Component
{
    public int Ticks;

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
        host.Frames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(timed.Ticks > 10);
    }

    private static IEnumerator<Time.Wait> Forever()
    {
        while (true) yield return Time.Wait.NextFrame;
    }
}
