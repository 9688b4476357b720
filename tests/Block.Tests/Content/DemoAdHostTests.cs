/*
 * Opens advertisements through BlockAdMgr with DemoAdHost standing as the host activity, and reads
 * the outcome from the scene objects under DemoAds. The constructor runs one frame before a test
 * starts, because the bridge takes the host in that frame. Buttons are tapped as a player would,
 * and a rewarded advertisement reports back through its callback, so the tests run further frames
 * before they read the answers.
 */
using Glimtide.Engine;

namespace Glimtide.Tests.Content;

public sealed class DemoAdHostTests : IDisposable
{
    private readonly TestGame game;
    private readonly BlockAdMgr ads;

    public DemoAdHostTests()
    {
        game = TestGame.Bare(setUp: host => host.HostActivity = new DemoAdHost(host));
        ads = BlockAdMgr.Instance;
        game.Frame(); // the bridge starts and takes the demo host
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Throws with the path when the object is missing, so a renamed part fails by name and not as
    /// a null reference.
    /// </summary>
    private SceneObject Part(string path) => game.Host.Find("DemoAds/" + path) ?? throw new InvalidOperationException("no " + path);

    [Fact]
    public void The_demo_host_shows_the_banner_and_the_interstitial()
    {
        Assert.IsType<DemoAdHost>(game.Host.HostActivity);

        ads.OpenMinAd();
        Assert.True(Part("Banner").ActiveSelf);
        ads.CloseMinAd();
        Assert.False(Part("Banner").ActiveSelf);

        ads.OpenInterAd();
        Assert.True(Part("Interstitial").ActiveSelf);
        Assert.Equal(DemoAdHost.Caption, Part("Interstitial/Card/Caption").GetComponent<Engine.UI.Text>()!.Value);
        game.Host.Tap(Part("Interstitial/Card/Close"));
        Assert.False(Part("Interstitial").ActiveSelf);

        game.Host.Scenes.LoadNow("Menu");
        Assert.NotNull(game.Host.Find("DemoAds")); // above every scene, and kept across loads
    }

    [Fact]
    public void Watching_the_rewarded_advertisement_answers_true_after_the_countdown()
    {
        var answers = new List<bool>();
        ads.OpenRewardAd(answers.Add);
        Assert.True(Part("Reward").ActiveSelf);

        game.Host.Tap(Part("Reward/Card/Buttons/Watch"));
        // Stops 0.2 seconds short: the countdown rounds up and still reads 1. The 0.3 seconds
        // added below pass the end by 0.1.
        game.Advance(DemoAdHost.RewardSeconds - 0.2);
        Assert.Empty(answers);
        Assert.Equal("Reward in 1", Part("Reward/Card/Countdown").GetComponent<Engine.UI.Text>()!.Value);

        game.Advance(0.3);

        Assert.Equal([true], answers);
        Assert.False(Part("Reward").ActiveSelf);
    }

    [Fact]
    public void Skipping_the_rewarded_advertisement_answers_false_at_once()
    {
        var answers = new List<bool>();
        ads.OpenRewardAd(answers.Add);

        game.Host.Tap(Part("Reward/Card/Buttons/Skip"));
        game.Frame(); // the answer comes as a host message, in the next frame

        Assert.Equal([false], answers);
        Assert.False(Part("Reward").ActiveSelf);
        // Runs past the whole countdown to show that a skipped advertisement does not answer a
        // second time with true.
        game.Advance(DemoAdHost.RewardSeconds + 1);
        Assert.Equal([false], answers);
    }
}
