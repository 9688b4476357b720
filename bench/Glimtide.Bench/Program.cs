using BenchmarkDotNet.Running;

namespace Glimtide.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Measurements that are a console run rather than a benchmark of one call.
        if (args is ["photo-load"])
        {
            PhotoLoadBench.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
