namespace Glimtide.Engine.Hosting;

/// <summary>
/// Things a game keeps on its host, one per type: its options, its level data. They live as long
/// as the host and are reached through it, so two hosts in one process keep theirs apart.
/// </summary>
public sealed class HostItems
{
    private readonly Dictionary<Type, object> items = new();

    /// <summary>Keeps <paramref name="item"/> as the one of its type, replacing an earlier one.</summary>
    public void Set<T>(T item) where T : class
    {
        ArgumentNullException.ThrowIfNull(item);
        items[typeof(T)] = item;
    }

    /// <summary>The item of type <typeparamref name="T"/>, or null when none was kept.</summary>
    public T? Find<T>() where T : class => items.TryGetValue(typeof(T), out var item) ? (T)item : null;

    /// <summary>The item of type <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">None was kept.</exception>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"the host keeps no {typeof(T).Name}");
}
