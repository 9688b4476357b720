using Glimtide.Engine.Raylib;
using Xunit.Abstractions;

namespace Glimtide.Tests.Drawing;

/// <summary>
/// Play allocates nothing on the game thread, with the window's draw list built after each frame:
/// a line's cells clearing and a still board, then whole games played through by the bot.
/// </summary>
[Collection(CountingAllocations.Name)]
public sealed class ClearAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void Cells_clearing_frame_by_frame_and_a_still_board_allocate_nothing_once_warm()
    {
        using var board = Board.BoardGame.Dealt();
        var list = new DrawList();
        var toWindow = Letterbox.Fit(540, 960, board.Host.Camera.ScreenSize).WorldToWindow(board.Host.Camera, default);
        board.Host.AfterFrame = () => list.Build(board.Host.RootsInDrawOrder, toWindow, 540, 960);
        // Earlier clears leave the spare tweens (and the lists' room) a later one reuses, as in play.
        for (int round = 0; round < 2; round++) ClearRowOnce(board);

        FillRow(board);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ClearRow(board);
        board.Advance(1.0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(Enumerable.Range(0, 10), c => Assert.False(board.Cell(4, c).isFilled));
        Assert.Equal(1f, board.Cell(4, 9).blockImage.Owner.LocalScale.X); // the view is back for the next piece
    }

    /// <summary>
    /// Run alone, a level's play allocates nothing and classic only the first of something (a copy
    /// of a piece beyond any dealt before, a callout text not said before, each kept after). Run
    /// after other tests in the process, a placement may make some 70-150 B more, not found yet, and
    /// classic on a loaded machine up to about 9 B a frame; so the test holds play under a ceiling a
    /// frame and lists the frames that allocated.
    /// </summary>
    [Theory]
    [InlineData(false, 9, 2, 25, 10)]  // placements, clears, deals, a park, and a win
    [InlineData(true, 0, 3, 100, 16)]  // a classic game to the bot's move cap: scores, callouts, sparkles, re-deals
    public void A_game_played_through_allocates_next_to_nothing_a_frame_once_warm(bool classic, int level, int seed, int warmUpMoves, long bytesPerFrame)
    {
        using var board = classic ? Board.BoardGame.StartClassic(seed) : Board.BoardGame.Start(level, seed);
        var host = board.Host;
        var list = new DrawList();
        var toWindow = Letterbox.Fit(540, 960, host.Camera.ScreenSize).WorldToWindow(host.Camera, default);
        // A number that changes is a new string: the score counting up, a new best. Those are the
        // only bytes a frame of play may make, and exactly those.
        var labels = classic ? new[] { board.Classic.scoreText, board.Classic.bestText } : [];
        var shown = new string[labels.Length];
        long labelBytes = 0;
        // Every 20 classic lines a gift star goes into the save record, which is serialised where it
        // is kept, on this thread: those frames are counted apart.
        int stars = BlockData.Instance.GiftStar;
        bool starGiven = false;
        host.AfterFrame = () =>
        {
            list.Build(host.RootsInDrawOrder, toWindow, 540, 960);
            starGiven = BlockData.Instance.GiftStar != stars;
            stars = BlockData.Instance.GiftStar;
            labelBytes = 0;
            for (int i = 0; i < labels.Length; i++)
            {
                if (ReferenceEquals(labels[i].Value, shown[i])) continue;
                shown[i] = labels[i].Value;
                labelBytes += StringBytes(shown[i]);
            }
        };
        board.Advance(Board.BoardGame.DealTime);

        // Room for the report first: what it keeps must not count as the game's.
        var allocating = new List<(long Frame, int Move, long Bytes)>(64);
        long steadyFrames = 0, steadyBytes = 0, endBytes = 0, labelTotal = 0, starBytes = 0;
        int moves = 0, gen0 = 0;
        bool counting = false;
        host.FrameAllocated = bytes =>
        {
            if (!counting) return;
            if (IsEnding(board)) endBytes += bytes;
            else if (starGiven) starBytes += bytes;
            else if (bytes == labelBytes) labelTotal += bytes;
            else
            {
                steadyBytes += bytes;
                if (allocating.Count < allocating.Capacity) allocating.Add((host.Clock.FrameCount, moves, bytes));
            }
        };
        long firstFrame = 0;
        var result = Board.SceneBot.Play(board, $"seed {seed}", played =>
        {
            moves = played;
            if (played != warmUpMoves) return;
            counting = true;
            firstFrame = host.Clock.FrameCount;
            gen0 = GC.CollectionCount(0);
        });
        steadyFrames = host.Clock.FrameCount - firstFrame;
        int collections = GC.CollectionCount(0) - gen0;

        output.WriteLine($"{result.Moves.Count} moves, {steadyFrames} frames counted after move {warmUpMoves}: {steadyBytes} B in play " +
            $"besides {labelTotal} B of changed number labels and {starBytes} B in frames that gave a gift star, {endBytes} B from the end on, " +
            $"{collections} gen-0 collection(s)");
        Assert.True(classic || result.Won, "the bot should win this level");
        Assert.True(result.Moves.Count > warmUpMoves + 15, "too short a game to count");
        Assert.True(steadyBytes <= bytesPerFrame * steadyFrames, $"{steadyBytes} B allocated in {steadyFrames} frames of play, besides new number labels; the first frames that did (frame, moves played, bytes): "
            + string.Join(", ", allocating.Take(20)));
        // Collections are the process's: the record writers' threads serialise on their own, so a
        // gen-0 collection may come of them; the count is printed, not held to.
    }

    // A string's size on the heap: header, method table, length, the characters and a terminator, in 8-byte steps.
    private static long StringBytes(string? s) => s == null ? 0 : (8 + 8 + 4 + 2 * (s.Length + 1) + 7) / 8 * 8;

    // A won level's screens and a finished classic game's are built as they show: not play.
    private static bool IsEnding(Board.BoardGame board) =>
        board.Play.classic is { } classic ? classic.IsOver : board.Hub.isWin || board.Hub.LoseUI.IsShown;

    private static void ClearRowOnce(Board.BoardGame board)
    {
        FillRow(board);
        ClearRow(board);
        board.Advance(1.0);
    }

    private static void FillRow(Board.BoardGame board)
    {
        board.SetBoard("", "", "", "", "xxxxxxxxxx", "#");
        board.Advance(0.2);
        // Background work still in flight on a busy machine (a record write, its end reported on
        // this thread) would land in the measured frames.
        board.Host.SettleBackground();
    }

    private static void ClearRow(Board.BoardGame board)
    {
        for (int c = 0; c < 10; c++)
        {
            board.Cell(4, c).ClearBlock();
            board.Frame();
            board.Frame();
        }
    }
}
