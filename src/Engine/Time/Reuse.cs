namespace Glimtide.Engine.Time;

/// <summary>What the scheduler and the routine runner share: a list kept in order, its finished entries handed back for reuse.</summary>
internal static class Reuse
{
    /// <summary>Keeps, in order, the items that <paramref name="live"/> holds for; hands each other one to <paramref name="release"/>.</summary>
    public static void Compact<T>(List<T> items, Predicate<T> live, Action<T> release)
    {
        int write = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (live(item)) items[write++] = item;
            else release(item);
        }
        items.RemoveRange(write, items.Count - write);
    }
}
