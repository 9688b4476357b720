using Glimtide.Engine.Storage;

namespace Glimtide.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Writes_replace_the_file_and_leave_no_temp()
    {
        var path = Path.Combine(_dir.Path, "new", "f.txt");
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllBytes(path, "second"u8);
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(["f.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Moving_aside_twice_in_the_same_instant_keeps_both()
    {
        var path = _dir.File("f.json");
        var asides = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "v" + i);
            asides.Add(AtomicFile.MoveAside(path, "test"));
        }
        Assert.False(File.Exists(path));
        Assert.Equal(3, asides.Distinct().Count());
        Assert.All(asides, a => Assert.StartsWith("f.json.corrupt-", Path.GetFileName(a)));
        Assert.Equal(["v0", "v1", "v2"], asides.Select(File.ReadAllText));
    }

    [Fact]
    public void Leftover_temp_is_reported_once()
    {
        var path = _dir.File("f.json");
        File.WriteAllText(path + ".tmp", "half");
        Assert.True(AtomicFile.RemoveLeftoverTemp(path));
        Assert.False(AtomicFile.RemoveLeftoverTemp(path));
        Assert.Empty(_dir.Names());
    }
}
