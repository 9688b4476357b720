namespace Glimtide.Tests.Content;

public sealed class RecentCacheTests
{
    [Fact]
    public void Past_its_weight_the_entry_used_longest_ago_goes_and_a_look_up_counts_as_a_use()
    {
        var cache = new RecentCache<byte[]>(10, b => b.Length);
        cache["a"] = new byte[4];
        cache["b"] = new byte[4];
        Assert.True(cache.TryGetValue("a", out _)); // a is now the newer
        cache["c"] = new byte[4];

        Assert.Equal(["c", "a"], cache.Keys);
        Assert.Equal(8, cache.Weight);

        // Put again under a key: the old entry's weight goes with it.
        cache["a"] = new byte[1];
        Assert.Equal(5, cache.Weight);
        Assert.False(cache.TryAdd("a", new byte[2]));
        Assert.Single(cache["a"]);

        // One entry over the whole capacity stays, alone.
        cache["big"] = new byte[25];
        Assert.Equal(["big"], cache.Keys);
        Assert.True(cache.Remove("big"));
        Assert.Equal(0, cache.Weight);
    }
}
