using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;

namespace Glimtide.Content;

/// <summary>One request as either server read it: the method, the target exactly as sent, and the validators.</summary>
public readonly record struct ContentRequest(string Method, string RawTarget, string? IfNoneMatch = null, string? IfModifiedSince = null);

/// <summary>
/// What to send back. The body, when there is one, is the open file the headers were taken from; the
/// server writes <see cref="ContentLength"/> bytes of it and disposes the answer.
/// </summary>
public sealed class ContentAnswer : IAsyncDisposable
{
    public int Status { get; init; }
    public string? Allow { get; init; }
    public string? ETag { get; init; }
    public DateTimeOffset? LastModified { get; init; }
    public string? CacheControl { get; init; }
    public string? ContentType { get; init; }
    public long? ContentLength { get; init; }
    public Stream? Body { get; init; }

    /// <summary>Set on every answer that has validators: the client must not guess the type.</summary>
    public bool NoSniff => ETag != null;

    public ValueTask DisposeAsync() => Body?.DisposeAsync() ?? ValueTask.CompletedTask;
}

/// <summary>
/// Answers every request: GET and HEAD of the allowed files with validators and cache headers, 304 when
/// the client's copy is current, 404 for anything else. Plain static files, so any static web server
/// can serve the same folder in its place. Both servers (the game's loopback one and the stand-alone
/// one) answer through this.
/// </summary>
public sealed class ContentResponder
{
    private const string PhotoCaching = "public, max-age=86400";
    // The configuration and the pages may change under the same name; the validators keep revalidation cheap.
    private const string RevalidateCaching = "no-cache";

    // Hashes by file and version of it; a file that is replaced gets a new length or time and is hashed again.
    private const int MaxTags = 4096;
    private readonly ConcurrentDictionary<(string Path, long Length, DateTime Written), string> _tags = new();
    private readonly ContentRoot _root;

    /// <summary>Serves <paramref name="contentDirectory"/>, which must exist.</summary>
    public ContentResponder(string contentDirectory) => _root = new ContentRoot(contentDirectory);

    /// <summary>The served folder, with links resolved.</summary>
    public string ContentDirectory => _root.RealPath;

    public async ValueTask<ContentAnswer> AnswerAsync(ContentRequest request, CancellationToken ct)
    {
        // Method names are case-sensitive: "head" is not HEAD, and answering it as HEAD (headers
        // promising a body that is never sent) makes the server fail the response.
        bool head = request.Method == "HEAD";
        if (!head && request.Method != "GET") return new ContentAnswer { Status = 405, Allow = "GET, HEAD" };
        if (!ContentLayout.TryMatch(PathOf(request.RawTarget), out var relative, out var kind) || _root.Locate(relative) is not { } file)
            return new ContentAnswer { Status = 404 };

        FileStream stream;
        try
        {
            stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone or replaced between the look-up and the open.
            return new ContentAnswer { Status = 404 };
        }
        try
        {
            // Length, time and bytes all come from the one open file, so they agree even if it is replaced meanwhile.
            long length = stream.Length;
            var written = File.GetLastWriteTimeUtc(stream.SafeFileHandle);
            var lastModified = new DateTimeOffset(written.Ticks - written.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
            var etag = await TagOf(file, length, written, stream, ct);
            var caching = kind == ContentKind.Photo ? PhotoCaching : RevalidateCaching;

            if (IsNotModified(request, etag, lastModified))
            {
                await stream.DisposeAsync();
                return new ContentAnswer { Status = 304, ETag = etag, LastModified = lastModified, CacheControl = caching };
            }
            stream.Position = 0;
            if (head) await stream.DisposeAsync();
            return new ContentAnswer
            {
                Status = 200,
                ETag = etag,
                LastModified = lastModified,
                CacheControl = caching,
                ContentType = ContentTypeOf(kind),
                ContentLength = length,
                Body = head ? null : stream,
            };
        }
        catch
        {
            await stream.DisposeAsync();
            throw;
        }
    }

    internal static string ContentTypeOf(ContentKind kind) => kind switch
    {
        ContentKind.Photo => "image/jpeg",
        ContentKind.Configuration => "application/json; charset=utf-8",
        _ => "text/html; charset=utf-8",
    };

    /// <summary>
    /// The request target exactly as sent, without the query. A decoded path is never used: a server
    /// that removes dot segments and decodes escapes hides the very tricks that must be refused.
    /// </summary>
    internal static string PathOf(string raw)
    {
        int query = raw.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0) raw = raw[..query];
        // The absolute form ("http://host:port/path", as a proxy may send it): only the path counts.
        int scheme = raw.IndexOf("://", StringComparison.Ordinal);
        if (!raw.StartsWith('/') && scheme > 0)
        {
            int slash = raw.IndexOf('/', scheme + 3);
            raw = slash < 0 ? "/" : raw[slash..];
        }
        return raw;
    }

    private async ValueTask<string> TagOf(string file, long length, DateTime written, FileStream stream, CancellationToken ct)
    {
        var key = (file, length, written);
        if (_tags.TryGetValue(key, out var tag)) return tag;
        var hash = await SHA256.HashDataAsync(stream, ct);
        tag = "\"" + Convert.ToHexStringLower(hash, 0, 16) + "\"";
        // Old versions of replaced files are never asked for again; a plain reset keeps the table small.
        if (_tags.Count >= MaxTags) _tags.Clear();
        _tags[key] = tag;
        return tag;
    }

    private static bool IsNotModified(ContentRequest request, string etag, DateTimeOffset lastModified)
    {
        // A validator list, when sent, decides alone; the date is only a fallback.
        if (request.IfNoneMatch is { } ifNoneMatch)
            return TryParseTags(ifNoneMatch, out var tags) && tags.Any(t => t == "*" || t == etag);
        return request.IfModifiedSince is { } since && TryParseDate(since, out var date) && lastModified <= date;
    }

    /// <summary>
    /// The opaque tags of an If-None-Match list (a weak "W/" tag compares by its opaque part, as the
    /// weak comparison asks), or "*"; false for a list that is not well formed.
    /// </summary>
    internal static bool TryParseTags(string list, out List<string> tags)
    {
        tags = [];
        var rest = list.AsSpan();
        while (true)
        {
            rest = rest.TrimStart(" \t");
            if (rest.IsEmpty) return tags.Count > 0;
            if (rest[0] == ',')
            {
                rest = rest[1..];
                continue;
            }
            if (rest[0] == '*')
            {
                tags.Add("*");
                rest = rest[1..];
            }
            else
            {
                if (rest.StartsWith("W/", StringComparison.Ordinal)) rest = rest[2..];
                if (rest.IsEmpty || rest[0] != '"') return false;
                int end = rest[1..].IndexOf('"');
                if (end < 0) return false;
                tags.Add(rest[..(end + 2)].ToString());
                rest = rest[(end + 2)..];
            }
            rest = rest.TrimStart(" \t");
            if (!rest.IsEmpty && rest[0] != ',') return false;
        }
    }

    // The preferred form and the two obsolete ones a recipient must still accept.
    private static readonly string[] DateFormats = ["r", "dddd, dd'-'MMM'-'yy HH':'mm':'ss 'GMT'", "ddd MMM d HH':'mm':'ss yyyy"];

    internal static bool TryParseDate(string text, out DateTimeOffset date) =>
        DateTimeOffset.TryParseExact(text.Trim(), DateFormats, CultureInfo.InvariantCulture,
            DateTimeStyles.AllowInnerWhite | DateTimeStyles.AssumeUniversal, out date);
}
