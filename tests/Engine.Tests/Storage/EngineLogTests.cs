/*
 * Covers EngineLog, which keeps recent lines in memory and also writes them to a file and to
 * stderr, and the simpler MemoryLog. The main rule under test is that logging goes on whatever
 * happens to its outputs: an unopenable path, a full device or a blocked rotation. Rotation is
 * decided when a log is opened, so those tests prepare the file first and then construct a log on
 * it.
 */
using System.Text.RegularExpressions;
using Glimtide.Engine.Diagnostics;

namespace Glimtide.Engine.Tests.Storage;

public sealed class EngineLogTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Lines_are_stamped_and_appended_to_the_file()
    {
        var path = Path.Combine(_dir.Path, "logs", "game.log");
        using (var log = new EngineLog(path, toStderr: false))
        {
            ILog ilog = log;
            ilog.Info("started");
            ilog.Warning("odd thing");
            ilog.Error("broke: 50% done");
            Assert.True(log.Contains("odd thing"));
            Assert.False(log.Contains("never said"));
            Assert.Equal(3, log.RecentLines.Count);
        }
        // Opening the same path again must append: three lines from the first run plus this one
        // make the four counted below.
        using (var again = new EngineLog(path, toStderr: false))
            again.Write(LogLevel.Info, "second run");

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        var stamp = @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ";
        Assert.Matches(stamp + @"\[info\] started$", lines[0]);
        Assert.Matches(stamp + @"\[warning\] odd thing$", lines[1]);
        Assert.Matches(stamp + @"\[error\] broke: 50% done$", lines[2]);
        Assert.EndsWith("[info] second run", lines[3]);

        // The stamp is 24 characters: 10 for the date, the T, 12 for the time with milliseconds,
        // and the Z. RoundtripKind keeps the value in UTC, where a plain parse would turn it into
        // local time and fail the Kind check.
        var when = DateTime.Parse(lines[0][..24], null, System.Globalization.DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, when.Kind);
        Assert.InRange(DateTime.UtcNow - when, TimeSpan.Zero, TimeSpan.FromHours(1));
    }

    [Fact]
    public void A_large_file_is_rotated_at_open_replacing_the_older_one()
    {
        var path = _dir.File("game.log");
        File.WriteAllText(path + ".1", "oldest");
        // With the newline, the file is one byte over RotateBytes.
        var big = new string('x', (int)EngineLog.RotateBytes) + "\n";
        File.WriteAllText(path, big);

        using (var log = new EngineLog(path, toStderr: false))
            log.Write(LogLevel.Info, "fresh");

        // The former "oldest" content is gone: one older file is kept, and each rotation
        // overwrites it.
        Assert.Equal(big, File.ReadAllText(path + ".1"));
        Assert.EndsWith("[info] fresh", Assert.Single(File.ReadAllLines(path)));

        // Under the limit: appended, not rotated.
        using (var log = new EngineLog(path, toStderr: false))
            log.Write(LogLevel.Info, "more");
        Assert.Equal(2, File.ReadAllLines(path).Length);
        Assert.Equal(big, File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_leaves_memory_logging_working()
    {
        // The path names a folder, so the file cannot be opened on any OS.
        using var log = new EngineLog(_dir.Path, toStderr: false);
        // Neither the constructor nor this write may throw, and the line must still be found in
        // memory.
        log.Write(LogLevel.Error, "still here");
        Assert.True(log.Contains("still here"));
    }

    [SkippableTheory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_full_disk_under_the_file_or_stderr_never_stops_the_writer(bool fullFile, bool fullStderr)
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        // AutoFlush pushes each line to the device at once, so a full stderr fails during the
        // write itself and not later in some buffer.
        var stderr = new StreamWriter(new FileStream(fullStderr ? "/dev/full" : "/dev/null", FileMode.Open, FileAccess.Write)) { AutoFlush = true };
        using var log = new EngineLog(fullFile ? "/dev/full" : _dir.File("game.log"), stderr);
        for (var i = 0; i < 50; i++)
            log.Write(LogLevel.Error, $"save failed {i}: no space left");

        Assert.True(log.Contains("save failed 49"));
        // With stderr full and the file healthy, all 50 lines must be there. The log is still open
        // at this point, so lines have to reach the file as they are written.
        if (!fullFile)
            Assert.Equal(50, File.ReadAllLines(_dir.File("game.log")).Length);
    }

    [Fact]
    public void A_log_that_cannot_be_rotated_still_appends()
    {
        var path = _dir.File("game.log");
        File.WriteAllText(path, new string('x', (int)EngineLog.RotateBytes + 1) + "\n");
        Directory.CreateDirectory(path + ".1"); // the rotation's target is a folder

        using (var log = new EngineLog(path, toStderr: false))
            log.Write(LogLevel.Info, "after");
        // The oversized file stays in use, with the new line after its long first one.
        Assert.EndsWith("[info] after", File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void Keeps_the_last_lines_under_concurrent_writers()
    {
        using var log = new EngineLog(null, toStderr: false);
        // Eight writers with 200 lines each give 1600, enough to overflow the recent list, which
        // must then hold exactly RecentCapacity lines.
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 200; i++)
                log.Write(LogLevel.Info, $"t{t} m{i}");
        });
        // Written after the parallel loop has returned, so it must be the newest entry; the oldest
        // ones are those dropped.
        log.Write(LogLevel.Info, "last");

        var lines = log.RecentLines;
        Assert.Equal(EngineLog.RecentCapacity, lines.Count);
        Assert.EndsWith("[info] last", lines[^1]);
        // A line garbled by two writers at once would fail this pattern.
        Assert.All(lines, l => Assert.Matches(new Regex(@"Z \[info\] (t\d m\d+|last)$"), l));
    }

    [Fact]
    public void Memory_log_keeps_levels()
    {
        ILog log = new MemoryLog();
        log.Warning("w");
        log.Error("e");
        var memory = (MemoryLog)log;
        Assert.Equal([(LogLevel.Warning, "w"), (LogLevel.Error, "e")], memory.Entries);
        Assert.True(memory.Contains("e"));
        Assert.False(memory.Contains("x"));
    }
}
