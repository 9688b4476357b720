using System.Globalization;

namespace Glimtide;

/// <summary>Small helpers shared by the board code.</summary>
public static class Extentions
{
    /// <summary>The text as a decimal 32-bit integer, or 0 when it is not one.</summary>
    public static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>Fisher-Yates, in place, drawing from <paramref name="random"/> (the host's, so a seed replays it).</summary>
    public static void Shuffle(this List<int> list, Random random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
