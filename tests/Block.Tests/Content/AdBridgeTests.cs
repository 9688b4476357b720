namespace Glimtide.Tests.Content;

public sealed class AdBridgeTests : IDisposable
{
    private const string ConfigPath = "1.0.0/BlockADInfo.json"; // the test host's version is 1.0.0

    private readonly LoopbackServer server = new();
    /// <summary>
    /// Stays null in a run without a host, so only tests that start with one may use it.
    /// </summary>
    private RecordingHostActivity? activity;
    private TestGame? game;

    public void Dispose()
    {
        // The game goes first, since it may still be talking to the server. It is null if a test
        // never got as far as Start.
        game?.Dispose();
        server.Dispose();
    }

    /// <summary>A run whose bridge starts in the first frame, with or without a host activity.</summary>
    private TestGame Start(bool withHost = true, bool withBase = true)
    {
        game = TestGame.Bare(
            setUp: host =>
            {
                if (withHost) host.HostActivity = activity = new RecordingHostActivity(host);
            },
            options: withBase ? new GameOptions { ContentBase = new Uri(server.BaseAddress) } : null);
        // Reading the instance is what brings the bridge to life. It has to come before the frame,
        // or the bridge would miss it.
        _ = BlockAdMgr.Instance;
        game.Frame();
        return game;
    }

    [Fact]
    public void A_downloaded_configuration_sets_the_counters_is_stored_and_is_reported_to_the_host()
    {
        server.ServeText(ConfigPath, """{ "BlockAd": 0, "BlockTimer": 45, "BlockPercent": 30, "Extra": 9 }""");
        var run = Start();

        // The call carries the new values, so once it is recorded they have been applied and can
        // be checked.
        run.SettleBackground(() => activity!.Methods.Contains("SendPrama"));

        Assert.Equal((0, 45, 30), (DynamicBlockData.AdSwitch, DynamicBlockData.InterstitialCountdown, DynamicBlockData.AdPercent));
        var info = BlockData.Instance.GameInfo;
        Assert.Equal((0, 45, 30), (info.BlockAd, info.BlockTimer, info.BlockPercent));
        var sent = Assert.Single(activity!.Calls, c => c.Method == "SendPrama");
        // Only the switch and the percentage go to the host; the timer stays in the game. The
        // unknown "Extra" is ignored.
        Assert.Equal(new object[] { 0, 30 }, sent.Args);

        run.Advance(1.0);
        Assert.Equal(44, DynamicBlockData.InterstitialCountdown);
    }

    /// <summary>
    /// The lowest and highest values accepted. One step further, 2, 86401 or 101, is refused in the
    /// test of bad bodies below.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 86400, 100)]
    public void A_configuration_at_the_edges_of_its_ranges_is_applied(int ad, int timer, int percent)
    {
        server.ServeText(ConfigPath, $$"""{ "BlockAd": {{ad}}, "BlockTimer": {{timer}}, "BlockPercent": {{percent}} }""");
        var run = Start();

        run.SettleBackground(() => activity!.Methods.Contains("SendPrama"));

        Assert.Equal((ad, timer, percent), (DynamicBlockData.AdSwitch, DynamicBlockData.InterstitialCountdown, DynamicBlockData.AdPercent));
        Assert.Equal(0, run.ErrorsContaining("Failed to download file: "));
    }

    /// <summary>
    /// A missing timer is read as 0, not as the usual 60, and the countdown does not stop there:
    /// one second later it is at -1.
    /// </summary>
    [Fact]
    public void A_configuration_without_a_timer_makes_an_interstitial_due_a_second_later()
    {
        server.ServeText(ConfigPath, """{"BlockAd":1,"BlockPercent":5}""");
        var run = Start();

        run.SettleBackground(() => activity!.Methods.Contains("SendPrama"));
        Assert.Equal(0, DynamicBlockData.InterstitialCountdown);
        run.Advance(1.0);

        Assert.Equal(-1, DynamicBlockData.InterstitialCountdown);
    }

    /// <summary>
    /// The bodies fail in different ways: a bad status even with usable JSON, no JSON, JSON that is
    /// no object, a value of the wrong type, a value out of range. One bad value refuses the whole
    /// body: with BlockAd 2 and BlockTimer 30, the 30 is not used either.
    /// </summary>
    [Theory]
    [InlineData(404, "gone")]
    [InlineData(500, "{\"BlockTimer\":5}")]
    [InlineData(200, "this is not JSON")]
    [InlineData(200, "")]
    [InlineData(200, "[1, 2, 3]")]
    [InlineData(200, "null")]
    [InlineData(200, "{\"BlockTimer\":\"5\"}")]
    [InlineData(200, "{\"BlockAd\":0,\"BlockTimer\":-2147483648,\"BlockPercent\":50}")]
    [InlineData(200, "{\"BlockTimer\":-1}")]
    [InlineData(200, "{\"BlockTimer\":86401}")]
    [InlineData(200, "{\"BlockAd\":2,\"BlockTimer\":30}")]
    [InlineData(200, "{\"BlockAd\":-1,\"BlockTimer\":30}")]
    [InlineData(200, "{\"BlockTimer\":30,\"BlockPercent\":101}")]
    [InlineData(200, "{\"BlockTimer\":30,\"BlockPercent\":-5}")]
    public void A_failed_download_a_body_that_is_no_configuration_or_a_value_out_of_range_keeps_the_stored_one_and_the_countdown_runs_on_from_60(int status, string body)
    {
        server.ServeText(ConfigPath, body, status);
        var run = Start();
        var stored = BlockData.Instance.GameInfo;
        // Differs from the default 60 and from every timer served above, so the checks can tell
        // the stored value, the running countdown and the refused body apart.
        stored.BlockTimer = 20;

        run.SettleBackground(() => run.ErrorsContaining("Failed to download file: ") == 1);

        // The same object, not an equal copy: a refused download must not replace the record.
        Assert.Same(stored, BlockData.Instance.GameInfo);
        Assert.Equal(20, stored.BlockTimer);
        Assert.Equal((1, 60, 0), (DynamicBlockData.AdSwitch, DynamicBlockData.InterstitialCountdown, DynamicBlockData.AdPercent));
        Assert.DoesNotContain("SendPrama", activity!.Methods);
        run.Advance(2.0);
        Assert.Equal(58, DynamicBlockData.InterstitialCountdown);
    }

    [Fact]
    public void Without_a_content_base_the_downloads_fail_with_a_logged_error_and_the_game_runs_on()
    {
        var run = Start(withBase: false);
        int calls = 0;

        // With no base address the photo's address stays relative, and the loader has to report
        // that instead of throwing or calling back.
        BlockSpriteLoader.Instance.Load(BlockSpriteLoader.Instance.PhotoAddress(0, 1), _ => calls++);
        run.Advance(3.0);

        Assert.Equal(1, run.ErrorsContaining("Failed to download file: the content server address is not set"));
        Assert.Equal(1, run.ErrorsContaining("Failed to download file: 'photos/1.jpg' is not an http or https address (the content server address is not set)"));
        Assert.Equal(0, calls);
        // Three seconds off the default 60: the countdown needs no configuration to run.
        Assert.Equal(57, DynamicBlockData.InterstitialCountdown);
    }

    [Theory]
    [InlineData("OpenMinAd")]
    [InlineData("CloseMinAd")]
    [InlineData("OpenInterAd")]
    [InlineData("SubmitMark")]
    [InlineData("InitSdkEvent")]
    [InlineData("OpenAd")]
    [InlineData("SendPrama", 1, 25)]
    public void Each_wrapper_calls_the_host_method_of_its_name(string wrapper, params object[] args)
    {
        Start();
        // Set after the start so that SendPrama has a known percentage to pass on; the 1 before it
        // is the switch's default.
        DynamicBlockData.AdPercent = 25;
        var ads = BlockAdMgr.Instance;
        // Drops whatever the start itself sent, so that exactly one call is left to look at.
        activity!.Calls.Clear();

        switch (wrapper)
        {
            case "OpenMinAd": ads.OpenMinAd(); break;
            case "CloseMinAd": ads.CloseMinAd(); break;
            case "OpenInterAd": ads.OpenInterAd(); break;
            case "SubmitMark": ads.SubmitMark(); break;
            case "InitSdkEvent": ads.InitSdkEvent(); break;
            case "OpenAd": ads.OpenAd(); break;
            case "SendPrama": ads.SendPrama(); break;
        }

        var call = Assert.Single(activity.Calls);
        Assert.Equal(wrapper, call.Method);
        Assert.Equal(args, call.Args);
    }

    [Fact]
    public void Without_a_host_activity_a_rewarded_advertisement_succeeds_before_the_call_returns()
    {
        var run = Start(withHost: false);
        var answers = new List<bool>();

        // No frame runs between this call and the check, so an answer that came only in the next
        // frame would fail.
        BlockAdMgr.Instance.OpenRewardAd(answers.Add);

        Assert.Equal([true], answers);
        Assert.Null(run.Host.HostActivity); // the desktop has none unless the demo is switched on
        Assert.Null(run.Host.Find("DemoAds"));
    }

    /// <summary>
    /// Case and surrounding white space do not matter, but only the two words count: "1" and "yes"
    /// are refused. A null expectation marks the texts that must log an error and call nothing.
    /// </summary>
    [Theory]
    [InlineData("False", false)]
    [InlineData(" true ", true)]
    [InlineData("TRUE\n", true)]
    [InlineData("yes", null)]
    [InlineData("", null)]
    [InlineData("1", null)]
    public void The_host_answer_is_read_as_a_boolean_and_anything_else_calls_nothing(string text, bool? expected)
    {
        var run = Start();
        var answers = new List<bool>();
        BlockAdMgr.Instance.OpenRewardAd(answers.Add);
        // SendPrama is left out because it belongs to the configuration download, not to this
        // request.
        Assert.Equal(["OpenRewardAd"], activity!.Methods.Where(m => m != "SendPrama"));
        Assert.Empty(answers); // the outcome comes from the host

        activity.Send("Callback", text);
        run.Frame();

        if (expected is bool earned) Assert.Equal([earned], answers);
        else
        {
            Assert.Empty(answers);
            Assert.Equal(1, run.ErrorsContaining("is not true or false"));
        }
    }

    [Fact]
    public void Each_answer_calls_the_last_requested_callback_again()
    {
        var run = Start();
        var first = new List<bool>();
        var second = new List<bool>();
        var ads = BlockAdMgr.Instance;
        ads.OpenRewardAd(first.Add);
        // Takes the place of the first request, whose callback is then never called.
        ads.OpenRewardAd(second.Add);

        // One answer is given directly and one through the host. Both must reach the second
        // callback, in order, since it is kept after the first answer.
        ads.Callback("true");
        activity!.Send("Callback", "false");
        run.Frame();

        Assert.Empty(first);
        Assert.Equal([true, false], second);
    }
}
