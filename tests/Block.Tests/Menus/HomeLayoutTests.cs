/*
 * Checks that the menu rearranges itself when the window changes between tall and wide. Each test
 * measures the tall layout, resizes the running game, runs a frame so the layout follows, and
 * finally returns to a tall window to see that nothing of the wide layout stays behind. Rectangles
 * are compared in layout units, with the origin in the middle of the window and Y growing upwards.
 */
using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Menus;

/// <summary>The home screen and the album use a wide window as the level does, not a narrow column in the middle.</summary>
public sealed class HomeLayoutTests
{
    /// <summary>
    /// Takes two opposite corners through world space into layout space, then sorts them, so Min
    /// and Max hold whichever corner comes out lower.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) LayoutRect(SceneObject o)
    {
        var r = o.LocalRect;
        var a = Canvas.WorldToLayout(o.LocalToWorld(new Vector2(r.X, r.Y)));
        var b = Canvas.WorldToLayout(o.LocalToWorld(new Vector2(r.X + r.Width, r.Y + r.Height)));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void In_a_wide_window_the_photo_stands_larger_beside_the_play_column_and_goes_back_in_a_tall_one(int width, int height)
    {
        using var game = TestGame.Launch();
        var host = game.Host;
        host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        game.Frame();
        var hub = MainUI_System.Ins!;
        var photo = hub.icon.Owner;
        var play = hub.HomeUI.playBtn.Owner;
        var row = hub.HomeUI.Owner.Find(MenuScene.RowName)!;
        var tall = (Photo: LayoutRect(photo), Play: LayoutRect(play));
        Assert.True(tall.Photo.Min.Y > tall.Play.Max.Y, "portrait: the photo over the play button");

        host.SetWindowSize(width, height);
        game.Frame();
        var (photoRect, playRect, rowRect) = (LayoutRect(photo), LayoutRect(play), LayoutRect(row));
        Assert.True(photoRect.Max.X < playRect.Min.X && photoRect.Max.X < rowRect.Min.X, $"photo {photoRect} beside play {playRect} and row {rowRect}");
        // Height is compared with height: the photo must gain more than 30 percent, not merely
        // move aside.
        Assert.True(photoRect.Max.Y - photoRect.Min.Y > 1.3f * (tall.Photo.Max.Y - tall.Photo.Min.Y), "the photo grows with the room");
        // The halves split the window, not a middle column.
        var half = host.CanvasSize.X / 2;
        // With the origin in the middle, the left half runs from -half to 0. The centre must lie
        // at least a quarter of the way out, which a narrow middle column would miss.
        Assert.InRange((photoRect.Min.X + photoRect.Max.X) / 2, -half, -half / 4);
        Assert.InRange((playRect.Min.X + playRect.Max.X) / 2, half / 4, half);

        host.SetWindowSize(540, 960);
        game.Frame();
        // Exact equality with the rectangles measured at launch, so no offset or scale may remain.
        Assert.Equal(tall, (LayoutRect(photo), LayoutRect(play)));
    }

    [Fact]
    public void In_a_wide_window_the_album_lays_more_photos_side_by_side_inside_the_window_and_three_again_in_a_tall_one()
    {
        using var game = TestGame.Launch();
        var host = game.Host;
        // Unlocked before the scene loads. Twenty photos are more than the twelve columns allowed
        // below, so they can fill a first row.
        foreach (var r in BlockData.Instance.RoleDatas.Take(20)) r.Unlocked = true;
        host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        game.Frame();
        var album = MainUI_System.Ins!.AlbumUI!;
        album.Show();
        game.Frame();
        var grid = album.PhotoContent.GetComponent<RecycledGrid>()!;
        Assert.Equal(3, grid.Columns);

        host.SetWindowSize(1280, 720);
        game.Frame();
        Assert.InRange(grid.Columns, 6, 12);
        var half = host.CanvasSize.X / 2;
        // The grid reuses its items, so an item's place comes from IndexOf and not from its
        // position in the list; inactive ones are skipped. Indexes below the column count make up
        // the first row.
        var firstRow = album.wholeItems.Where(i => i.Owner.ActiveSelf && grid.IndexOf(i.Owner) < grid.Columns).Select(i => LayoutRect(i.Owner)).ToList();
        Assert.Equal(grid.Columns, firstRow.Count);
        Assert.All(firstRow, r => Assert.True(r.Min.X >= -half && r.Max.X <= half, $"{r} leaves the window"));
        // Equal lowest and highest bottom edges prove that the items share one row.
        Assert.Equal(firstRow.Select(r => r.Min.Y).Min(), firstRow.Select(r => r.Min.Y).Max(), 1); // one row

        host.SetWindowSize(540, 960);
        game.Frame();
        Assert.Equal(3, grid.Columns);
    }
}
