/*
 * Checks the tween system by stepping a headless host through simulated time, so results depend on
 * frame counts and not on the machine's speed. Each test gets its own booted host, creates
 * objects, starts tweens on them or through host.Tweens, then moves time on with Advance for a
 * span in seconds or Frame for a single step. Most expected numbers come from the default out-quad
 * ease, which has covered 0.75 of the way at half time. Values in mid-flight are compared with a
 * tolerance, end values mostly exactly, because a finished tween must land on its target.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// The length of one frame. Tests stop one Step short of an end to show that nothing fires
    /// early, then run the last frame on its own.
    /// </summary>
    private const double Step = HeadlessHost.Step;
    private const float Near = 1e-3f;

    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public TweenTests() => host.BootEmpty();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The position is set to zero explicitly, so the expected coordinates in the tests are simply
    /// the fraction of the way travelled.
    /// </summary>
    private SceneObject Box(string name = "box")
    {
        var o = host.CreateObject(name);
        o.LocalPosition = Vector2.Zero;
        return o;
    }

    /// <summary>
    /// Sums of float steps rarely hit a value exactly, so anything read in mid-flight is allowed to
    /// be off by Near in either direction.
    /// </summary>
    private static void Close(float expected, float actual) => Assert.InRange(actual, expected - Near, expected + Near);

    [Fact]
    public void Default_ease_is_out_quad_and_completion_runs_once_in_the_frame_the_duration_passes()
    {
        var box = Box();
        int completed = 0;
        var tween = box.LocalMoveTo(new Vector2(100, 0), 0.3f).OnComplete(() => completed++);

        // Half of 0.3 seconds: out-quad gives 1 - (1 - 0.5)² = 0.75, so 75 of the 100 units.
        host.Advance(0.15);
        Close(75, box.LocalPosition.X);
        Assert.Equal(0.15, tween.Elapsed, 1e-6);

        host.Advance(0.15 - Step);
        Assert.Equal(0, completed);
        Assert.True(tween.IsActive);
        Assert.NotEqual(100, box.LocalPosition.X);

        host.Frame();
        Assert.Equal(1, completed);
        // Exact on purpose: the last write must be the target itself, not an interpolated value
        // close to it.
        Assert.Equal(new Vector2(100, 0), box.LocalPosition);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);

        host.Advance(1);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    /// <summary>
    /// The second number is the eased fraction at half time. OutBack, InBack and OutElastic leave
    /// the range 0 to 1 on the way, so neither Evaluate nor the tween may clamp. OutBack, for
    /// example, gives 1.0877, which takes a tween from 0 to 10 to about 10.877 before it settles.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void Each_ease_runs_from_zero_to_one_through_its_half_way_value(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Close(half, Easing.Evaluate(ease, 0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        float value = 0;
        host.Tweens.To(() => value, v => value = v, 10, 1).Ease(ease);
        host.Advance(0.5);
        // The value runs to 10 instead of 1, so the tolerance grows tenfold with it, to 0.01.
        Assert.InRange(value, 10 * half - 0.01f, 10 * half + 0.01f);
        host.Advance(0.5);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_when_the_delay_ends()
    {
        var box = Box();
        var tween = box.LocalMoveTo(new Vector2(100, 0), 0.2f).Delay(0.5);

        host.Advance(0.25);
        Assert.Equal(Vector2.Zero, box.LocalPosition);
        // Elapsed leaves the delay out, so it stays at 0 while the tween waits.
        Assert.Equal(0, tween.Elapsed);
        box.LocalPosition = new Vector2(50, 0);     // moved by something else while the tween waits

        // The delay ends at 0.5, leaving 0.1 of the 0.2 seconds run. The start is now 50, so the
        // box is at 50 + 50 * 0.75 = 87.5. Had the start been read at creation, it would be at 75.
        host.Advance(0.25 + 0.1);
        Close(50 + 50 * 0.75f, box.LocalPosition.X);
        Assert.Equal(0, box.LocalPosition.Y);

        host.Advance(0.1);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector2(100, 0), box.LocalPosition);
    }

    [Fact]
    public void A_chained_tween_starts_from_where_the_first_ended_in_the_next_frame()
    {
        var box = Box();
        long firstDone = 0, secondDone = 0;
        box.LocalMoveTo(new Vector2(100, 0), 0.1f).OnComplete(() =>
        {
            firstDone = host.Clock.FrameCount;
            // Created in step 5 of this frame: must not move until the next one.
            box.ScaleTo(3f, 0).OnComplete(() => secondDone = host.Clock.FrameCount);
            box.LocalMoveTo(new Vector2(100, 100), 0.2f).Ease(Ease.Linear);
        });

        host.Advance(0.1);
        Assert.NotEqual(0, firstDone);
        // The zero-length scale tween already exists by now, yet the scale is unchanged: even a
        // tween without duration waits for its first frame.
        Assert.Equal(Vector2.One, box.LocalScale);

        host.Frame();
        Assert.Equal(firstDone + 1, secondDone);
        Assert.Equal(new Vector2(3, 3), box.LocalScale);

        // The single frame above plus this span makes 0.1 of the 0.2 seconds, which in a linear
        // ease is half of the way from 0 to 100.
        host.Advance(0.1 - Step);
        Assert.Equal(100, box.LocalPosition.X);
        Close(50, box.LocalPosition.Y);
    }

    [Fact]
    public void Time_scale_slows_game_time_tweens_but_not_real_time_ones()
    {
        var game = Box("game");
        var real = Box("real");
        var slow = game.LocalMoveTo(new Vector2(100, 0), 1);
        var steady = real.LocalMoveTo(new Vector2(100, 0), 1).RealTime();
        host.Clock.TimeScale = 0.5f;

        // At half scale the game-time tween has seen only 0.5 of its 1 second, hence 75, while the
        // real-time one has run its full second.
        host.Advance(1);
        Assert.True(steady.IsComplete);
        Assert.Equal(100, real.LocalPosition.X);
        Close(75, game.LocalPosition.X);

        host.Clock.TimeScale = 0;
        host.Advance(1);
        Close(75, game.LocalPosition.X);

        host.Clock.TimeScale = 1;
        // The zero scale froze the tween without ending it, so the missing 0.5 seconds are enough
        // to complete it.
        host.Advance(0.5);
        Assert.True(slow.IsComplete);
    }

    [Fact]
    public void A_tween_dies_silently_with_its_target_or_an_ancestor()
    {
        var box = Box();
        var parent = Box("parent");
        var child = new SceneObject("child", parent);
        int calls = 0;
        var move = box.LocalMoveTo(new Vector2(100, 0), 0.2f).OnComplete(() => calls++);
        var call = host.Tweens.DelayedCall(0.2, () => calls++, box);
        var childMove = child.ScaleTo(2f, 0.2f).OnComplete(() => calls++);
        // It adds 10 where the others add 1, so the total also tells who called: 10 is this one
        // alone, and 11 to 13 would mean that a tween of a destroyed object still fired.
        var untargeted = host.Tweens.DelayedCall(0.2, () => calls += 10);

        // Destroyed in the frame the tweens would end: the object is only flagged until step 6.
        host.Advance(0.2 - Step);
        box.Destroy();
        parent.Destroy();
        host.Frame();

        Assert.Equal(10, calls);
        // Dying with the target is a third outcome: the tween is neither active nor complete, so
        // IsActive being false does not prove that it finished.
        Assert.False(move.IsActive || move.IsComplete);
        Assert.False(call.IsActive || call.IsComplete);
        Assert.False(childMove.IsActive || childMove.IsComplete);
        Assert.True(untargeted.IsComplete);
        Assert.NotEqual(new Vector2(2, 2), child.LocalScale);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_stops_where_it_is_or_jumps_to_the_end_and_calls_back_once(bool complete)
    {
        var box = Box();
        var image = box.AddComponent<Image>();
        var other = Box("other");
        int calls = 0;
        var move = box.LocalMoveTo(new Vector2(100, 0), 0.2f).OnComplete(() => calls++);
        box.ScaleTo(2f, 0.2f).Delay(1).OnComplete(() => calls++);   // still waiting when killed
        image.FadeTo(0, 0.2f).OnComplete(() => calls++);
        var unrelated = other.LocalMoveTo(new Vector2(100, 0), 0.2f);

        host.Advance(0.1);
        move.Kill(complete);
        // The move was killed just above and no longer counts. The two left are the delayed scale
        // and the fade, which belongs to a component on the box: killing by object covers its
        // graphics too.
        Assert.Equal(2, box.KillTweens(complete));

        // Without completion the box stays where it was stopped. That position is noted before
        // time moves on, so the later check catches a tween that is still writing.
        var expectedX = complete ? 100 : box.LocalPosition.X;
        Assert.Equal(complete ? 3 : 0, calls);
        Assert.Equal(complete ? new Vector2(2, 2) : Vector2.One, box.LocalScale);
        // Stopped at half time, the fade from 1 to 0 has covered 0.75 and left an alpha of 0.25.
        Assert.Equal(complete ? 0 : 0.25f, image.Color.A, 1e-3f);

        host.Advance(1.5);
        Assert.Equal(complete ? 3 : 0, calls);
        Assert.Equal(expectedX, box.LocalPosition.X);
        Assert.Equal(complete, move.IsComplete);
        Assert.True(unrelated.IsComplete);
        Assert.Equal(0, box.KillTweens(complete));
    }

    /// <summary>
    /// Each pass lasts 0.2 seconds, so 0.35 is three quarters into the second pass. Restart runs it
    /// forwards again and shows 75, while yoyo runs it backwards and shows 25. An even number of
    /// yoyo passes ends at the start value, so the last row finishes at 0 and not at the target.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 75f, 0.6, 100f)]
    [InlineData(LoopType.Yoyo, 3, 25f, 0.6, 100f)]
    [InlineData(LoopType.Yoyo, 2, 25f, 0.4, 0f)]
    public void Loops_replay_or_return_and_call_back_once_at_the_last_pass(LoopType type, int count, float at035, double total, float last)
    {
        float value = 0;
        int calls = 0;
        var tween = host.Tweens.To(() => value, v => value = v, 100, 0.2f)
            .Ease(Ease.Linear).Loops(count, type).OnComplete(() => calls++);

        host.Advance(0.35);
        Close(at035, value);

        host.Advance(total - 0.35 - Step);
        Assert.Equal(0, calls);
        host.Frame();
        Assert.Equal(1, calls);
        Assert.Equal(last, value);
        // Elapsed adds up over all the passes; it does not start again with each one.
        Assert.Equal(total, tween.Elapsed, 1e-9);

        host.Advance(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_endless_pulse_keeps_going_until_killed()
    {
        var button = Box("button");
        bool done = false;
        var pulse = button.ScaleTo(1.2f, 0.5f).Ease(Ease.Linear).Loops(-1, LoopType.Yoyo).OnComplete(() => done = true);

        // Pass 21 runs forwards again, and halfway from 1 to 1.2 is 1.1.
        host.Advance(10.25);                        // twenty passes and a half into the next
        Close(1.1f, button.LocalScale.X);
        Assert.True(pulse.IsActive);
        Assert.Equal(1, host.Tweens.ActiveCount);

        pulse.Kill();
        host.Frame();
        // A plain kill is not a completion, so OnComplete stays silent.
        Assert.False(done);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void Fade_changes_only_alpha_and_fill_reaches_its_amount()
    {
        var image = Box().AddComponent<Image>();
        image.Color = new Color(1, 0.5f, 0.2f, 1);
        image.FadeTo(0, 0.2f).Ease(Ease.Linear);
        image.FillTo(0.25f, 0.2f);

        host.Advance(0.1);
        // The fade must take the current colour in each frame and replace only its alpha. Writing
        // back a whole colour stored at the start would undo this change.
        image.Color = new Color(0, 1, 0, image.Color.A);  // recoloured mid-fade
        Close(0.5f, image.Color.A);
        // Fill uses the default ease: 1 - 0.75 * 0.75 = 0.4375 at half time.
        Close(1 + (0.25f - 1) * 0.75f, image.FillAmount);

        host.Advance(0.1);
        Assert.Equal(new Color(0, 1, 0, 0), image.Color);
        Assert.Equal(0.25f, image.FillAmount);
    }

    [Fact]
    public void Graphic_tweens_die_with_the_graphic()
    {
        var box = Box();
        var image = box.AddComponent<Image>();
        bool done = false;
        var fade = image.FadeTo(0, 0.2f).OnComplete(() => done = true);

        host.Advance(0.1);
        // Only the component is destroyed and the box lives on, so the tween has to watch the
        // graphic itself and not just the object that owns it.
        image.Destroy();
        host.Advance(0.2);
        Assert.False(done);
        Assert.False(fade.IsActive);
    }

    [Fact]
    public void Move_works_in_world_units_and_local_move_in_the_parents()
    {
        var parent = Box("parent");
        parent.LocalPosition = new Vector2(200, 0);
        parent.SetScale(0.5f);
        // Local zero under this parent is (200, 0) in the world. The world move therefore covers
        // 100 units in x and is at 275 at half time, and the turn to 90 is then at 67.5.
        var mover = new SceneObject("mover", parent) { LocalPosition = Vector2.Zero };
        var local = new SceneObject("local", parent) { LocalPosition = Vector2.Zero };
        mover.MoveTo(new Vector2(300, 50), 0.2f);
        local.LocalMoveTo(new Vector2(300, 50), 0.2f);
        mover.RotateTo(90, 0.2f);

        host.Advance(0.1);
        Close(200 + 100 * 0.75f, mover.WorldPosition.X);
        Close(50 * 0.75f, mover.WorldPosition.Y);
        Close(67.5f, mover.LocalRotation);

        host.Advance(0.1);
        Close(300, mover.WorldPosition.X);
        Close(50, mover.WorldPosition.Y);
        // The parent halves lengths, so reaching 300 in the world from an origin of 200 takes (300
        // - 200) / 0.5 = 200 local units.
        Close(200, mover.LocalPosition.X);
        Assert.Equal(new Vector2(300, 50), local.LocalPosition);
        Assert.Equal(90, mover.LocalRotation);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_its_tween_dropped()
    {
        using var lenient = HeadlessHost.CreateTemporary(rethrow: false);
        lenient.BootEmpty();
        var box = lenient.CreateObject("box");
        int writes = 0;
        // The setter throws on its first write. With rethrow off, the host counts the error and
        // carries on, and writes staying at 1 shows that the tween was dropped and not tried
        // again.
        var bad = lenient.Tweens.To(() => 0, _ => { writes++; throw new InvalidOperationException("boom"); }, 1, 0.5f);
        var good = box.ScaleTo(2f, 0.2f);

        lenient.Advance(0.3);
        Assert.Equal(1, writes);
        Assert.Equal(1, lenient.ErrorCount);
        Assert.False(bad.IsActive || bad.IsComplete);
        Assert.True(good.IsComplete);
        Assert.Equal(new Vector2(2, 2), box.LocalScale);
    }

    [Fact]
    public void Advancing_running_tweens_allocates_nothing()
    {
        var image = Box().AddComponent<Image>();
        var box = Box();
        float value = 0;
        // Five long tweens in each of 20 rounds make the 100 that must still be active at the end.
        // Tweens of the same property on one object live side by side; a new one does not replace
        // the old.
        for (int i = 0; i < 20; i++)
        {
            box.MoveTo(new Vector2(i, 1), 100).Ease((Ease)(i % 12));
            box.RotateTo(i, 100).Loops(-1, LoopType.Yoyo);
            image.FadeTo(0, 100).RealTime();
            image.FillTo(0, 100).Delay(1);
            host.Tweens.To(() => value, v => value = v, 1, 100);
        }
        // Some finish along the way, so compaction runs inside the measured frames too.
        for (int i = 0; i < 20; i++) box.ScaleTo(2f, 0.5f + i * 0.05f);
        // These frames absorb one-off costs such as compiling methods and starting the tweens,
        // which would otherwise be counted below.
        host.Frames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // The clock and the tweens are stepped directly instead of through host.Frame, so
            // allocations elsewhere in a frame cannot spoil the count.
            host.Clock.BeginFrame(Step);
            host.Tweens.Advance();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The scale tweens last 0.5 to 1.45 seconds, so the measured frames must outlast that for
        // the count to fall back to 100.
        Assert.Equal(100, host.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData("completes", "complete end")]
    [InlineData("killed", "end")]
    [InlineData("killed with complete", "complete end")]
    [InlineData("killed before its delay", "end")]
    public void An_end_callback_runs_once_however_the_tween_stops_and_after_the_completion(string how, string expected)
    {
        var box = Box();
        var calls = new List<string>();
        var tween = box.ScaleTo(0f, 0.2f).OnComplete(() => calls.Add("complete")).OnEnd(() => calls.Add("end"));
        // The tween is stopped at 0.1, long before this delay is over: OnEnd must run even for a
        // tween that never started.
        if (how == "killed before its delay") tween.Delay(1);
        host.Advance(0.1);
        switch (how)
        {
            case "completes": host.Advance(0.2); break;
            case "killed": box.KillTweens(); break;
            case "killed with complete": box.KillTweens(complete: true); break;
            case "killed before its delay": tween.Kill(); break;
        }
        // By now the tween has stopped in each case. A second kill must do nothing, or "end" would
        // appear twice.
        tween.Kill();
        host.Advance(0.3);
        Assert.Equal(expected, string.Join(' ', calls));
    }

    [Fact]
    public void A_cleanup_in_the_end_callback_holds_when_the_tween_is_cut_short_but_not_when_its_object_is_gone()
    {
        var box = Box();
        box.ScaleTo(0f, 0.4f).OnEnd(() => box.SetScale(1f));
        host.Advance(0.2);
        Assert.True(box.LocalScale.X < 1f);
        box.KillTweens();
        // No frame has run since the kill, so KillTweens must call the end callback itself, before
        // it returns.
        Assert.Equal(Vector2.One, box.LocalScale);

        var doomed = Box("doomed");
        int ends = 0;
        doomed.ScaleTo(0f, 0.4f).OnEnd(() => ends++);
        doomed.Destroy();
        host.Advance(0.5);
        // Destroying the object is the one way to stop a tween without OnEnd, so a cleanup placed
        // there cannot be relied on to release anything beyond the object itself.
        Assert.Equal(0, ends);
    }

    [Fact]
    public void A_recycled_tween_is_handed_out_again_once_over_starting_fresh_and_a_kept_one_never_is()
    {
        var box = Box();
        var image = box.AddComponent<Image>();
        int oldCompletions = 0;
        // The delay and two passes take 0.25 seconds, so the tween is over and free for reuse well
        // before the 0.5 below.
        var recycled = box.ScaleTo(0f, 0.1f).Delay(0.05).Loops(2).OnComplete(() => oldCompletions++).Recycle();
        var kept = image.FadeTo(0f, 0.1f);
        host.Advance(0.5);
        Assert.Equal(1, oldCompletions);
        Assert.True(kept.IsComplete);

        // The same object comes back, with none of the old tween's delay, loops or callback.
        var next = image.FadeTo(1f, 0.2f);
        // A scale tween comes back as a fade, so spares are shared between kinds. A handle to a
        // recycled tween must not be used after its end, since it may already drive something
        // else.
        Assert.Same(recycled, next);
        Assert.True(next.IsActive);
        Assert.False(next.IsComplete);
        // For a graphic's tween, Target is the object that owns the graphic, not the graphic
        // itself.
        Assert.Same(box, next.Target);
        host.Advance(0.1);
        Close(0.75f, image.Color.A);
        Assert.Equal(0f, box.LocalScale.X); // the old scale tween is not running on
        host.Advance(0.1);
        Assert.Equal(1, oldCompletions);
        Assert.True(next.IsComplete);

        // A tween not marked for reuse stays what its holder saw.
        Assert.NotSame(kept, box.ScaleTo(1f, 0.1f));
        Assert.True(kept.IsComplete);
    }

    [Fact]
    public void Tweens_recycled_by_the_hundred_allocate_nothing_once_the_spares_exist()
    {
        var cells = Enumerable.Range(0, 30).Select(i => Box("c" + i).AddComponent<Image>()).ToArray();
        // Each call runs 60 tweens at once, and its 0.5 seconds outlast the longest, 0.1 of delay
        // plus 0.2, so all are back as spares when it returns. It is called directly and never
        // turned into a delegate, so the call itself allocates nothing.
        void ClearAll()
        {
            foreach (var image in cells)
            {
                image.Owner.ScaleTo(Vector2.Zero, 0.2f).Recycle();
                image.FadeTo(0f, 0.2f).Delay(0.1).Recycle();
            }
            host.Advance(0.5);
        }
        // The first round creates the spares and is left out of the measurement.
        ClearAll();

        long before = GC.GetAllocatedBytesForCurrentThread();
        ClearAll();
        // A second measured round shows that reused tweens return to the spares as well, not just
        // new ones.
        ClearAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }
}
