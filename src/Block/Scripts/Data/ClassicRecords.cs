using System.Diagnostics.CodeAnalysis;
using Glimtide.Engine.Hosting;

namespace Glimtide;

/// <summary>
/// The classic game being played, as it stood after the last move: the board, the pieces held,
/// the score and the re-deal. Kept under its own key, apart from the save record and the level in
/// progress, so that a quit or a crash carries the game on.
/// </summary>
public sealed class ClassicInProgress : StoredBoard
{
    public const string Key = "ClassicInProgress";

    public int Score;
    public int Combo;
    public int Placements;
    public int LinesCleared;
    public int RedealsLeft;

    /// <summary>The stored game of <paramref name="host"/>'s session.</summary>
    internal static KeptRecord<ClassicInProgress> Store(GameHost host) => new(host, Key, "classic game");

    /// <summary>The stored game when there is one that fits; one that cannot be read or does not fit is put out of the way, logged.</summary>
    internal static bool TryLoad(GameHost host, Fit fit, [NotNullWhen(true)] out ClassicInProgress? game) =>
        Store(host).TryLoad(g => ProblemWith(g, fit), out game);

    /// <summary>Why the stored game cannot be played on, or null when it can.</summary>
    internal static string? ProblemWith(ClassicInProgress game, Fit fit)
    {
        if (game.BoardProblem(fit) is { } problem) return problem;
        if (game.Score < 0 || game.Placements < 0 || game.LinesCleared < 0 || game.Combo < 0) return "a counter is below 0";
        if (game.RedealsLeft is < 0 or > ClassicGame.RedealsPerGame) return $"{game.RedealsLeft} re-deals are left";
        return null;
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

    /// <summary>The stored scores of <paramref name="host"/>'s session.</summary>
    internal static KeptRecord<ClassicScores> Store(GameHost host) => new(host, Key, "classic scores");

    /// <summary>The stored scores; a file that cannot be read is moved aside by the store and the list starts empty.</summary>
    internal static ClassicScores Load(GameHost host)
    {
        if (!Store(host).TryPeek(out var scores, out _)) return new ClassicScores();
        // A hand-edited file may hold nulls or an unsorted list.
        scores.Top = (scores.Top ?? new()).Where(static e => e != null && e.Score >= 0)
            .OrderByDescending(static e => e.Score).Take(TopCount).ToList();
        scores.LinesTowardStar = Math.Clamp(scores.LinesTowardStar, 0, ClassicScore.LinesPerGiftStar - 1);
        return scores;
    }
}
