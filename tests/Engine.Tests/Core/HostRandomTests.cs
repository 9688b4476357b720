/*
 * Checks where a host's random numbers come from: hosts are built with a seed, with none, or with
 * a ready generator, and their first eight draws are compared.
 */
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Tests.Core;

public sealed class HostRandomTests
{
    private static int[] Draws(HostOptions options)
    {
        using var host = new HeadlessHost(options);
        try
        {
            // ToArray draws all eight numbers while the host is still alive; a lazy sequence would
            // be read only after the directory and the host are gone.
            return Enumerable.Range(0, 8).Select(_ => host.Random.Next(1000)).ToArray();
        }
        finally
        {
            Directory.Delete(options.DataDirectory, recursive: true);
        }
    }

    /// <summary>
    /// Every call names a new directory, because Draws deletes the one it was given with all its
    /// contents.
    /// </summary>
    private static HostOptions Options(int? seed = null, Random? random = null) => new()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "glimtide-" + Guid.NewGuid().ToString("N")),
        LogToStderr = false,
        LogFileName = null,
        RandomSeed = seed,
        Random = random,
    };

    [Fact]
    public void A_host_draws_from_its_seed_a_headless_one_from_a_fixed_seed_unless_given_a_generator()
    {
        Assert.Equal(Draws(Options(seed: 7)), Draws(Options(seed: 7)));
        Assert.NotEqual(Draws(Options(seed: 7)), Draws(Options(seed: 8)));
        Assert.Equal(Draws(Options(seed: HeadlessHost.DefaultRandomSeed)), Draws(Options()));

        // Seed and generator are both set, so the generator has to win.
        var own = new Random(3);
        var options = Options(seed: 7, random: own);
        var host = new HeadlessHost(options);
        try
        {
            Assert.Same(own, host.Random);
        }
        finally
        {
            host.Dispose();
            Directory.Delete(options.DataDirectory, recursive: true);
        }
    }
}
