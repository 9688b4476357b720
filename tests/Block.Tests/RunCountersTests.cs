/*
 * Checks that the static DynamicBlockData counters one bare game leaves behind are back at their
 * starting values when the next game begins in the same process.
 */
namespace Glimtide.Tests;

public sealed class RunCountersTests
{
    [Fact]
    public void A_new_run_starts_the_counters_from_their_initial_values()
    {
        using (TestGame.Bare())
        {
            // These values all differ from the ones asserted below, so a counter that kept its old
            // value fails.
            DynamicBlockData.TargetsLeft = 0;
            DynamicBlockData.AdSwitch = 0;
            DynamicBlockData.InterstitialCountdown = -3;
            DynamicBlockData.AdPercent = 50;
            DynamicBlockData.ResultCountdown = 2;
            DynamicBlockData.RotationsLeft = 5;
            DynamicBlockData.SdkEventSent = true;
        }

        using var next = TestGame.Bare();
        Assert.Equal((10, 1, 60, 0, 0, 0), (DynamicBlockData.TargetsLeft, DynamicBlockData.AdSwitch,
            DynamicBlockData.InterstitialCountdown, DynamicBlockData.AdPercent,
            DynamicBlockData.ResultCountdown, DynamicBlockData.RotationsLeft));
        Assert.False(DynamicBlockData.SdkEventSent);
    }
}
