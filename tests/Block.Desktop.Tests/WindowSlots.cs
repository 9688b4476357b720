namespace Glimtide.Desktop.Tests;

/// <summary>
/// How many games run on virtual displays at once. Each one draws with the software renderer, and
/// a dozen side by side leave each too little of the processor for input and waits that are
/// generous on their own; the test classes still run in parallel up to this many.
/// </summary>
internal static class WindowSlots
{
    public static readonly int Count = Math.Clamp(Environment.ProcessorCount / 2, 2, 6);

    private static readonly SemaphoreSlim Free = new(Count, Count);

    /// <summary>Waits for a free slot; disposing the result gives it back.</summary>
    public static IDisposable Take()
    {
        Free.Wait();
        return new Slot();
    }

    private sealed class Slot : IDisposable
    {
        private int given;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref given, 1) == 0) Free.Release();
        }
    }
}
