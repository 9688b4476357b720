using System.Diagnostics;
using System.Globalization;

namespace Glimtide.Desktop;

/// <summary>
/// When each phase of the start ended, from the moment the process was made, for the start-up
/// benchmark (--bench-start) and the log.
/// </summary>
internal static class StartPhases
{
    private static readonly List<(string Phase, double Ms)> marks = new();
    private static readonly Stopwatch sinceMain = Stopwatch.StartNew();
    private static double processToMainMs = double.NaN;

    public static IReadOnlyList<(string Phase, double Ms)> Marks => marks;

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
        lock (marks) marks.Add(("runtime started, Main entered", processToMainMs));
    }

    public static void Mark(string phase)
    {
        double ms = (double.IsNaN(processToMainMs) ? 0 : processToMainMs) + sinceMain.Elapsed.TotalMilliseconds;
        lock (marks) marks.Add((phase, ms));
    }

    public static void Report(TextWriter output)
    {
        output.WriteLine("start-up phases (ms since the process was made, then the phase's own share):");
        double previous = 0;
        lock (marks)
            foreach (var (phase, ms) in marks)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {ms,8:F0}  {ms - previous,+7:F0}  {phase}"));
                previous = ms;
            }
    }
}
