using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Glimtide.ContentServer;

/// <summary>
/// Answers every request: GET and HEAD of the allowed files with validators and cache headers, 304 when
/// the client's copy is current, 404 for anything else. Plain static files, so any static web server
/// can serve the same folder in its place.
/// </summary>
internal sealed class ContentHandler(ContentRoot root, ILogger logger)
{
    private const string PhotoCaching = "public, max-age=86400";
    // The configuration and the pages may change under the same name; the validators keep revalidation cheap.
    private const string RevalidateCaching = "no-cache";

    // Hashes by file and version of it; a file that is replaced gets a new length or time and is hashed again.
    private const int MaxTags = 4096;
    private readonly ConcurrentDictionary<(string Path, long Length, DateTime Written), string> _tags = new();

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var rawPath = RawPath(context);
        await AnswerAsync(context, rawPath);
        if (logger.IsEnabled(LogLevel.Debug))
            logger.LogDebug("{Method} {Path} {Status}", request.Method, rawPath, response.StatusCode);
    }

    private async Task AnswerAsync(HttpContext context, string rawPath)
    {
        var request = context.Request;
        var response = context.Response;
        // Method names are case-sensitive: "head" is not HEAD, and answering it as HEAD (headers
        // promising a body that is never sent) makes the server fail the response.
        bool head = string.Equals(request.Method, HttpMethods.Head, StringComparison.Ordinal);
        if (!head && !string.Equals(request.Method, HttpMethods.Get, StringComparison.Ordinal))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }
        if (!ContentLayout.TryMatch(rawPath, out var relative, out var kind) || root.Locate(relative) is not { } file)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        FileStream stream;
        try
        {
            stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone or replaced between the look-up and the open.
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await using (stream)
        {
            // Length, time and bytes all come from the one open file, so they agree even if it is replaced meanwhile.
            long length = stream.Length;
            var written = File.GetLastWriteTimeUtc(stream.SafeFileHandle);
            var lastModified = new DateTimeOffset(written.Ticks - written.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
            var etag = await TagOf(file, length, written, stream, context.RequestAborted);

            var headers = response.Headers;
            headers.ETag = etag;
            headers.LastModified = HeaderUtilities.FormatDate(lastModified);
            headers.CacheControl = kind == ContentKind.Photo ? PhotoCaching : RevalidateCaching;
            headers.XContentTypeOptions = "nosniff";

            if (IsNotModified(request, etag, lastModified))
            {
                response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }

            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = ContentTypeOf(kind);
            response.ContentLength = length;
            if (head) return;
            stream.Position = 0;
            await stream.CopyToAsync(response.Body, context.RequestAborted);
        }
    }

    internal static string ContentTypeOf(ContentKind kind) => kind switch
    {
        ContentKind.Photo => "image/jpeg",
        ContentKind.Configuration => "application/json; charset=utf-8",
        _ => "text/html; charset=utf-8",
    };

    /// <summary>
    /// The request target exactly as sent, without the query. The decoded path is not used: the
    /// server has already removed dot segments and decoded escapes there, which hides the very tricks
    /// that must be refused.
    /// </summary>
    private static string RawPath(HttpContext context)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        int query = raw.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0) raw = raw[..query];
        // The absolute form ("http://host:port/path", as a proxy may send it): the server has checked the
        // authority against Host already; only the path counts.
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

    private static bool IsNotModified(HttpRequest request, string etag, DateTimeOffset lastModified)
    {
        // A validator list, when sent, decides alone; the date is only a fallback.
        var ifNoneMatch = request.Headers.IfNoneMatch;
        if (ifNoneMatch.Count > 0)
        {
            if (!EntityTagHeaderValue.TryParseList(ifNoneMatch, out var tags)) return false;
            var ours = EntityTagHeaderValue.Parse(etag);
            return tags.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(ours, useStrongComparison: false));
        }
        var ifModifiedSince = request.Headers.IfModifiedSince;
        return ifModifiedSince.Count > 0
            && HeaderUtilities.TryParseDate(ifModifiedSince.ToString(), out var since)
            && lastModified <= since;
    }
}
