/*
 * Pins down how JsonFields turns an object's public instance fields into JSON and back. Record,
 * with Inner, Cell and Shape, supplies one field of each supported kind plus a static and a
 * computed property that must stay out of the file. The tests cover the round trip, the exact form
 * of some values, tolerance of missing or unknown members, and refusal of malformed input.
 * AssertSame does the comparison field by field.
 */
using Glimtide.Engine.Storage;

namespace Glimtide.Engine.Tests.Storage;

public enum Shape
{
    Square,
    Ell,
    /// <summary>
    /// The gap makes the number differ from the position: Tee is written as 7, not 2, so a writer
    /// that used the index would be caught.
    /// </summary>
    Tee = 7,
}

public sealed class Cell
{
    public int X;
    public int Y;
    public bool Filled;
    public bool Locked;
}

public sealed class Inner
{
    public string Name = "inner";
    public double Weight = 2.5;
}

public sealed class Record
{
    // Like the game's records: a static accessor that must not end up in the file.
    public static Record Instance { get; } = new();

    /// <summary>
    /// Initial values here are mostly not the type's default, so a member absent from the JSON can
    /// be told apart from one that was reset to zero or null.
    /// </summary>
    public int Score = 5;
    public bool Sound = true;
    public float Volume = 0.75f;
    public double Seconds;
    public string? Title = "untitled";
    public Shape Shape = Shape.Ell;
    /// <summary>
    /// MinValue has an unspecified Kind, whereas the sample's When is UTC; the two together check
    /// that the Kind survives as well as the ticks.
    /// </summary>
    public DateTime Never = DateTime.MinValue;
    public DateTime When;
    public Inner Nested = new();
    public List<Cell> Cells = [];
    public int[] Counts = [1, 2];

    // Properties are not part of the record.
    public int Derived { get => Score * 2; set => Score = value / 2; }
}

public class JsonFieldsTests
{
    /// <summary>
    /// Picks values that are easily lost: int extremes, 1/3, quotes, a newline and a non-ASCII
    /// letter in the text, and ticks finer than a millisecond. Never is left at its initial value.
    /// </summary>
    private static Record Sample() => new()
    {
        Score = -123456,
        Sound = false,
        Volume = 0.1f,
        Seconds = 1.0 / 3.0,
        Title = "héllo \"quoted\"\n",
        Shape = Shape.Tee,
        When = new DateTime(2023, 5, 6, 7, 8, 9, DateTimeKind.Utc).AddTicks(1234567),
        Nested = new Inner { Name = "n", Weight = -0.0 },
        Cells = [new Cell { X = 1, Y = 2, Filled = true }, new Cell { X = 3, Locked = true }],
        Counts = [int.MaxValue, int.MinValue, 0],
    };

    internal static void AssertSame(Record expected, Record actual)
    {
        Assert.Equal(expected.Score, actual.Score);
        Assert.Equal(expected.Sound, actual.Sound);
        Assert.Equal(expected.Volume, actual.Volume);
        Assert.Equal(expected.Seconds, actual.Seconds);
        Assert.Equal(expected.Title, actual.Title);
        Assert.Equal(expected.Shape, actual.Shape);
        // Ticks and Kind are compared separately because DateTime equality ignores Kind.
        Assert.Equal(expected.Never.Ticks, actual.Never.Ticks);
        Assert.Equal(expected.Never.Kind, actual.Never.Kind);
        Assert.Equal(expected.When.Ticks, actual.When.Ticks);
        Assert.Equal(expected.When.Kind, actual.When.Kind);
        Assert.Equal(expected.Nested.Name, actual.Nested.Name);
        Assert.Equal(expected.Nested.Weight, actual.Nested.Weight);
        // Cell is a class without its own equality, so its fields are put into tuples, which
        // compare by value.
        Assert.Equal(
            expected.Cells.Select(c => (c.X, c.Y, c.Filled, c.Locked)),
            actual.Cells.Select(c => (c.X, c.Y, c.Filled, c.Locked)));
        Assert.Equal(expected.Counts, actual.Counts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Round_trips_every_field_kind(bool indented)
    {
        var original = Sample();
        var json = JsonFields.ToJson(original, indented);
        AssertSame(original, JsonFields.FromJson<Record>(json));
    }

    [Fact]
    public void Writes_fields_only_with_enums_as_numbers()
    {
        var json = JsonFields.ToJson(Sample());
        Assert.DoesNotContain("Derived", json);
        Assert.DoesNotContain("Instance", json);
        Assert.Contains("\"Shape\":7", json);
        // No Z or offset follows the time, since the Kind is unspecified.
        Assert.Contains("\"Never\":\"0001-01-01T00:00:00\"", json);
    }

    [Fact]
    public void Missing_members_keep_constructor_values_and_unknown_ones_are_skipped()
    {
        // Each extra member would show if it were honoured: "score" would make Score 100, and
        // "Derived" would make it 1000 / 2 = 500. The nested object lacks Name, so Inner's own
        // initial value must hold as well.
        var json = """{"Score":9,"Unknown":{"deep":[1,{"x":null}]},"score":100,"Derived":1000,"Nested":{"Other":1}}""";
        var r = JsonFields.FromJson<Record>(json);
        Assert.Equal(9, r.Score); // "score" differs in case and is not the same member
        Assert.True(r.Sound);
        Assert.Equal("untitled", r.Title);
        Assert.Equal(Shape.Ell, r.Shape);
        Assert.Equal("inner", r.Nested.Name);
        Assert.Equal([1, 2], r.Counts);
    }

    /// <summary>
    /// Besides broken syntax, this covers valid JSON of the wrong shape: null or an array at the
    /// top, a fraction for an int, a number for a bool, an object for a list, and a second value
    /// after the first.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("""{"Score":"x"}""")]
    [InlineData("""{"Score":1.5}""")]
    [InlineData("""{"Sound":1}""")]
    [InlineData("""{"Cells":{}}""")]
    [InlineData("""{"Score":1} {}""")]
    [InlineData("""{"Score":1""")]
    public void Rejects_bad_input_with_a_reason(string json)
    {
        Assert.False(JsonFields.TryFromJson<Record>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrWhiteSpace(error));
        // Both entry points must give the same reason, so callers can show either one.
        var thrown = Assert.Throws<FormatException>(() => JsonFields.FromJson<Record>(json));
        Assert.Equal(error, thrown.Message);
    }

    [Fact]
    public void Non_finite_floats_survive()
    {
        // JSON has no number form for NaN or infinity, so these need a special notation that the
        // reader also accepts. NaN is checked with IsNaN because it never equals itself under ==.
        var r = new Record { Volume = float.NaN, Seconds = double.PositiveInfinity };
        var back = JsonFields.FromJson<Record>(JsonFields.ToJson(r));
        Assert.True(float.IsNaN(back.Volume));
        Assert.Equal(double.PositiveInfinity, back.Seconds);
    }
}
