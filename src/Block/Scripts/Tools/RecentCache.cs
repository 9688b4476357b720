namespace Glimtide;

/// <summary>
/// A keyed cache that keeps what was used last: past its capacity (counted in entries, or in
/// whatever <c>size</c> says an entry weighs) the entry used longest ago goes. A look-up counts as a use.
/// </summary>
internal sealed class RecentCache<TValue>(long capacity, Func<TValue, long>? size = null) where TValue : class
{
    private readonly Dictionary<string, LinkedListNode<(string Key, TValue Value)>> map = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Key, TValue Value)> order = new(); // most recent first
    private readonly Func<TValue, long> weigh = size ?? (_ => 1);
    private long weight;

    public long Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    public int Count => map.Count;

    /// <summary>What the entries weigh together (their count when no size was given).</summary>
    public long Weight => weight;

    public IEnumerable<string> Keys => order.Select(e => e.Key);

    public bool ContainsKey(string key) => map.ContainsKey(key);

    public bool TryGetValue(string key, out TValue value)
    {
        if (!map.TryGetValue(key, out var node))
        {
            value = null!;
            return false;
        }
        order.Remove(node);
        order.AddFirst(node);
        value = node.Value.Value;
        return true;
    }

    public TValue this[string key]
    {
        get => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException(key);
        set
        {
            Remove(key);
            map[key] = order.AddFirst((key, value));
            weight += weigh(value);
            Trim();
        }
    }

    /// <summary>Adds unless the key is there already (that entry is kept, and counts as used).</summary>
    public bool TryAdd(string key, TValue value)
    {
        if (TryGetValue(key, out _)) return false;
        this[key] = value;
        return true;
    }

    public bool Remove(string key)
    {
        if (!map.Remove(key, out var node)) return false;
        order.Remove(node);
        weight -= weigh(node.Value.Value);
        return true;
    }

    public void Clear()
    {
        map.Clear();
        order.Clear();
        weight = 0;
    }

    private void Trim()
    {
        // The newest entry stays even when it alone is over the capacity.
        while (weight > Capacity && order.Count > 1) Remove(order.Last!.Value.Key);
    }
}
