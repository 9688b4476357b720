using System.Globalization;
using System.Text.RegularExpressions;

namespace Glimtide.Content;

/// <summary>What a served file is; it decides the content type and how long a cache may keep it.</summary>
public enum ContentKind
{
    Photo,
    Configuration,
    Page,
}

/// <summary>
/// The shapes of the addresses the game asks for, and nothing else. Every request is matched against
/// this list before the file system is touched, so a path that is not one of these never reaches it.
/// </summary>
public static partial class ContentLayout
{
    public const int PhotoCount = 200;
    public const int AdPhotoCount = 100;
    public const int ChangePhotoCount = 30;
    public const int TotalPhotoCount = PhotoCount + AdPhotoCount + ChangePhotoCount;

    public const string ConfigurationFileName = "BlockADInfo.json";
    public const string PrivacyPageName = "Privacy_Policy_Glimtide.html";
    public const string TermsPageName = "Terms_of_Use.html";

    /// <summary>The photo folders by photo type (0 level, 1 ad, 2 special) with how many numbers each holds.</summary>
    public static IReadOnlyList<(string Folder, int Count)> PhotoFolders { get; } =
    [
        ("photos", PhotoCount),
        ("adphotos", AdPhotoCount),
        ("changephotos", ChangePhotoCount),
    ];

    // Decimal without leading zeros: the game writes numbers that way, so "01.jpg" is not a photo.
    [GeneratedRegex(@"^(?<folder>photos|adphotos|changephotos)/(?<n>0|[1-9][0-9]{0,2})\.jpg$", RegexOptions.CultureInvariant)]
    private static partial Regex PhotoPath();

    [GeneratedRegex(@"^(?<version>" + VersionPattern + @")/BlockADInfo\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex ConfigurationPath();

    // A version is a folder name: starts with a letter or digit (never a dot, so never hidden or "..").
    private const string VersionPattern = @"[0-9A-Za-z][0-9A-Za-z._-]{0,63}";

    [GeneratedRegex("^" + VersionPattern + "$", RegexOptions.CultureInvariant)]
    private static partial Regex VersionShape();

    /// <summary>True when <paramref name="version"/> can name the configuration's folder.</summary>
    public static bool IsValidVersion(string version) => VersionShape().IsMatch(version) && !version.Contains("..", StringComparison.Ordinal);

    /// <summary>The path of a photo under the content root, as the game addresses it.</summary>
    public static string PhotoPathOf(int photoType, int number) =>
        $"{PhotoFolders[photoType is 1 or 2 ? photoType : 0].Folder}/{number.ToString(CultureInfo.InvariantCulture)}.jpg";

    /// <summary>
    /// Matches a request path as it came over the wire (still percent-encoded, no query) against the
    /// allowed shapes. Nothing is decoded: no allowed name needs an escape, so any escape is refused.
    /// </summary>
    public static bool TryMatch(string rawPath, out string relativePath, out ContentKind kind)
    {
        relativePath = "";
        kind = default;
        if (!rawPath.StartsWith('/')) return false;
        var path = rawPath[1..];

        if (path is PrivacyPageName or TermsPageName)
        {
            relativePath = path;
            kind = ContentKind.Page;
            return true;
        }

        var photo = PhotoPath().Match(path);
        if (photo.Success)
        {
            var folder = photo.Groups["folder"].Value;
            int n = int.Parse(photo.Groups["n"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture);
            if (n >= PhotoFolders.First(f => f.Folder == folder).Count) return false;
            relativePath = path;
            kind = ContentKind.Photo;
            return true;
        }

        var configuration = ConfigurationPath().Match(path);
        if (configuration.Success && IsValidVersion(configuration.Groups["version"].Value))
        {
            relativePath = path;
            kind = ContentKind.Configuration;
            return true;
        }
        return false;
    }
}
