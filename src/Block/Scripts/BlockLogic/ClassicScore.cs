namespace Glimtide;

/// <summary>What one placement earned in classic: its points, the lines it cleared and the combo it made.</summary>
public readonly record struct ClassicGain(int Points, int Lines, int Combo)
{
    /// <summary>A callout is due from the second clearing placement in a row.</summary>
    public bool IsCombo => Combo >= 2;
}

/// <summary>
/// Classic's scoring, kept in one place: a point for every cell placed, points for the lines a
/// placement clears that grow faster than the lines (several at once pay more than one by one), and
/// a combo multiplier that grows with every placement in a row that clears a line and falls back
/// when one clears nothing. Every <see cref="LinesPerGiftStar"/> lines earn a gift star.
/// </summary>
public sealed class ClassicScore
{
    public const int PointsPerCell = 1;
    public const int PointsPerLine = 10;
    public const int MaxCombo = 8;
    public const int LinesPerGiftStar = 20;

    public int Score { get; private set; }

    /// <summary>Placements in a row that cleared a line, the last one included; 0 after one that cleared nothing.</summary>
    public int Combo { get; private set; }

    public int Placements { get; private set; }

    public int LinesCleared { get; private set; }

    /// <summary>Lines cleared at once pay 10, 30, 60, 100, 150 ...: each more line is worth 10 more than the one before.</summary>
    public static int LinePoints(int lines) => lines <= 0 ? 0 : PointsPerLine * lines * (lines + 1) / 2;

    /// <summary>Books one placement of <paramref name="cells"/> cells that completed <paramref name="lines"/> lines.</summary>
    public ClassicGain Place(int cells, int lines)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cells);
        ArgumentOutOfRangeException.ThrowIfNegative(lines);
        Combo = lines > 0 ? Math.Min(Combo + 1, MaxCombo) : 0;
        int points = cells * PointsPerCell + LinePoints(lines) * Math.Max(Combo, 1);
        // A long game cannot wrap the score round.
        Score = (int)Math.Min((long)Score + points, int.MaxValue);
        Placements++;
        LinesCleared += lines;
        return new ClassicGain(points, lines, Combo);
    }

    /// <summary>Gift stars earned by going from <paramref name="linesBefore"/> to <paramref name="linesAfter"/> lines counted toward them.</summary>
    public static int GiftStarsBetween(int linesBefore, int linesAfter) =>
        Math.Max(0, linesAfter / LinesPerGiftStar - Math.Max(0, linesBefore) / LinesPerGiftStar);

    /// <summary>Carries on a stored game.</summary>
    public void Restore(int score, int combo, int placements, int linesCleared)
    {
        Score = Math.Max(0, score);
        Combo = Math.Clamp(combo, 0, MaxCombo);
        Placements = Math.Max(0, placements);
        LinesCleared = Math.Max(0, linesCleared);
    }
}
