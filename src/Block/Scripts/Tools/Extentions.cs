using System.Globalization;

namespace Glimtide;

/// <summary>Small helpers shared by the board code.</summary>
public static class Extentions
{
    /// <summary>
    /// Makes the generators the game draws from, given a fresh seed. Tests swap in a fixed
    /// sequence so that a tray can be replayed.
    /// </summary>
    internal static Func<int, Random> RandomFactory = Seeded;

    private static Random Seeded(int seed) => new(seed);

    /// <summary>A new generator with a fresh seed (or the test sequence).</summary>
    internal static Random NewRandom() => RandomFactory(Random.Shared.Next());

    /// <summary>The text as a decimal 32-bit integer, or 0 when it is not one.</summary>
    public static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>Fisher-Yates, in place, with a fresh generator each time.</summary>
    public static void Shuffle(this List<int> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = NewRandom();
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    internal static void ResetForTests() => RandomFactory = Seeded;
}
