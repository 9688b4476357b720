/*
 * Exercises AtomicFile against real folders: writing a file by way of a temp file and a rename,
 * setting a bad file aside, and clearing temps that a dead process left. Each test gets its own
 * TempFolder, and most judge the result by the names and contents left on disk. Two tests need
 * more than that: one mounts a small disk that can turn read-only, the other runs a child process
 * under strace to see the order of system calls. Both are skipped where the machine can't provide
 * this.
 */
using Glimtide.Engine.Storage;

namespace Glimtide.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Writes_replace_the_file_and_leave_no_temp()
    {
        // The "new" folder doesn't exist yet, so the first write also has to create the parent.
        var path = Path.Combine(_dir.Path, "new", "f.txt");
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllBytes(path, "second"u8);
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(["f.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Moving_aside_twice_in_the_same_instant_keeps_both()
    {
        var path = _dir.File("f.json");
        var asides = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "v" + i);
            // Three moves in a tight loop can fall on the same clock reading, so a name built from
            // the time alone could repeat and one aside would overwrite another. The contents v0
            // to v2 show that each survived.
            asides.Add(AtomicFile.MoveAside(path, "test"));
        }
        Assert.False(File.Exists(path));
        Assert.Equal(3, asides.Distinct().Count());
        Assert.All(asides, a => Assert.StartsWith("f.json.corrupt-", Path.GetFileName(a)));
        Assert.Equal(["v0", "v1", "v2"], asides.Select(File.ReadAllText));
    }

    [Fact]
    public void Only_temp_files_that_other_processes_left_are_removed()
    {
        var path = _dir.File("f.json");
        var self = Environment.ProcessId;
        // Any id that isn't this process's own will do: 500 gives 499, while 1 gives 2 so that the
        // id never becomes 0.
        var other = self == 1 ? 2 : self - 1;
        // Two forms count as leftovers: the plain name plus .tmp, and the name with a foreign
        // process id and a number.
        string[] leftovers = ["f.json.tmp", $"f.json.{other}-7.tmp"];
        // Near misses that must stay: names lacking the id-number pattern, another file's temp,
        // and the file itself. Deleting too broadly here would destroy live data.
        string[] kept =
        [
            $"f.json.{self}-3.tmp",     // a write of this process, in flight
            "f.json.corrupt-20240101T000000000Z",
            "f.json.bak.tmp",
            "f.json.12-x.tmp",
            "g.json.tmp",
            "f.json",
        ];
        foreach (var name in leftovers.Concat(kept))
            File.WriteAllText(_dir.File(name), "x");

        Assert.Equal(2, AtomicFile.RemoveLeftoverTemps(path, out var problem));
        Assert.Null(problem);
        Assert.Equal(kept.Order(StringComparer.Ordinal), _dir.Names());
        Assert.Equal(0, AtomicFile.RemoveLeftoverTemps(path, out _));
    }

    [Fact]
    public void A_folder_where_the_old_temp_file_went_does_not_block_writes()
    {
        var path = _dir.File("f.json");
        // A folder now sits at the fixed temp name, and the file inside keeps it from being
        // removed as an empty one. The write must get by without that name, and the clean-up must
        // neither count the folder nor report a problem.
        Directory.CreateDirectory(AtomicFile.TempPathOf(path));
        File.WriteAllText(Path.Combine(AtomicFile.TempPathOf(path), "inside"), "x");

        AtomicFile.WriteAllText(path, "saved");
        Assert.Equal(0, AtomicFile.RemoveLeftoverTemps(path, out var problem));
        Assert.Null(problem);
        Assert.Equal("saved", File.ReadAllText(path));
    }

    [Fact]
    public void Writers_on_many_threads_never_collide_and_leave_one_whole_file()
    {
        var path = _dir.File("f.json");
        // Each writer has one letter repeated 20,000 times, so a file torn or mixed from two
        // writes equals none of the eight strings.
        var contents = Enumerable.Range(0, 8).Select(t => new string((char)('a' + t), 20_000)).ToArray();
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        Parallel.For(0, contents.Length, new ParallelOptions { MaxDegreeOfParallelism = contents.Length }, t =>
        {
            for (var i = 0; i < 40; i++)
            {
                // Exceptions are gathered instead of thrown, so that one failure doesn't end the
                // loop and the assertion can show them all.
                try { AtomicFile.WriteAllText(path, contents[t]); }
                catch (Exception e) { failures.Add(e); }
            }
        });

        Assert.Empty(failures);
        Assert.Contains(File.ReadAllText(path), contents);
        Assert.Equal(["f.json"], _dir.Names());
    }

    [SkippableFact]
    public void Leftover_temps_in_a_read_only_folder_are_reported_not_thrown()
    {
        using var disk = SmallDisk.TryMount(out var why);
        Skip.If(disk == null, why);
        var path = Path.Combine(disk.Path, "f.json");
        File.WriteAllText(path, "kept");
        File.WriteAllText(AtomicFile.TempPathOf(path), "half");
        // Both files have to be in place before this, since nothing can be created on the disk
        // afterwards.
        disk.MakeReadOnly();

        Assert.Equal(0, AtomicFile.RemoveLeftoverTemps(path, out var problem));
        Assert.NotNull(problem);
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.Equal("kept", File.ReadAllText(path));
    }

    /// <summary>
    /// Watches the system calls of one save in a child process: the rename must be followed by a
    /// flush of the folder it happened in, or a power cut can bring the old file back.
    /// </summary>
    [SkippableFact]
    public void After_the_rename_the_folder_is_flushed_to_disk()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "system calls are watched with strace on Linux");
        var strace = new[] { "/usr/bin/strace", "/bin/strace" }.FirstOrDefault(File.Exists);
        Skip.If(strace == null, "strace is not installed");

        var trace = _dir.File("trace.txt");
        var data = Path.Combine(_dir.Path, "data");
        var psi = new System.Diagnostics.ProcessStartInfo(strace)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The -f switch makes strace follow the child's threads and processes too; without it, a
        // save done off the first thread would be missing from the trace.
        foreach (var a in new[] { "-f", "-qq", "-e", "trace=%file,%desc", "-o", trace, ChildProcess.DotnetHost(), ChildProcess.ChildDll(), data, "once" })
            psi.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(psi)!)
        {
            // Error output is drained in the background while standard output is read to its end.
            // Reading one after the other could hang, with the child blocked on a full pipe.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the child did not finish");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");
        }

        var lines = File.ReadAllLines(trace);
        // Matches a successful rename call whose source looks like BlockData.json.123-4.tmp and
        // whose target is BlockData.json.
        var rename = Array.FindIndex(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l,
            @"rename\w*\(.*BlockData\.json\.\d+-\d+\.tmp"".*BlockData\.json""\)* = 0"));
        Assert.True(rename >= 0, "no rename of a temp file over the record:\n" + string.Join("\n", lines.Where(l => l.Contains("BlockData", StringComparison.Ordinal))));

        // The folder opened after the rename, and that descriptor flushed.
        var folderOpen = System.Text.RegularExpressions.Regex.Match(string.Join("\n", lines[rename..]),
            @"open\w*\((AT_FDCWD, )?""" + System.Text.RegularExpressions.Regex.Escape(data) + @""", [^)]*\) = (\d+)");
        Assert.True(folderOpen.Success, "the folder was not opened after the rename");
        var fd = folderOpen.Groups[2].Value;
        Assert.Contains(lines[rename..], l => l.Contains($"fsync({fd})", StringComparison.Ordinal) && l.EndsWith("= 0", StringComparison.Ordinal));
    }
}
