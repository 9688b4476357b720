/*
 * Checks the two halves of saving a screenshot: `EncodePng` turns a raylib image into PNG bytes or
 * null, and `TryWrite` puts such bytes on disk or returns false with a reason. The pictures are
 * made in ordinary memory, so no window is opened. File tests work in a temporary folder that the
 * constructor creates and `Dispose` removes.
 */
using SkiaSharp;

namespace Glimtide.Engine.Raylib.Tests;

public sealed class ScreenshotFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own and
    /// can count the files in it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "glimtide-shot-" + Guid.NewGuid().ToString("N"));

    public ScreenshotFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_picture_is_encoded_as_a_png_of_its_size_without_a_window()
    {
        // Width and height differ so that swapping them would show. The image lives in native
        // memory, which the garbage collector doesn't free, hence the `finally`.
        var image = Raylib_cs.Raylib.GenImageColor(7, 5, new Raylib_cs.Color(200, 40, 90, 255));
        try
        {
            var png = ScreenshotFile.EncodePng(image);

            using var decoded = SKBitmap.Decode(png);
            Assert.Equal((7, 5), (decoded.Width, decoded.Height));
            Assert.Equal(new SKColor(200, 40, 90, 255), decoded.GetPixel(3, 2));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// A default image has a null data pointer and no size, and the answer is null rather than an
    /// exception.
    /// </summary>
    [Fact]
    public void A_picture_without_pixels_encodes_to_nothing() =>
        Assert.Null(ScreenshotFile.EncodePng(default));

    public static TheoryData<string, byte[]?, string> Unusable() => new()
    {
        { "nothing", null, "could not be encoded" },
        { "empty", [], "could not be encoded" },
        { "not-png", "GIF89a..."u8.ToArray(), "not a PNG" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_encoding_that_failed_writes_nothing_and_leaves_an_earlier_file_alone(string name, byte[]? png, string reason)
    {
        var path = Path.Combine(folder, name + ".png");
        // An earlier file stands at the target path, so a writer that opened it before checking
        // the bytes would destroy it.
        File.WriteAllBytes(path, [1, 2, 3]);

        Assert.False(ScreenshotFile.TryWrite(path, png, out var error));

        Assert.Contains(reason, error);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        // One file in the folder means that no temporary file was left beside the old one.
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_good_png_is_written_whole_and_a_folder_that_cannot_be_made_is_a_failure()
    {
        var image = Raylib_cs.Raylib.GenImageColor(3, 3, new Raylib_cs.Color(0, 0, 0, 255));
        byte[] png;
        try { png = ScreenshotFile.EncodePng(image)!; }
        finally { Raylib_cs.Raylib.UnloadImage(image); }

        // The "shots" folder doesn't exist yet, so `TryWrite` has to create it.
        var path = Path.Combine(folder, "shots", "a.png");
        Assert.True(ScreenshotFile.TryWrite(path, png, out var error), error);
        Assert.Equal(png, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary file left

        // A plain file holds the name that the folder would need, so creating the folder fails,
        // and this must come back as false with a message.
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        Assert.False(ScreenshotFile.TryWrite(Path.Combine(blocker, "b.png"), png, out error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
