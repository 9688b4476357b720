using System.Numerics;
using System.Runtime.CompilerServices;
using Glimtide.Engine;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Board;

/// <summary>
/// The game scene on a headless host, reached the way a player reaches it (the loading scene
/// first), with the tray's randomness fixed by a seed. Board pictures use '#' for a target,
/// 'x' for a cell filled by an earlier piece and '.' for an empty cell.
/// </summary>
internal sealed class BoardGame : IDisposable
{
    public const double DealTime = 0.5;

    private BoardGame(TestGame game) => Game = game;

    public TestGame Game { get; }

    public HeadlessHost Host => Game.Host;

    public GameUI_System Hub => GameUI_System.Ins ?? throw new InvalidOperationException("no game hub");

    public GamePlay Play => GamePlay.Instance;

    public GameBoardGenerator Generator => GameBoardGenerator.Instance;

    public BlockShapeSpawner Spawner => BlockShapeSpawner.Instance;

    /// <summary>
    /// Opens the game scene on <paramref name="levelId"/>, optionally with its layout replaced, and
    /// runs the first frame (the board is built; the tray is dealt at 0.5 s).
    /// </summary>
    public static BoardGame Start(int levelId = 1, int seed = 1, string[]? layout = null, Action<BlockData>? record = null, Vector2? window = null,
        GameOptions? options = null)
    {
        var game = TestGame.Launch("Load", RegisterSounds, options: options, random: new Random(seed));
        if (window is Vector2 size) game.Host.SetWindowSize(size.X, size.Y);
        BlockData.Instance.LevelId = levelId;
        record?.Invoke(BlockData.Instance);
        game.Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        if (layout != null) LevelDataManager.Instance.LevelDatas[levelId % LevelDataManager.LayoutCount] = LevelData.FromRows(layout);
        game.Frame();
        return new BoardGame(game);
    }

    /// <summary>Opens the classic scene over the given record and runs its first frame; the tray is dealt at 0.5 s.</summary>
    public static BoardGame StartClassic(int seed = 1, Action<BlockData>? record = null, TestGame? onGame = null)
    {
        // A game of the caller's deals from its own seed.
        var game = onGame ?? TestGame.Launch("Load", RegisterSounds, random: new Random(seed));
        record?.Invoke(BlockData.Instance);
        game.Host.Scenes.LoadNow(GlimtideGame.ClassicSceneName);
        game.Frame();
        return new BoardGame(game);
    }

    /// <summary>Classic, started and dealt.</summary>
    public static BoardGame DealtClassic(int seed = 1, Action<BlockData>? record = null, TestGame? onGame = null)
    {
        var board = StartClassic(seed, record, onGame);
        board.Advance(DealTime + BlockShapeSpawner.StuckCheckDelay + 0.05);
        return board;
    }

    public ClassicGame Classic => Play.classic ?? throw new InvalidOperationException("not a classic board");

    /// <summary>Started and dealt: the first stuck check (0.7 s) has run.</summary>
    public static BoardGame Dealt(int levelId = 1, int seed = 1, string[]? layout = null, Action<BlockData>? record = null, Vector2? window = null,
        GameOptions? options = null)
    {
        var board = Start(levelId, seed, layout, record, window, options);
        board.Advance(DealTime + BlockShapeSpawner.StuckCheckDelay + 0.05);
        return board;
    }

    internal static void RegisterSounds(HeadlessHost host)
    {
        foreach (var name in new[] { "Clear", "Refresh", "Button", "LevelStart" })
            TestGame.RegisterClip(host, name, 0.05);
    }

    public int Played(string sound) => Host.Audio.RecentlyPlayed.Count(name => name == sound);

    public int Logged(string line) => LogLines.Count(l => l.EndsWith("] " + line, StringComparison.Ordinal));

    public void Advance(double seconds) => Host.Advance(seconds);

    /// <inheritdoc cref="HeadlessHost.AdvanceUntil"/>
    public double AdvanceUntil(Func<bool> condition, double limitSeconds, [CallerArgumentExpression(nameof(condition))] string? awaited = null) =>
        Host.AdvanceUntil(condition, limitSeconds, awaited);

    /// <summary>
    /// Plays on until the win screen is up: its promised delay after the win, plus what the last move's
    /// clear takes when <paramref name="afterAMove"/>. The limit is generous; the wait ends when it opens.
    /// </summary>
    public void AwaitWinScreen(bool afterAMove = false) =>
        AdvanceUntil(() => Hub.WinUI.IsShown, GameUI_System.WinScreenDelay + (afterAMove ? 5 : 0.1));

    /// <summary>A move has played out: no tween moves and no timed call waits (the game's long-lived routines aside).</summary>
    public bool AtRest => Host.Tweens.ActiveCount == 0 && Host.Scheduler.PendingCount == 0;

    /// <summary>Plays on, a frame at least, until the last move's slides, clears and checks are over; the limit is generous.</summary>
    public void AwaitRest()
    {
        Frame();
        AdvanceUntil(() => AtRest, 10);
    }

    /// <summary>Plays on until the lose screen is up; the limit is generous, the wait ends when it opens.</summary>
    public void AwaitLoseScreen() => AdvanceUntil(() => Hub.LoseUI.IsShown, 5);

    public void Frame() => Host.Frame();

    public IReadOnlyList<string> LogLines => ((EngineLog)Host.Log).RecentLines;

    // ---- board ----

    public Block Cell(int row, int column) => Play.blockGrid[row * GameScene.Columns + column];

    /// <summary>The centre of a cell in layout units; outside the board, where such a cell would be.</summary>
    public Vector2 CellPoint(int row, int column)
    {
        float pitch = (Generator.blockWidth + Generator.blockSpace) * Play.BoardScale;
        return HeadlessHost.LayoutPointOf(Cell(0, 0).Owner) + new Vector2(column * pitch, -row * pitch);
    }

    public bool IsTargetShown(Block cell) => cell.isFilled && cell.blockImage.Sprite?.Name == Block.TargetSpriteName;

    public int TargetsShown => Play.blockGrid.Count(IsTargetShown);

    /// <summary>
    /// Runs frames for <paramref name="seconds"/> and notes, for every cell filled at the start,
    /// the game time of the first frame after which it reads empty.
    /// </summary>
    public Dictionary<(int Row, int Column), double> ClearTimes(double seconds)
    {
        var watched = Play.blockGrid.Where(c => c.isFilled).ToList();
        var times = new Dictionary<(int, int), double>();
        int frames = (int)Math.Ceiling(seconds / HeadlessHost.Step - 1e-6);
        for (int i = 0; i < frames; i++)
        {
            Frame();
            foreach (var cell in watched)
                if (!cell.isFilled) times.TryAdd((cell.rowID, cell.columnID), Host.Clock.Time);
        }
        return times;
    }

    /// <summary>A board picture: every cell filled but the listed ones.</summary>
    public static string[] FullBut(params (int Row, int Column)[] holes) =>
        Enumerable.Range(0, GameScene.Rows).Select(r => new string(Enumerable.Range(0, GameScene.Columns)
            .Select(c => holes.Contains((r, c)) ? '.' : 'x').ToArray())).ToArray();

    /// <summary>Sets every cell from a picture (missing rows and columns are empty) and counts the targets, as a layout would.</summary>
    public void SetBoard(params string[] rows)
    {
        // A new position: a board set with no targets was never won.
        Play.boardModel.Reset();
        Play.model.RestartPhase();
        var filler = Spawner.blockSprites[0];
        int targets = 0;
        for (int r = 0; r < GameScene.Rows; r++)
            for (int c = 0; c < GameScene.Columns; c++)
            {
                Play.EmptyCell(r, c);
                switch (r < rows.Length && c < rows[r].Length ? rows[r][c] : '.')
                {
                    case '#':
                        Play.FillCell(r, c, LevelDataManager.Instance.blockSprite, isTarget: true);
                        targets++;
                        break;
                    case 'x':
                        Play.FillCell(r, c, filler, isTarget: false, id: 1);
                        break;
                }
            }
        DynamicBlockData.TargetsLeft = targets;
        Play.model.Decide();
        GameUI_System.Ins?.UpdateText();
    }

    /// <summary>The board as a picture, in the same letters as <see cref="SetBoard"/>.</summary>
    public string[] Picture() =>
        Enumerable.Range(0, GameScene.Rows).Select(r => new string(Enumerable.Range(0, GameScene.Columns)
            .Select(c => Cell(r, c)).Select(cell => IsTargetShown(cell) ? '#' : cell.isFilled ? 'x' : '.').ToArray())).ToArray();

    // ---- tray ----

    public SceneObject TraySlot(int index) => Spawner.ShapeContainers[index];

    public SceneObject HoldingSlot => Spawner.tempContainer;

    public ShapeInfo? PieceIn(SceneObject slot) => slot.ChildCount > 0 ? slot.GetChild(0).GetComponent<ShapeInfo>() : null;

    public ShapeInfo TrayPiece(int index) => PieceIn(TraySlot(index)) ?? throw new InvalidOperationException($"tray slot {index} is empty");

    public int?[] TrayIds() => Spawner.ShapeContainers.Select(s => PieceIn(s)?.ShapeID).ToArray();

    /// <summary>Replaces the tray (and empties the holding slot) with copies of the given templates; null leaves a slot empty.</summary>
    public void SetTray(params int?[] ids)
    {
        var model = Play.model;
        for (int i = PlayModel.HoldingSlot; i < model.TraySlots; i++) model.Empty(i);
        Spawner.ShowTray();
        for (int i = 0; i < ids.Length; i++)
            if (ids[i] is int id) Spawner.AddShapeToContainer(TraySlot(i), id);
        Advance(BlockShapeSpawner.SlideSeconds);
    }

    /// <summary>Parks a copy of a template in the holding slot.</summary>
    public ShapeInfo Hold(int id)
    {
        Spawner.AddShapeToContainer(HoldingSlot, id);
        Advance(BlockShapeSpawner.SlideSeconds);
        return PieceIn(HoldingSlot)!;
    }

    // ---- pointer ----

    /// <summary>Where the pointer must be for the piece's anchor cell to sit on a board cell: the piece floats one cell above the finger.</summary>
    public Vector2 PointerFor(ShapeInfo piece, int row, int column) =>
        CellPoint(row, column) - (piece.firstBlock!.blockTransform.LocalPosition * Generator.BlockSize + GamePlay.DragLift * Canvas.LayoutUnitsPerWorldUnit) * Play.BoardScale;

    /// <summary>Presses the piece, drags it in a few steps and releases it with its anchor over the cell.</summary>
    public void Drop(ShapeInfo piece, int row, int column, int steps = 4) => DropAt(piece, PointerFor(piece, row, column), steps);

    /// <summary>Presses the piece and releases it with the pointer at a layout point.</summary>
    public void DropAt(ShapeInfo piece, Vector2 pointer, int steps = 4) =>
        Host.Drag(HeadlessHost.LayoutPointOf(piece.Owner), pointer, steps);

    public void Dispose() => Game.Dispose();
}
