/*
 * Builds two complete HTML documents, the privacy policy and the terms of use, as strings held in
 * memory. Page joins a shared head, the page's own body and a shared tail. The two static
 * properties call it once, when the type is initialised, so later reads return the same string.
 */
namespace Glimtide.Content;

/// <summary>The two policy pages, short and plain, saying what the game really does.</summary>
internal static class PolicyPages
{
    /// <summary>
    /// A plain raw string, not an interpolated one, so the CSS braces and the $title marker are
    /// literal text. The marker stays as it is until Page replaces it.
    /// </summary>
    private const string Head = """
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>$title</title>
        <style>
        body { font-family: system-ui, sans-serif; max-width: 40em; margin: 2em auto; padding: 0 1em; line-height: 1.5; color: #2b2b33; }
        h1 { font-size: 1.6em; color: #3a5fb0; }
        h2 { font-size: 1.15em; margin-top: 1.6em; }
        </style>
        </head>
        <body>
        """;

    /// <summary>
    /// The blank line before the closing quotes gives the page its final newline, because a raw
    /// string drops the line break just before those quotes.
    /// </summary>
    private const string Tail = """
        </body>
        </html>

        """;

    /// <summary>
    /// Title and body go in without HTML escaping, so both must arrive as valid markup. The
    /// replacement runs on Head before the join, so a "$title" written in a body would stay as
    /// text. The added line breaks are needed because the raw strings for Head and the bodies end
    /// without one.
    /// </summary>
    private static string Page(string title, string body) =>
        Head.Replace("$title", title, StringComparison.Ordinal) + "\n" + body + "\n" + Tail;

    public static string Privacy { get; } = Page("Glimtide Blocks: privacy policy", """
        <h1>Glimtide Blocks: privacy policy</h1>
        <p>Glimtide Blocks is a puzzle game. It has no account, collects no personal data and does no tracking.</p>
        <h2>What the game stores</h2>
        <p>Your progress (levels won, coins, unlocked photos), your settings and a plain-text log are kept in files
        in your own user data folder on your computer. They never leave it. Deleting that folder removes everything
        the game has stored.</p>
        <h2>What the game downloads</h2>
        <p>The character photos and a small settings file are fetched over plain HTTP from the game's content server.
        Unless it has been set to use another one, that server runs inside the game on your own computer and answers
        only there. The requests carry no identifier, cookie or information about you; a server on another machine
        sees only what any web request shows, such as your network address.</p>
        <h2>What the game does not do</h2>
        <p>No analytics, no advertising identifiers, no third-party trackers. Nothing is sold or shared.</p>
        <h2>Questions</h2>
        <p>If something here is unclear, ask whoever gave you the game. This page changes only when the game's
        behaviour does.</p>
        """);

    public static string Terms { get; } = Page("Glimtide Blocks: terms of use", """
        <h1>Glimtide Blocks: terms of use</h1>
        <p>Glimtide Blocks is free to play. By playing it you agree to these short terms.</p>
        <h2>The game</h2>
        <p>The game, its pictures and its sounds are provided as they are, without any warranty. We do our best to keep
        your progress safe, but we cannot promise that nothing is ever lost.</p>
        <h2>The photos</h2>
        <p>The character photos are illustrations drawn by the game's own code. You may keep the ones you save for your
        own use.</p>
        <h2>Fair use</h2>
        <p>Please do not use the content server for anything other than playing the game, and do not try to reach
        anything on it besides the game's own files.</p>
        <h2>Changes</h2>
        <p>These terms may change with a new version of the game; the version you play comes with its own.</p>
        """);
}
