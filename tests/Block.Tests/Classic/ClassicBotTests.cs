using System.Text;
using Glimtide.Tests.Board;
using Xunit.Abstractions;

namespace Glimtide.Tests.Classic;

/// <summary>Our greedy bot plays classic on the board model over many seeds: a game should last, and end.</summary>
public sealed class ClassicBotTests(ITestOutputHelper output)
{
    private const int Seeds = 200;

    [Fact]
    public void A_greedy_game_lasts_a_median_of_forty_placements_and_every_game_ends()
    {
        var results = new ClassicBotResult[Seeds];
        Parallel.For(0, Seeds, i => results[i] = ModelGame.PlayClassic(i + 1));

        var placements = results.Select(r => r.Placements).Order().ToArray();
        var scores = results.Select(r => r.Score).Order().ToArray();
        var table = new StringBuilder("           min   p10   p25   p50   p75   p90   max\n");
        table.AppendLine("placements " + Quantiles(placements));
        table.AppendLine("score      " + Quantiles(scores));
        table.AppendLine("lines      " + Quantiles(results.Select(r => r.Lines).Order().ToArray()));
        table.AppendLine($"re-deal used in {results.Count(r => r.Redealt)} of {Seeds} games");
        output.WriteLine(table.ToString());

        Assert.True(placements[Seeds / 2] >= 40, table.ToString());
        Assert.DoesNotContain(results, r => r.HitCap);
        // Points follow play: a longer game never scores less than the cells it placed.
        Assert.All(results, r => Assert.True(r.Score >= r.Placements, table.ToString()));
    }

    private static string Quantiles(int[] sorted) =>
        string.Join(" ", new[] { 0, 0.1, 0.25, 0.5, 0.75, 0.9, 1 }.Select(q => sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)].ToString().PadLeft(5)));
}
