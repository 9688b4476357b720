using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;
using Xunit.Abstractions;

namespace Glimtide.Tests;

/// <summary>
/// The game in a process of its own, played by script and killed (SIGKILL) at random moments:
/// afterwards the record must be readable and hold every gain it had shown 0.1 s before the kill,
/// and the stored classic game every move made 0.1 s before it.
/// </summary>
[Trait("Category", "Slow")]
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 60;
    private const int ClassicKills = 30;
    private const double GraceSeconds = 0.1;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "glimtide-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    private sealed record Gain(double At, int Coins, int Level);

    [Fact]
    public void A_game_killed_at_random_moments_keeps_every_gain_it_showed_a_tenth_of_a_second_before()
    {
        Directory.CreateDirectory(dataDir);
        // A record with progress to start from.
        var start = BlockData.CreateFirstRun();
        (start.LevelId, start.MaxLevelId, start.CoinCount, start.IsView) = (3, 4, 25, true);
        start.RoleDatas[1].Unlocked = true;
        Assert.True(new SaveGameStore(dataDir, new MemoryLog()).Save(BlockData.Key, start));

        var random = new Random();
        int coins = start.CoinCount, gains = 0;
        double longestFrame = 0, longestSave = 0, longestSnapshot = 0;
        for (int round = 0; round < Kills; round++)
        {
            var (kept, shown, timing) = RunAndKillForGains(random.Next(20, 700));
            gains += shown.Count;
            longestFrame = Math.Max(longestFrame, timing.Frame);
            longestSave = Math.Max(longestSave, timing.Save);
            longestSnapshot = Math.Max(longestSnapshot, timing.Snapshot);

            var log = new MemoryLog();
            var store = new SaveGameStore(dataDir, log);
            Assert.True(store.TryLoad<BlockData>(BlockData.Key, out var record),
                $"round {round}: the record could not be read: " + string.Join("; ", log.Entries.Select(e => e.Message)));
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
            Assert.True(record.CoinCount >= coins, $"round {round}: coins went back from {coins} to {record.CoinCount}");
            if (kept is { } k)
            {
                var due = k.Gain;
                Assert.True(record.CoinCount >= due.Coins,
                    $"round {round}: {due.Coins} coins were shown {k.At:0.000} s before the kill, the record has {record.CoinCount} "
                    + $"(this run's longest gain-to-disk {timing.Save:0.#} ms, frame {timing.Frame:0.#} ms)");
                Assert.True(record.LevelId >= Math.Min(due.Level, ResultUI.HighestLevelId), $"round {round}: level {due.Level} shown, {record.LevelId} kept");
            }
            coins = record.CoinCount;
        }

        Assert.True(gains >= Kills, $"only {gains} gains were made in {Kills} runs");
        Assert.DoesNotContain(Directory.GetFiles(dataDir), f => f.Contains(AtomicFile.CorruptMarker, StringComparison.Ordinal));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Kills} kills, {gains} gains, {coins - start.CoinCount} coins kept; longest frame {longestFrame:0.###} ms, longest gain-to-disk {longestSave:0.###} ms, longest snapshot {longestSnapshot:0.###} ms"));
    }

    [Fact]
    public void A_classic_game_killed_at_random_moments_keeps_every_move_it_made_a_tenth_of_a_second_before()
    {
        Directory.CreateDirectory(dataDir);
        var random = new Random();
        int moves = 0, placements = 0;
        for (int round = 0; round < ClassicKills; round++)
        {
            var (lines, killAt) = RunAndKill(random.Next(20, 700), "classic");
            var made = lines.Where(l => l.Line.StartsWith("move ", StringComparison.Ordinal))
                .Select(l => (l.At, Placements: Int(l.Line["move ".Length..]))).ToList();
            moves += made.Count;

            var log = new MemoryLog();
            var store = new SaveGameStore(dataDir, log);
            var due = made.LastOrDefault(m => m.At <= killAt - GraceSeconds);
            if (due.Placements > 0)
            {
                Assert.True(store.TryLoad<ClassicInProgress>(ClassicInProgress.Key, out var game),
                    $"round {round}: no classic game on disk: " + string.Join("; ", log.Entries.Select(e => e.Message)));
                Assert.True(game.Placements >= due.Placements,
                    $"round {round}: move {due.Placements} was made {killAt - due.At:0.000} s before the kill, the stored game has {game.Placements}");
                // Each start carries the stored game on, so the count never goes back.
                Assert.True(game.Placements >= placements, $"round {round}: {placements} placements went back to {game.Placements}");
                placements = game.Placements;
            }
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        }

        Assert.True(moves >= ClassicKills, $"only {moves} moves were made in {ClassicKills} runs");
        Assert.DoesNotContain(Directory.GetFiles(dataDir), f => f.Contains(AtomicFile.CorruptMarker, StringComparison.Ordinal));
        output.WriteLine($"{ClassicKills} kills, {moves} moves, {placements} placements kept");
    }

    /// <summary>
    /// Runs the child until it has played for <paramref name="killAfterMs"/> and kills it. Returns the
    /// last gain shown at least <see cref="GraceSeconds"/> before the kill (with how long before), every gain, and its timings.
    /// </summary>
    private ((Gain Gain, double At)? Kept, List<Gain> Shown, (double Frame, double Save, double Snapshot) Timing) RunAndKillForGains(int killAfterMs)
    {
        var (lines, killAt) = RunAndKill(killAfterMs);
        var shown = new List<Gain>();
        (double Frame, double Save, double Snapshot) timing = (0, 0, 0);
        foreach (var (at, line) in lines)
        {
            var parts = line.Split(' ');
            if (parts[0] == "gain") shown.Add(new Gain(at, Int(parts[1]), Int(parts[2])));
            else if (parts[0] == "timing") timing = (Double(parts[1]), Double(parts[2]), Double(parts[3]));
        }
        var due = shown.LastOrDefault(g => g.At <= killAt - GraceSeconds);
        return (due == null ? null : (due, killAt - due.At), shown, timing);
    }

    /// <summary>Runs the child until it has played for <paramref name="killAfterMs"/> and kills it; every line it printed, with when, and when it was killed.</summary>
    private (List<(double At, string Line)> Lines, double KillAt) RunAndKill(int killAfterMs, params string[] mode)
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
        double killAt;
        try
        {
            // Generous: this only guards against a child that hangs, it measures nothing.
            if (!lines.TryTake(out var ready, TimeSpan.FromSeconds(60)))
                throw new TimeoutException("the game child never said ready: " + string.Join("\n", errors));
            Assert.StartsWith("ready", ready.Line);
            Thread.Sleep(killAfterMs);
        }
        finally
        {
            killAt = clock.Elapsed.TotalSeconds;
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        lines.CompleteAdding();
        return (lines.GetConsumingEnumerable().ToList(), killAt);
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static double Double(string s) => double.Parse(s, CultureInfo.InvariantCulture);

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
