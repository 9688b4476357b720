namespace Glimtide.Tests.Classic;

public sealed class ClassicScoreTests
{
    // One game, placement by placement: cells placed, lines cleared -> points earned, combo after it, score after it.
    public static TheoryData<(int Cells, int Lines, int Points, int Combo, int Score)[]> Games => new()
    {
        new[]
        {
            (4, 0, 4, 0, 4),        // cells only
            (5, 1, 15, 1, 19),      // one line: 10, no combo yet
            (3, 1, 23, 2, 42),      // a second clear in a row doubles the line points
            (9, 2, 99, 3, 141),     // two lines at once pay 30, times three
            (1, 0, 1, 0, 142),      // a placement that clears nothing ends the combo
            (2, 1, 12, 1, 154),     // and the next clear starts at one again
        },
        new[]
        {
            (5, 3, 65, 1, 65),      // three at once: 60
            (5, 4, 205, 2, 270),    // four at once: 100, doubled
            (1, 0, 1, 0, 271),
        },
        // The multiplier stops growing at eight.
        Enumerable.Range(1, 10).Select(i => (1, 1, 1 + 10 * Math.Min(i, ClassicScore.MaxCombo), Math.Min(i, ClassicScore.MaxCombo),
            Enumerable.Range(1, i).Sum(k => 1 + 10 * Math.Min(k, ClassicScore.MaxCombo)))).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void Placements_score_cells_lines_and_combos((int Cells, int Lines, int Points, int Combo, int Score)[] game)
    {
        var score = new ClassicScore();
        int lines = 0;
        foreach (var step in game)
        {
            var gain = score.Place(step.Cells, step.Lines);
            lines += step.Lines;
            Assert.Equal((step.Points, step.Lines, step.Combo), (gain.Points, gain.Lines, gain.Combo));
            Assert.Equal(step.Score, score.Score);
            Assert.Equal(step.Combo >= 2, gain.IsCombo);
        }
        Assert.Equal(game.Length, score.Placements);
        Assert.Equal(lines, score.LinesCleared);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    [InlineData(4, 100)]
    [InlineData(6, 210)]
    public void Lines_cleared_at_once_pay_more_than_one_by_one(int lines, int points) =>
        Assert.Equal(points, ClassicScore.LinePoints(lines));

    [Fact]
    public void The_score_stops_at_the_largest_int_rather_than_wrapping()
    {
        var score = new ClassicScore();
        score.Restore(int.MaxValue - 5, 0, 100, 0);
        score.Place(9, 0);
        Assert.Equal(int.MaxValue, score.Score);
    }

    [Fact]
    public void Negative_counts_are_refused()
    {
        var score = new ClassicScore();
        Assert.Throws<ArgumentOutOfRangeException>(() => score.Place(-1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => score.Place(1, -1));
        Assert.Equal(0, score.Placements);
    }

    [Theory]
    [InlineData(0, 19, 0)]
    [InlineData(0, 20, 1)]
    [InlineData(19, 20, 1)]
    [InlineData(19, 41, 2)]
    [InlineData(20, 39, 0)]
    [InlineData(5, 5, 0)]
    public void Every_twenty_lines_give_a_gift_star(int before, int after, int stars) =>
        Assert.Equal(stars, ClassicScore.GiftStarsBetween(before, after));

    [Fact]
    public void The_top_ten_keeps_the_best_ten_and_an_equal_score_goes_below_the_earlier_one()
    {
        var scores = new ClassicScores();
        var day = new DateTime(2026, 1, 1);
        for (int i = 0; i < 10; i++) Assert.Equal(i, scores.Add(new ClassicEntry { Score = 100 - i * 10, Date = day.AddDays(i) }));

        Assert.Equal(-1, scores.Add(new ClassicEntry { Score = 10, Date = day.AddDays(20) })); // ties the last: stays out
        Assert.Equal(3, scores.Add(new ClassicEntry { Score = 80, Date = day.AddDays(21) }));  // ties the third: goes under it
        Assert.Equal(ClassicScores.TopCount, scores.Top.Count);
        Assert.Equal(day.AddDays(2), scores.Top[2].Date);
        Assert.Equal(day.AddDays(21), scores.Top[3].Date);
        Assert.Equal(20, scores.Top[^1].Score);
        Assert.Equal(100, scores.Best);
    }
}
