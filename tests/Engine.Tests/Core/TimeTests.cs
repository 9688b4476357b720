/*
 * Tests scheduled calls and routines against exact frame numbers. Two helper components do the
 * logging: Timed records calls and a routine that goes through several kinds of wait, Nesting
 * records routines that wait on other routines. Make boots the host and attaches one of them,
 * which leaves the clock at frame 1 and 0 s. Advance then runs frames of 1/60 s, so a time t falls
 * on frame 1 + 60t. Expected values such as Hide:31 follow from that and shift with the step or
 * the boot frame.
 */
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Time;

namespace Glimtide.Engine.Tests.Core;

internal sealed class Timed : Component
{
    public List<string> Calls = new();

    public void Hide() => Calls.Add("Hide:" + Clock.FrameCount);

    public void Ping() => Calls.Add("Ping");

    /// <summary>
    /// An iterator: nothing in it runs until StartRoutine moves it, and each yield hands back a
    /// Wait that decides when it goes on.
    /// </summary>
    public IEnumerator<Wait> Steps(List<string> log)
    {
        log.Add("begin@" + Clock.FrameCount);
        yield return Wait.NextFrame;
        log.Add("next@" + Clock.FrameCount);
        yield return Wait.Seconds(0.5);
        log.Add("game@" + Clock.FrameCount);
        yield return Wait.RealSeconds(0.5);
        log.Add("real@" + Clock.FrameCount);
        int polls = 0;
        // The condition counts its own polls: in the test below it is first asked in frame 63 and
        // holds on the third poll, in frame 65.
        yield return Wait.Until(() => ++polls == 3);
        log.Add("until@" + Clock.FrameCount);
    }
}

/// <summary>Routines that wait on routines, logging each step with its frame.</summary>
internal sealed class Nesting : Component
{
    public readonly List<string> Steps = new();

    /// <summary>
    /// Covers a nested routine that takes time, one that ends without waiting, and one that itself
    /// nests.
    /// </summary>
    public IEnumerator<Wait> Outer()
    {
        Steps.Add("outer@" + Clock.FrameCount);
        yield return Wait.For(Inner("a", frames: 2));
        Steps.Add("after a@" + Clock.FrameCount);
        yield return Wait.For(Empty());
        Steps.Add("after empty@" + Clock.FrameCount);
        yield return Wait.For(Middle());
        Steps.Add("end@" + Clock.FrameCount);
    }

    private IEnumerator<Wait> Middle()
    {
        yield return Wait.For(Inner("b", frames: 1));
        Steps.Add("middle@" + Clock.FrameCount);
    }

    /// <summary>
    /// The finally entry is written whether the routine ends by itself or is stopped halfway, since
    /// disposing an iterator runs its pending finally blocks.
    /// </summary>
    public IEnumerator<Wait> Inner(string name, int frames)
    {
        try
        {
            Steps.Add(name + "@" + Clock.FrameCount);
            yield return Wait.Frames(frames);
            Steps.Add(name + " done@" + Clock.FrameCount);
        }
        finally { Steps.Add(name + " finally"); }
    }

    private static IEnumerator<Wait> Empty()
    {
        yield break;
    }

    public IEnumerator<Wait> Throwing()
    {
        // Waits a frame first, so the fault comes up during a later frame and not inside
        // StartRoutine.
        yield return Wait.NextFrame;
        throw new InvalidOperationException("inner fault");
    }

    public IEnumerator<Wait> WaitsOnThrowing()
    {
        try { yield return Wait.For(Throwing()); }
        finally { Steps.Add("outer finally"); }
        Steps.Add("outer went on");
    }
}

public sealed class TimeTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    private T Make<T>() where T : Component, new()
    {
        host.BootEmpty();
        return host.CreateObject("timed").AddComponent<T>();
    }

    [Fact]
    public void A_named_call_runs_once_at_its_time_and_each_schedule_adds_one_more()
    {
        var t = Make<Timed>();
        t.Schedule(nameof(Timed.Hide), t.Hide, 0.5);
        host.Advance(0.25);
        // The clock is at 0.25 s, so this is due at 0.75 s, frame 46; the earlier call under the
        // same name stays pending.
        t.Schedule(nameof(Timed.Hide), t.Hide, 0.5);
        host.Advance(1);
        Assert.Equal(new[] { "Hide:31", "Hide:46" }, t.Calls); // frame 1 is at 0 s
    }

    [Fact]
    public void A_repeating_call_runs_at_each_interval_until_cancelled()
    {
        var t = Make<Timed>();
        t.ScheduleRepeating(nameof(Timed.Hide), t.Hide, 0.5, 0.25);
        // 1.05 s ends at frame 64, short of the fourth call, which is due at 1.25 s in frame 76.
        host.Advance(1.05);
        Assert.Equal(new[] { "Hide:31", "Hide:46", "Hide:61" }, t.Calls);
        t.CancelScheduled(nameof(Timed.Hide));
        host.Advance(1);
        Assert.Equal(3, t.Calls.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.ScheduleRepeating(nameof(Timed.Hide), t.Hide, 0, 0));
    }

    [Fact]
    public void Cancelling_by_name_and_destroying_the_component_stop_pending_calls()
    {
        var t = Make<Timed>();
        t.Schedule(nameof(Timed.Hide), t.Hide, 0.2);
        t.Schedule(nameof(Timed.Ping), t.Ping, 0.2);
        t.CancelScheduled(nameof(Timed.Hide));
        Assert.False(t.IsScheduled(nameof(Timed.Hide)));
        Assert.True(t.IsScheduled(nameof(Timed.Ping)));
        host.Advance(0.5);
        Assert.Equal(new[] { "Ping" }, t.Calls);

        t.Schedule(nameof(Timed.Ping), t.Ping, 0.2);
        t.Owner.Destroy();
        host.Advance(0.5);
        Assert.Equal(new[] { "Ping" }, t.Calls);
    }

    [Fact]
    public void Game_time_follows_the_time_scale_and_real_time_does_not()
    {
        var t = Make<Timed>();
        host.Clock.TimeScale = 0.5f;
        t.Schedule("game", () => t.Calls.Add("game"), 1.0);
        t.Schedule("real", () => t.Calls.Add("real"), 1.0, realTime: true);
        // One real second makes only half a game second, so the game call needs the second
        // Advance.
        host.Advance(1.0);
        Assert.Equal(new[] { "real" }, t.Calls);
        host.Advance(1.0);
        Assert.Equal(new[] { "real", "game" }, t.Calls);

        host.Clock.TimeScale = 0;
        t.Schedule("frozen", () => t.Calls.Add("frozen"), 0.1);
        // At scale 0 game time stands still, and 300 frames bring the call no nearer.
        host.Advance(5);
        Assert.DoesNotContain("frozen", t.Calls);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_resumes_on_each_kind_of_wait()
    {
        var t = Make<Timed>();
        var log = new List<string>();
        t.StartRoutine(t.Steps(log), "steps");
        Assert.Equal(new[] { "begin@1" }, log);
        host.Advance(3);
        // next frame; 0.5 s of game time = 30 frames; 0.5 s real; the condition is polled from the next frame on
        Assert.Equal(new[] { "begin@1", "next@2", "game@32", "real@62", "until@65" }, log);
        Assert.False(t.IsRoutineRunning("steps"));
    }

    [Fact]
    public void Routines_stop_by_name_and_when_their_object_goes_inactive()
    {
        var t = Make<Timed>();
        var a = new List<string>();
        var b = new List<string>();
        t.StartRoutine(t.Steps(a), "a");
        t.StopRoutine("a");
        host.Advance(1);
        Assert.Equal(new[] { "begin@1" }, a);

        t.StartRoutine(t.Steps(b), "b");
        // Going inactive ends the routine for good: after coming back, only its first entry,
        // begin@61, is in the log.
        t.Owner.SetActive(false);
        t.Owner.SetActive(true);
        host.Advance(1);
        Assert.Single(b);
    }

    [Fact]
    public void A_nested_routine_starts_at_once_and_its_caller_goes_on_in_the_frame_it_ends()
    {
        var n = Make<Nesting>();
        n.StartRoutine(n.Outer(), "outer");
        Assert.Equal(new[] { "outer@1", "a@1" }, n.Steps);

        host.Advance(1);
        // two frames for a; an empty routine costs no frame; b sits two levels deep
        Assert.Equal(new[]
        {
            "outer@1", "a@1", "a done@3", "a finally", "after a@3", "after empty@3",
            "b@3", "b done@4", "b finally", "middle@4", "end@4",
        }, n.Steps);
        Assert.False(n.IsRoutineRunning("outer"));
    }

    [Fact]
    public void Stopping_a_routine_stops_the_one_it_waits_on_and_a_fault_inside_ends_both()
    {
        var n = Make<Nesting>();
        n.StartRoutine(n.Outer(), "outer");
        // Outer is suspended on Inner here; stopping it by name disposes Inner too, as the "a
        // finally" entry shows.
        n.StopRoutine("outer");
        host.Advance(1);
        Assert.Equal(new[] { "outer@1", "a@1", "a finally" }, n.Steps);

        // This host counts a routine's exception instead of letting it out of Advance, so the test
        // can look at what is left.
        using var lenient = HeadlessHost.CreateTemporary(rethrow: false);
        lenient.BootEmpty();
        var m = lenient.CreateObject("m").AddComponent<Nesting>();
        m.StartRoutine(m.WaitsOnThrowing(), "w");
        lenient.Advance(0.1);
        Assert.Equal(1, lenient.ErrorCount);
        Assert.Equal(new[] { "outer finally" }, m.Steps); // the caller's cleanup ran; it did not go on
        Assert.False(m.IsRoutineRunning("w"));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    [InlineData(60, 61)]
    public void A_wait_of_n_frames_resumes_n_frames_later(int frames, long resumedAt)
    {
        var n = Make<Nesting>();
        n.StartRoutine(n.Inner("w", frames), "w");
        // Runs two frames more than the wait needs. Started in frame 1, a wait of 3 resumes in
        // frame 4.
        host.Advance((frames + 2) * HeadlessHost.Step);
        Assert.Contains("w done@" + resumedAt, n.Steps);
    }

    [Fact]
    public void Waits_that_make_no_sense_are_refused_where_they_are_written()
    {
        // The factory methods check their arguments themselves, so the exception comes from the
        // line that builds the wait, not from a later frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Frames(0));
        Assert.Throws<ArgumentNullException>(() => Wait.For(null!));
    }
}
