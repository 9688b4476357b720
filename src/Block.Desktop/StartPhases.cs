using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Glimtide.Desktop;

/// <summary>
/// When each phase of the start ended, from the moment the process was made, for the start-up
/// benchmark (--bench-start) and the log; with how much of each phase the main thread spent
/// compiling methods the ahead-of-time code did not cover.
/// </summary>
internal static class StartPhases
{
    private static readonly List<(string Phase, double Ms, double JitMs, long Methods, int Assemblies)> marks = new();
    private static readonly Stopwatch sinceMain = Stopwatch.StartNew();
    private static double processToMainMs = double.NaN;

    public static IReadOnlyList<(string Phase, double Ms, double JitMs, long Methods, int Assemblies)> Marks => marks;

    /// <summary>Called first thing in Main: how long the runtime took to get there.</summary>
    public static void Begin()
    {
        sinceMain.Restart();
        try
        {
            processToMainMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            processToMainMs = double.NaN;
        }
        lock (marks) marks.Add(("runtime started, Main entered", processToMainMs, MainThreadJitMs(), JitInfo.GetCompiledMethodCount(), Assemblies()));
    }

    public static void Mark(string phase)
    {
        double ms = (double.IsNaN(processToMainMs) ? 0 : processToMainMs) + sinceMain.Elapsed.TotalMilliseconds;
        lock (marks) marks.Add((phase, ms, MainThreadJitMs(), JitInfo.GetCompiledMethodCount(), Assemblies()));
    }

    private static int Assemblies() => AppDomain.CurrentDomain.GetAssemblies().Length;

    // The phases are marked on the main thread, so this is the main thread's own compiling.
    private static double MainThreadJitMs() => JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;

    public static void Report(TextWriter output)
    {
        output.WriteLine("start-up phases (ms since the process was made, then the phase's own share, of it the main");
        output.WriteLine("thread's compiling, the methods compiled in it on all threads, and the assemblies loaded by its end):");
        double previous = 0, previousJit = 0;
        long previousMethods = 0;
        lock (marks)
            foreach (var (phase, ms, jit, methods, assemblies) in marks)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {ms,8:F0}  {ms - previous,+7:F0}  jit {jit - previousJit,4:F0} ms {methods - previousMethods,5}  asm {assemblies,3}  {phase}"));
                (previous, previousJit, previousMethods) = (ms, jit, methods);
            }
    }
}
