/*
 * Tests RecordWriter, which saves one named record on a background thread while the main thread
 * goes on. Changes come in as bytes, as an object, as a reusable buffer or as a removal, and the
 * newest one must decide what ends up on disk. Results travel separately: WaitForWrite blocks
 * until the disk work is done, but Finished is raised for background writes once the host runs its
 * frame, which SettleBackground does here. The last tests cover the host's shared writers, how
 * errors are classified, and how SaveGameStore loads damaged records.
 */
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Storage;

namespace Glimtide.Engine.Tests.Storage;

public sealed class RecordWriterTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    internal sealed class Counter
    {
        public int Value;
    }

    /// <summary>
    /// Serialises through the store, so the bytes are the same as those a real save of this value
    /// would write.
    /// </summary>
    private byte[] Snapshot(int value) => host.SaveGames.Snapshot("Record", new Counter { Value = value })!;

    /// <summary>
    /// Reads straight from the store, past the writer. The value -1 means nothing could be loaded,
    /// which is why the tests save no negative numbers.
    /// </summary>
    private int Stored() => host.SaveGames.TryLoad<Counter>("Record", out var c) ? c.Value : -1;

    [Fact]
    public void Snapshots_handed_in_back_to_back_end_with_the_newest_on_disk_and_every_end_reported_in_a_frame()
    {
        var writer = new RecordWriter(host.SaveGames, host.Background, "Record");
        var ends = new List<SaveResult>();
        writer.Finished += ends.Add;

        for (int i = 1; i <= 50; i++) writer.Begin(Snapshot(i));
        // Returns when the disk work is over but doesn't raise Finished, so the list is still
        // empty two lines below.
        writer.WaitForWrite();

        Assert.Equal(50, Stored());
        Assert.Empty(ends); // reported on the main thread, by a frame
        host.SettleBackground();
        Assert.False(writer.IsWriting);
        // The writer's thread takes the newest snapshot waiting when it comes to it; each replaces the one before it.
        Assert.InRange(ends.Count, 1, 50);
        Assert.All(ends, e => Assert.True(e.Saved));
    }

    [Fact]
    public void A_write_on_the_spot_is_never_undone_by_an_older_background_write()
    {
        var writer = new RecordWriter(host.SaveGames, host.Background, "Record");
        for (int round = 0; round < 40; round++)
        {
            writer.Begin(Snapshot(round * 2));
            // In round 3 the background is given 6 and this call writes 7. If the older write
            // landed late, 6 would replace 7.
            Assert.True(writer.WriteNow(Snapshot(round * 2 + 1)).Saved);
            // Gives a delayed background write its chance to do damage before the file is read.
            writer.WaitForWrite();
            Assert.Equal(round * 2 + 1, Stored());
        }
    }

    [Fact]
    public void A_failed_write_is_reported_with_its_problem_and_the_next_one_succeeds()
    {
        var writer = new RecordWriter(host.SaveGames, host.Background, "Record");
        var ends = new List<SaveResult>();
        writer.Finished += ends.Add;
        Assert.True(writer.WriteNow(Snapshot(1)).Saved);

        // The record's own path taken by a folder: the rename cannot land.
        var path = host.SaveGames.PathOf("Record");
        File.Delete(path);
        Directory.CreateDirectory(path);
        writer.Begin(Snapshot(2));
        // Must settle before the folder is deleted, or the write of 2 could start late and
        // succeed.
        host.SettleBackground();
        Directory.Delete(path);
        writer.Begin(Snapshot(3));
        host.SettleBackground();

        // The first entry comes from WriteNow, so writes on the spot are reported through Finished
        // too.
        Assert.Equal([true, false, true], ends.Select(e => e.Saved));
        Assert.Equal(SaveProblem.Failed, ends[1].Problem);
        Assert.Equal(3, Stored());
    }

    [Fact]
    public void A_removal_takes_its_turn_among_the_writes_and_the_newest_change_wins()
    {
        var writer = new RecordWriter(host.SaveGames, host.Background, "Record");
        for (int round = 0; round < 20; round++)
        {
            // Three orders are tried: write then remove, remove then write, and write then remove
            // on the spot. The last call must win each time, whether or not the writer had already
            // started on the earlier one.
            writer.Begin(Snapshot(round));
            writer.BeginRemove();
            writer.WaitForWrite();
            Assert.Equal(-1, Stored());

            writer.BeginRemove();
            writer.Begin(Snapshot(round + 100));
            writer.WaitForWrite();
            Assert.Equal(round + 100, Stored());

            writer.Begin(Snapshot(round + 200));
            // Like WriteNow, it finishes before returning, and the older write begun just above
            // must not bring the record back.
            Assert.True(writer.RemoveNow().Saved);
            writer.WaitForWrite();
            Assert.Equal(-1, Stored());
        }
    }

    [Fact]
    public void The_newest_change_is_read_back_until_a_write_of_it_lands()
    {
        var writer = new RecordWriter(host.SaveGames, host.Background, "Record");
        // Nothing has been handed in yet, so nothing is unwritten.
        Assert.False(writer.TryGetUnwritten(out _));

        // The record's own path taken by a folder: every write fails, so the changes stay unwritten.
        var path = host.SaveGames.PathOf("Record");
        Directory.CreateDirectory(path);
        writer.Begin(Snapshot(1));
        writer.Begin(Snapshot(2));
        writer.WaitForWrite();
        // Both writes failed, and the later one is what remains: a reader gets 2, not 1 and not
        // the state on disk.
        Assert.True(writer.TryGetUnwritten(out var unwritten));
        Assert.Equal(Snapshot(2), unwritten);
        writer.BeginRemove();
        writer.WaitForWrite();
        // True together with null bytes means that a removal is pending; false would mean that the
        // disk is up to date.
        Assert.True(writer.TryGetUnwritten(out unwritten));
        Assert.Null(unwritten);

        Directory.Delete(path);
        writer.Begin(Snapshot(3));
        writer.WaitForWrite();
        // One successful write clears the unwritten state, including the removal that failed
        // before it.
        Assert.False(writer.TryGetUnwritten(out _));
        Assert.Equal(3, Stored());
    }

    [Fact]
    public void A_record_handed_in_as_an_object_is_serialised_by_the_writer_and_read_back_as_its_bytes_until_it_lands()
    {
        var writer = new RecordWriter(host.SaveGames, host.Background, "Record");
        var path = host.SaveGames.PathOf("Record");
        Directory.CreateDirectory(path); // every write fails while the folder is there
        writer.BeginRecord(new Counter { Value = 7 });
        writer.WaitForWrite();
        Assert.True(writer.TryGetUnwritten(out var unwritten));
        // Although an object was handed in, what is read back is its serialised form, equal to a
        // snapshot of the same value.
        Assert.Equal(Snapshot(7), unwritten);

        Directory.Delete(path);
        writer.BeginRecord(new Counter { Value = 8 });
        writer.WaitForWrite();
        Assert.Equal(8, Stored());
        // A byte array is already serialised and belongs in Begin; taking it as a record would
        // save JSON of the array itself.
        Assert.Throws<ArgumentException>(() => writer.BeginRecord(Snapshot(9)));
    }

    [Fact]
    public void A_record_serialised_into_a_buffer_lands_as_the_same_bytes_and_the_buffer_is_let_go()
    {
        var writer = new RecordWriter(host.SaveGames, host.Background, "Record");
        var buffer = new RecordBuffer();
        Assert.True(host.SaveGames.SnapshotInto("Record", new Counter { Value = 5 }, buffer));
        Assert.Equal(Snapshot(5), buffer.Written.ToArray());
        writer.Begin(buffer);
        writer.WaitForWrite();
        // The buffer may be refilled only once the writer has let go of it, or the bytes could
        // change in the middle of a write.
        Assert.False(writer.IsHolding(buffer));
        Assert.Equal(5, Stored());

        // Filled again for the next change, in the same room.
        Assert.True(host.SaveGames.SnapshotInto("Record", new Counter { Value = 6 }, buffer));
        writer.Begin(buffer);
        writer.WaitForWrite();
        Assert.Equal(6, Stored());
    }

    [Fact]
    public void Handing_in_a_change_allocates_nothing_on_the_main_thread_once_the_writer_runs()
    {
        var writer = new RecordWriter(host.SaveGames, host.Background, "Record");
        var records = Enumerable.Range(0, 20).Select(i => new Counter { Value = i }).ToArray();
        // This first round pays for starting the writer and other one-time costs, so they don't
        // count in the measurements below.
        writer.BeginRecord(records[0]);
        writer.WaitForWrite();
        host.SettleBackground();
        // The least of a few tries: another test's allocating can land a little on this thread now and then.
        long least = long.MaxValue;
        for (int i = 1; i < records.Length; i++)
        {
            // Counts the allocations of the calling thread alone, so what the writer's own thread
            // allocates while serialising isn't included.
            long before = GC.GetAllocatedBytesForCurrentThread();
            writer.BeginRecord(records[i]);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            // Each write is finished before the next hand-in, so every try measures the same
            // state: a running writer with nothing waiting.
            writer.WaitForWrite();
        }
        Assert.Equal(0, least);
        Assert.Equal(19, Stored());
    }

    [Fact]
    public void Every_scene_gets_the_sessions_one_writer_of_a_record_and_the_quit_waits_for_its_writes()
    {
        var writer = host.RecordWriterOf("Record");
        // Sharing one writer per name keeps the changes from different scenes in a single order;
        // two writers for one file could overwrite each other's results.
        Assert.Same(writer, host.RecordWriterOf("Record"));
        Assert.NotSame(writer, host.RecordWriterOf("Other"));

        for (int i = 1; i <= 30; i++) writer.Begin(Snapshot(i));
        host.RecordWriterOf("Other").BeginRemove();
        // There is no WaitForWrite before this, so Quit itself has to see the newest of the 30
        // snapshots onto the disk.
        host.Quit();
        Assert.False(writer.IsWriting);
        Assert.Equal(30, Stored());
    }

    /// <summary>
    /// The same condition arrives with different codes depending on the platform, so each is
    /// listed. The hexadecimal one needs unchecked because it is larger than int.MaxValue. A
    /// missing folder is an IOException too, yet it falls under the general Failed.
    /// </summary>
    public static TheoryData<Exception, SaveProblem> Failures => new()
    {
        { new IOException("No space left on device", 28), SaveProblem.DiskFull },
        { new IOException("Disk quota exceeded", 122), SaveProblem.DiskFull },
        { new IOException("There is not enough space on the disk.", unchecked((int)0x80070070)), SaveProblem.DiskFull },
        { new IOException("Read-only file system", 30), SaveProblem.NotWritable },
        { new UnauthorizedAccessException("Access to the path is denied."), SaveProblem.NotWritable },
        { new IOException("Input/output error", 5), SaveProblem.Failed },
        { new DirectoryNotFoundException("gone"), SaveProblem.Failed },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_told_in_terms_the_player_can_act_on(Exception failure, SaveProblem problem) =>
        Assert.Equal(problem, SaveResult.ProblemOf(failure));

    [Fact]
    public void A_record_that_cannot_be_opened_is_reported_left_in_place_and_a_bad_one_moved_aside()
    {
        var store = new SaveGameStore(host.Options.DataDirectory, new MemoryLog());
        var path = store.PathOf("Record");
        File.WriteAllText(path, "{\"Value\": 4}");
        // Holding the file open without sharing makes the load fail at opening. That says nothing
        // about the content, so the record must not be moved aside.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal(LoadOutcome.LeftInPlace, store.Load<Counter>("Record", out _));
        Assert.True(File.Exists(path));

        Assert.Equal(LoadOutcome.Loaded, store.Load<Counter>("Record", out var loaded));
        Assert.Equal(4, loaded!.Value);

        // The JSON breaks off after the colon: it can be opened but not parsed, so this time the
        // file is moved.
        File.WriteAllText(path, "{\"Value\": ");
        Assert.Equal(LoadOutcome.MovedAside, store.Load<Counter>("Record", out _));
        // Missing on the second try shows that the bad file really left its place, and that the
        // next load starts clean.
        Assert.Equal(LoadOutcome.Missing, store.Load<Counter>("Record", out _));
    }
}
