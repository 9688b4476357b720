using static Glimtide.Desktop.PlayerMessage;

namespace Glimtide.Desktop.Tests;

public sealed class PlayerMessageTests
{
    [Theory]
    // Elsewhere, and wherever output goes to a console, file or pipe, it is written there; the parent's
    // console is not even asked for then (joining it would take output away from a redirection).
    [InlineData(false, false, true, "Stream", false)]
    [InlineData(true, true, true, "Stream", false)]
    // A windowed program on Windows with nowhere to write: the console it was started from, else a box.
    [InlineData(true, false, true, "ParentConsole", true)]
    [InlineData(true, false, false, "MessageBox", true)]
    public void A_message_goes_where_the_player_sees_it(bool windows, bool haveStream, bool parentHasConsole, string expected, bool asksParent)
    {
        bool asked = false;
        var route = Choose(windows, haveStream, () =>
        {
            asked = true;
            return parentHasConsole;
        });
        Assert.Equal((Enum.Parse<Route>(expected), asksParent), (route, asked));
    }
}
