/*
 * Checks that window geometry saved by one WindowMemory is read back from disk by another, and
 * that a damaged file, a blocked temp path or a read-only disk is survived without an exception.
 * The constructor makes a folder that Dispose removes, though the read-only test works on a
 * mounted SmallDisk instead. All WindowMemory instances in a test write to one MemoryLog, so the
 * log assertions cover saves and loads together.
 */
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Raylib;
using Glimtide.Engine.Storage;

namespace Glimtide.Desktop.Tests;

/// <summary>The window's remembered geometry is kept like the other stores: capped, bad files moved aside.</summary>
public sealed class WindowMemoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so every theory row gets its own folder and
    /// finds only its own moved-aside files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "glimtide-window-memory-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    public WindowMemoryTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private string FilePath => Path.Combine(dir, WindowMemory.FileName);

    private string[] Asides() => Directory.GetFiles(dir, WindowMemory.FileName + AtomicFile.CorruptMarker + "*");

    [Fact]
    public void What_is_saved_comes_back()
    {
        new WindowMemory(dir, log).Save(new WindowState(10, 20, 600, 900, true));
        Assert.Equal(new WindowState(10, 20, 600, 900, true), new WindowMemory(dir, log).Load());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_file_written_with_a_byte_order_mark_is_read_like_the_other_stores()
    {
        // Written as raw bytes because File.WriteAllText would by default leave the mark out.
        File.WriteAllBytes(FilePath, [.. System.Text.Encoding.UTF8.Preamble, .. "{\"X\":7,\"Y\":8,\"Width\":600,\"Height\":900,\"Fullscreen\":false}"u8]);
        Assert.Equal(new WindowState(7, 8, 600, 900, false), new WindowMemory(dir, log).Load());
        Assert.Empty(Asides());
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The number is the length in bytes to pad the text to; 0 leaves it as it is.
    /// </summary>
    public static TheoryData<string, long> BadFiles => new()
    {
        { "not json", 0 },
        { "{\"Width\":", 0 },
        { "null", 0 },
        { "[1,2]", 0 },
        // A member of the wrong kind is as bad as broken JSON.
        { "{\"Width\":\"wide\",\"Height\":900}", 0 },
        { "{\"Width\":600,\"Height\":900,\"Fullscreen\":1}", 0 },
        // Valid JSON, but far beyond the cap: never read whole.
        { "{\"Width\":600,\"Height\":900}", WindowMemory.MaxFileBytes + 1 },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_or_oversized_file_is_moved_aside_with_its_bytes_and_the_defaults_are_used(string text, long padTo)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // Trailing spaces keep the JSON valid, so the last row, one byte over the cap, can be
        // refused only for its size.
        if (padTo > bytes.Length)
            bytes = bytes.Concat(Enumerable.Repeat((byte)' ', (int)(padTo - bytes.Length))).ToArray();
        File.WriteAllBytes(FilePath, bytes);

        var memory = new WindowMemory(dir, log);
        Assert.Null(memory.Load());
        // Assert.Single also returns the one match, so this proves both that one copy exists and
        // that its bytes are unchanged.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Asides())));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("moved to"));

        memory.Save(new WindowState(1, 2, 540, 960, false));
        Assert.Equal(new WindowState(1, 2, 540, 960, false), new WindowMemory(dir, log).Load());
    }

    [Fact]
    public void A_folder_where_the_temp_file_went_does_not_block_saving()
    {
        // A directory at this path would make creating the temp file there fail.
        Directory.CreateDirectory(AtomicFile.TempPathOf(FilePath));
        var memory = new WindowMemory(dir, log);
        Assert.Null(memory.Load());
        memory.Save(new WindowState(5, 6, 700, 800, false));
        Assert.Equal(new WindowState(5, 6, 700, 800, false), new WindowMemory(dir, log).Load());
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [SkippableFact]
    public void A_leftover_temp_in_a_read_only_folder_is_logged_and_the_stored_geometry_still_loads()
    {
        using var disk = SmallDisk.TryMount(out var why);
        Skip.If(disk == null, why);
        // The good geometry must be stored before the disk turns read-only.
        new WindowMemory(disk.Path, log).Save(new WindowState(3, 4, 640, 960, false));
        // Cut-off JSON: were it taken for the stored file, the load below could not return 640 by
        // 960.
        File.WriteAllText(Path.Combine(disk.Path, WindowMemory.FileName + AtomicFile.TempSuffix), "{\"X\":");
        disk.MakeReadOnly();

        var memory = new WindowMemory(disk.Path, log);
        Assert.Equal(new WindowState(3, 4, 640, 960, false), memory.Load());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("leftover"));
        memory.Save(new WindowState(0, 0, 540, 960, false)); // fails, logged, not thrown
        Assert.Contains(log.Entries, e => e.Message.Contains("could not be written"));
    }
}
