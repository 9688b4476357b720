namespace Glimtide;

/// <summary>
/// What the board is played for: the shared board code asks it wherever a level and classic
/// differ (laying the board out, what a placement and a cleared target mean, being stuck, the
/// re-deal, what is stored after a move). Each scene gives its board the one it plays.
/// </summary>
public abstract class BoardMode
{
    /// <summary>The tray starts with three copies of the first-level piece rather than a random deal.</summary>
    public virtual bool DealsFirstLevelTray => false;

    /// <summary>Fills the board once its cells are built: a stored game carried on, or a fresh one.</summary>
    public abstract void LayOut(GamePlay play);

    /// <summary>A placement the play model decided, with the lines it completed.</summary>
    public virtual void Placed(PlayModel model, ReadOnlySpan<int> rows, ReadOnlySpan<int> columns) { }

    /// <summary>The cells show <paramref name="targetsShown"/> targets now; <paramref name="won"/> when the model has the level won.</summary>
    public virtual void TargetsShown(int targetsShown, bool won) { }

    /// <summary>The last move was taken back; the cells and the tray show the position before it.</summary>
    public virtual void Undone(PlayModel model) { }

    /// <summary>Lays out the pieces of a game that is not carried on: the first level's, or a deal.</summary>
    protected static void DealFresh(GamePlay play, bool firstLevel)
    {
        var model = play.model;
        model.RefillBag();
        if (firstLevel) BlockShapeSpawner.Instance.DealFirstLevelShapes(model);
        model.Deal();
    }

    /// <summary>No held piece fits.</summary>
    public abstract void Stuck();

    /// <summary>No held piece fits right after a re-deal.</summary>
    public abstract void StuckAfterRedeal();

    /// <summary>The re-deal asked for from the keys.</summary>
    public abstract void Redeal();

    /// <summary>The undo asked for from the keys: the undo button's action.</summary>
    public abstract void Undo();

    /// <summary>A move is over: the game as it stands is stored (when the mode stores one).</summary>
    public abstract void Keep();
}

/// <summary>A level: targets from the level's layout, the win on the last one, the lose screen when stuck, its progress kept.</summary>
public sealed class LevelMode(LevelProgressKeeper keeper) : BoardMode
{
    public LevelProgressKeeper Keeper => keeper;

    public override bool DealsFirstLevelTray => BlockData.Instance.LevelId == 0;

    /// <summary>A level carried on brings its own board, tray and counters; otherwise the layout's targets and fresh counters.</summary>
    public override void LayOut(GamePlay play)
    {
        if (keeper.TryResume()) return;
        DynamicBlockData.TargetsLeft = 0;
        var data = BlockData.Instance;
        DynamicBlockData.RotationsLeft = data.RandomProp + 3;
        // The bonus belongs to this level now.
        data.RandomProp = 0;
        data.MarkDirty();

        var levels = LevelDataManager.Instance;
        var layout = levels.LayoutFor(data.LevelId);
        var model = play.boardModel;
        // The layout says which cells are targets; the target picture only shows them.
        for (int i = 0; i < model.CellCount && i < layout.gridCells.Count; i++)
            if (layout.gridCells[i] is { isFilled: true }) play.FillCell(i / model.Columns, i % model.Columns, levels.blockSprite, isTarget: true);
        play.model.RedealsLeft = DynamicBlockData.RotationsLeft;
        DealFresh(play, DealsFirstLevelTray);
        DynamicBlockData.TargetsLeft = model.TargetsLeft;
        GameUI_System.Ins?.UpdateText();
    }

    public override void TargetsShown(int targetsShown, bool won)
    {
        // The count the cells show is the one the player reads.
        DynamicBlockData.TargetsLeft = Math.Max(0, targetsShown);
        if (targetsShown <= 0 && won && GameUI_System.Ins is { isWin: false } hub) hub.Win();
        GameUI_System.Ins?.UpdateBlock();
    }

    public override void Undone(PlayModel model) => GameUI_System.Ins?.UpdateText();

    public override void Stuck() => GameUI_System.Ins?.GameOver();

    /// <summary>With re-deals left the player is only told that nothing fits; with none left the level is lost.</summary>
    public override void StuckAfterRedeal()
    {
        if (DynamicBlockData.RotationsLeft > 0) GameUI_System.Ins?.TipUI?.Show(BlockShapeSpawner.NoPieceFitsTip);
        else Stuck();
    }

    public override void Redeal() => GameUI_System.Ins?.RandomClick();

    public override void Undo() => GameUI_System.Ins?.UndoClick();

    public override void Keep() => keeper.Keep();
}

/// <summary>Classic: no targets, every placement scored, the free re-deal offered when stuck, the game kept in its own store.</summary>
public sealed class ClassicMode(ClassicGame game) : BoardMode
{
    public ClassicGame Game => game;

    public override void LayOut(GamePlay play)
    {
        game.LayOut(play);
        if (!game.Resumed) DealFresh(play, firstLevel: false);
    }

    public override void Placed(PlayModel model, ReadOnlySpan<int> rows, ReadOnlySpan<int> columns) => game.Placed(model.LastGain, rows, columns);

    public override void Undone(PlayModel model) => game.Undone();

    public override void Stuck() => game.Stuck();

    // The game's own stuck answer already tells a re-deal left from none.
    public override void StuckAfterRedeal() => game.Stuck();

    public override void Redeal() => game.Redeal();

    public override void Undo() => game.UndoClick();

    public override void Keep() => game.Keep();
}
