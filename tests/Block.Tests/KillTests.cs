using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;
using Xunit.Abstractions;

namespace Glimtide.Tests;

/// <summary>
/// The game in a process of its own, played by script and killed (SIGKILL) at random moments:
/// afterwards the record must be readable, never go back, and hold every gain the game had said was
/// on disk. How long a gain takes to get there depends on the machine, so it is reported, not judged.
/// </summary>
[Trait("Category", "Slow")]
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 60;
    // Each lane plays on a data folder of its own, so the kills of one lane follow each other; a
    // round is mostly a child starting up, so more lanes than cores in use still shorten the test.
    private const int Lanes = 6;

    private readonly KillFolders folders = new();

    public void Dispose() => folders.Dispose();

    private sealed record Gain(double At, int Coins, int Level);

    private sealed record Round(Gain? Kept, double KeptBeforeKill, Gain? ShownBeforeGrace, double KeptAfterGainSeconds, int Gains, (double Frame, double Save, double Snapshot) Timing);

    [Fact]
    public async Task A_game_killed_at_random_moments_keeps_a_readable_record_with_every_gain_it_said_was_on_disk()
    {
        var lanes = Enumerable.Range(0, Lanes)
            .Select(lane => Task.Factory.StartNew(() => PlayLane(lane, Kills / Lanes), TaskCreationOptions.LongRunning))
            .ToArray();
        var rounds = (await Task.WhenAll(lanes)).SelectMany(r => r).ToList();

        int gains = rounds.Sum(r => r.Gains);
        Assert.True(gains >= Kills, $"only {gains} gains were made in {Kills} runs");
        // Reported: how soon a gain reached the disk here, and how often a kill came sooner than that.
        int late = rounds.Count(r => r.ShownBeforeGrace is { } g && (r.Kept == null || r.Kept.Coins < g.Coins));
        var delays = rounds.Where(r => r.KeptAfterGainSeconds >= 0).Select(r => r.KeptAfterGainSeconds * 1000).Order().ToArray();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Kills} kills in {Lanes} lanes, {gains} gains; gain to 'kept' median {KillRun.Quantile(delays, 0.5):0.#} ms, longest {KillRun.Quantile(delays, 1):0.#} ms; "
            + $"{late} kills came more than {KillRun.GraceSeconds} s after a gain not yet kept; "
            + $"longest frame {rounds.Max(r => r.Timing.Frame):0.###} ms, gain-to-disk {rounds.Max(r => r.Timing.Save):0.###} ms, snapshot {rounds.Max(r => r.Timing.Snapshot):0.###} ms"));
    }

    private List<Round> PlayLane(int lane, int kills)
    {
        var dataDir = folders.Lane(lane);
        // A record with progress to start from.
        var start = BlockData.CreateFirstRun();
        (start.LevelId, start.MaxLevelId, start.CoinCount, start.IsView) = (3, 4, 25, true);
        start.RoleDatas[1].Unlocked = true;
        Assert.True(new SaveGameStore(dataDir, new MemoryLog()).Save(BlockData.Key, start));

        var random = new Random();
        var rounds = new List<Round>();
        int coins = start.CoinCount;
        for (int i = 0; i < kills; i++)
        {
            string where = $"lane {lane} round {i}";
            var round = Read(KillRun.RunAndKill(dataDir, random.Next(0, 400), "gain", where));
            rounds.Add(round);

            var log = new MemoryLog();
            var store = new SaveGameStore(dataDir, log);
            Assert.True(store.TryLoad<BlockData>(BlockData.Key, out var record),
                $"{where}: the record could not be read: " + string.Join("; ", log.Entries.Select(e => e.Message)));
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
            Assert.True(record.CoinCount >= coins, $"{where}: coins went back from {coins} to {record.CoinCount}");
            if (round.Kept is { } kept)
            {
                Assert.True(record.CoinCount >= kept.Coins,
                    string.Create(CultureInfo.InvariantCulture, $"{where}: the game said {kept.Coins} coins were on disk {round.KeptBeforeKill:0.000} s before the kill, the record has {record.CoinCount}"));
                Assert.True(record.LevelId >= Math.Min(kept.Level, ResultUI.HighestLevelId), $"{where}: level {kept.Level} kept, {record.LevelId} on disk");
            }
            coins = record.CoinCount;
        }
        Assert.DoesNotContain(Directory.GetFiles(dataDir), f => f.Contains(AtomicFile.CorruptMarker, StringComparison.Ordinal));
        return rounds;
    }

    /// <summary>The last gain the child said was kept, the last shown <see cref="KillRun.GraceSeconds"/> before the kill, and its timings.</summary>
    private static Round Read((List<(double At, string Line)> Lines, double KillAt) run)
    {
        var shown = new List<Gain>();
        Gain? kept = null;
        (double Frame, double Save, double Snapshot) timing = (0, 0, 0);
        foreach (var (at, line) in run.Lines)
        {
            var parts = line.Split(' ');
            if (parts[0] == "gain") shown.Add(new Gain(at, KillRun.Int(parts[1]), KillRun.Int(parts[2])));
            else if (parts[0] == "kept") kept = new Gain(at, KillRun.Int(parts[1]), KillRun.Int(parts[2]));
            else if (parts[0] == "timing") timing = (KillRun.Double(parts[1]), KillRun.Double(parts[2]), KillRun.Double(parts[3]));
        }
        var firstOfKept = kept == null ? null : shown.FirstOrDefault(g => g.Coins == kept.Coins && g.Level == kept.Level);
        return new Round(kept, kept == null ? 0 : run.KillAt - kept.At, shown.LastOrDefault(g => g.At <= run.KillAt - KillRun.GraceSeconds),
            firstOfKept == null ? -1 : kept!.At - firstOfKept.At, shown.Count, timing);
    }
}

/// <summary>
/// Classic in a process of its own, killed at random moments: the stored game must hold every move
/// the child had seen on disk, and never go back. How soon a move gets there is reported, not judged.
/// </summary>
[Trait("Category", "Slow")]
public sealed class ClassicKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 30;
    private const int Lanes = 5;

    private readonly KillFolders folders = new();

    public void Dispose() => folders.Dispose();

    private sealed record Round(int Moves, int Kept, int ShownBeforeGrace);

    [Fact]
    public async Task A_classic_game_killed_at_random_moments_keeps_every_move_it_said_was_on_disk()
    {
        var lanes = Enumerable.Range(0, Lanes)
            .Select(lane => Task.Factory.StartNew(() => PlayLane(lane, Kills / Lanes), TaskCreationOptions.LongRunning))
            .ToArray();
        var rounds = (await Task.WhenAll(lanes)).SelectMany(r => r).ToList();

        int moves = rounds.Sum(r => r.Moves);
        Assert.True(moves >= Kills, $"only {moves} moves were made in {Kills} runs");
        int late = rounds.Count(r => r.ShownBeforeGrace > r.Kept);
        output.WriteLine($"{Kills} kills in {Lanes} lanes, {moves} moves; {late} kills came more than {KillRun.GraceSeconds} s after a move not yet kept");
    }

    private List<Round> PlayLane(int lane, int kills)
    {
        var dataDir = folders.Lane(lane);
        var random = new Random();
        var rounds = new List<Round>();
        int placements = 0;
        for (int i = 0; i < kills; i++)
        {
            string where = $"lane {lane} round {i}";
            var (lines, killAt) = KillRun.RunAndKill(dataDir, random.Next(0, 400), "move", where, "classic");
            var made = Numbered(lines, "move ");
            var kept = Numbered(lines, "kept ");
            var round = new Round(made.Count, kept.LastOrDefault().N, made.LastOrDefault(m => m.At <= killAt - KillRun.GraceSeconds).N);
            rounds.Add(round);

            var log = new MemoryLog();
            var store = new SaveGameStore(dataDir, log);
            if (round.Kept > 0 || placements > 0)
            {
                Assert.True(store.TryLoad<ClassicInProgress>(ClassicInProgress.Key, out var game),
                    $"{where}: no classic game on disk: " + string.Join("; ", log.Entries.Select(e => e.Message)));
                Assert.True(game.Placements >= round.Kept, $"{where}: move {round.Kept} was said to be on disk, the stored game has {game.Placements}");
                // Each start carries the stored game on, so the count never goes back.
                Assert.True(game.Placements >= placements, $"{where}: {placements} placements went back to {game.Placements}");
                placements = game.Placements;
            }
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        }
        Assert.DoesNotContain(Directory.GetFiles(dataDir), f => f.Contains(AtomicFile.CorruptMarker, StringComparison.Ordinal));
        return rounds;
    }

    private static List<(double At, int N)> Numbered(List<(double At, string Line)> lines, string word) =>
        lines.Where(l => l.Line.StartsWith(word, StringComparison.Ordinal)).Select(l => (l.At, KillRun.Int(l.Line[word.Length..]))).ToList();
}

/// <summary>A data folder for each lane of a kill test, all removed at the end.</summary>
internal sealed class KillFolders : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "glimtide-kill-" + Guid.NewGuid().ToString("N"));

    public string Lane(int lane)
    {
        var dir = Path.Combine(root, lane.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Runs the game child and kills it; every line it printed, with when, and when it was killed.</summary>
internal static class KillRun
{
    /// <summary>How long before a kill a gain is reported as due on disk (a figure to read, not a check).</summary>
    public const double GraceSeconds = 0.1;

    /// <summary>
    /// Runs the child until its first line starting with <paramref name="firstWord"/>, lets it play
    /// <paramref name="killAfterMs"/> more and kills it. Waiting for a first gain or move keeps every
    /// round a test of a game in play, however slow the machine.
    /// </summary>
    public static (List<(double At, string Line)> Lines, double KillAt) RunAndKill(string dataDir, int killAfterMs, string firstWord, string where, params string[] mode)
    {
        var clock = Stopwatch.StartNew();
        var lines = new BlockingCollection<(double At, string Line)>();
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true, // held open: the child stops by itself if we vanish
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A child lives about a second: profiling its methods for a later recompile only slows its start.
        info.Environment["DOTNET_TieredPGO"] = "0";
        info.ArgumentList.Add(ChildDll());
        info.ArgumentList.Add(dataDir);
        foreach (var arg in mode) info.ArgumentList.Add(arg);
        using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start the game child");
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) lines.Add((clock.Elapsed.TotalSeconds, e.Data));
        };
        var errors = new ConcurrentQueue<string>();
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        var seen = new List<(double At, string Line)>();
        double killAt;
        try
        {
            // Generous: these only guard against a child that hangs, they measure nothing.
            WaitFor(lines, seen, "ready", errors, where);
            WaitFor(lines, seen, firstWord, errors, where);
            Thread.Sleep(killAfterMs);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            killAt = clock.Elapsed.TotalSeconds;
            child.WaitForExit();
        }
        lines.CompleteAdding();
        // Every line came from the child alive: a "kept" read even after the kill was written before it.
        seen.AddRange(lines.GetConsumingEnumerable());
        return (seen, killAt);
    }

    private static void WaitFor(BlockingCollection<(double At, string Line)> lines, List<(double At, string Line)> seen, string word, ConcurrentQueue<string> errors, string where)
    {
        while (true)
        {
            if (!lines.TryTake(out var line, TimeSpan.FromSeconds(60)))
                throw new TimeoutException($"{where}: the game child never said {word}: " + string.Join("\n", errors));
            seen.Add(line);
            if (line.Line == word || line.Line.StartsWith(word + " ", StringComparison.Ordinal)) return;
        }
    }

    public static double Quantile(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)];

    public static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    public static double Double(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }

    /// <summary>The child is a project reference, so it is built and copied beside the tests.</summary>
    private static string ChildDll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Glimtide.GameKillChild.dll");
        Assert.True(File.Exists(dll), $"missing {dll}");
        Assert.True(File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")), $"missing runtimeconfig beside {dll}");
        return dll;
    }
}
