using Glimtide.Engine.Hosting;

namespace Glimtide;

/// <summary>
/// What the program tells the game at its start: where the content server and the policy sites
/// are, the developer keys, the work the loading bar may wait for, and the level data. Handed to
/// <see cref="GlimtideGame.Start(GameHost, GameOptions, string)"/> and kept on the host.
/// </summary>
public sealed record GameOptions
{
    private readonly Uri? contentBase;

    /// <summary>
    /// The content server's base address (http or https, ending in "/"): photos and the ad
    /// configuration live under it. Without one, photo and configuration downloads fail with a
    /// logged error.
    /// </summary>
    public Uri? ContentBase
    {
        get => contentBase;
        init => contentBase = value == null ? null : AsBase(value, nameof(ContentBase));
    }

    /// <summary>Base address of the privacy policy page.</summary>
    public string? PrivacyPolicyBase { get; init; }

    /// <summary>Base address of the terms of use page.</summary>
    public string? TermsOfUseBase { get; init; }

    /// <summary>Developer keys: A on a character plays its unlock without a card. Off for players.</summary>
    public bool DebugKeys { get; init; }

    /// <summary>Work the program started before the game (drawing the default content); the loading bar may be skipped once it is done.</summary>
    public Task? StartupWork { get; init; }

    /// <summary>The level layouts and piece patterns; null: read from the files shipped beside the program at the start.</summary>
    public LevelContent? Levels { get; init; }

    /// <summary>The content base as text ("" without one), so addresses are built by plain concatenation.</summary>
    internal string ContentBaseText => contentBase?.AbsoluteUri ?? "";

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
}

/// <summary>The game's options as its host keeps them.</summary>
public static class GameOptionsOnHost
{
    private static readonly GameOptions None = new();

    /// <summary>
    /// The options the game was started with on this host; none set (no content server, no
    /// developer keys) on a host the game was not booted on, such as one that only shows a character.
    /// </summary>
    public static GameOptions GameOptions(this GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Items.Find<GameOptions>() ?? None;
    }

    /// <summary>The level layouts and piece patterns the game was started with on this host.</summary>
    /// <exception cref="InvalidOperationException">The game has not been booted on this host.</exception>
    public static LevelContent Levels(this GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Items.Find<GameOptions>()?.Levels ?? throw new InvalidOperationException("the game has not been booted on this host");
    }
}
