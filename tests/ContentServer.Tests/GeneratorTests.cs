/*
 * Checks that the content generator writes the same bytes whatever the thread count, can tell a
 * complete folder from a spoilt one, and draws photos that differ from each other. Most tests use
 * a small set of ten photos in temporary folders; those that spoil a finished folder copy the one
 * the fixture drew once. The slow tests share one lazy drawing of the full set and look at decoded
 * pixels. The marker file ties it together: it is written last, and IsComplete compares it and the
 * files with what is asked for.
 */
using System.Text.Json;
using Glimtide.Content;
using Glimtide.Content.Art;
using SkiaSharp;

namespace Glimtide.ContentServer.Tests;

/// <summary>A small content folder drawn once, copied for the tests that spoil a copy of it.</summary>
public sealed class SmallContentFolder : IDisposable
{
    public const string Version = "2.1";
    /// <summary>
    /// 4 photos, 3 ad photos and 3 change photos, 10 in all.
    /// </summary>
    internal static readonly PhotoCounts Counts = new(4, 3, 3);

    private readonly TempFolder drawn = new();

    /// <summary>
    /// Runs once for the test class, so the drawing is paid for once however many tests copy it.
    /// </summary>
    public SmallContentFolder() => ContentGenerator.Generate(drawn.Path, Version, Counts);

    public void CopyTo(TempFolder folder)
    {
        foreach (var file in Directory.EnumerateFiles(drawn.Path, "*", SearchOption.AllDirectories))
        {
            // The path relative to the root is kept, so photos and the version folder land in the
            // same places in the copy.
            var to = folder[Path.GetRelativePath(drawn.Path, file)];
            // File.Copy does not make missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Throws if the file is already there, so the target has to be a fresh folder.
            File.Copy(file, to);
        }
    }

    public void Dispose() => drawn.Dispose();
}

public sealed class GeneratorTests(SmallContentFolder small) : IClassFixture<SmallContentFolder>
{
    private static readonly PhotoCounts Small = SmallContentFolder.Counts;

    /// <summary>
    /// Sorted ordinally, because the file system promises no order and the lists are compared item
    /// by item.
    /// </summary>
    private static List<string> FilesOf(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Two_runs_on_different_thread_counts_write_the_same_bytes()
    {
        using var one = new TempFolder();
        using var two = new TempFolder();
        ContentGenerator.Generate(one.Path, "1.0.0", Small, degreeOfParallelism: 1);
        ContentGenerator.Generate(two.Path, "1.0.0", Small, degreeOfParallelism: 4);

        var files = FilesOf(one.Path);
        Assert.Equal(files, FilesOf(two.Path));
        // 10 photos and 4 other files, 14 in all.
        Assert.Equal(Small.Total + 4, files.Count); // photos, configuration, two pages, marker
        foreach (var file in files)
            Assert.True(File.ReadAllBytes(one[file]).AsSpan().SequenceEqual(File.ReadAllBytes(two[file])), file);
    }

    [Fact]
    public void The_marker_is_written_last_and_says_which_version_and_how_many()
    {
        using var folder = new TempFolder();
        ContentGenerator.Generate(folder.Path, "2.1", Small);

        var marker = folder[ContentGenerator.MarkerFileName];
        var markerTime = File.GetLastWriteTimeUtc(marker);
        // Equal times are allowed: files written close together can carry the same time stamp.
        foreach (var file in FilesOf(folder.Path).Where(f => f != ContentGenerator.MarkerFileName))
            Assert.True(File.GetLastWriteTimeUtc(folder[file]) <= markerTime, file);
        using var json = JsonDocument.Parse(File.ReadAllBytes(marker));
        Assert.Equal("2.1", json.RootElement.GetProperty("version").GetString());
        Assert.Equal(Small.Total, json.RootElement.GetProperty("count").GetInt32());

        Assert.True(ContentGenerator.IsComplete(folder.Path, "2.1", Small));
        Assert.False(ContentGenerator.IsComplete(folder.Path, "2.2", Small));
        Assert.False(ContentGenerator.IsComplete(folder.Path, "2.1")); // the full set is 330 photos
    }

    /// <summary>
    /// One file of each kind: an ordinary photo, a change photo, the version's configuration and a
    /// page.
    /// </summary>
    [Theory]
    [InlineData("photos/3.jpg")]
    [InlineData("changephotos/0.jpg")]
    [InlineData("2.1/BlockADInfo.json")]
    [InlineData("Privacy_Policy_Glimtide.html")]
    public void A_folder_missing_a_file_is_not_complete(string missing)
    {
        using var folder = new TempFolder();
        small.CopyTo(folder);
        // Checked before the damage, so that the later false can only come from the deleted file.
        Assert.True(ContentGenerator.IsComplete(folder.Path, "2.1", Small));
        File.Delete(folder[missing]);
        Assert.False(ContentGenerator.IsComplete(folder.Path, "2.1", Small));
    }

    /// <summary>
    /// The last marker has the right version and counts, 4 + 3 + 3 = 10, so its revision alone has
    /// to make it fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"version\":\"2.1\"}")]
    [InlineData("{\"version\":\"2.1\",\"count\":10,\"photos\":4,\"adphotos\":3,\"changephotos\":3,\"revision\":0}")]
    public void A_marker_that_does_not_match_this_generator_is_not_complete(string marker)
    {
        using var folder = new TempFolder();
        small.CopyTo(folder);
        Assert.True(ContentGenerator.IsComplete(folder.Path, "2.1", Small));
        File.WriteAllText(folder[ContentGenerator.MarkerFileName], marker);
        Assert.False(ContentGenerator.IsComplete(folder.Path, "2.1", Small));
    }

    [Fact]
    public void A_run_that_fails_half_way_leaves_a_folder_that_is_not_complete_and_no_temporary_files()
    {
        using var folder = new TempFolder();
        ContentGenerator.Generate(folder.Path, "2.1", Small);
        Assert.True(ContentGenerator.IsComplete(folder.Path, "2.1", Small));

        // A folder where a photo belongs: its rename fails, as a full disk or a crash would stop it.
        File.Delete(folder["photos/2.jpg"]);
        Directory.CreateDirectory(folder["photos/2.jpg"]);
        Assert.ThrowsAny<Exception>(() => ContentGenerator.Generate(folder.Path, "2.1", Small, degreeOfParallelism: 2));

        // The first run had left a marker here. A failed run must not leave it standing, or the
        // half-written folder would pass for complete.
        Assert.False(File.Exists(folder[ContentGenerator.MarkerFileName]));
        Assert.False(ContentGenerator.IsComplete(folder.Path, "2.1", Small));
        // Temporary files have names that begin with a dot.
        Assert.DoesNotContain(FilesOf(folder.Path), f => Path.GetFileName(f).StartsWith('.'));

        // With the obstacle gone, a new run over the same folder makes it complete again, with no
        // cleaning up first.
        Directory.Delete(folder["photos/2.jpg"]);
        ContentGenerator.Generate(folder.Path, "2.1", Small);
        Assert.True(ContentGenerator.IsComplete(folder.Path, "2.1", Small));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../x")]
    [InlineData(".1")]
    [InlineData("1/2")]
    [InlineData("1\\2")]
    [InlineData("1..2")]
    [InlineData("1.0 beta")]
    public void A_version_that_cannot_be_a_folder_name_is_refused(string version)
    {
        using var folder = new TempFolder();
        // One level down, so that a version such as ../x that climbed out of the output folder
        // would still write where the next check looks.
        var inner = folder["out"];
        Assert.ThrowsAny<ArgumentException>(() => ContentGenerator.Generate(inner, version, Small));
        Assert.Equal([], FilesOf(folder.Path));
        // The same bad version is no error when asking: IsComplete just answers false.
        Assert.False(ContentGenerator.IsComplete(inner, version));
    }

    /// <summary>Every photo the game can ask for, drawn once for the tests below.</summary>
    private static readonly Lazy<(int Type, int Number, byte[] Jpeg)[]> AllPhotos = new(() =>
    {
        // The type is the position of the folder in PhotoFolders, and the numbers in each folder
        // start from 0.
        var ids = ContentLayout.PhotoFolders.SelectMany((f, type) => Enumerable.Range(0, f.Count).Select(n => (type, n))).ToArray();
        var photos = new (int, int, byte[])[ids.Length];
        // Each turn writes only its own slot, so no lock is needed and the order stays that of
        // ids.
        Parallel.For(0, ids.Length, i => photos[i] = (ids[i].type, ids[i].n, PhotoArt.RenderJpeg(ids[i].type, ids[i].n)));
        return photos;
    });

    [Fact]
    [Trait("Category", "Slow")] // draws every photo the game can ask for
    public void Every_photo_is_a_480_by_720_jpeg_unlike_every_other()
    {
        var photos = AllPhotos.Value;
        Assert.Equal(ContentLayout.TotalPhotoCount, photos.Length);
        var prints = new byte[photos.Length][];
        Parallel.For(0, photos.Length, i =>
        {
            using var codec = SKCodec.Create(new MemoryStream(photos[i].Jpeg));
            Assert.Equal(SKEncodedImageFormat.Jpeg, codec.EncodedFormat);
            using var bitmap = SKBitmap.Decode(photos[i].Jpeg);
            Assert.Equal((480, 720), (bitmap.Width, bitmap.Height));
            // Kept as a small print, so the bitmap can go at once and the comparison of all pairs
            // stays cheap: 330 photos make 54,285 pairs.
            prints[i] = CoarsePrint(bitmap);
        });

        // Two photos that differ only in their label or in a few pixels would be this close.
        for (int a = 0; a < prints.Length; a++)
            for (int b = a + 1; b < prints.Length; b++)
            {
                // A mean over all cells and colours, in steps of 0 to 255. A change in a small
                // area alters few cells and is thinned out to almost nothing.
                double distance = MeanDifference(prints[a], prints[b]);
                Assert.True(distance > 6, $"{photos[a].Type}/{photos[a].Number} and {photos[b].Type}/{photos[b].Number} are nearly alike ({distance:0.0})");
            }
    }

    [Fact]
    [Trait("Category", "Slow")] // draws every photo the game can ask for
    public void Special_photos_have_a_golden_frame_and_the_others_do_not()
    {
        int framed = 0;
        foreach (var (type, number, jpeg) in AllPhotos.Value)
        {
            using var bitmap = SKBitmap.Decode(jpeg);
            // Points all round the frame's band, clear of the corner jewels and the label.
            var band = Enumerable.Range(1, 9).SelectMany(i => new[]
            {
                bitmap.GetPixel(13, 40 + i * 64), bitmap.GetPixel(466, 40 + i * 64), bitmap.GetPixel(20 + i * 40, 13), bitmap.GetPixel(20 + i * 30, 706),
            });
            // All 36 points, nine along each side, must look golden, so a yellow patch in the
            // picture is not enough. The bounds are loose because JPEG shifts colours: 200, 160,
            // 60 passes with differences of 140 and 100.
            bool golden = band.All(c => c.Red > 140 && c.Green > 100 && c.Red - c.Blue > 50 && c.Green - c.Blue > 20);
            if (type == 2) Assert.True(golden, $"special photo {number} lacks its frame");
            if (golden) framed++;
        }
        // Every special photo was found golden above, so an equal total means that no other photo
        // was.
        Assert.Equal(ContentLayout.ChangePhotoCount, framed);
    }

    /// <summary>The picture averaged down to 24 x 36 cells of colour.</summary>
    private static byte[] CoarsePrint(SKBitmap bitmap)
    {
        // At 480 by 720 each cell is 20 by 20 pixels, and the print has 24 * 36 * 3 = 2592 bytes.
        const int cols = 24, rows = 36;
        var print = new byte[cols * rows * 3];
        int cw = bitmap.Width / cols, ch = bitmap.Height / rows;
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
            {
                long r = 0, g = 0, b = 0;
                // Every second pixel each way is enough for an average and takes a quarter of the
                // reads.
                for (int y = row * ch; y < (row + 1) * ch; y += 2)
                    for (int x = col * cw; x < (col + 1) * cw; x += 2)
                    {
                        var c = bitmap.GetPixel(x, y);
                        r += c.Red;
                        g += c.Green;
                        b += c.Blue;
                    }
                // n is the number of pixels read in a cell, 10 * 10 = 100, and i is where its
                // three bytes begin: row 1, column 0 starts at 72. The count holds only while the
                // cell sides are even.
                int n = (ch / 2) * (cw / 2), i = (row * cols + col) * 3;
                // The mean of byte values is at most 255, so the cast loses nothing but the
                // fraction already dropped.
                print[i] = (byte)(r / n);
                print[i + 1] = (byte)(g / n);
                print[i + 2] = (byte)(b / n);
            }
        return print;
    }

    /// <summary>
    /// Both prints must have the same length, as CoarsePrint gives them. The bytes are subtracted
    /// as int, so a negative difference is kept for Abs, and dividing by a double keeps the
    /// fraction that the limit of 6 is compared with.
    /// </summary>
    private static double MeanDifference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return sum / (double)a.Length;
    }
}
