/*
 * Checks which host GameHost.Current names while frames and app events run, in work handed to the
 * thread pool, and after a host is disposed. CurrentProbe records the value from inside component
 * code, and the tests drive one or two hosts and compare the records with the host each probe
 * belongs to.
 */
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Tests.Core;

/// <summary>Notes which host was current whenever its component's code ran.</summary>
internal sealed class CurrentProbe : Component
{
    public readonly List<GameHost?> Seen = new();
    public Task<GameHost?>? HandedOff;

    protected internal override void Update()
    {
        Seen.Add(GameHost.Current);
        // Only the first Update starts a task; Task.Run carries that frame's execution context
        // along to the pool thread.
        HandedOff ??= Task.Run(() => GameHost.Current);
    }

    protected internal override void OnApplicationPause(bool paused) => Seen.Add(GameHost.Current);
}

public sealed class CurrentHostTests
{
    [Fact]
    public void Each_frame_and_app_event_runs_with_its_own_host_current_when_two_alternate()
    {
        using var a = HeadlessHost.CreateTemporary();
        using var b = HeadlessHost.CreateTemporary();
        a.BootEmpty();
        var probeA = a.CreateObject("probe").AddComponent<CurrentProbe>();
        b.BootEmpty();
        var probeB = b.CreateObject("probe").AddComponent<CurrentProbe>();
        // The host booted last is current, so running a next has to switch it back.
        Assert.Same(b, GameHost.Current);

        for (int i = 0; i < 3; i++)
        {
            a.Frame();
            b.Frame();
        }
        a.NotifyPause(true);
        Assert.Same(a, GameHost.Current);
        b.NotifyPause(true);

        // Three updates and one pause event make four records.
        Assert.Equal(4, probeA.Seen.Count);
        Assert.All(probeA.Seen, seen => Assert.Same(a, seen));
        Assert.Equal(4, probeB.Seen.Count);
        Assert.All(probeB.Seen, seen => Assert.Same(b, seen));
    }

    [Fact]
    public async Task Work_handed_off_in_a_frame_sees_its_host_and_work_from_no_host_sees_none()
    {
        using var host = HeadlessHost.CreateTemporary();
        host.BootEmpty();
        var probe = host.CreateObject("probe").AddComponent<CurrentProbe>();
        host.Frame();

        Assert.Same(host, await probe.HandedOff!);
        Task<GameHost?> elsewhere;
        // Suppressing the flow keeps this test's context out of the task, which stands for work
        // from no host. The using ends before the await, because the flow must be restored on the
        // thread that suppressed it.
        using (ExecutionContext.SuppressFlow()) elsewhere = Task.Run(() => GameHost.Current);
        Assert.Null(await elsewhere); // a pool thread that ran the handed-off work keeps nothing of it
    }

    [Fact]
    public void A_disposed_host_is_current_no_more_and_one_that_never_ran_here_never_was()
    {
        using var other = HeadlessHost.CreateTemporary();
        var host = HeadlessHost.CreateTemporary();
        host.BootEmpty();
        Assert.Same(host, GameHost.Current);
        host.Dispose();
        // The other host still exists but was never booted, so it does not take the place of the
        // disposed one.
        Assert.Null(GameHost.Current);
    }
}
