using System.Diagnostics;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;
using Glimtide.SaveLoopChild;

namespace Glimtide.Engine.Tests.Storage;

[Trait("Category", "Slow")]
public sealed class SaveLoopKillTests : IDisposable
{
    private const int Rounds = 15;

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_child_process_killed_in_a_save_loop_never_leaves_an_unreadable_record()
    {
        var childDll = ChildProcess.ChildDll();
        var random = new Random();
        var lastSeen = 0;

        for (var round = 0; round < Rounds; round++)
        {
            using (var child = StartChild(childDll))
            {
                try
                {
                    WaitForReady(child);
                    Thread.Sleep(random.Next(5, 151));
                }
                finally
                {
                    child.Kill(entireProcessTree: true);
                    child.WaitForExit();
                }
            }

            var log = new MemoryLog();
            var store = new SaveGameStore(_dir.Path, log);
            Assert.True(store.TryLoad<BlockData>(Program.Key, out var data),
                $"round {round}: " + string.Join("; ", log.Entries.Select(e => e.Message)));
            Assert.Null(data.Check());
            Assert.True(data.Counter >= lastSeen, $"round {round}: counter went back from {lastSeen} to {data.Counter}");
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
            lastSeen = data.Counter;
        }

        // Each child continues from the record the previous one left, so the counter climbs.
        Assert.True(lastSeen >= Rounds, $"counter {lastSeen} after {Rounds} rounds");
        Assert.DoesNotContain(Directory.GetFiles(_dir.Path), f => f.Contains(AtomicFile.CorruptMarker, StringComparison.Ordinal));
    }

    private Process StartChild(string childDll)
    {
        var info = new ProcessStartInfo(ChildProcess.DotnetHost())
        {
            RedirectStandardInput = true, // held open: the child stops by itself if we vanish
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A child lives a moment: profiling its methods for a later recompile only slows its start.
        info.Environment["DOTNET_TieredPGO"] = "0";
        info.ArgumentList.Add(childDll);
        info.ArgumentList.Add(_dir.Path);
        var child = Process.Start(info) ?? throw new InvalidOperationException("could not start the save loop child");
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }

    private static void WaitForReady(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        // Generous: this only guards against a child that hangs, it measures nothing.
        if (!line.Wait(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("the save loop child never said ready");
        Assert.Equal("ready", line.Result);
    }
}

/// <summary>The save loop child, a project reference built beside the tests, and the host that runs it.</summary>
internal static class ChildProcess
{
    internal static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return self;
        return "dotnet";
    }

    /// <summary>The child is a project reference, so it is built and copied beside the tests.</summary>
    internal static string ChildDll()
    {
        var folder = Path.GetDirectoryName(typeof(ChildProcess).Assembly.Location)!;
        var dll = Path.Combine(folder, "Glimtide.SaveLoopChild.dll");
        Assert.True(File.Exists(dll), $"missing {dll}");
        Assert.True(File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")), $"missing runtimeconfig beside {dll}");
        return dll;
    }
}
