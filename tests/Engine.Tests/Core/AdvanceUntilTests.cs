/*
 * Checks the wait that runs frames until a condition holds, through its three ends: the condition
 * comes true, the limit in game time runs out, or the game quits. The host is booted empty in the
 * constructor, so each test measures frames and time from its own starting values.
 */
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Tests.Core;

/// <summary>A test waits on what it awaits: frames run until the condition holds, or the limit names what never came.</summary>
public sealed class AdvanceUntilTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public AdvanceUntilTests() => host.BootEmpty();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Frames_run_until_the_condition_holds_and_not_one_more()
    {
        long start = host.Clock.FrameCount;
        double took = host.AdvanceUntil(() => host.Clock.FrameCount - start >= 5, limitSeconds: 10);
        Assert.Equal(5, host.Clock.FrameCount - start);
        // The returned value is game seconds, five steps here; comparing to nine decimals leaves
        // room for rounding in the sum.
        Assert.Equal(5 * HeadlessHost.Step, took, 9);

        // Already true: no frame runs.
        Assert.Equal(0, host.AdvanceUntil(() => true, limitSeconds: 10));
        Assert.Equal(5, host.Clock.FrameCount - start);
    }

    [Fact]
    public void Past_the_limit_the_failure_names_what_was_awaited_and_the_game_time_spent()
    {
        double before = host.Clock.Time;
        bool shown = false;
        var e = Assert.Throws<TimeoutException>(() => host.AdvanceUntil(() => shown, limitSeconds: 0.5));
        Assert.Contains("shown", e.Message);
        Assert.Contains("0.5 s", e.Message);
        // Time moves in whole steps, so the wait ends near the limit and is compared to two
        // decimals.
        Assert.Equal(0.5, host.Clock.Time - before, 2);
    }

    [Fact]
    public void A_game_that_quits_while_waited_on_fails_the_wait_at_once()
    {
        host.Quit();
        var e = Assert.Throws<InvalidOperationException>(() => host.AdvanceUntil(() => false, limitSeconds: 60));
        Assert.Contains("quit", e.Message);
    }
}
