/*
 * Checks that SaveGameStore keeps one JSON file per key in its folder and copes with damaged
 * files, leftovers and failed writes. The test runner builds a new instance for each case, so each
 * starts with an empty TempFolder and log. Within a test, NewStore opens several stores over that
 * one folder and log: one writes and another reads, so a pass shows the data came from disk and
 * not from the writer's memory. Tests that need a bad state write straight to the path from
 * PathOf, bypassing Save, then check the result, the files left behind and the log together.
 */
using System.Text;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;

namespace Glimtide.Engine.Tests.Storage;

public sealed class SaveGameStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    private SaveGameStore NewStore() => new(_dir.Path, _log);

    [Fact]
    public void A_saved_record_loads_in_a_new_store()
    {
        // The time is one tick short of the next second on a leap day: 9,999,999 of the 10,000,000
        // ticks in a second. A format that kept fewer than seven decimals would bring back a
        // different value.
        var original = new Record
        {
            Score = 42,
            Sound = false,
            When = new DateTime(2020, 2, 29, 23, 59, 59, DateTimeKind.Utc).AddTicks(9_999_999),
            Nested = new Inner { Name = "x" },
            Cells = [new Cell { X = 4, Filled = true }, new Cell { Y = 9, Locked = true }],
            Shape = Shape.Square,
        };
        Assert.True(NewStore().Save("Progress", original));

        var store = NewStore();
        Assert.True(store.Exists("Progress"));
        Assert.True(store.TryLoad<Record>("Progress", out var loaded));
        JsonFieldsTests.AssertSame(original, loaded);
        // A single name also shows that the save left no temp file beside the record.
        Assert.Equal(["Progress.json"], _dir.Names());
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Saving_again_replaces_the_record_and_creates_the_folder()
    {
        // Neither "a" nor "b" exists yet, so the store has to create both levels before the first
        // write; the second save then has to overwrite an existing file.
        var store = new SaveGameStore(Path.Combine(_dir.Path, "a", "b"), _log);
        Assert.True(store.Save("k", new Record { Score = 1 }));
        Assert.True(store.Save("k", new Record { Score = 2 }));
        Assert.True(new SaveGameStore(store.DirectoryPath, _log).TryLoad<Record>("k", out var r));
        Assert.Equal(2, r.Score);
    }

    [Fact]
    public void A_missing_record_is_not_an_error()
    {
        // A key that was never saved is a normal state: the answer is false and null with nothing
        // logged, whereas damaged content leaves a warning.
        var store = NewStore();
        Assert.False(store.Exists("Nothing"));
        Assert.False(store.TryLoad<Record>("Nothing", out var value));
        Assert.Null(value);
        Assert.Empty(_log.Entries);
    }

    // Built per case, not passed as theory data: a 16 MiB argument would be copied into every test name.
    private static byte[] UnreadableContent(string what)
    {
        // The truncated and oversized cases start from a real record, so only the cut or the size
        // can be what makes them unreadable.
        var good = Encoding.UTF8.GetBytes(JsonFields.ToJson(new Record { Score = 3 }));
        switch (what)
        {
            case "empty": return [];
            case "truncated": return good[..(good.Length / 2)];
            case "null": return "null"u8.ToArray();
            case "array": return "[1,2]"u8.ToArray();
            case "wrong type": return """{"Score":"x"}"""u8.ToArray();
            case "not json": return "<xml/>"u8.ToArray();
            // 0xC3 opens a two-byte sequence and needs a byte from 0x80 to 0xBF after it. 0x28 is
            // a plain '(', so the JSON is well formed around text that is not valid UTF-8.
            case "bad utf-8": return [.. "{\"Title\":\""u8, 0xC3, 0x28, .. "\"}"u8];
            case "oversized":
                // JSON allows trailing spaces, so these bytes would parse as the good record. Only
                // the length, one byte over the limit, makes the store refuse them.
                var big = new byte[SaveGameStore.MaxFileBytes + 1];
                Array.Fill(big, (byte)' ');
                good.CopyTo(big, 0);
                return big;
            default: throw new ArgumentOutOfRangeException(nameof(what));
        }
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("null")]
    [InlineData("array")]
    [InlineData("wrong type")]
    [InlineData("not json")]
    [InlineData("bad utf-8")]
    [InlineData("oversized")]
    public void An_unreadable_record_is_moved_aside_and_the_next_save_works(string what)
    {
        var content = UnreadableContent(what);
        var path = NewStore().PathOf("Board");
        File.WriteAllBytes(path, content);

        var store = NewStore();
        // The failed load itself does the moving, so the checks below need no further call to the
        // store. The case name is passed as the failure message.
        Assert.False(store.TryLoad<Record>("Board", out _), what);
        Assert.False(store.Exists("Board"));

        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Board'") && e.Message.Contains("unreadable"));
        // Exactly one file means the content was renamed, not copied, and no temp file stayed
        // behind.
        var aside = Assert.Single(Directory.GetFiles(_dir.Path));
        Assert.StartsWith("Board.json.corrupt-", Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllBytes(aside));

        Assert.True(store.Save("Board", new Record { Score = 8 }));
        Assert.True(NewStore().TryLoad<Record>("Board", out var r));
        Assert.Equal(8, r.Score);
        // The bytes set aside must outlive the next save under the same key, or the player's
        // damaged data could no longer be examined.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_record_with_a_byte_order_mark_loads()
    {
        var store = NewStore();
        // The preamble is the three bytes EF BB BF. A JSON parser given raw bytes takes them as an
        // invalid token, so the store has to skip them before parsing.
        File.WriteAllBytes(store.PathOf("Bom"), [.. Encoding.UTF8.Preamble, .. """{"Score":77}"""u8]);
        Assert.True(store.TryLoad<Record>("Bom", out var r));
        Assert.Equal(77, r.Score);
    }

    [Fact]
    public void A_leftover_temp_file_is_removed_and_the_record_still_loads()
    {
        var store = NewStore();
        Assert.True(store.Save("Board", new Record { Score = 11 }));
        var tmp = store.PathOf("Board") + ".tmp";
        // This is what a save cut off before its rename leaves: half of a newer record, 12, beside
        // the complete older one, 11. The load must return 11 and drop the half.
        File.WriteAllText(tmp, """{"Score":12""");

        var fresh = NewStore();
        Assert.True(fresh.TryLoad<Record>("Board", out var r));
        Assert.Equal(11, r.Score);
        Assert.False(File.Exists(tmp));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("'Board'"));

        // Exists clears a leftover too, even in a store that has already cleaned up once, so the
        // check is not limited to the first use of a key.
        File.WriteAllText(tmp, "x");
        Assert.True(fresh.Exists("Board"));
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void Moving_aside_on_request_keeps_the_bytes_and_clears_the_key()
    {
        var store = NewStore();
        store.Save("Board", new Record { Score = 5 });
        var before = File.ReadAllBytes(store.PathOf("Board"));

        store.MoveAside("Board", "score out of range");
        store.MoveAside("Board", "again, nothing there"); // no file: nothing to do

        Assert.False(store.Exists("Board"));
        // Still one file after two calls: the second found nothing under the key and made no extra
        // copy.
        var aside = Assert.Single(Directory.GetFiles(_dir.Path));
        Assert.Equal(before, File.ReadAllBytes(aside));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("score out of range"));
    }

    [SkippableFact]
    public void In_a_read_only_folder_with_a_leftover_temp_the_record_loads_and_a_failed_write_keeps_it()
    {
        // Only a real file system that can be switched to read-only shows this behaviour. Where
        // none can be mounted, the test is skipped with the reason in why.
        using var disk = SmallDisk.TryMount(out var why);
        Skip.If(disk == null, why);
        var store = new SaveGameStore(disk.Path, _log);
        Assert.True(store.Save("Board", new Record { Score = 1 }));
        // The leftover has to be planted before the disk becomes read-only. After that the store
        // cannot delete it, and must settle for a warning and still load the record.
        File.WriteAllText(AtomicFile.TempPathOf(store.PathOf("Board")), "{\"Sc");
        disk.MakeReadOnly();

        var fresh = new SaveGameStore(disk.Path, _log);
        Assert.True(fresh.Exists("Board"));
        Assert.True(fresh.TryLoad<Record>("Board", out var r));
        Assert.Equal(1, r.Score);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("leftover"));

        // A write that fails is reported by the return value and an error entry, not by an
        // exception, and the load below shows the old score of 1 was not touched.
        Assert.False(fresh.Save("Board", new Record { Score = 2 }));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Board'"));
        Assert.True(fresh.TryLoad<Record>("Board", out r));
        Assert.Equal(1, r.Score);
    }

    [Fact]
    public void Deleting_removes_the_record_and_a_leftover_temp_file_and_a_missing_one_is_fine()
    {
        var store = NewStore();
        store.Save("Board", new Record { Score = 5 });
        store.Save("Other", new Record { Score = 6 });
        File.WriteAllText(store.PathOf("Board") + ".tmp", "x");

        Assert.True(store.Delete("Board"));
        // The second call finds neither record nor temp file and still succeeds: the result says
        // that the key is now free, not that something was removed.
        Assert.True(store.Delete("Board"));

        Assert.Equal(["Other.json"], _dir.Names());
        // The comparison relies on LogLevel values rising with severity, so it rules out errors as
        // well as warnings.
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_record_that_cannot_be_deleted_is_logged_and_reported()
    {
        var store = NewStore();
        // A folder in the record's place cannot be deleted as a file on any OS.
        Directory.CreateDirectory(store.PathOf("Board"));

        Assert.False(store.Delete("Board"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Board'"));
        Assert.True(Directory.Exists(store.PathOf("Board")));
    }

    [Fact]
    public void A_folder_where_the_temp_file_went_does_not_block_saves()
    {
        var store = NewStore();
        Assert.True(store.Save("Board", new Record { Score = 1 }));
        var inTheWay = AtomicFile.TempPathOf(store.PathOf("Board"));
        Directory.CreateDirectory(inTheWay);
        // A file inside keeps the folder from being removed by a plain, non-recursive delete, so
        // Save has to get past an occupied temp path, and without logging anything.
        File.WriteAllText(Path.Combine(inTheWay, "inside"), "x");

        Assert.True(store.Save("Board", new Record { Score = 2 }));
        Assert.True(NewStore().TryLoad<Record>("Board", out var r));
        Assert.Equal(2, r.Score);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Two_stores_saving_one_record_at_once_never_collide()
    {
        // The quit signal's thread and the main thread may save at the same moment, each its own way.
        var stores = new[] { NewStore(), NewStore() };
        var results = new System.Collections.Concurrent.ConcurrentBag<bool>();
        Parallel.For(0, stores.Length, new ParallelOptions { MaxDegreeOfParallelism = stores.Length }, t =>
        {
            // Store 0 writes 0 to 99 and store 1 writes 1000 to 1099, so a score tells which store
            // wrote it. Whichever save lands last is the final one of its loop, so only 99 or 1099
            // can remain.
            for (var i = 0; i < 100; i++)
                results.Add(stores[t].Save("Board", new Record { Score = t * 1000 + i }));
        });
        Assert.All(results, Assert.True);
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
        Assert.True(NewStore().TryLoad<Record>("Board", out var r));
        Assert.Contains(r.Score, new[] { 99, 1099 });
        Assert.Equal(["Board.json"], _dir.Names());
    }

    /// <summary>
    /// Each key would name another folder, a hidden file or a doubtful file name. "C:x" is relative
    /// to a drive on Windows, a rooted path makes Path.Combine drop the folder, and "a\n" slips
    /// past a pattern that ends in $.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData(".hidden")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("C:x")]
    [InlineData("a b")]
    [InlineData("a\n")]
    public void Keys_that_could_leave_the_folder_are_refused(string key)
    {
        var store = NewStore();
        Assert.Throws<ArgumentException>(() => store.PathOf(key));
        Assert.Throws<ArgumentException>(() => store.Exists(key));
        Assert.Throws<ArgumentException>(() => store.TryLoad<Record>(key, out _));
        Assert.Throws<ArgumentException>(() => store.Save(key, new Record()));
        Assert.Throws<ArgumentException>(() => store.MoveAside(key, "x"));
        Assert.Throws<ArgumentException>(() => store.Delete(key));
        // Even Save must check the key before touching the disk, so the folder is still empty
        // after all six calls.
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
    }

    [Theory]
    [InlineData("BlockData")]
    [InlineData("slot-1.v2")]
    [InlineData("_x")]
    [InlineData("-")]
    public void Ordinary_keys_map_into_the_folder(string key)
    {
        var path = NewStore().PathOf(key);
        // The store returns a full path, so the folder is normalised in the same way before
        // comparing.
        Assert.Equal(Path.GetFullPath(_dir.Path), Path.GetDirectoryName(path));
        Assert.Equal(key + ".json", Path.GetFileName(path));
    }
}
