using System.Diagnostics.CodeAnalysis;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;

namespace Glimtide;

/// <summary>
/// The classic game being played, as it stood after the last move: the board's cells (row-major),
/// the pieces held, the score and the re-deal. Kept under its own key, apart from the save record
/// and the level in progress, so that a quit or a crash carries the game on.
/// </summary>
public sealed class ClassicInProgress
{
    public const string Key = "ClassicInProgress";

    public int Rows;
    public int Columns;
    public bool[] Filled = [];
    public int[] Sprite = [];
    /// <summary>One entry per tray slot, in slot order; null for an empty slot.</summary>
    public List<StoredPiece?> Tray = new();
    public StoredPiece? Held;
    public int Score;
    public int Combo;
    public int Placements;
    public int LinesCleared;
    public int RedealsLeft;

    /// <summary>What a stored game must fit: the board's size and the templates and pictures the scene has.</summary>
    public sealed record Fit(int Rows, int Columns, int TraySlots, IReadOnlySet<int> ShapeIds, IReadOnlySet<int> PieceSpriteIds);

    /// <summary>The stored game when there is one that fits; one that cannot be read or does not fit is moved aside, logged.</summary>
    public static bool TryLoad(SaveGameStore store, Fit fit, [NotNullWhen(true)] out ClassicInProgress? game)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.TryLoad(Key, out game)) return false;
        var problem = ProblemWith(game, fit);
        if (problem == null) return true;
        store.MoveAside(Key, "unusable classic game: " + problem);
        game = null;
        return false;
    }

    /// <summary>Why the stored game cannot be played on, or null when it can.</summary>
    internal static string? ProblemWith(ClassicInProgress game, Fit fit)
    {
        if (game.Rows != fit.Rows || game.Columns != fit.Columns) return $"the board is {game.Rows} x {game.Columns}, not {fit.Rows} x {fit.Columns}";
        int cells = fit.Rows * fit.Columns;
        if (game.Filled?.Length != cells || game.Sprite?.Length != cells) return $"the cells are not {cells} of each kind";
        for (int i = 0; i < cells; i++)
        {
            int sprite = game.Sprite[i];
            bool fits = game.Filled[i] ? fit.PieceSpriteIds.Contains(sprite) : sprite == BoardModel.NoSprite;
            if (!fits) return $"cell {i / fit.Columns},{i % fit.Columns} holds picture {sprite} (filled {game.Filled[i]})";
        }
        // A completed line is cleared before a move is stored.
        for (int r = 0; r < fit.Rows; r++)
            if (Enumerable.Range(0, fit.Columns).All(c => game.Filled[r * fit.Columns + c])) return $"row {r} is complete";
        for (int c = 0; c < fit.Columns; c++)
            if (Enumerable.Range(0, fit.Rows).All(r => game.Filled[r * fit.Columns + c])) return $"column {c} is complete";
        if (game.Tray == null || game.Tray.Count != fit.TraySlots) return $"the tray does not have {fit.TraySlots} slots";
        foreach (var piece in game.Tray.Append(game.Held))
        {
            if (piece == null) continue;
            if (!fit.ShapeIds.Contains(piece.ShapeId)) return $"there is no piece template {piece.ShapeId}";
            if (!fit.PieceSpriteIds.Contains(piece.SpriteId)) return $"a piece has picture {piece.SpriteId}, which pieces are not dealt";
        }
        if (game.Score < 0 || game.Placements < 0 || game.LinesCleared < 0 || game.Combo < 0) return "a counter is below 0";
        if (game.RedealsLeft is < 0 or > ClassicGame.RedealsPerGame) return $"{game.RedealsLeft} re-deals are left";
        return null;
    }

    public static void Remove(SaveGameStore store, ILog log, string why)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.Exists(Key)) return;
        if (store.Delete(Key)) log.Info($"classic game removed: {why}");
    }
}

/// <summary>One finished classic game in the top ten.</summary>
public sealed class ClassicEntry
{
    public int Score;
    public int Lines;
    public DateTime Date;
}

/// <summary>
/// Classic's own record, apart from the save record: the local top ten with their dates, and the
/// lines cleared toward the next gift star, so that lines left over at a game's end still count.
/// </summary>
public sealed class ClassicScores
{
    public const string Key = "ClassicScores";
    public const int TopCount = 10;

    /// <summary>Best first; of equal scores the earlier game stays ahead.</summary>
    public List<ClassicEntry> Top = new();
    public int LinesTowardStar;

    public int Best => Top.Count > 0 ? Top[0].Score : 0;

    /// <summary>Puts a finished game in its place; its rank from 0, or -1 when it is not in the top ten.</summary>
    public int Add(ClassicEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        int rank = 0;
        while (rank < Top.Count && Top[rank].Score >= entry.Score) rank++;
        if (rank >= TopCount) return -1;
        Top.Insert(rank, entry);
        if (Top.Count > TopCount) Top.RemoveRange(TopCount, Top.Count - TopCount);
        return rank;
    }

    /// <summary>The stored scores; a file that cannot be read is moved aside by the store and the list starts empty.</summary>
    public static ClassicScores Load(SaveGameStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.TryLoad(Key, out ClassicScores? scores)) return new ClassicScores();
        // A hand-edited file may hold nulls or an unsorted list.
        scores.Top = (scores.Top ?? new()).Where(static e => e != null && e.Score >= 0)
            .OrderByDescending(static e => e.Score).Take(TopCount).ToList();
        scores.LinesTowardStar = Math.Clamp(scores.LinesTowardStar, 0, ClassicScore.LinesPerGiftStar - 1);
        return scores;
    }
}
