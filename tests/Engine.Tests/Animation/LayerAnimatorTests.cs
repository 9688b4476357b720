/*
 * Checks layer animations: keyed offsets for position, rotation, scale and alpha that are applied
 * over an object's rest pose. Most tests build a `Fixture` with one layer and its child "body",
 * start an animation through `AnimationState`, move the headless host's clock by frames and then
 * compare the pose. A frame lasts a sixtieth of a second, so times and blends can be worked out
 * exactly. Tests that want the pure animation set `MixDuration` to zero first, since a new
 * animation otherwise blends in over 0.2 seconds.
 */
using System.Numerics;
using Glimtide.Engine.Animation;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Storage;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Tests.Animation;

public sealed class LayerAnimatorTests
{
    /// <summary>
    /// The rest values differ from the usual zeros and ones, so a test can tell an offset laid over
    /// the rest pose from a value that replaces it.
    /// </summary>
    private static readonly Vector2 RestPos = new(10, 20);
    private const float RestRot = 5;
    private static readonly Vector2 RestScale = new(2, 2);
    private const float RestAlpha = 0.8f;

    /// <summary>A layer root with one child "body" carrying an image, at a known rest pose.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = HeadlessHost.CreateTemporary();
        public readonly SceneObject Layer;
        public readonly SceneObject Body;
        public readonly Image Image;
        public readonly LayerAnimator Animator;

        public Fixture(params LayerAnimation[] animations)
        {
            Host.BootEmpty();
            // The tree, the rest pose and the animation list are all set up within one batch. An
            // animation with a bad path is already in the log when the constructor returns,
            // without a frame having run.
            using (Host.BeginBatch())
            {
                Layer = new SceneObject(Host, "layer");
                Body = new SceneObject("body", Layer)
                {
                    AnchoredPosition = RestPos,
                    LocalRotation = RestRot,
                    LocalScale = RestScale,
                };
                Image = Body.AddComponent<Image>();
                Image.Alpha = RestAlpha;
                Animator = Layer.AddComponent<LayerAnimator>();
                Animator.Animations.AddRange(animations);
            }
        }

        public AnimationState State => Animator.AnimationState;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A duration of 0 makes the length come from the keys.
    /// </summary>
    private static LayerAnimation Anim(string name, float duration, params LayerTrack[] tracks) =>
        new() { Name = name, Duration = duration, Tracks = tracks.ToList() };

    /// <summary>
    /// The easing given to a key shapes the stretch from that key to the next one.
    /// </summary>
    private static LayerKey<T> K<T>(float time, T value, LayerEasing easing = LayerEasing.Linear) where T : struct =>
        new(time, value, easing);

    /// <summary>
    /// Used for poses in the middle of a blend; settled poses are compared exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.5f, 5.0f)]      // linear
    [InlineData(1.0f, 10.0f)]     // on a key
    [InlineData(1.25f, 11.5625f)] // smooth step: 10 + 10 * (3u² - 2u³), u = 0.25
    [InlineData(1.5f, 15.0f)]
    [InlineData(2.0f, 20.0f)]
    [InlineData(2.5f, 20.0f)]     // step holds
    [InlineData(2.99f, 20.0f)]
    [InlineData(3.0f, 30.0f)]
    [InlineData(3.5f, 30.0f)]     // past the last key; the length comes from the keys
    public void Rotation_is_sampled_between_and_on_keys(float time, float offset)
    {
        // The smooth step therefore covers the time from 1 to 2, and the hold covers 2 to 3,
        // jumping to 30 only when the last key is reached.
        var track = new LayerTrack
        {
            Path = "body",
            Rotation = [K(0f, 0f), K(1f, 10f, LayerEasing.EaseInOut), K(2f, 20f, LayerEasing.Step), K(3f, 30f)],
        };
        using var f = new Fixture(Anim("a", 0, track));
        f.State.MixDuration = 0;
        f.Host.Clock.TimeScale = 0; // sample exactly where the playhead is put
        f.State.SetAnimation(0, "a", loop: false);
        f.State.Time = time;
        // Setting `Time` only moves the playhead; the test runs a frame to have the pose written
        // to the object.
        f.Host.Frame();
        Assert.Equal(RestRot + offset, f.Body.LocalRotation, 1e-4f);
    }

    [Fact]
    public void Offsets_apply_over_the_rest_pose_and_the_rest_pose_comes_back()
    {
        // A single key holds its value for the whole animation, so the pose is constant and easy
        // to predict.
        var track = new LayerTrack
        {
            Path = "body",
            Position = [K(0f, new Vector2(30, -10))],
            Rotation = [K(0f, 15f)],
            Scale = [K(0f, new Vector2(1.5f, 0.5f))],
            Alpha = [K(0f, 0.5f)],
        };
        using var f = new Fixture(Anim("pose", 1, track));
        f.State.MixDuration = 0;
        f.State.SetAnimation(0, "pose", loop: true);
        f.Host.Frame();
        // Position and rotation are added to the rest pose, while scale and alpha are multiplied
        // with it: (2, 2) times (1.5, 0.5) gives (3, 1), and 0.8 times 0.5 gives 0.4.
        Assert.Equal(RestPos + new Vector2(30, -10), f.Body.AnchoredPosition);
        Assert.Equal(RestRot + 15, f.Body.LocalRotation);
        Assert.Equal(new Vector2(3, 1), f.Body.LocalScale);
        Assert.Equal(RestAlpha * 0.5f, f.Image.Alpha, 1e-6f);

        // The reset stops the animation and restores the pose at once, with no frame in between.
        f.Animator.ResetToRestPose();
        Assert.Null(f.State.CurrentName);
        Assert.Equal(RestPos, f.Body.AnchoredPosition);
        Assert.Equal(RestRot, f.Body.LocalRotation);
        Assert.Equal(RestScale, f.Body.LocalScale);
        Assert.Equal(RestAlpha, f.Image.Alpha);

        // Clearing the track blends back and ends exactly on the rest pose.
        f.State.MixDuration = 0.2f;
        f.State.SetAnimation(0, "pose");
        // Half a second is well past the 0.2 second blend in, so clearing starts from the full
        // pose.
        f.Host.Advance(0.5);
        f.State.ClearTrack(0);
        f.Host.Advance(0.1);
        // Halfway through the blend out, half of the offset (30, -10) is left.
        Near(RestPos + new Vector2(15, -5), f.Body.AnchoredPosition, 0.5f);
        f.Host.Advance(0.2);
        // Exact equality is meant here: the blend must not leave a rounding remainder on the rest
        // pose.
        Assert.Equal(RestPos, f.Body.AnchoredPosition);
        Assert.Equal(RestAlpha, f.Image.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Looping_wraps_and_a_single_pass_holds_its_last_frame_and_completes_once(bool loop)
    {
        var swing = new LayerTrack { Path = "body", Rotation = [K(0f, 0f), K(1f, 60f)] };
        using var f = new Fixture(Anim("swing", 1, swing));
        var completed = new List<string>();
        // The handler is attached before the animation starts, so a completion in any frame is
        // counted.
        f.State.Completed += completed.Add;
        f.State.MixDuration = 0;
        f.State.SetAnimation(0, "swing", loop);

        f.Host.Advance(1.25);
        if (loop)
        {
            // 1.25 seconds into a one second loop is 0.25, and a quarter of 60 degrees is 15.
            Assert.Equal(0.25f, f.State.Time, 1e-3f);
            Assert.Equal(RestRot + 15, f.Body.LocalRotation, 0.05f);
            Assert.False(f.State.IsComplete);
        }
        else
        {
            Assert.Equal(1f, f.State.Time);
            Assert.Equal(RestRot + 60, f.Body.LocalRotation);
            Assert.True(f.State.IsComplete);
        }
        // Two more seconds give a looping animation time to report wrongly, and a finished one
        // time to report twice.
        f.Host.Advance(2);
        Assert.Equal(loop ? [] : ["swing"], completed);
    }

    [Fact]
    public void Switching_by_name_blends_from_the_pose_on_screen()
    {
        // The two poses lie on different axes, so the share of each can be read from the blended
        // position.
        var right = new LayerTrack { Path = "body", Position = [K(0f, new Vector2(100, 0))] };
        var up = new LayerTrack { Path = "body", Position = [K(0f, new Vector2(0, 50))] };
        using var f = new Fixture(Anim("dai_ji", 1, right), Anim("kiss", 1, up));

        Assert.True(f.State.SetAnimation(0, "dai_ji", loop: true));
        f.Host.Advance(0.1); // halfway through the default 0.2 s mix from rest
        Near(RestPos + new Vector2(50, 0), f.Body.AnchoredPosition, 1f);
        f.Host.Advance(0.4);
        Assert.Equal(RestPos + new Vector2(100, 0), f.Body.AnchoredPosition);

        Assert.True(f.State.SetAnimation(0, "kiss", loop: true));
        Assert.Equal("kiss", f.State.CurrentName);
        f.Host.Frame();
        // Landing on the new pose in the first frame would mean that the blend was skipped.
        Assert.NotEqual(RestPos + new Vector2(0, 50), f.Body.AnchoredPosition); // no snap
        f.Host.Frames(5); // 0.1 s into the mix
        // With the frame before, six frames have passed, which is half of the blend: half of (100,
        // 0) plus half of (0, 50).
        Near(RestPos + new Vector2(50, 25), f.Body.AnchoredPosition, 1f);
        f.Host.Advance(0.2);
        Assert.Equal(RestPos + new Vector2(0, 50), f.Body.AnchoredPosition);
        Assert.False(f.State.IsMixing);
    }

    [Fact]
    public void An_unknown_name_is_logged_and_the_animation_plays_on()
    {
        var swing = new LayerTrack { Path = "body", Rotation = [K(0f, 0f), K(1f, 60f)] };
        // The fixture has no "arm/hand", so this track finds no object. It is logged, and the
        // other track of the same animation still plays.
        var lost = new LayerTrack { Path = "arm/hand", Rotation = [K(0f, 90f)] };
        using var f = new Fixture(Anim("dai_ji", 1, swing, lost));
        var log = (EngineLog)f.Host.Log;
        Assert.True(log.Contains("arm/hand"));

        f.State.SetAnimation(0, "dai_ji", loop: true);
        f.Host.Advance(0.3);
        // The playhead stays below the one second length until the comparison further down, so a
        // larger time can't be hidden by a wrap.
        float before = f.State.Time;

        // A name that isn't found gives false and leaves the current animation running, so a
        // caller can carry on.
        Assert.False(f.State.SetAnimation(0, "wave", loop: true));
        Assert.True(log.Contains("'wave'"));
        Assert.Equal("dai_ji", f.State.CurrentName);
        f.Host.Advance(0.2);
        Assert.True(f.State.Time > before);
        // A track index of 1 is treated as a programming error and throws, even with a known name.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.State.SetAnimation(1, "dai_ji", loop: true));
    }

    [Fact]
    public void A_tween_on_the_root_wins_while_it_runs_and_the_animation_resumes_where_it_ends()
    {
        var root = new LayerTrack
        {
            Path = "",
            Position = [K(0f, new Vector2(20, 0))],
            Rotation = [K(0f, 0f), K(1f, 10f)],
        };
        using var f = new Fixture(Anim("dai_ji", 1, root));
        f.State.MixDuration = 0;
        f.State.SetAnimation(0, "dai_ji", loop: true);
        f.Host.Frame();
        var start = f.Layer.AnchoredPosition;
        Assert.Equal(new Vector2(20, 0), start);

        // The same move on a plain object shows what the tween alone does.
        var twin = new SceneObject(f.Host, "twin") { AnchoredPosition = start };
        var end = start - new Vector2(0, 100);
        // The tween moves the position only, and it starts from the animated place (20, 0), not
        // from the rest place (0, 0).
        f.Layer.MoveTo(end, 1f);
        twin.MoveTo(end, 1f);

        f.Host.Advance(0.5);
        // While the tween runs, the animation's position offset must not be added on top, or the
        // layer would be off from its twin.
        Assert.Equal(twin.WorldPosition, f.Layer.WorldPosition);
        Assert.Equal(f.State.Time * 10, f.Layer.LocalRotation, 0.01f); // rotation still animates

        f.Host.Advance(0.6);
        Assert.Equal(end, twin.AnchoredPosition);
        // The place where the tween ended becomes the new rest position, and the offset is applied
        // over it again: (20, -100) plus (20, 0) gives (40, -100).
        Assert.Equal(end + new Vector2(20, 0), f.Layer.AnchoredPosition);

        f.Animator.ResetToRestPose();
        // Resetting goes back to the place the tween left, not to where the layer stood at the
        // start.
        Assert.Equal(end, f.Layer.AnchoredPosition);
        Assert.Equal(0, f.Layer.LocalRotation);
    }

    [Fact]
    public void Copies_of_a_layer_play_on_their_own_and_start_from_the_rest_pose()
    {
        var right = new LayerTrack { Path = "body", Position = [K(0f, new Vector2(100, 0))] };
        using var f = new Fixture(Anim("dai_ji", 1, right));
        f.State.MixDuration = 0;
        f.State.SetAnimation(0, "dai_ji", loop: true);
        f.Host.Frame();

        // The source is copied while its body is displaced by 100. The copy must take the
        // remembered rest pose, or that offset would be built into it for good.
        var copy = SceneObject.Instantiate(f.Layer);
        var copyBody = copy.Find("body")!;
        Assert.Equal(RestPos, copyBody.AnchoredPosition);
        var copyState = copy.GetComponent<LayerAnimator>()!.AnimationState;
        Assert.NotSame(f.State, copyState);
        Assert.Null(copyState.CurrentName);

        // The source is stopped before the copy starts, so any movement it shows afterwards could
        // only come from shared state.
        f.Animator.ResetToRestPose();
        copyState.MixDuration = 0;
        copyState.SetAnimation(0, "dai_ji", loop: true);
        f.Host.Frame();
        Assert.Equal(RestPos + new Vector2(100, 0), copyBody.AnchoredPosition);
        Assert.Equal(RestPos, f.Body.AnchoredPosition);
    }

    [Fact]
    public void Animations_survive_a_round_trip_through_json()
    {
        var a = Anim("kiss", 2, new LayerTrack
        {
            Path = "heart/left",
            Position = [K(0f, new Vector2(1, 2)), K(1.5f, new Vector2(3, 4), LayerEasing.EaseInOut)],
            Alpha = [K(0f, 1f, LayerEasing.Step)],
        });
        a.Loop = false;
        // Only the data goes through JSON here, so "heart/left" needs no matching object.
        var back = JsonFields.FromJson<LayerAnimation>(JsonFields.ToJson(a));
        // Equal text alone would miss a field that is never written, so a few values are also
        // checked directly below.
        Assert.Equal(JsonFields.ToJson(a), JsonFields.ToJson(back));
        Assert.False(back.Loop);
        Assert.Equal(new Vector2(3, 4), back.Tracks[0].Position[1].Value);
        Assert.Equal(LayerEasing.EaseInOut, back.Tracks[0].Position[1].Easing);
    }

    [Fact]
    public void A_steady_frame_of_animated_layers_allocates_nothing()
    {
        using var host = HeadlessHost.CreateTemporary();
        host.BootEmpty();
        var canvas = Canvas.Create(host);
        // All ten layers share this one animation object, while each has its own playback state.
        var idle = Anim("dai_ji", 2,
            new LayerTrack { Path = "", Scale = [K(0f, Vector2.One), K(1f, new Vector2(1.02f, 1.03f), LayerEasing.EaseInOut), K(2f, Vector2.One)] },
            new LayerTrack
            {
                Path = "body",
                Rotation = [K(0f, -2f, LayerEasing.EaseInOut), K(1f, 2f, LayerEasing.EaseInOut), K(2f, -2f)],
                Position = [K(0f, Vector2.Zero), K(0.5f, new Vector2(0, 4), LayerEasing.Step), K(2f, Vector2.Zero)],
                Alpha = [K(0f, 1f), K(1f, 0.9f), K(2f, 1f)],
            });
        var states = new List<AnimationState>();
        for (int i = 0; i < 10; i++)
        {
            var layer = new SceneObject($"layer{i}", canvas);
            new SceneObject("body", layer).AddComponent<Image>();
            var animator = layer.AddComponent<LayerAnimator>();
            animator.Animations.Add(idle);
            animator.AnimationState.SetAnimation(0, "dai_ji", loop: true);
            states.Add(animator.AnimationState);
        }
        // The warm-up gets past first-use allocations and the 0.2 second blend in, so that only
        // the steady state is measured.
        host.Frames(30);

        // This counter covers the current thread only, so allocations on background threads don't
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The total is for 120 frames and ten layers, so even one small allocation in one frame
        // fails the test.
        Assert.Equal(0, allocated);
        Assert.All(states, s => Assert.Equal(0.5f, s.Time, 1e-3f)); // 150 frames = 2.5 s, wrapped
    }
}
