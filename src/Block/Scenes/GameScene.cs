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

    /// <summary>The tray slots' centres, in tray order, and the holding slot's.</summary>
    public static readonly Vector2[] TraySlots = [new(-390, -640), new(-130, -640), new(130, -640)];
    public static readonly Vector2 HoldingSlot = new(390, -640);
    public static readonly Vector2 SlotSize = new(240, 240);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Light = Color.FromHex("#fffaf0");
    private static readonly Color Gold = Color.FromHex("#ffd166");
    private static readonly Color TextShadow = Color.FromHex("#1a123880");

    public static void Build(GameHost host)
    {
        var levels = new SceneObject(host, "LevelDataManager").AddComponent<LevelDataManager>();
        levels.LevelDatas = LevelLayouts.Load();
        levels.blockSprite = PieceSprite(ArtNames.Target);

        var canvas = Canvas.Create(host);
        var background = new SceneObject("Background", canvas).Stretch().AddComponent<Image>();
        SetSprite(background, ArtNames.Background, ScenePalette.Ground);
        background.RaycastTarget = false;

        BuildBoard(canvas);

        var hubObject = new SceneObject("GameUI_System", canvas).Stretch();
        var hub = hubObject.AddComponent<GameUI_System>();
        BuildTopBar(hubObject, hub);
        hub.WinUI = BuildScreen<WinUI>(hubObject, "WinUI", "Level complete!", "Every gem is cleared.", "Continue", out var winButton, out var winTitle);
        hub.WinUI.continueBtn = winButton;
        hub.WinUI.titleText = winTitle;
        hub.LoseUI = BuildScreen<LoseUI>(hubObject, "LoseUI", "No moves left", "None of your pieces fits.", "Try again", out var loseButton, out var loseTitle);
        hub.LoseUI.restartBtn = loseButton;
        hub.LoseUI.titleText = loseTitle;
    }

    // ---- board and tray ----

    private static void BuildBoard(SceneObject canvas)
    {
        var boardObject = new SceneObject("Board", canvas).Stretch();
        var generator = boardObject.AddComponent<GameBoardGenerator>();
        boardObject.AddComponent<GamePlay>();

        var frame = Node(boardObject, "BoardFrame", BoardCentre, new Vector2(1075, 1075)).AddComponent<Image>();
        SetSprite(frame, ArtNames.Board, ScenePalette.Card);
        frame.RaycastTarget = false;

        generator.TotalRows = Rows;
        generator.TotalColumns = Columns;
        generator.BoardContent = Node(boardObject, "BoardContent", BoardCentre, new Vector2(1045, 1045));
        generator.emptyBlockTemplate = CellTemplate();

        BuildTray(boardObject);
    }

    /// <summary>One board cell: the empty-cell picture with a box collider, and a first child that shows the content.</summary>
    private static SceneObject CellTemplate()
    {
        var cell = SceneObject.CreateTemplate("Block");
        cell.SizeDelta = new Vector2(ShapeTemplates.CellSize, ShapeTemplates.CellSize);
        var empty = cell.AddComponent<Image>();
        SetSprite(empty, ArtNames.EmptyCell, ScenePalette.GroundDeep);
        empty.RaycastTarget = false;
        cell.AddComponent<BoxCollider2D>();
        cell.AddComponent<Block>();

        var content = new SceneObject("BlockImage", cell);
        content.SizeDelta = cell.SizeDelta;
        var image = content.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0);
        image.RaycastTarget = false;
        return cell;
    }

    private static void BuildTray(SceneObject boardObject)
    {
        var tray = new SceneObject("Tray", boardObject).Stretch();
        var spawner = tray.AddComponent<BlockShapeSpawner>();
        spawner.keepFilledAlways = false;
        spawner.shapeBlockList = ShapeTemplates.Create(id => PieceSprite(ArtNames.Pieces[(id - 1) % ArtNames.Pieces.Count]));
        spawner.blockSprites = ArtNames.Pieces.Select(PieceSprite).ToList();

        // A slot holds nothing but its piece: its first child is the piece.
        var slots = new SceneObject[TraySlots.Length];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = Slot(tray, $"Shape-{i + 1}-Parent", TraySlots[i], Color.White);
        spawner.ShapeContainers = slots;

        var holding = Slot(tray, GamePlay.HoldingSlotName, HoldingSlot, Color.FromHex("#ffe39a"));
        holding.AddComponent<BoxCollider2D>().Size = SlotSize;
        spawner.tempContainer = holding;
        Label(tray, "HoldLabel", "Hold", HoldingSlot + new Vector2(0, -150), new Vector2(240, 60), 40, Gold);
    }

    private static SceneObject Slot(SceneObject parent, string name, Vector2 position, Color tint)
    {
        var slot = Node(parent, name, position, SlotSize);
        var image = slot.AddComponent<Image>();
        SetSprite(image, ArtNames.Slot, ScenePalette.Card);
        image.Color *= tint;
        image.RaycastTarget = false;
        return slot;
    }

    // ---- top bar ----

    private static void BuildTopBar(SceneObject hubObject, GameUI_System hub)
    {
        var bar = Node(hubObject, "TopBar", Vector2.Zero, new Vector2(1080, 200), new Vector2(0.5f, 1f));
        bar.Pivot = new Vector2(0.5f, 1f);
        SetSprite(bar.AddComponent<Image>(), ArtNames.TopBar, ScenePalette.Card).RaycastTarget = false;

        // The photo of the level; a plain frame until the photo arrives.
        var frame = Node(bar, "IconFrame", new Vector2(-440, -100), new Vector2(150, 150));
        SetSprite(frame.AddComponent<Image>(), ArtNames.PhotoFrame, ScenePalette.Card).RaycastTarget = false;
        hub.icon = Node(frame, "icon", Vector2.Zero, new Vector2(84, 84)).AddComponent<Image>();
        SetSprite(hub.icon, ArtNames.IconCamera, Light);
        hub.icon.PreserveAspect = true;
        hub.icon.RaycastTarget = false;

        var targets = Pill(bar, "TargetPill", new Vector2(-215, -100), new Vector2(240, 100));
        var gem = Node(targets, "Gem", new Vector2(-70, 2), new Vector2(70, 70)).AddComponent<Image>();
        gem.Sprite = PieceSprite(ArtNames.Target);
        gem.RaycastTarget = false;
        hub.blockText = Label(targets, "blockText", "0", new Vector2(35, 4), new Vector2(130, 80), 56, Light);

        var coins = Pill(bar, "CoinPill", new Vector2(65, -100), new Vector2(260, 100));
        var coin = Node(coins, "Coin", new Vector2(-85, 2), new Vector2(70, 70)).AddComponent<Image>();
        SetSprite(coin, ArtNames.Coin, Gold).RaycastTarget = false;
        hub.coinText = Label(coins, "coinText", "0", new Vector2(5, 4), new Vector2(120, 80), 52, Gold);
        hub.coinBtn = IconButton(coins, "coinBtn", ArtNames.IconPlus, new Vector2(90, 0), 76, ArtNames.ButtonRound);

        hub.randomBtn = IconButton(bar, "randomBtn", ArtNames.IconRotate, new Vector2(270, -100), 120, ArtNames.ButtonRound);
        var badge = Node(hub.randomBtn.Owner, "Badge", new Vector2(42, 42), new Vector2(56, 56)).AddComponent<Image>();
        SetSprite(badge, ArtNames.ButtonRoundCoral, Color.FromHex("#ff6b6b")).RaycastTarget = false;
        hub.randomText = Label(badge.Owner, "randomText", "0", new Vector2(0, 2), new Vector2(56, 56), 34, Light);

        hub.setBtn = IconButton(bar, "setBtn", ArtNames.IconSettings, new Vector2(420, -100), 120, ArtNames.ButtonRound);
    }

    private static SceneObject Pill(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var pill = Node(parent, name, position, size);
        SetSprite(pill.AddComponent<Image>(), ArtNames.Pill, ScenePalette.Track).RaycastTarget = false;
        return pill;
    }

    private static Button IconButton(SceneObject parent, string name, string icon, Vector2 position, float size, string face)
    {
        var node = Node(parent, name, position, new Vector2(size, size));
        var image = SetSprite(node.AddComponent<Image>(), face, ScenePalette.Fill);
        image.Type = ImageType.Simple;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        var glyph = Node(node, "Icon", new Vector2(0, size * 0.03f), new Vector2(size * 0.52f, size * 0.52f)).AddComponent<Image>();
        SetSprite(glyph, icon, Light).RaycastTarget = false;
        return button;
    }

    // ---- screens ----

    /// <summary>A screen over everything: a dimmer that keeps touches off the board, a panel, a title and one button. Hidden at start.</summary>
    private static T BuildScreen<T>(SceneObject parent, string name, string title, string line, string buttonLabel,
        out Button button, out Text titleText) where T : UIBase, new()
    {
        var screenObject = new SceneObject(name, parent).Stretch();
        var screen = screenObject.AddComponent<T>();
        var dimmer = screenObject.AddComponent<Image>();
        SetSprite(dimmer, ArtNames.Dimmer, new Color(0.04f, 0.02f, 0.12f, 0.7f));

        var panel = Node(screenObject, "Panel", new Vector2(0, 40), new Vector2(880, 720));
        SetSprite(panel.AddComponent<Image>(), ArtNames.Panel, ScenePalette.Card).RaycastTarget = false;
        titleText = Label(panel, "titleText", title, new Vector2(0, 200), new Vector2(800, 140), 92, Light);
        Label(panel, "Line", line, new Vector2(0, 40), new Vector2(780, 100), 50, Gold);

        var face = Node(panel, "Button", new Vector2(0, -190), new Vector2(560, 170));
        var image = SetSprite(face.AddComponent<Image>(), ArtNames.ButtonPrimary, ScenePalette.Fill);
        button = face.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(face, "Label", buttonLabel, new Vector2(0, 6), new Vector2(520, 140), 70, Light);

        screenObject.SetActive(false);
        return screen;
    }

    // ---- small builders ----

    private static SceneObject Node(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null) =>
        new SceneObject(name, parent).Place(anchor ?? Centre, position, size);

    private static Text Label(SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var text = Node(parent, name, position, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = true;
        text.Outline = TextShadow;
        return text;
    }

    /// <summary>The art's sprite, drawn sliced when it has a border; without it, a plain rectangle of the fallback colour.</summary>
    private static Image SetSprite(Image image, string sprite, Color fallback)
    {
        if (GameAssets.Art.TryGet(sprite, out var found))
        {
            image.Sprite = found;
            image.Type = found.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        }
        else
        {
            image.Color = fallback;
        }
        return image;
    }

    /// <summary>
    /// A cell sprite by name. The board reads these names back (a target is "6", a dealt piece's id
    /// is its sprite's number), so a missing picture is replaced by a plain one of the same name.
    /// </summary>
    private static Sprite PieceSprite(string name)
    {
        if (GameAssets.Art.TryGet(name, out var found)) return found;
        const int size = 4;
        var pixels = new byte[size * size * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 200;
            pixels[i + 3] = 255;
        }
        return new Sprite(new Texture2D(size, size, pixels, name), name);
    }
}
