using System.Globalization;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Net;
using Glimtide.Engine.Storage;

namespace Glimtide;

/// <summary>
/// Writes a photo to the player's "Photos" folder as a PNG named by the local time of the save.
/// The result screen and the album both save through here, so the folder and the name rule live
/// in one place.
/// </summary>
public static class PhotoSaver
{
    public const string FolderName = "Photos";
    public const string NameFormat = "yyyy-MM-dd-HH-mm-ss";

    /// <summary>The folder the photos go to, inside the host's persistent-data directory.</summary>
    public static string Folder(GameHost host) => Path.Combine(host.App.PersistentDataPath, FolderName);

    /// <summary>A save killed on a slow disk leaves its temporary file: one game runs per data folder, so at start every one is a leftover.</summary>
    public static void SweepLeftovers(GameHost host)
    {
        int removed = AtomicFile.RemoveLeftoverTempsIn(Folder(host), out var problem);
        if (removed > 0) host.Log.Info($"removed {removed} temporary file(s) left in {FolderName} by an interrupted save");
        if (problem != null) host.Log.Warning($"could not remove a temporary file in {FolderName}: {problem}");
    }

    public const string StillLoadingText = "The photo is still loading";

    /// <summary>The tip after a save: the usual words, then, on a line of its own, where the photo went.</summary>
    public static string SavedText(string path) => SavedTextStart + "\n" + ShownFolder(Path.GetDirectoryName(path) ?? path);

    public const string SavedTextStart = "Save Successful";

    /// <summary>A folder as a player reads it: under the home folder, from "~".</summary>
    public static string ShownFolder(string folder, string? home = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(home)) return folder;
        home = home.TrimEnd('/');
        if (folder == home) return "~";
        return home.Length > 0 && folder.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + folder[home.Length..] : folder;
    }

    /// <summary>
    /// Copies the sprite's pixels into a texture of their own, encodes it as PNG and writes it
    /// under a name of its own. False when anything fails (no room, no rights, a folder in the
    /// way); the reason is logged.
    /// </summary>
    public static bool Save(GameHost host, Sprite sprite, DateTime localNow, out string path)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(sprite);
        var folder = Folder(host);
        var stamp = localNow.ToString(NameFormat, CultureInfo.InvariantCulture);
        path = Path.Combine(folder, stamp + ".png");
        try
        {
            var png = PngCodec.Encode(CopyRegion(sprite));
            Directory.CreateDirectory(folder);
            path = FreePath(folder, stamp);
            AtomicFile.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            host.Log.Error("Saving the photo to " + path + " failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The stamp's name, or with "-2", "-3"... when a save of the same second is there already:
    /// a second save must not replace the photo the player kept a moment ago.
    /// </summary>
    internal static string FreePath(string folder, string stamp)
    {
        var path = Path.Combine(folder, stamp + ".png");
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = Path.Combine(folder, stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }

    /// <summary>The sprite's rectangle of its texture (measured from the top-left, truncated to whole pixels) as a new texture.</summary>
    internal static Texture2D CopyRegion(Sprite sprite)
    {
        var region = sprite.Region;
        int x = (int)region.X, y = (int)region.Y, width = (int)region.Width, height = (int)region.Height;
        var source = sprite.Texture;
        if (x < 0 || y < 0 || x + width > source.Width || y + height > source.Height)
            throw new ArgumentException($"the sprite's rectangle {x},{y} {width} x {height} lies outside its {source.Width} x {source.Height} texture");
        // A photo's pixels may live in the window alone: they are made again for this copy only.
        var pixels = source.ReadPixels();
        var copy = new Texture2D(width, height, name: sprite.Name);
        int rowBytes = width * 4;
        for (int row = 0; row < height; row++)
            Array.Copy(pixels, ((y + row) * source.Width + x) * 4, copy.Pixels, row * rowBytes, rowBytes);
        copy.MarkChanged();
        return copy;
    }
}
