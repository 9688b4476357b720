namespace Glimtide.Engine.Raylib;

/// <summary>Line breaking for text graphics, measured by whatever font draws it.</summary>
internal static class TextLayout
{
    /// <summary>
    /// The lines to draw: explicit line breaks always split; with <paramref name="wrap"/>, words
    /// move to the next line when the line would pass <paramref name="maxWidth"/>, and a single
    /// word wider than that is broken between letters.
    /// </summary>
    public static List<string> Lines(string text, bool wrap, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(raw) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }
            WrapParagraph(raw, maxWidth, measure, lines);
        }
        return lines;
    }

    private static void WrapParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        string current = "";
        foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (measure(candidate) <= maxWidth)
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0) lines.Add(current);
            current = word;
            // A word longer than the line: break it where it no longer fits.
            while (current.Length > 1 && measure(current) > maxWidth)
            {
                int fit = LongestFittingPrefix(current, maxWidth, measure);
                lines.Add(current[..fit]);
                current = current[fit..];
            }
        }
        if (current.Length > 0 || lines.Count == 0) lines.Add(current);
    }

    private static int LongestFittingPrefix(string word, float maxWidth, Func<string, float> measure)
    {
        int lo = 1, hi = word.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(word[..mid]) <= maxWidth) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
