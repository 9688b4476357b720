using System.Diagnostics.CodeAnalysis;
using Glimtide.Engine.Hosting;

namespace Glimtide;

/// <summary>
/// The level being played, as it stood after the last decided move: the board, the pieces held,
/// the counters and the photo. Kept under its own key beside the save record, whose format it
/// leaves alone, so that a quit or a crash carries the level on.
/// </summary>
public sealed class LevelInProgress : StoredBoard
{
    public const string Key = "LevelInProgress";

    public int LevelId;
    public int CurIconId;
    public int PhotoType;
    public bool[] Target = [];
    public int RotationsLeft;
    public int TargetsLeft;
    /// <summary>The level's revive was used on this board; files written before read false.</summary>
    public bool ReviveUsed;

    private protected override bool HasTargets => true;

    private protected override bool[]? TargetCells
    {
        get => Target;
        set => Target = value ?? [];
    }

    /// <summary>The stored level of <paramref name="host"/>'s session.</summary>
    internal static KeptRecord<LevelInProgress> Store(GameHost host) => new(host, Key, "level in progress");

    /// <summary>
    /// The stored level when there is one that fits the record and the board. One that cannot be
    /// read or does not fit is put out of the way with the reason logged, and the level starts afresh.
    /// </summary>
    internal static bool TryLoad(GameHost host, BlockData data, Fit fit, [NotNullWhen(true)] out LevelInProgress? level) =>
        Store(host).TryLoad(l => ProblemWith(l, data, fit), out level);

    /// <summary>Why the stored level cannot be played on, or null when it can.</summary>
    internal static string? ProblemWith(LevelInProgress level, BlockData data, Fit fit)
    {
        if (level.LevelId != data.LevelId) return $"it is of level {level.LevelId}, the record is at level {data.LevelId}";
        if (level.PhotoType is < BlockSpriteLoader.LevelPhoto or > BlockSpriteLoader.SpecialPhoto || data.GetPhoto(level.PhotoType, level.CurIconId) == null)
            return $"photo {level.CurIconId} of type {level.PhotoType} is not in the record";
        if (level.BoardProblem(fit) is { } problem) return problem;
        int targets = level.Target.Count(static t => t);
        if (targets == 0) return "no target is left";
        if (level.TargetsLeft != targets) return $"it counts {level.TargetsLeft} targets and the board holds {targets}";
        if (level.RotationsLeft < 0) return $"{level.RotationsLeft} re-deals are left";
        return null;
    }

    /// <summary>Removes the stored level if it is of <paramref name="levelId"/>: a later level's is left alone.</summary>
    internal static void RemoveIfOf(int levelId, GameHost host, string why)
    {
        var store = Store(host);
        if (store.TryPeek(out var level, out _) && level.LevelId == levelId) store.Remove(why);
    }
}
