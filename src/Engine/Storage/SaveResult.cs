namespace Glimtide.Engine.Storage;

/// <summary>What <see cref="SaveGameStore.Load{T}"/> found and did.</summary>
public enum LoadOutcome
{
    Missing,
    Loaded,
    /// <summary>It could not be used and was renamed out of the way; writing a new one is safe.</summary>
    MovedAside,
    /// <summary>It could not be read (or not moved aside) and is still there: a write would destroy it.</summary>
    LeftInPlace,
}

/// <summary>Why a write did not reach the disk, in the terms a player can act on.</summary>
public enum SaveProblem
{
    None,
    DiskFull,
    NotWritable,
    Failed,
}

/// <summary>The end of one write: done, or the problem and the system's message.</summary>
public readonly record struct SaveResult(SaveProblem Problem, string? Detail = null)
{
    public static readonly SaveResult Done = new(SaveProblem.None);

    public bool Saved => Problem == SaveProblem.None;

    // errno on Linux (ENOSPC, EDQUOT, EROFS), HRESULTs on Windows (disk full, handle disk full, write protect).
    private const int Enospc = 28, Edquot = 122, Erofs = 30;
    private const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027), WinWriteProtect = unchecked((int)0x80070013);

    public static SaveProblem ProblemOf(Exception e) => e switch
    {
        UnauthorizedAccessException => SaveProblem.NotWritable,
        IOException { HResult: Enospc or Edquot or WinDiskFull or WinHandleDiskFull } => SaveProblem.DiskFull,
        IOException { HResult: Erofs or WinWriteProtect } => SaveProblem.NotWritable,
        _ => SaveProblem.Failed,
    };
}
