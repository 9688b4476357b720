using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Physics;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The game scene (build index 2): the top bar, the 10 x 10 board with its tray and holding slot,
/// and the win and lose screens. The canvas is 1080 x 1920 layout units, 100 to a world unit, so
/// a board cell is one world unit and a dragged piece floats one cell above the finger.
/// </summary>
internal static class GameScene
{
    public const int Rows = 10;
    public const int Columns = 10;

    /// <summary>Centre of the board in layout units.</summary>
    public static readonly Vector2 BoardCentre = new(0, 180);

    /// <summary>The tray slots' centres, in tray order, and the holding slot's: one row of four under the board.</summary>
    public static readonly Vector2[] TraySlots = [TrayRow(0), TrayRow(1), TrayRow(2)];
    public static readonly Vector2 HoldingSlot = TrayRow(3);
    public static readonly Vector2 SlotSize = new(SlotSide, SlotSide);
    private const float SlotSide = 240, SlotGap = 20;

    /// <summary>The holding slot's label under it, and the help's caption over the tray, in the portrait arrangement.</summary>
    public const float HoldLabelDrop = 150;
    public static readonly Vector2 HelpCaption = new(0, -440);

    private static Vector2 TrayRow(int slot) => new((slot - 1.5f) * (SlotSide + SlotGap), -640);


    public static void Build(GameHost host)
    {
        var levels = new SceneObject(host, "LevelDataManager").AddComponent<LevelDataManager>();
        levels.LevelDatas = host.Levels().LoadLayouts();
        levels.blockSprite = PieceSprite(ArtNames.Target);

        var canvas = Canvas.Create(host);
        var background = new SceneObject("Background", canvas).Stretch().AddComponent<Image>();
        UiKit.SetSprite(background, ArtNames.Background);
        background.RaycastTarget = false;

        var layout = BuildBoard(canvas);
        var board = layout.board;
        board.GetComponent<GamePlay>()!.mode = new LevelMode(board.AddComponent<LevelProgressKeeper>());

        var hubObject = new SceneObject("GameUI_System", canvas).Stretch();
        var hub = hubObject.AddComponent<GameUI_System>();
        layout.topBar = BuildTopBar(hubObject, hub);
        // Arranged now, so the first frame drawn already has the window's arrangement.
        layout.Arrange(host.CanvasSize);
        // Win, result and lose sit under every screen that opens over them.
        hub.WinUI = RewardScreens.BuildWinUI(hubObject);
        hub.ResultUI = RewardScreens.BuildResultUI(hubObject);
        hub.LoseUI = RewardScreens.BuildLoseUI(hubObject);
        (hub.SpecialLevelUI, hub.LevelSelectUI) = ChoiceScreens.Build(hubObject); // over win, result and lose; the tip goes over these
        hub.GiftUI = ServiceScreens.BuildGift(hubObject);
        hub.CoinUI = ServiceScreens.BuildCoin(hubObject); // over the result screen, whose gift bar opens it
        hub.MarkUI = ServiceScreens.BuildMark(hubObject);
        hub.SetUI = ServiceScreens.BuildSet(hubObject);
        // The part reveal has its own object in this scene too, ready for a flow that opens it here.
        hub.DynamicRoleUI = CharacterScreens.BuildReveal(hubObject);
        hub.TipUI = ServiceScreens.BuildTip(hubObject); // last: over everything

        // The back key reaches the hub through the scene's input manager.
        new SceneObject(host, "InputManager").AddComponent<InputManager>().eventSystem = host.Events;
        hubObject.AddComponent<GameBackKey>().hub = hub;
        hubObject.AddComponent<BoardKeys>().hub = hub;
    }

    // ---- board and tray ----

    /// <summary>The board with its tray, holding slot and help, and its arrangement; classic builds the same one.</summary>
    internal static GameSceneLayout BuildBoard(SceneObject canvas)
    {
        var boardObject = new SceneObject("Board", canvas).Stretch();
        var layout = boardObject.AddComponent<GameSceneLayout>();
        layout.board = boardObject;
        var generator = boardObject.AddComponent<GameBoardGenerator>();
        boardObject.AddComponent<GamePlay>();
        boardObject.AddComponent<ClearPreview>();
        // Takes the presses that nothing above wants, so a clicked piece can be placed or put back.
        var catcher = boardObject.AddComponent<Image>();
        catcher.Color = Color.Clear;

        var frame = UiKit.Node(boardObject, "BoardFrame", BoardCentre, new Vector2(1075, 1075)).AddComponent<Image>();
        UiKit.SetSprite(frame, ArtNames.Board);
        frame.RaycastTarget = false;
        layout.frame = frame.Owner;

        generator.TotalRows = Rows;
        generator.TotalColumns = Columns;
        generator.BoardContent = UiKit.Node(boardObject, "BoardContent", BoardCentre, new Vector2(1045, 1045));
        generator.emptyBlockTemplate = CellTemplate();
        layout.content = generator.BoardContent;

        BuildTray(boardObject, layout);
        boardObject.AddComponent<InGameHelp>().helpObject = BuildHelp(boardObject, layout);
        return layout;
    }

    // ---- in-game help ----

    /// <summary>The help's fingertip in the hand picture, from its lower-left corner (the art draws it at (79, 12) from the top-left of 168 x 204).</summary>
    private static readonly Vector2 HandPivot = new(79f / 168f, 1f - 12f / 204f);

    /// <summary>
    /// The help overlay over the board and the tray, hidden until shown: a caption, and a hand that
    /// drags a ghost piece from the tray's middle slot onto the board's centre. Nothing in it takes
    /// a touch, so the press on the piece below gets through.
    /// </summary>
    private static SceneObject BuildHelp(SceneObject boardObject, GameSceneLayout layout)
    {
        var overlay = new SceneObject(InGameHelp.OverlayName, boardObject).Stretch();
        var hint = overlay.AddComponent<HelpDragHint>();

        var caption = UiKit.Sprite(overlay, "CaptionBack", ArtNames.RoundedWhite, HelpCaption, new Vector2(840, 100));
        caption.Color = UiKit.Ink.WithAlpha(0.86f);
        var text = UiKit.Label(caption.Owner, "Caption", "Drag a piece onto the board", new Vector2(0, 3), new Vector2(800, 90), 48, UiKit.Light);
        text.Outline = Color.Clear;
        layout.helpCaption = caption.Owner;

        // An L of three cells, centred on its container; the container is what the hand carries.
        var ghost = UiKit.Node(overlay, "Ghost", Vector2.Zero, new Vector2(210, 210));
        int pitch = ShapeTemplates.CellSize + 5;
        Vector2[] cells = [new(-pitch / 2f, pitch / 2f), new(pitch / 2f, pitch / 2f), new(-pitch / 2f, -pitch / 2f)];
        var images = new List<Image>();
        foreach (var cell in cells)
        {
            var image = UiKit.Node(ghost, "Cell", cell, new Vector2(ShapeTemplates.CellSize, ShapeTemplates.CellSize)).AddComponent<Image>();
            image.Sprite = PieceSprite(ArtNames.Piece3);
            image.RaycastTarget = false;
            images.Add(image);
        }

        var hand = UiKit.Sprite(overlay, "Hand", ArtNames.HelpHand, Vector2.Zero, new Vector2(185, 224));
        hand.Owner.Pivot = HandPivot;

        hint.hand = hand.Owner;
        hint.handImage = hand;
        hint.ghost = ghost;
        hint.ghostCells = images.ToArray();
        // The hand's path (from the middle tray slot to a cell below the board's centre) is set by the layout.
        layout.helpHint = hint;

        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>One board cell: the empty-cell picture with a box collider, and a first child that shows the content.</summary>
    private static SceneObject CellTemplate()
    {
        var cell = SceneObject.CreateTemplate("Block");
        cell.SizeDelta = new Vector2(ShapeTemplates.CellSize, ShapeTemplates.CellSize);
        var empty = cell.AddComponent<Image>();
        UiKit.SetSprite(empty, ArtNames.EmptyCell);
        empty.RaycastTarget = false;
        cell.AddComponent<BoxCollider2D>();
        cell.AddComponent<Block>();

        var content = new SceneObject("BlockImage", cell);
        content.SizeDelta = cell.SizeDelta;
        var image = content.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0);
        image.RaycastTarget = false;

        // Over the picture: the glow of a line a drop would clear, and a target's sparkle.
        var glow = new SceneObject(ClearPreview.GlowName, cell);
        // A soft halo a little larger than the cell: neighbours' halos merge into one glowing band.
        glow.SizeDelta = cell.SizeDelta * 1.45f;
        var glowImage = glow.AddComponent<Image>();
        UiKit.SetSprite(glowImage, ArtNames.Glow);
        glowImage.Color = new Color(1f, 0.9f, 0.5f, 0);
        glowImage.RaycastTarget = false;
        var sparkle = new SceneObject(ClearPreview.SparkleName, cell);
        sparkle.SizeDelta = new Vector2(84, 84);
        var sparkleImage = sparkle.AddComponent<Image>();
        UiKit.SetSprite(sparkleImage, ArtNames.Sparkle);
        sparkleImage.Color = new Color(1, 1, 1, 0);
        sparkleImage.RaycastTarget = false;
        return cell;
    }

    private static void BuildTray(SceneObject boardObject, GameSceneLayout layout)
    {
        var tray = new SceneObject("Tray", boardObject).Stretch();
        var spawner = tray.AddComponent<BlockShapeSpawner>();
        spawner.keepFilledAlways = false;
        spawner.shapeBlockList = ShapeTemplates.Create(boardObject.Host.Levels().Pieces, id => PieceSprite(ArtNames.Pieces[(id - 1) % ArtNames.Pieces.Count]));
        spawner.blockSprites = ArtNames.Pieces.Select(PieceSprite).ToList();

        // A slot holds nothing but its piece: its first child is the piece.
        var slots = new SceneObject[TraySlots.Length];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = Slot(tray, $"Shape-{i + 1}-Parent", TraySlots[i], Color.White);
        spawner.ShapeContainers = slots;
        layout.traySlots = slots;

        // A gold glow under the holding slot tells it from the tray (the slot holds nothing but its piece).
        var glow = UiKit.Sprite(tray, "HoldGlow", ArtNames.RoundedWhite, HoldingSlot, SlotSize + new Vector2(14, 14));
        glow.Color = UiKit.Gold.WithAlpha(0.45f);
        var holding = Slot(tray, GamePlay.HoldingSlotName, HoldingSlot, Color.FromHex("#ffe39a"));
        holding.AddComponent<BoxCollider2D>().Size = SlotSize;
        spawner.tempContainer = holding;
        var label = UiKit.Label(tray, "HoldLabel", "Hold", HoldingSlot - new Vector2(0, HoldLabelDrop), new Vector2(240, 60), 40, UiKit.Gold);
        (layout.holdingSlot, layout.holdGlow, layout.holdLabel) = (holding, glow.Owner, label.Owner);
    }

    private static SceneObject Slot(SceneObject parent, string name, Vector2 position, Color tint)
    {
        var slot = UiKit.Node(parent, name, position, SlotSize);
        var image = slot.AddComponent<Image>();
        UiKit.SetSprite(image, ArtNames.Slot);
        image.Color *= tint;
        image.RaycastTarget = false;
        return slot;
    }

    // ---- top bar ----

    private static SceneObject BuildTopBar(SceneObject hubObject, GameUI_System hub)
    {
        var bar = UiKit.Node(hubObject, "TopBar", Vector2.Zero, new Vector2(1080, 200), UiKit.Top, origin: UiKit.Top);
        UiKit.SetSprite(bar.AddComponent<Image>(), ArtNames.TopBar).RaycastTarget = false;

        // The figures sit on the bar's lower edge: from the left the photo, the targets and the coins,
        // from the right the settings and the re-deal.
        var left = new SceneObject("Left", bar).Pin(Anchors.BottomLeft, Vector2.Zero, new Vector2(0, 150), origin: Anchors.Left)
            .AddStack(StackDirection.LeftToRight, 18, padding: 22, fitLength: true);
        var right = new SceneObject("Right", bar).Pin(Anchors.BottomRight, Vector2.Zero, new Vector2(0, 150), origin: Anchors.Right)
            .AddStack(StackDirection.LeftToRight, 18, padding: 28, fitLength: true);

        // The photo of the level; a plain frame until the photo arrives.
        var frame = UiKit.Node(left.Owner, "IconFrame", Vector2.Zero, new Vector2(150, 150));
        UiKit.SetSprite(frame.AddComponent<Image>(), ArtNames.PhotoFrame).RaycastTarget = false;
        hub.icon = UiKit.Node(frame, "icon", Vector2.Zero, new Vector2(84, 84)).AddComponent<Image>();
        UiKit.SetSprite(hub.icon, ArtNames.IconCamera);
        hub.icon.PreserveAspect = true;
        hub.icon.RaycastTarget = false;

        // The level in the bar's empty top band; a special level's badge is gold with a star.
        var levelBadge = UiKit.Sprite(bar, "LevelBadge", ArtNames.Pill, new Vector2(0, -72), new Vector2(260, 64), UiKit.Top);
        levelBadge.RaycastTarget = false;
        hub.levelStar = UiKit.Sprite(levelBadge.Owner, "Star", ArtNames.Star, new Vector2(-92, 1), new Vector2(50, 50)).Owner;
        hub.levelText = UiKit.Label(levelBadge.Owner, "levelText", "Level 1", new Vector2(0, 2), new Vector2(240, 58), 40, UiKit.Light);

        var targets = Pill(left.Owner, "TargetPill", new Vector2(210, 100));
        var gem = UiKit.Node(targets, "Gem", new Vector2(-70, 2), new Vector2(70, 70)).AddComponent<Image>();
        gem.Sprite = PieceSprite(ArtNames.Target);
        gem.RaycastTarget = false;
        hub.blockText = UiKit.Label(targets, "blockText", "0", new Vector2(30, 4), new Vector2(120, 80), 56, UiKit.Light);

        var coins = Pill(left.Owner, "CoinPill", new Vector2(240, 100));
        var coin = UiKit.Node(coins, "Coin", new Vector2(-78, 2), new Vector2(66, 66)).AddComponent<Image>();
        UiKit.SetSprite(coin, ArtNames.Coin).RaycastTarget = false;
        hub.coinText = UiKit.Label(coins, "coinText", "0", new Vector2(2, 4), new Vector2(110, 80), 50, UiKit.Gold);
        hub.coinBtn = UiKit.IconButton(coins, "coinBtn", ArtNames.IconPlus, new Vector2(82, 0), 72, ArtNames.ButtonRound);

        hub.randomBtn = UiKit.IconButton(right.Owner, "randomBtn", ArtNames.IconRotate, Vector2.Zero, 112, ArtNames.ButtonRound);
        var badge = UiKit.Node(hub.randomBtn.Owner, "Badge", new Vector2(42, 42), new Vector2(56, 56)).AddComponent<Image>();
        UiKit.SetSprite(badge, ArtNames.ButtonRoundCoral).RaycastTarget = false;
        hub.randomText = UiKit.Label(badge.Owner, "randomText", "0", new Vector2(0, 2), new Vector2(56, 56), 34, UiKit.Light);
        // Beside the re-deal: the one undo of the level.
        (hub.undoBtn, hub.undoText) = UiKit.UndoButton(right.Owner, Vector2.Zero, 112);

        hub.setBtn = UiKit.IconButton(right.Owner, "setBtn", ArtNames.IconSettings, Vector2.Zero, 112, ArtNames.ButtonRound);
        left.Arrange();
        right.Arrange();
        return bar;
    }

    private static SceneObject Pill(SceneObject parent, string name, Vector2 size)
    {
        var pill = UiKit.Node(parent, name, Vector2.Zero, size);
        UiKit.SetSprite(pill.AddComponent<Image>(), ArtNames.Pill).RaycastTarget = false;
        return pill;
    }

    /// <summary>A cell sprite by name; the board reads these names back (a target is "6", a dealt piece's id is its number).</summary>
    internal static Sprite PieceSprite(string name) => GameAssets.Art.Get(name);

}
