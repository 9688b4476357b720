namespace Glimtide;

/// <summary>
/// Keeps the level being played in its store file: written after every decided move (in the
/// background), removed once the level is won or played again from the start, and read back when
/// the home screen carries the level on.
/// </summary>
public sealed class LevelProgressKeeper : Singleton<LevelProgressKeeper>
{
    // Won or started again: nothing of this board is kept from then on, whatever is still to run.
    private bool ended;
    // Filled in turn by the keeps: a move kept makes no new record.
    private readonly LevelInProgress[] captures = [new(), new(), new()];

    /// <summary>Stores the level as the play model has it after a move, whatever is still being shown of the move.</summary>
    public void Keep()
    {
        if (ended) return;
        var model = GamePlay.Instance.model;
        if (model.Phase == PlayPhase.Won || GameUI_System.Ins?.isWin == true)
        {
            // Nothing more is kept; the stored copy goes once the record holds the win (GameUI_System.CreditWin).
            ended = true;
            return;
        }
        // A board that never held a target is no level to carry on.
        if (!model.Board.HadTargets) return;
        var store = LevelInProgress.Store(Host);
        store.KeepCapture(Capture(model, store.FreeCapture(captures)));
    }

    /// <summary>The level is over for this board (won, or to be played afresh): its stored copy goes and is not written again.</summary>
    public void End(string why)
    {
        ended = true;
        LevelInProgress.Store(Host).Remove(why);
    }

    private static LevelInProgress Capture(PlayModel model, LevelInProgress level)
    {
        var data = BlockData.Instance;
        level.LevelId = data.LevelId;
        level.CurIconId = data.CurIconId;
        level.PhotoType = data.PhotoType;
        level.RotationsLeft = DynamicBlockData.RotationsLeft;
        level.TargetsLeft = model.Board.TargetsLeft;
        level.ReviveUsed = model.RevivesLeft <= 0;
        level.Capture(model);
        return level;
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
        var target = LevelDataManager.Instance.blockSprite;
        var sprites = StoredBoard.PieceSprites(spawner);
        var fit = StoredBoard.Fit.Of(GameBoardGenerator.Instance, spawner, sprites, Block.SpriteId(target));
        var data = BlockData.Instance;
        if (!LevelInProgress.TryLoad(Host, data, fit, out var level))
        {
            Host.Log.Warning($"level {data.LevelId + 1} could not be carried on; it starts afresh");
            return false;
        }

        level.RestoreCells(gamePlay, sprites, target);
        DynamicBlockData.TargetsLeft = gamePlay.boardModel.TargetsLeft;
        DynamicBlockData.RotationsLeft = level.RotationsLeft;
        gamePlay.model.RedealsLeft = level.RotationsLeft;
        gamePlay.model.RevivesLeft = level.ReviveUsed ? 0 : PlayModel.RevivesPerLevel;
        data.CurIconId = level.CurIconId;
        data.PhotoType = level.PhotoType;
        // The bonus went into this level's re-deals when it began; a record left by a crash may still hold it.
        data.RandomProp = 0;
        data.MarkDirty();
        level.RestorePieces(gamePlay.model, fit, Host.Log);
        spawner.ShowTray();

        GameUI_System.Ins?.UpdateText();
        Host.Log.Info($"level {level.LevelId + 1} carried on");
        return true;
    }
}
