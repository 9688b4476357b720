/*
 * Measures where the buttons of the result and lose screens stand after one of them is hidden.
 * Each test switches the screen on directly instead of playing a level, sets which buttons are
 * active and runs a frame, since positions are only read once the layout has caught up. Positions
 * are compared in layout units, where Y grows upwards.
 */
using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Hosting;

namespace Glimtide.Tests.Menus;

/// <summary>A button that hides leaves no hole: its row or column closes up around the others.</summary>
public sealed class ClosingRowsTests : IDisposable
{
    private readonly TestGame game = TestGame.Launch();

    /// <summary>
    /// The test framework builds a new instance for each case, so no hidden button carries over to
    /// the next.
    /// </summary>
    public ClosingRowsTests()
    {
        game.Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        game.Frame();
    }

    public void Dispose() => game.Dispose();

    private static GameUI_System Hub => GameUI_System.Ins ?? throw new InvalidOperationException("no game hub");

    private static Vector2 At(SceneObject o) => HeadlessHost.LayoutPointOf(o);

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]  // no reveal earned, or spent
    [InlineData(false, true)]  // the photo saved
    public void The_results_save_and_reveal_stay_centred_on_the_card_whichever_is_shown(bool save, bool reveal)
    {
        var result = Hub.ResultUI;
        result.Owner.SetActive(true);
        result.downloadBtn.Owner.SetActive(save);
        result.revealBtn!.Owner.SetActive(reveal);
        game.Frame();

        float card = At(result.receiveBtn.Owner.Parent!).X; // the card itself: Next level sits off centre beside Home
        var shown = new[] { result.downloadBtn, result.revealBtn }.Where(b => b.Owner.ActiveSelf).Select(b => At(b.Owner)).ToList();
        // The mean of two buttons is their midpoint and the mean of one is its own place, so one
        // check covers all three cases.
        Assert.Equal(card, shown.Average(p => p.X), 1);
        // Two buttons on top of each other at the centre would also pass the mean, so their
        // distance is checked as well.
        if (shown.Count == 2) Assert.True(shown[1].X - shown[0].X > 400, "side by side, apart");
    }

    [Fact]
    public void Without_a_re_deal_the_lose_screens_revive_closes_down_onto_restart()
    {
        var lose = Hub.LoseUI;
        lose.Owner.SetActive(true);
        game.Frame();
        var restart = At(lose.restartBtn.Owner);
        var redeal = At(lose.redealBtn.Owner);
        // The distance between neighbours, with restart lowest. Revive starts two pitches above
        // restart and must end one above it.
        float pitch = redeal.Y - restart.Y;
        Assert.True(pitch > 150);
        Assert.Equal(pitch, At(lose.revivalBtn.Owner).Y - redeal.Y, 1);

        lose.redealBtn.Owner.SetActive(false);
        game.Frame();

        // Compared without tolerance: the bottom button is the anchor and must not move at all.
        Assert.Equal(restart, At(lose.restartBtn.Owner));
        Assert.Equal(restart.Y + pitch, At(lose.revivalBtn.Owner).Y, 1);
        Assert.Equal(restart.X, At(lose.revivalBtn.Owner).X, 1);
    }
}
