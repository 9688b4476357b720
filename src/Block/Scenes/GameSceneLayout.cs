using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// Arranges the game scene for the canvas's shape. Portrait: the top bar across the top, the
/// board under it and the tray below. Wide: the board as large as the height allows on the left,
/// and beside it the top bar over the tray and the holding slot in two rows. The board object is
/// scaled as a whole, tray included, so a dragged piece keeps the cells' size.
/// </summary>
internal sealed class GameSceneLayout : Component, ICanvasLayout
{
    /// <summary>Room kept between the board, the side column and the window's edges, in layout units.</summary>
    public const float Margin = 60;

    /// <summary>The frame's side in board units.</summary>
    public const float BoardSide = 1075;

    /// <summary>
    /// Kept free along the bottom edge for the advertisement strip (DemoAdView.BannerHeight), as the
    /// portrait tray stops above it.
    /// </summary>
    public const float BannerRoom = DemoAdView.BannerHeight;

    /// <summary>The side column is as wide as the portrait top bar.</summary>
    public const float SideWidth = 1080;

    // Tray slots in the wide arrangement: two rows of two, the holding slot last.
    private const float SlotGap = 40;

    public SceneObject board = null!;
    public SceneObject frame = null!;
    public SceneObject content = null!;
    public SceneObject[] traySlots = [];
    public SceneObject holdingSlot = null!;
    public SceneObject holdGlow = null!;
    public SceneObject holdLabel = null!;
    public SceneObject topBar = null!;
    public SceneObject helpCaption = null!;
    public HelpDragHint helpHint = null!;

    /// <summary>True while the board sits beside the bar and tray.</summary>
    public bool IsWide { get; private set; }

    void ICanvasLayout.OnCanvasResized(Vector2 canvasSize) => Arrange(canvasSize);

    /// <summary>
    /// The board's scale in the wide arrangement for a canvas, or 0 when side by side would give a
    /// board no larger than the portrait one (a window not much wider than tall).
    /// </summary>
    public static float WideScale(Vector2 canvas)
    {
        if (canvas.X <= canvas.Y) return 0;
        float scale = MathF.Min((canvas.Y - 2 * Margin - BannerRoom) / BoardSide, (canvas.X - 3 * Margin - SideWidth) / BoardSide);
        return scale > 1 ? scale : 0;
    }

    public void Arrange(Vector2 canvas)
    {
        float scale = WideScale(canvas);
        bool wasWide = IsWide;
        IsWide = scale > 0;
        if (IsWide) Wide(canvas, scale);
        else Portrait();
        if (IsWide != wasWide || !arranged)
        {
            // The board's side in window pixels, for whoever tunes the arrangement.
            float pixels = BoardSide * MathF.Max(scale, 1) * Host.WindowSize.Y / canvas.Y;
            Host.Log.Info($"game layout {(IsWide ? "wide" : "portrait")}, board {pixels:0} px");
        }
        arranged = true;
    }

    private bool arranged;

    private void Portrait()
    {
        board.SetScale(1);
        frame.AnchoredPosition = content.AnchoredPosition = GameScene.BoardCentre;
        for (int i = 0; i < traySlots.Length; i++) traySlots[i].AnchoredPosition = GameScene.TraySlots[i];
        PlaceHolding(GameScene.HoldingSlot);
        topBar.Pin(Anchors.Top, Vector2.Zero, topBar.SizeDelta);
        helpCaption.AnchoredPosition = GameScene.HelpCaption;
        AimHelp();
    }

    private void Wide(Vector2 canvas, float scale)
    {
        // Board units are layout units divided by the scale; the board's origin stays the canvas centre.
        board.SetScale(scale);
        float boardLeft = -canvas.X / 2 + Margin;
        float boardRight = boardLeft + BoardSide * scale;
        float boardTop = canvas.Y / 2 - Margin;
        var boardCentre = new Vector2((boardLeft + boardRight) / 2, boardTop - BoardSide * scale / 2);
        frame.AnchoredPosition = content.AnchoredPosition = boardCentre / scale;

        float sideX = (boardRight + canvas.X / 2) / 2;
        topBar.Pin(Anchors.Centre, new Vector2(sideX, canvas.Y / 2 - Margin), topBar.SizeDelta, origin: Anchors.Top);

        // Two rows of two slots, centred in the room under the bar.
        float pitch = GameScene.SlotSize.X + SlotGap;
        float barBottom = canvas.Y / 2 - Margin - topBar.SizeDelta.Y;
        float roomCentre = (barBottom - canvas.Y / 2) / 2;
        var gridCentre = new Vector2(sideX, roomCentre) / scale;
        Vector2[] cells = [new(-pitch / 2, pitch / 2), new(pitch / 2, pitch / 2), new(-pitch / 2, -pitch / 2), new(pitch / 2, -pitch / 2)];
        for (int i = 0; i < traySlots.Length; i++) traySlots[i].AnchoredPosition = gridCentre + cells[i];
        PlaceHolding(gridCentre + cells[3]);
        helpCaption.AnchoredPosition = gridCentre + new Vector2(0, pitch + 60);
        AimHelp();
    }

    private void PlaceHolding(Vector2 at)
    {
        holdingSlot.AnchoredPosition = holdGlow.AnchoredPosition = at;
        holdLabel.AnchoredPosition = at - new Vector2(0, GameScene.HoldLabelDrop);
    }

    // The help's hand drags from the middle tray slot to a cell below the board's centre.
    private void AimHelp()
    {
        helpHint.from = traySlots[1].AnchoredPosition;
        helpHint.to = frame.AnchoredPosition - GamePlay.DragLift * Canvas.LayoutUnitsPerWorldUnit;
    }
}
