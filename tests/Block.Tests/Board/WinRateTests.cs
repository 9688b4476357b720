using System.Text;
using Xunit.Abstractions;

namespace Glimtide.Tests.Board;

/// <summary>Our greedy bot plays every layout over fixed seeds on the board model, which keeps no statics.</summary>
public sealed class ModelWinRateTests(ITestOutputHelper output)
{
    private const int Seeds = 20;

    [Fact]
    public void Every_layout_is_won_in_at_least_half_of_its_seeds_and_the_rate_falls_from_first_to_last()
    {
        // The games share nothing, so they are played side by side.
        var results = new BotResult[LevelDataManager.LayoutCount, Seeds];
        Parallel.For(0, results.Length, i => results[i / Seeds, i % Seeds] = ModelGame.Play(i / Seeds, i % Seeds + 1));

        var rates = new double[LevelDataManager.LayoutCount];
        var table = new StringBuilder("layout  wins  rate  moves/game\n");
        for (int layout = 0; layout < rates.Length; layout++)
        {
            int wins = 0, moves = 0;
            for (int seed = 0; seed < Seeds; seed++)
            {
                if (results[layout, seed].Won) wins++;
                moves += results[layout, seed].Moves.Count;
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

/// <summary>A few of the greedy bot's games through the real scene, move for move as on the model.</summary>
public sealed class WinRateTests
{
    // The first level and its own first tray; long games that empty the bag many times over; two losses.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(9, 2)]
    [InlineData(9, 11)]
    [InlineData(19, 6)]
    [InlineData(19, 7)]
    public void The_scene_deals_and_plays_as_the_model_game_does(int layout, int seed)
    {
        var model = ModelGame.Play(layout, seed);
        var scene = SceneBot.Play(layout, seed);

        Assert.Equal(model.Moves, scene.Moves);
        Assert.Equal(model.Won, scene.Won);
        Assert.Equal(model.FinalBoard, scene.FinalBoard);
    }
}
