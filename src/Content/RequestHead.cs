using System.Globalization;
using System.Text;

namespace Glimtide.Content;

/// <summary>
/// A request line and its header fields as the <see cref="LoopbackServer"/> reads them, strictly: any
/// head that is not well formed is refused whole (400) rather than guessed at.
/// </summary>
internal sealed class RequestHead
{
    public string Method { get; private init; } = "";
    public string Target { get; private init; } = "";
    public bool Version11 { get; private init; } = true;
    public bool KeepAlive { get; private init; }
    public long BodyLength { get; private init; }
    public string? IfNoneMatch { get; private init; }
    public string? IfModifiedSince { get; private init; }

    /// <summary>The status to refuse the request with, or null for a request to answer.</summary>
    public int? Error { get; private init; }

    public static RequestHead Failed(int status, bool version11 = true) => new() { Error = status, Version11 = version11 };

    /// <summary>Parses the head without its final empty line: lines that each end in CRLF.</summary>
    public static RequestHead Parse(ReadOnlySpan<byte> head)
    {
        int lineEnd = head.IndexOf("\r\n"u8);
        var requestLine = head[..lineEnd];
        if (requestLine.Length > LoopbackServer.MaxRequestLineBytes) return Failed(414);

        // method SP target SP version, one space each.
        int firstSpace = requestLine.IndexOf((byte)' ');
        int lastSpace = requestLine.LastIndexOf((byte)' ');
        if (firstSpace <= 0 || lastSpace <= firstSpace + 1) return Failed(400);
        var method = requestLine[..firstSpace];
        var target = requestLine[(firstSpace + 1)..lastSpace];
        var version = requestLine[(lastSpace + 1)..];
        if (!IsToken(method) || !IsTarget(target)) return Failed(400);
        bool version11;
        if (version.SequenceEqual("HTTP/1.1"u8)) version11 = true;
        else if (version.SequenceEqual("HTTP/1.0"u8)) version11 = false;
        else if (version.Length == 8 && version.StartsWith("HTTP/"u8) && char.IsAsciiDigit((char)version[5]) && version[6] == '.' && char.IsAsciiDigit((char)version[7]))
            return Failed(505);
        else return Failed(400);

        string? host = null, ifNoneMatch = null, ifModifiedSince = null, contentLength = null;
        bool close = !version11, chunked = false;
        int hosts = 0, count = 0;
        var rest = head[(lineEnd + 2)..];
        while (!rest.IsEmpty)
        {
            int end = rest.IndexOf("\r\n"u8);
            var line = rest[..end];
            rest = rest[(end + 2)..];
            if (++count > LoopbackServer.MaxHeaderCount) return Failed(431, version11);
            // No folded lines and no space before the colon: both have been used to smuggle requests.
            int colon = line.IndexOf((byte)':');
            if (colon <= 0 || !IsToken(line[..colon])) return Failed(400, version11);
            var rawValue = line[(colon + 1)..].Trim(" \t"u8);
            foreach (var b in rawValue)
                if (b is < 0x20 and not (byte)'\t' or 0x7F) return Failed(400, version11);
            var name = Encoding.ASCII.GetString(line[..colon]);
            var value = Encoding.Latin1.GetString(rawValue);
            switch (name.ToLowerInvariant())
            {
                case "host":
                    hosts++;
                    host = value;
                    break;
                case "if-none-match":
                    ifNoneMatch = ifNoneMatch == null ? value : ifNoneMatch + ", " + value;
                    break;
                case "if-modified-since":
                    ifModifiedSince = value;
                    break;
                case "content-length":
                    if (contentLength != null && contentLength != value) return Failed(400, version11);
                    contentLength = value;
                    break;
                case "transfer-encoding":
                    chunked = true;
                    break;
                case "connection":
                    foreach (var option in value.Split(',', StringSplitOptions.TrimEntries))
                    {
                        if (option.Equals("close", StringComparison.OrdinalIgnoreCase)) close = true;
                        else if (!version11 && option.Equals("keep-alive", StringComparison.OrdinalIgnoreCase)) close = false;
                    }
                    break;
            }
        }

        // HTTP/1.1 asks for exactly one Host; a length and a transfer coding together are a smuggling attempt.
        if ((version11 && hosts != 1) || hosts > 1 || (chunked && contentLength != null)) return Failed(400, version11);
        long bodyLength = 0;
        if (contentLength != null && !long.TryParse(contentLength, NumberStyles.None, CultureInfo.InvariantCulture, out bodyLength))
            return Failed(400, version11);

        var targetText = Encoding.ASCII.GetString(target);
        if (!targetText.StartsWith('/'))
        {
            // The absolute form names the same authority as Host, or it is not for us.
            if (!targetText.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) return Failed(400, version11);
            int slash = targetText.IndexOf('/', 7);
            var authority = slash < 0 ? targetText[7..] : targetText[7..slash];
            if (host == null || !authority.Equals(host, StringComparison.OrdinalIgnoreCase)) return Failed(400, version11);
        }

        return new RequestHead
        {
            Method = Encoding.ASCII.GetString(method),
            Target = targetText,
            Version11 = version11,
            // A chunked body is never read here, so nothing after it can be trusted as a next request.
            KeepAlive = !close && !chunked,
            BodyLength = chunked ? long.MaxValue : bodyLength,
            IfNoneMatch = ifNoneMatch,
            IfModifiedSince = ifModifiedSince,
        };
    }

    private static bool IsToken(ReadOnlySpan<byte> text)
    {
        if (text.IsEmpty) return false;
        foreach (var b in text)
            if (!(char.IsAsciiLetterOrDigit((char)b) || "!#$%&'*+-.^_`|~".Contains((char)b))) return false;
        return true;
    }

    // Visible ASCII only: no spaces, controls or raw non-ASCII bytes in a target.
    private static bool IsTarget(ReadOnlySpan<byte> text)
    {
        foreach (var b in text)
            if (b is < 0x21 or > 0x7E) return false;
        return true;
    }
}
