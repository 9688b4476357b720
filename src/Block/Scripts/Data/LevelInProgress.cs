using System.Diagnostics.CodeAnalysis;
using Glimtide.Art;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;

namespace Glimtide;

/// <summary>A piece in a tray slot or the holding slot: its template and the picture it was dealt.</summary>
public sealed class StoredPiece
{
    public int ShapeId;
    public int SpriteId;
}

/// <summary>
/// The level being played, as it stood after the last decided move: the board's cells (row-major),
/// the pieces held, the counters and the photo. Kept under its own key beside the save record,
/// whose format it leaves alone, so that a quit or a crash carries the level on.
/// </summary>
public sealed class LevelInProgress
{
    public const string Key = "LevelInProgress";

    public int LevelId;
    public int CurIconId;
    public int PhotoType;
    public int Rows;
    public int Columns;
    public bool[] Filled = [];
    public bool[] Target = [];
    public int[] Sprite = [];
    /// <summary>One entry per tray slot, in slot order; null for an empty slot.</summary>
    public List<StoredPiece?> Tray = new();
    public StoredPiece? Held;
    public int RotationsLeft;
    public int TargetsLeft;

    /// <summary>What a stored level must fit: the board's size and the templates and pictures the scene has.</summary>
    public sealed record Fit(int Rows, int Columns, int TraySlots, IReadOnlySet<int> ShapeIds, IReadOnlySet<int> PieceSpriteIds, int TargetSpriteId)
    {
        /// <summary>The game scene as it is built from <paramref name="levels"/>, for a screen that has no board to ask.</summary>
        public static Fit OfGameScene(LevelContent levels) => new(
            GameScene.Rows, GameScene.Columns, GameScene.TraySlots.Length,
            levels.Pieces.Select(static p => p.Id).ToHashSet(),
            ArtNames.Pieces.Select(Extentions.ParseInt).ToHashSet(),
            Extentions.ParseInt(ArtNames.Target));
    }

    /// <summary>
    /// The stored level when there is one that fits the record and the board. One that cannot be
    /// read or does not fit is moved aside with the reason logged, and the level starts afresh.
    /// </summary>
    public static bool TryLoad(SaveGameStore store, BlockData data, Fit fit, [NotNullWhen(true)] out LevelInProgress? level)
    {
        ArgumentNullException.ThrowIfNull(store);
        // The store moves aside, and logs, a file that is not JSON of this shape.
        if (!store.TryLoad(Key, out level)) return false;
        var problem = ProblemWith(level, data, fit);
        if (problem == null) return true;
        store.MoveAside(Key, "unusable level in progress: " + problem);
        level = null;
        return false;
    }

    /// <summary>Why the stored level cannot be played on, or null when it can.</summary>
    internal static string? ProblemWith(LevelInProgress level, BlockData data, Fit fit)
    {
        if (level.LevelId != data.LevelId) return $"it is of level {level.LevelId}, the record is at level {data.LevelId}";
        if (level.PhotoType is < BlockSpriteLoader.LevelPhoto or > BlockSpriteLoader.SpecialPhoto || data.GetPhoto(level.PhotoType, level.CurIconId) == null)
            return $"photo {level.CurIconId} of type {level.PhotoType} is not in the record";
        if (level.Rows != fit.Rows || level.Columns != fit.Columns) return $"the board is {level.Rows} x {level.Columns}, not {fit.Rows} x {fit.Columns}";
        int cells = fit.Rows * fit.Columns;
        if (level.Filled?.Length != cells || level.Target?.Length != cells || level.Sprite?.Length != cells)
            return $"the cells are not {cells} of each kind";

        int targets = 0;
        for (int i = 0; i < cells; i++)
        {
            int sprite = level.Sprite[i];
            bool fits = !level.Filled[i] ? !level.Target[i] && sprite == BoardModel.NoSprite
                : level.Target[i] ? sprite == fit.TargetSpriteId
                : fit.PieceSpriteIds.Contains(sprite);
            if (!fits) return $"cell {i / fit.Columns},{i % fit.Columns} holds picture {sprite} (filled {level.Filled[i]}, target {level.Target[i]})";
            if (level.Target[i]) targets++;
        }
        if (targets == 0) return "no target is left";
        if (level.TargetsLeft != targets) return $"it counts {level.TargetsLeft} targets and the board holds {targets}";
        // A completed line is cleared before a move is stored.
        for (int r = 0; r < fit.Rows; r++)
            if (Enumerable.Range(0, fit.Columns).All(c => level.Filled[r * fit.Columns + c])) return $"row {r} is complete";
        for (int c = 0; c < fit.Columns; c++)
            if (Enumerable.Range(0, fit.Rows).All(r => level.Filled[r * fit.Columns + c])) return $"column {c} is complete";

        if (level.Tray == null || level.Tray.Count != fit.TraySlots) return $"the tray does not have {fit.TraySlots} slots";
        foreach (var piece in level.Tray.Append(level.Held))
        {
            if (piece == null) continue;
            if (!fit.ShapeIds.Contains(piece.ShapeId)) return $"there is no piece template {piece.ShapeId}";
            if (!fit.PieceSpriteIds.Contains(piece.SpriteId)) return $"a piece has picture {piece.SpriteId}, which pieces are not dealt";
        }
        if (level.RotationsLeft < 0) return $"{level.RotationsLeft} re-deals are left";
        return null;
    }

    /// <summary>Removes the stored level if it is of <paramref name="levelId"/>: a later level's is left alone.</summary>
    public static void RemoveIfOf(int levelId, SaveGameStore store, ILog log, string why)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.TryLoad<LevelInProgress>(Key, out var level) && level.LevelId == levelId)
            Remove(store, log, why);
    }

    /// <summary>Removes the stored level; a file that cannot be removed is logged by the store.</summary>
    public static void Remove(SaveGameStore store, ILog log, string why)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.Exists(Key)) return;
        if (store.Delete(Key)) log.Info($"level in progress removed: {why}");
    }
}
