/*
 * Runs real downloads from a loopback server and template loads from a temporary folder against a
 * headless host, and checks how many frames each kind of wait costs. WaitForBackgroundQueued
 * blocks until finished work is queued and runs no frame, WaitForBackground adds the one frame
 * that delivers it, and SettleBackground repeats that pair until nothing is left or a condition
 * holds. Most tests take Now before the wait and compare it with Now or After afterwards, so a
 * stray frame fails them.
 */
using Glimtide.Engine.Assets;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Net;
using Glimtide.Engine.Tests.Storage;
using Glimtide.Engine.Time;

namespace Glimtide.Engine.Tests.Core;

/// <summary>Tests wait for downloads and loads by blocking, not by stepping the game, so game time after a wait is the same on any machine.</summary>
public sealed class BackgroundWaitTests : IDisposable
{
    // Slow enough that a wait which stepped frames meanwhile would run dozens of them.
    private static readonly TimeSpan Slow = TimeSpan.FromMilliseconds(250);

    private readonly TempFolder content = new();
    private readonly LoopbackServer server = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// The folder and server come from field initializers, which run before this body, so
    /// content.Path is ready when the host is created.
    /// </summary>
    public BackgroundWaitTests()
    {
        host = HeadlessHost.CreateTemporary(contentRoot: content.Path);
        host.BootEmpty();
    }

    /// <summary>
    /// The host goes first because it was built over the content folder and downloads from the
    /// server.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        content.Dispose();
    }

    private void ServeSlowly(string path, string text) =>
        server.Serve(path, new LoopbackServer.Answer(200, System.Text.Encoding.UTF8.GetBytes(text), "text/plain", Delay: Slow));

    /// <summary>
    /// Tuples compare by value, so one assertion covers both the frame count and the game time,
    /// with no tolerance.
    /// </summary>
    private (long Frames, double Time) Now => (host.Clock.FrameCount, host.Clock.Time);

    /// <summary>
    /// Gives the clock expected a number of frames later: two frames after (10, t) is (12, t + 2 *
    /// Step).
    /// </summary>
    private (long Frames, double Time) After(int frames, (long Frames, double Time) from) => (from.Frames + frames, from.Time + frames * HeadlessHost.Step);

    /// <summary>Starts a download in its first frame, as a screen does when it opens.</summary>
    private sealed class Fetcher : Component
    {
        /// <summary>
        /// Set after AddComponent; that is early enough because Start waits for the first frame.
        /// </summary>
        public string Url = "";
        public HttpRequest? Request;

        protected internal override void Start() => Request = Host.Http.GetText(Url);
    }

    /// <summary>Downloads the key of a template, then loads that template: one job that starts another.</summary>
    private sealed class Chain : Component
    {
        /// <summary>
        /// Stays null until the download has been delivered and the routine has resumed.
        /// </summary>
        public AssetHandle? Load;

        public IEnumerator<Wait> Run(HttpRequest request)
        {
            // The routine resumes in the frame that delivers the download and starts the load
            // there, so that load is still in progress when the frame ends.
            yield return Wait.ForAsync(request);
            Load = Host.Assets.LoadTemplateAsync(request.Text!);
        }
    }

    [Fact]
    public void A_slow_download_is_waited_for_with_game_time_standing_still_and_shows_in_exactly_one_frame()
    {
        ServeSlowly("slow.txt", "here");
        var request = host.Http.GetText(server.Url("slow.txt"));
        var before = Now;

        host.WaitForBackgroundQueued();

        Assert.Equal(before, Now);
        // The finished download sits in the queue, no longer running; the request reads as done
        // only once a frame delivers it.
        Assert.Equal((0, 1), (host.Background.Running, host.Background.Queued));
        Assert.False(request.IsDone);

        host.WaitForBackground();

        Assert.Equal(After(1, before), Now);
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal("here", request.Text);
        Assert.True(host.Background.IsSettled);
    }

    [Fact]
    public void A_completion_that_starts_more_work_is_settled_by_repeating_one_wait_and_one_frame()
    {
        File.WriteAllText(content.File("a.prefab"), """{ "name": "A" }""");
        ServeSlowly("which.txt", "a.prefab");
        var chain = host.CreateObject("Chain").AddComponent<Chain>();
        chain.StartRoutine(chain.Run(host.Http.GetText(server.Url("which.txt"))));
        var before = Now;

        // The first of two rounds: its frame delivers the text "a.prefab", and the resumed routine
        // asks for that template.
        host.WaitForBackground();
        Assert.Equal(AssetStatus.InProgress, chain.Load!.Status); // started by the delivered download
        Assert.False(host.Background.IsSettled);

        // The second round blocks until the load is finished and delivers it in one more frame,
        // which makes two frames since the start.
        host.SettleBackground();
        Assert.Equal(After(2, before), Now);
        Assert.Equal(AssetStatus.Succeeded, chain.Load.Status);
        Assert.Equal("A", chain.Load.Result!.Name);
        Assert.True(host.Background.IsSettled);
    }

    [Fact]
    public void A_condition_is_checked_first_and_frames_run_only_between_settled_states()
    {
        var before = Now;
        host.SettleBackground(() => true);
        Assert.Equal(before, Now);

        ServeSlowly("slow.txt", "here");
        var fetcher = host.CreateObject("Fetcher").AddComponent<Fetcher>();
        fetcher.Url = server.Url("slow.txt");

        // Request is null at first, so the condition is false, and with no work to wait for a
        // frame runs. Start then sends the request, the wait blocks through the server's delay,
        // and a second frame delivers the answer.
        host.SettleBackground(() => fetcher.Request?.IsDone == true);

        Assert.Equal(After(2, before), Now); // one frame starts the download, the next delivers it
        Assert.Equal("here", fetcher.Request!.Text);
    }

    [Fact]
    public void A_condition_that_never_holds_fails_after_the_frame_limit()
    {
        var before = Now;

        // Nothing runs in the background here, so only the frame limit can end this loop.
        var e = Assert.Throws<InvalidOperationException>(() => host.SettleBackground(() => false, maxFrames: 5));

        Assert.Contains("the condition still does not hold after 5 frames", e.Message);
        Assert.Equal(After(5, before), Now);
    }

    /// <summary>Answers nothing until the request is cancelled.</summary>
    private sealed class SilentHandler : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The infinite delay ends only by cancellation, which throws from the await itself;
            // the throw below gives the method an end without a response.
            await Task.Delay(Timeout.Infinite, cancellationToken);
            throw new OperationCanceledException(cancellationToken);
        }
    }

    [Theory]
    [InlineData("queued")]
    [InlineData("wait")]
    [InlineData("settle")]
    [InlineData("settle until")]
    public void A_job_that_never_ends_times_out_naming_it_and_without_a_frame(string form)
    {
        // The request's own timeout is set far beyond the 200 ms limit, so the wait gives up first
        // and the request is still open.
        host.Http.Timeout = TimeSpan.FromHours(1);
        host.Http.UseHandler(new SilentHandler());
        var request = host.Http.GetText("http://photos.invalid/never.txt");
        var limit = TimeSpan.FromMilliseconds(200);
        var before = Now;

        var e = Assert.Throws<TimeoutException>(() =>
        {
            switch (form)
            {
                case "queued": host.WaitForBackgroundQueued(limit); break;
                case "wait": host.WaitForBackground(limit); break;
                case "settle": host.SettleBackground(timeout: limit); break;
                case "settle until": host.SettleBackground(() => request.IsDone, limit); break;
            }
        });

        Assert.Equal("background work still running after 0.2 s of wall-clock time: GET http://photos.invalid/never.txt", e.Message);
        // Each form blocks before it would run a frame, so a job that never finishes leaves the
        // clock where it was.
        Assert.Equal(before, Now);
        Assert.False(request.IsDone);
    }
}
