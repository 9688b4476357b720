using Glimtide.Engine.Hosting;
using Glimtide.Engine.Raylib;

namespace Glimtide.Tests.Drawing;

/// <summary>
/// The window skips walking the tree while the host's draw version stands still. Here every
/// frame of real play is walked anyway and its signature compared: a picture that changed with
/// no change marked is a redraw the window would miss.
/// </summary>
public sealed class RedrawMarksTests
{
    private sealed class Watch
    {
        private readonly HeadlessHost host;
        private readonly DrawList list = new();
        private long version = -1;
        private ulong signature;
        private System.Numerics.Matrix3x2 matrix;

        public Watch(HeadlessHost host)
        {
            this.host = host;
            host.AfterFrame = Check;
        }

        public List<string> Missed { get; } = new();

        public int Frames { get; private set; }

        public int Changed { get; private set; }

        private void Check()
        {
            Frames++;
            var toWindow = Letterbox.Fit(540, 960, host.Camera.ScreenSize).WorldToWindow(host.Camera, default);
            bool marked = host.DrawVersion != version || toWindow != matrix || list.TexturesChanged();
            version = host.DrawVersion;
            matrix = toWindow;
            list.Build(host.RootsInDrawOrder, toWindow, 540, 960);
            if (list.Signature != signature)
            {
                Changed++;
                if (!marked) Missed.Add($"frame at {host.Clock.Time:F2} s in {host.Scenes.ActiveSceneName}");
            }
            signature = list.Signature;
        }
    }

    private static MainUI_System Hub => MainUI_System.Ins ?? throw new InvalidOperationException("no menu hub");

    [Fact]
    public void Every_change_of_the_picture_in_the_menus_and_the_album_is_marked()
    {
        using var game = TestGame.Launch("Load", host => TestGame.RegisterClip(host, "Button", 0.05));
        var watch = new Watch(game.Host);
        // The characters loaded, the bar fills over the logo's second rather than standing at their share.
        game.SettleBackground(() => BlockAALoader.Instance.loadHandles.Count >= BlockAALoader.CharacterCount
            && BlockAALoader.Instance.loadHandles.Values.All(h => h.IsDone));
        game.Advance(0.5);
        game.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        game.Advance(2.0);
        foreach (var list in new[] { BlockData.Instance.RoleDatas, BlockData.Instance.AdRoleDatas })
            foreach (var r in list.Take(12)) r.Unlocked = true;
        game.Host.Tap(Hub.HomeUI.Owner.Find("HomeRow/albumBtn")!);
        game.Advance(1.5);
        game.Host.Tap(Hub.AlbumUI!.backBtn!.Owner);
        game.Advance(1.0);
        game.Host.Tap(Hub.HomeUI.setBtn.Owner);
        game.Advance(1.0);

        Assert.Empty(watch.Missed);
        // The watch saw the screens move, not a still picture.
        Assert.True(watch.Changed > 30, $"{watch.Changed} of {watch.Frames} frames changed");
    }

    [Fact]
    public void Every_change_of_the_picture_while_dealing_clearing_two_rows_and_winning_is_marked()
    {
        using var board = Board.BoardGame.Start();
        var watch = new Watch(board.Host);
        board.Advance(Board.BoardGame.DealTime + BlockShapeSpawner.StuckCheckDelay + 0.05);
        board.SetBoard("", "", "", "xxxxxxxx..", "xxx#xxxx..");
        board.SetTray(7); // a square fills (3, 8) to (4, 9), the last target with them
        board.Drop(board.TrayPiece(0), 3, 8);
        board.Advance(3.0);

        Assert.True(board.Hub.isWin);
        Assert.Empty(watch.Missed);
        Assert.True(watch.Changed > 60, $"{watch.Changed} of {watch.Frames} frames changed");
    }

    [Fact]
    public void A_settled_home_screen_marks_nothing_so_its_frames_are_neither_walked_nor_drawn()
    {
        using var game = TestGame.Launch("Load");
        game.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        game.Advance(3.0);
        long version = game.Host.DrawVersion;
        game.Advance(2.0);
        Assert.Equal(version, game.Host.DrawVersion);
    }
}
