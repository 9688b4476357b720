using Glimtide.Engine.Hosting;

namespace Glimtide.Tests.Board;

public sealed class LineTests
{
    private const double Frame = HeadlessHost.Step;

    [Fact]
    public void Two_rows_completed_at_once_clear_side_by_side_left_to_right_a_step_per_cell()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard("", "", "", "xxxxxxxx..", "xxxxxxxx..", "#");
        board.SetTray(7); // a square fills (3, 8) to (4, 9)
        board.Drop(board.TrayPiece(0), 3, 8);
        double released = board.Host.Clock.Time;
        int sounds = board.Played("Clear");

        var times = board.ClearTimes(0.6);

        Assert.Equal(20, times.Count);
        Assert.Equal(sounds + 20, board.Played("Clear"));
        Assert.False(times.ContainsKey((5, 0)));
        // The line check 0.1 s after the release, the rows a frame later; each cell waits 0.02 s (two frames at 60 a second).
        Assert.InRange(times[(3, 0)] - released, 0.1 + Frame - 1e-6, 0.1 + 2 * Frame + 1e-6);
        for (int c = 0; c < 10; c++)
        {
            Assert.Equal(times[(3, c)], times[(4, c)], 6);
            if (c > 0) Assert.InRange(times[(3, c)] - times[(3, c - 1)], 0.02, 0.02 + Frame);
        }
        Assert.Equal(1, DynamicBlockData.TargetsLeft);
    }

    [Fact]
    public void A_row_and_a_column_that_cross_clear_the_row_first_the_column_a_tenth_later_and_the_crossing_once()
    {
        using var board = BoardGame.Dealt();
        // Row 5 and column 5 lack one cell each; the crossing (5, 5) is a target.
        var rows = BoardGame.FullBut().Select((_, r) => new string(Enumerable.Range(0, 10).Select(c =>
            (r, c) == (5, 5) ? '#' : (r, c) == (5, 4) || (r, c) == (4, 5) ? '.' : r == 5 || c == 5 ? 'x' : '.').ToArray())).ToArray();
        rows[0] = "#" + rows[0][1..];
        board.SetBoard(rows);
        Assert.Equal(2, DynamicBlockData.TargetsLeft);
        board.SetTray(11); // "##|#." on (4, 4) fills (4, 4), (4, 5) and (5, 4)
        board.Drop(board.TrayPiece(0), 4, 4);
        int sounds = board.Played("Clear");

        var times = board.ClearTimes(0.8);

        Assert.Equal(1, DynamicBlockData.TargetsLeft); // the crossing target counted once
        Assert.Equal(sounds + 19, board.Played("Clear"));
        Assert.True(board.Cell(0, 0).isFilled);
        Assert.Equal(0.1, times[(0, 5)] - times[(5, 0)], 6);
        Assert.True(times[(5, 5)] < times[(4, 5)]); // the row took it; the column still spends its step there
        Assert.InRange(times[(6, 5)] - times[(4, 5)], 0.04, 0.04 + 2 * Frame);
        Assert.True(board.Cell(4, 4).isFilled); // on neither line
    }

    [Fact]
    public void Clearing_the_last_target_wins_once_and_opens_the_win_screen_a_real_second_later_while_the_row_goes_on()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard("", "", "", "", "xxx#xxxx..");
        board.SetTray(2); // "##" on (4, 8)
        board.Host.Clock.TimeScale = 0.5f;
        board.Drop(board.TrayPiece(0), 4, 8);

        // At half speed the clearing takes twice as long; the win screen still waits one real second.
        while (!board.Hub.isWin) board.Frame();
        double won = board.Host.Clock.RealTime;
        Assert.Equal(0, DynamicBlockData.TargetsLeft);
        Assert.Equal("0", board.Hub.blockText.Value);
        Assert.True(board.Cell(4, 9).isFilled); // the rest of the row still clears
        board.Advance(0.5);
        Assert.False(board.Cell(4, 9).isFilled);

        board.Hub.Win(); // a second call only logs
        while (board.Host.Clock.RealTime < won + 1 - 1e-6)
        {
            Assert.False(board.Hub.WinUI.IsShown);
            board.Frame();
        }
        Assert.True(board.Hub.WinUI.IsShown);
        Assert.Equal((2, 1), (board.Logged("win"), board.Host.Recorder.Vibrations));
        board.Advance(1.5);
        Assert.Equal(1, board.Host.Recorder.Vibrations);
    }
}
