using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// Keeps the level being played in its store file: written after every decided move, removed once
/// the level is won or played again from the start, and read back when the home screen carries the
/// level on.
/// </summary>
public sealed class LevelProgressKeeper : Singleton<LevelProgressKeeper>
{
    // Won or started again: nothing of this board is kept from then on, whatever is still to run.
    private bool ended;

    /// <summary>
    /// Stores the level as it stands once a move is over: not while a placement waits for its line
    /// check or refill, nor while a re-deal is dealing. Lines still clearing are stored as cleared.
    /// </summary>
    public void Keep()
    {
        if (ended) return;
        var gamePlay = GamePlay.Instance;
        var spawner = BlockShapeSpawner.Instance;
        if (gamePlay.IsRefillPending || spawner.IsRedealing) return;
        var model = gamePlay.boardModel;
        if (model.IsWon || GameUI_System.Ins?.isWin == true)
        {
            // Nothing more is kept; the stored copy goes once the record holds the win (GameUI_System.CreditWin).
            ended = true;
            return;
        }
        // A board that never held a target is no level to carry on.
        if (!model.HadTargets) return;
        Host.SaveGames.Save(LevelInProgress.Key, Capture(gamePlay, spawner));
    }

    /// <summary>The level is over for this board (won, or to be played afresh): its stored copy goes and is not written again.</summary>
    public void End(string why)
    {
        ended = true;
        LevelInProgress.Remove(Host.SaveGames, Host.Log, why);
    }

    private static LevelInProgress Capture(GamePlay gamePlay, BlockShapeSpawner spawner)
    {
        var model = gamePlay.boardModel;
        var data = BlockData.Instance;
        int cells = model.CellCount;
        var level = new LevelInProgress
        {
            LevelId = data.LevelId,
            CurIconId = data.CurIconId,
            PhotoType = data.PhotoType,
            Rows = model.Rows,
            Columns = model.Columns,
            Filled = new bool[cells],
            Target = new bool[cells],
            Sprite = new int[cells],
            Tray = spawner.ShapeContainers.Select(PieceIn).ToList(),
            Held = PieceIn(spawner.tempContainer),
            RotationsLeft = DynamicBlockData.RotationsLeft,
            TargetsLeft = model.TargetsAfterClearing,
        };
        for (int r = 0; r < model.Rows; r++)
            for (int c = 0; c < model.Columns; c++)
            {
                int i = model.IndexOf(r, c);
                bool kept = model.IsFilled(r, c) && !model.IsClearing(r, c);
                level.Filled[i] = kept;
                level.Target[i] = kept && model.IsTarget(r, c);
                level.Sprite[i] = kept ? model.SpriteId(r, c) : BoardModel.NoSprite;
            }
        return level;
    }

    internal static StoredPiece? PieceIn(SceneObject slot)
    {
        if (slot.ChildCount == 0) return null;
        var piece = slot.GetChild(0);
        var info = piece.GetComponent<ShapeInfo>();
        if (info == null) return null;
        return new StoredPiece { ShapeId = info.ShapeID, SpriteId = Block.SpriteId(PictureOf(piece)) };
    }

    // Read from the cells, not from the piece's own field: a piece dealt this frame has not collected its cells yet.
    private static Sprite? PictureOf(SceneObject piece)
    {
        foreach (var cell in piece.Children)
            if (cell.GetComponent<Image>()?.Sprite is { } sprite) return sprite;
        return null;
    }

    /// <summary>
    /// When the home screen asked to carry the level on: fills the board, the tray, the holding slot
    /// and the counters from the store and returns true. False (the level is laid out afresh) when
    /// nothing was asked, or the stored level is gone or unusable (then it is moved aside and logged).
    /// </summary>
    public bool TryResume()
    {
        if (!DynamicBlockData.ResumeLevel) return false;
        DynamicBlockData.ResumeLevel = false;

        var gamePlay = GamePlay.Instance;
        var spawner = BlockShapeSpawner.Instance;
        var generator = GameBoardGenerator.Instance;
        var target = LevelDataManager.Instance.blockSprite;
        var sprites = spawner.blockSprites.ToDictionary(Block.SpriteId);
        var fit = new LevelInProgress.Fit(generator.TotalRows, generator.TotalColumns, spawner.ShapeContainers.Length,
            spawner.ActiveShapeBlockModule?.ShapeBlocks.Select(static s => s.BlockID).ToHashSet() ?? [],
            sprites.Keys.ToHashSet(), Block.SpriteId(target));
        var data = BlockData.Instance;
        if (!LevelInProgress.TryLoad(Host.SaveGames, data, fit, out var level))
        {
            Host.Log.Warning($"level {data.LevelId + 1} could not be carried on; it starts afresh");
            return false;
        }

        var grid = gamePlay.blockGrid;
        for (int i = 0; i < grid.Count && i < level.Filled.Length; i++)
        {
            if (!level.Filled[i]) continue;
            grid[i].SetBlockImage(level.Target[i] ? target : sprites[level.Sprite[i]], 0);
        }
        DynamicBlockData.TargetsLeft = gamePlay.boardModel.TargetsLeft;
        DynamicBlockData.RotationsLeft = level.RotationsLeft;
        data.CurIconId = level.CurIconId;
        data.PhotoType = level.PhotoType;
        // The bonus went into this level's re-deals when it began; a record left by a crash may still hold it.
        data.RandomProp = 0;
        data.MarkDirty();

        for (int i = 0; i < level.Tray.Count; i++)
            if (level.Tray[i] is { } piece) spawner.AddShapeToContainer(spawner.ShapeContainers[i], piece.ShapeId, sprites[piece.SpriteId]);
        if (level.Held is { } held) spawner.AddShapeToContainer(spawner.tempContainer, held.ShapeId, sprites[held.SpriteId]);

        GameUI_System.Ins?.UpdateText();
        Host.Log.Info($"level {level.LevelId + 1} carried on");
        return true;
    }
}
