/*
 * Checks the three answers of DataFolderLock.TryTake: taken, held elsewhere, and unavailable when
 * the folder can't be written. Whenever no lock is handed out, the out value is null and a problem
 * text explains why.
 */
using Glimtide.Engine.Storage;

namespace Glimtide.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_folder_is_held_until_the_lock_is_let_go()
    {
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(_dir.Path, out var first, out _));
        using (first)
        {
            // The second attempt comes from the same process, so the lock must also exclude its
            // own process and not just others.
            Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(_dir.Path, out var second, out var problem));
            Assert.Null(second);
            Assert.NotNull(problem);
        }

        // Succeeds because leaving the using block above disposed the first lock.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(_dir.Path, out var again, out _));
        again!.Dispose();
    }

    [SkippableFact]
    public void A_read_only_folder_cannot_be_locked_but_is_not_reported_as_held()
    {
        using var disk = SmallDisk.TryMount(out var why);
        Skip.If(disk == null, why);
        disk.MakeReadOnly();
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(disk.Path, out var taken, out var problem));
        Assert.Null(taken);
        Assert.NotNull(problem);
    }
}
