using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Glimtide.Content.Art;

namespace Glimtide.Content;

/// <summary>How many photos of each type a generated folder holds.</summary>
internal readonly record struct PhotoCounts(int Photos, int AdPhotos, int ChangePhotos)
{
    public static PhotoCounts Full => new(ContentLayout.PhotoCount, ContentLayout.AdPhotoCount, ContentLayout.ChangePhotoCount);

    public int Total => Photos + AdPhotos + ChangePhotos;

    public int Of(int photoType) => photoType switch { 1 => AdPhotos, 2 => ChangePhotos, _ => Photos };
}

/// <summary>
/// Writes the default content: every photo the game can ask for, the advertising configuration for
/// one app version and the two policy pages. The same bytes on every run.
/// </summary>
public static class ContentGenerator
{
    public const string MarkerFileName = "content.json";

    /// <summary>Raised whenever the drawing changes, so folders made by an older generator are made again.</summary>
    internal const int Revision = 2;

    /// <summary>The configuration written for a new folder: no ads, an interstitial every minute.</summary>
    internal const string DefaultConfigurationJson = "{\"BlockAd\":0,\"BlockTimer\":60,\"BlockPercent\":50}\n";

    /// <summary>
    /// Writes the whole default content into <paramref name="outDir"/> (created when missing), drawing
    /// photos on up to <paramref name="degreeOfParallelism"/> threads (default: every core). The marker
    /// that <see cref="IsComplete"/> reads is written last.
    /// </summary>
    public static void Generate(string outDir, string appVersion, int? degreeOfParallelism = null) =>
        Generate(outDir, appVersion, PhotoCounts.Full, degreeOfParallelism);

    internal static void Generate(string outDir, string appVersion, PhotoCounts counts, int? degreeOfParallelism = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(outDir);
        if (!ContentLayout.IsValidVersion(appVersion))
            throw new ArgumentException($"Not a usable version folder name: \"{appVersion}\"", nameof(appVersion));
        if (degreeOfParallelism is < 1) throw new ArgumentOutOfRangeException(nameof(degreeOfParallelism));

        var root = Path.GetFullPath(outDir);
        Directory.CreateDirectory(root);
        // An old marker goes first: until the new one is written the folder does not count as complete.
        File.Delete(Path.Join(root, MarkerFileName));

        var folders = ContentLayout.PhotoFolders.Select(f => Path.Join(root, f.Folder)).Append(Path.Join(root, appVersion)).Append(root);
        foreach (var folder in folders)
        {
            Directory.CreateDirectory(folder);
            DeleteLeftoverTemporaries(folder);
        }

        // The small files first: a game already asking for its configuration gets it at once.
        WriteAtomically(Path.Join(root, appVersion, ContentLayout.ConfigurationFileName), Encoding.UTF8.GetBytes(DefaultConfigurationJson));
        WriteAtomically(Path.Join(root, ContentLayout.PrivacyPageName), Encoding.UTF8.GetBytes(PolicyPages.Privacy));
        WriteAtomically(Path.Join(root, ContentLayout.TermsPageName), Encoding.UTF8.GetBytes(PolicyPages.Terms));

        var jobs = new List<(int Type, int Number)>(counts.Total);
        for (int type = 0; type < 3; type++)
            for (int n = 0; n < counts.Of(type); n++) jobs.Add((type, n));
        var options = new ParallelOptions { MaxDegreeOfParallelism = degreeOfParallelism ?? Environment.ProcessorCount };
        Parallel.For(0, jobs.Count, options, i =>
        {
            var (type, number) = jobs[i];
            WriteAtomically(Path.Join(root, ContentLayout.PhotoPathOf(type, number)), PhotoArt.RenderJpeg(type, number));
        });

        WriteAtomically(Path.Join(root, MarkerFileName), MarkerJson(appVersion, counts));
    }

    /// <summary>
    /// True when <paramref name="dir"/> holds a finished generation by this generator for
    /// <paramref name="version"/>, with all of its files still there.
    /// </summary>
    public static bool IsComplete(string dir, string version) => IsComplete(dir, version, PhotoCounts.Full);

    internal static bool IsComplete(string dir, string version, PhotoCounts expected)
    {
        if (!ContentLayout.IsValidVersion(version)) return false;
        var marker = Path.Join(dir, MarkerFileName);
        PhotoCounts counts;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(marker));
            var json = document.RootElement;
            if (json.GetProperty("version").GetString() != version || json.GetProperty("revision").GetInt32() != Revision) return false;
            counts = new PhotoCounts(json.GetProperty("photos").GetInt32(), json.GetProperty("adphotos").GetInt32(), json.GetProperty("changephotos").GetInt32());
            if (counts != expected || json.GetProperty("count").GetInt32() != counts.Total) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return false;
        }

        for (int type = 0; type < 3; type++)
            for (int n = 0; n < counts.Of(type); n++)
                if (!File.Exists(Path.Join(dir, ContentLayout.PhotoPathOf(type, n)))) return false;
        return File.Exists(Path.Join(dir, version, ContentLayout.ConfigurationFileName))
            && File.Exists(Path.Join(dir, ContentLayout.PrivacyPageName))
            && File.Exists(Path.Join(dir, ContentLayout.TermsPageName));
    }

    /// <summary>Generates unless the folder is already complete; true when it generated.</summary>
    public static bool EnsureGenerated(string dir, string version, int? degreeOfParallelism = null)
    {
        if (IsComplete(dir, version)) return false;
        Generate(dir, version, degreeOfParallelism);
        return true;
    }

    internal static byte[] MarkerJson(string version, PhotoCounts counts)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("version", version);
            writer.WriteNumber("count", counts.Total);
            writer.WriteNumber("photos", counts.Photos);
            writer.WriteNumber("adphotos", counts.AdPhotos);
            writer.WriteNumber("changephotos", counts.ChangePhotos);
            writer.WriteNumber("revision", Revision);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes beside the target under a hidden name, flushes to disk and renames over it: a reader sees
    /// the old file or the new one, never part of one. The hidden name is never served.
    /// </summary>
    internal static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(path)!;
        var temporary = Path.Join(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void DeleteLeftoverTemporaries(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp")) TryDelete(file);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover hidden temporary file does no harm; the next run removes it.
        }
    }

    /// <summary>Generates and says how long it took, for the command line.</summary>
    internal static TimeSpan GenerateTimed(string outDir, string appVersion, int? degreeOfParallelism)
    {
        var watch = Stopwatch.StartNew();
        Generate(outDir, appVersion, degreeOfParallelism);
        return watch.Elapsed;
    }

    internal static string Describe(TimeSpan elapsed) => elapsed.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
