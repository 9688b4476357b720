namespace Glimtide;

/// <summary>
/// Settings the program hands to the game before the first scene: where the content server and
/// the policy sites are, and whether the stand-in advertisements are shown.
/// </summary>
public static class GameSettings
{
    private static Uri? contentBase;

    /// <summary>
    /// The content server's base address (http or https, ending in "/"): photos and the ad
    /// configuration live under it. Until it is set, photo and configuration downloads fail
    /// with a logged error.
    /// </summary>
    public static Uri? ContentBase
    {
        get => contentBase;
        set => contentBase = value == null ? null : AsBase(value, nameof(ContentBase));
    }

    /// <summary>Base address of the privacy policy page.</summary>
    public static string? PrivacyPolicyBase { get; set; }

    /// <summary>Base address of the terms of use page.</summary>
    public static string? TermsOfUseBase { get; set; }

    /// <summary>Show stand-in advertisements in the window when the platform has no host activity.</summary>
    public static bool DemoAds { get; set; }

    /// <summary>Developer keys: A on a character plays its unlock without a card. Off for players.</summary>
    public static bool DebugKeys { get; set; }

    /// <summary>Work the program started before the game (drawing the default content); the loading bar may be skipped once it is done.</summary>
    public static Task? StartupWork { get; set; }

    /// <summary>The content base as text ("" until set), so addresses are built by plain concatenation.</summary>
    internal static string ContentBaseText => contentBase?.AbsoluteUri ?? "";

    /// <summary>A base address: absolute http(s), with a trailing "/" added when missing.</summary>
    public static Uri AsBase(Uri address, string what = "address")
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"{what} must be an absolute http or https address: {address}", nameof(address));
        if (!string.IsNullOrEmpty(address.Query) || !string.IsNullOrEmpty(address.Fragment))
            throw new ArgumentException($"{what} must not carry a query or fragment: {address}", nameof(address));
        return address.AbsolutePath.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");
    }

    internal static void ResetForTests()
    {
        contentBase = null;
        PrivacyPolicyBase = null;
        TermsOfUseBase = null;
        DemoAds = false;
        DebugKeys = false;
        StartupWork = null;
    }
}
