using Glimtide.Engine.Hosting;
using Glimtide.Engine.Net;

namespace Glimtide.Engine.Tests.Net;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneForAllocations
{
    public const string Name = "alone, counting the process's allocations";
}

/// <summary>Bodies of unknown length read into pooled memory: a refused one leaves nothing behind.</summary>
[Collection(AloneForAllocations.Name)]
public sealed class BodyMemoryTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public BodyMemoryTests() => host.BootEmpty();

    public void Dispose() => host.Dispose();

    private void Refused()
    {
        var request = host.Http.GetImage("http://photos.invalid/1.jpg");
        host.SettleBackground(() => request.IsDone);
        Assert.Contains("over the limit", request.Error);
    }

    [Fact]
    public void Refused_endless_bodies_allocate_next_to_nothing_once_the_pool_is_warm()
    {
        host.Http.UseHandler(new HttpServiceTests.StreamHandler(() => new HttpServiceTests.EndlessStream()));
        Refused(); // fills the pool
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < 3; i++) Refused();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        // A growing buffer allocated about twice the 16 MiB cap for each of them.
        Assert.True(allocated < HttpService.MaxBodyBytes / 2, $"{allocated:N0} bytes allocated for three refused bodies");
    }
}
