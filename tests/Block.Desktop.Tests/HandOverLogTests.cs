/*
 * Checks that HandOverLog holds messages until HandTo names a log, replays them there with their
 * levels, and passes later ones on.
 */
using Glimtide.Engine.Diagnostics;

namespace Glimtide.Desktop.Tests;

public sealed class HandOverLogTests
{
    [Fact]
    public void Messages_kept_before_the_hand_over_come_first_in_order_then_the_rest_go_straight_through()
    {
        var log = new HandOverLog();
        ((ILog)log).Info("server starting");
        ((ILog)log).Error("port taken");
        var game = new MemoryLog();
        log.HandTo(game);
        ((ILog)log).Warning("content drawn late");
        Assert.Equal(
            [(LogLevel.Info, "server starting"), (LogLevel.Error, "port taken"), (LogLevel.Warning, "content drawn late")],
            game.Entries);
        // A log is handed over once: a second HandTo throws, even for a different target.
        Assert.Throws<InvalidOperationException>(() => log.HandTo(new MemoryLog()));
    }
}
