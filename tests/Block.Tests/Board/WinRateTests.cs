using System.Text;
using Xunit.Abstractions;

namespace Glimtide.Tests.Board;

/// <summary>Our greedy bot plays every layout through the real scene over fixed seeds.</summary>
public sealed class WinRateTests(ITestOutputHelper output)
{
    private const int Seeds = 20;

    [Fact]
    public void Every_layout_is_won_in_at_least_half_of_its_seeds_and_the_rate_falls_from_first_to_last()
    {
        var rates = new double[LevelDataManager.LayoutCount];
        var table = new StringBuilder("layout  wins  rate  moves/game\n");
        for (int layout = 0; layout < rates.Length; layout++)
        {
            int wins = 0, moves = 0;
            for (int seed = 1; seed <= Seeds; seed++)
            {
                var result = SceneBot.Play(layout, seed);
                if (result.Won) wins++;
                moves += result.Moves;
            }
            rates[layout] = wins / (double)Seeds;
            table.AppendLine($"{layout,6}  {wins,4}  {rates[layout],4:P0}  {moves / (double)Seeds,10:F1}");
        }
        output.WriteLine(table.ToString());

        Assert.All(rates, rate => Assert.True(rate >= 0.5, table.ToString()));
        // Gently: the first layouts are the easiest, the last the hardest.
        Assert.True(rates.Take(5).Average() > rates.Skip(15).Average(), table.ToString());
    }
}
