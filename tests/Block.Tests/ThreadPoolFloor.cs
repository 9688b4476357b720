using System.Runtime.CompilerServices;

namespace Glimtide.Tests;

/// <summary>
/// The game tests run side by side and many of them block a thread while they wait for background
/// work (a download, a store write). The pool adds threads only slowly, so under that load the
/// loopback servers' and the downloads' own continuations waited for a thread long enough to time
/// out. A floor of threads keeps them served.
/// </summary>
internal static class ThreadPoolFloor
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int floor = Math.Max(64, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(Math.Max(workers, floor), Math.Max(io, floor));
    }
}
