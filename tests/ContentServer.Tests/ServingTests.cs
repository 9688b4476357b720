/*
 * Checks what the servers send for allowed files, conditional requests, forbidden paths and other
 * methods. The tests live in an abstract class that receives the server kind from two small
 * subclasses, so xUnit runs each case once per server. HttpClient is used where its typed headers
 * help, and RawHttp where the target or method must reach the server unaltered. The shared content
 * folder is only read; the test that replaces a file makes a temporary folder of its own.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

using Glimtide.Content;

namespace Glimtide.ContentServer.Tests;

/// <summary>Every case runs against both servers: the same rules must hold whichever one the files come from.</summary>
public abstract class ServingTests(TrappedContentFolder content, ServerKind kind)
{
    private Task<IRunningServer> StartAsync(string dir) => Servers.StartAsync(kind, dir);

    /// <summary>
    /// Pictures may be reused for 86400 seconds, which is one day, without asking. The JSON and
    /// HTML files are marked no-cache, so a client must revalidate them before each use, and the
    /// validators checked below make that cheap.
    /// </summary>
    [Theory]
    [InlineData("photos/0.jpg", "image/jpeg", "public, max-age=86400")]
    [InlineData("photos/2.jpg", "image/jpeg", "public, max-age=86400")]
    [InlineData("adphotos/1.jpg", "image/jpeg", "public, max-age=86400")]
    [InlineData("changephotos/1.jpg", "image/jpeg", "public, max-age=86400")]
    [InlineData("1.0.0/BlockADInfo.json", "application/json; charset=utf-8", "no-cache")]
    [InlineData("Privacy_Policy_Glimtide.html", "text/html; charset=utf-8", "no-cache")]
    [InlineData("Terms_of_Use.html", "text/html; charset=utf-8", "no-cache")]
    public async Task Each_allowed_file_is_served_with_its_type_validators_and_caching(string path, string contentType, string caching)
    {
        await using var host = await StartAsync(content.Root);
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        var file = content.At(path);

        using var get = await http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal(contentType, get.Content.Headers.ContentType?.ToString());
        Assert.Equal(caching, get.Headers.CacheControl?.ToString());
        Assert.NotNull(get.Headers.ETag);
        // A strong tag promises byte-for-byte equality, which a weak one does not.
        Assert.False(get.Headers.ETag.IsWeak);
        var written = File.GetLastWriteTimeUtc(file);
        // HTTP dates carry whole seconds, so the fraction is cut from the file's time before
        // comparing: a file written at 12:00:05.7 is reported as 12:00:05.
        Assert.Equal(new DateTimeOffset(written.Ticks - written.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero), get.Content.Headers.LastModified);
        Assert.Equal(await File.ReadAllBytesAsync(file), await get.Content.ReadAsByteArrayAsync());

        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, path));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD must announce the length a GET would deliver, although its own body is empty.
        Assert.Equal(new FileInfo(file).Length, head.Content.Headers.ContentLength);
        Assert.Equal(get.Headers.ETag, head.Headers.ETag);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_configuration_body_is_the_three_integers_the_game_reads()
    {
        await using var host = await StartAsync(content.Root);
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        using var json = JsonDocument.Parse(await http.GetStringAsync($"{TrappedContentFolder.Version}/BlockADInfo.json"));
        // GetInt32 throws for a quoted or fractional value and GetProperty for a missing or
        // differently cased name, so this checks the JSON types and spelling as well as the
        // numbers.
        Assert.Equal(0, json.RootElement.GetProperty("BlockAd").GetInt32());
        Assert.Equal(60, json.RootElement.GetProperty("BlockTimer").GetInt32());
        Assert.Equal(50, json.RootElement.GetProperty("BlockPercent").GetInt32());
    }

    // "current" stands for the file's own tag, "modified" for its Last-Modified date.
    [Theory]
    [InlineData("current", null, HttpStatusCode.NotModified)]
    [InlineData("\"0123\"", null, HttpStatusCode.OK)]
    [InlineData("\"0123\", current", null, HttpStatusCode.NotModified)]
    [InlineData("W/current", null, HttpStatusCode.NotModified)]
    [InlineData("*", null, HttpStatusCode.NotModified)]
    [InlineData(null, "modified", HttpStatusCode.NotModified)]
    [InlineData(null, "modified+1d", HttpStatusCode.NotModified)]
    [InlineData(null, "modified-1s", HttpStatusCode.OK)]
    [InlineData(null, "not a date", HttpStatusCode.OK)]
    [InlineData("\"0123\"", "modified", HttpStatusCode.OK)]
    public async Task A_copy_that_is_still_current_gets_304(string? ifNoneMatch, string? ifModifiedSince, HttpStatusCode expected)
    {
        await using var host = await StartAsync(content.Root);
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        // A plain GET first, to learn the validators that the conditional request then sends back.
        using var first = await http.GetAsync("photos/1.jpg");
        // Tag includes the quotes but not a W/ prefix, so replacing "current" in "W/current" gives
        // a well-formed weak tag.
        var tag = first.Headers.ETag!.Tag;
        var modified = first.Content.Headers.LastModified!.Value;

        using var request = new HttpRequestMessage(HttpMethod.Get, "photos/1.jpg");
        // Added without validation so that lists, weak tags and odd values go out as written,
        // without HttpClient parsing them first.
        if (ifNoneMatch != null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch.Replace("current", tag, StringComparison.Ordinal));
        if (ifModifiedSince != null)
        {
            // Format "R" gives the HTTP date form in GMT. One second before the file's date means
            // the file has changed since, hence 200; the same date or a later one gives 304. Text
            // that is no date is sent as it stands and must be ignored. In the row with both
            // headers the unmatched tag decides: 200, although the date alone would give 304.
            var date = ifModifiedSince switch
            {
                "modified" => modified.ToString("R"),
                "modified+1d" => modified.AddDays(1).ToString("R"),
                "modified-1s" => modified.AddSeconds(-1).ToString("R"),
                var other => other,
            };
            request.Headers.TryAddWithoutValidation("If-Modified-Since", date);
        }
        using var response = await http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        // A 304 must carry the tag too, so the client knows which copy was confirmed.
        Assert.Equal(tag, response.Headers.ETag?.Tag);
        if (expected == HttpStatusCode.NotModified) Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Targets are matched as written, not after decoding: %31 is the character 1, yet
    /// /photos/%31.jpg is refused while /photos/1.jpg is served. The double-encoded row would need
    /// two decodings, %252e to %2e to a dot, before it could climb out. A query string does not
    /// affect the match. Links are judged by where they lead, so photos/4.jpg is served and
    /// photos/3.jpg is not.
    /// </summary>
    [Theory]
    [InlineData("/photos/1.jpg", 200)]
    [InlineData("/photos/1.jpg?v=2", 200)]
    [InlineData("/photos/4.jpg", 200)] // a link that stays inside the folder
    [InlineData("/../x", 404)]
    [InlineData("/photos/../../etc/passwd", 404)]
    [InlineData("/photos/../../outside/secret.txt", 404)]
    [InlineData("/%2e%2e/x", 404)]
    [InlineData("/photos/%2e%2e/%2e%2e/outside/secret.txt", 404)]
    [InlineData("/photos%2f1.jpg", 404)]
    [InlineData("/photos%2F1.jpg", 404)]
    [InlineData("/photos%5c1.jpg", 404)]
    [InlineData("/photos/..%2f..%2foutside%2fsecret.txt", 404)]
    [InlineData("/photos/%252e%252e%252f%252e%252e%252foutside%252fsecret.txt", 404)]
    [InlineData("/photos/%31.jpg", 404)]
    [InlineData("/photos/1.jpg/..", 404)]
    [InlineData("/photos/./1.jpg", 404)]
    [InlineData("/photos/-1.jpg", 404)]
    [InlineData("/photos/200.jpg", 404)] // the file exists, the number is out of range
    [InlineData("/photos/01.jpg", 404)] // the file exists, the game never writes a leading zero
    [InlineData("/photos/150.jpg", 404)] // an allowed name with no file
    [InlineData("/adphotos/100.jpg", 404)]
    [InlineData("/changephotos/30.jpg", 404)]
    [InlineData("/PHOTOS/1.jpg", 404)]
    [InlineData("/photos/1.JPG", 404)]
    [InlineData("/etc/passwd", 404)]
    [InlineData("//etc/passwd", 404)]
    [InlineData("/\\photos\\1.jpg", 404)]
    [InlineData("/photos\\1.jpg", 404)]
    [InlineData("/.hidden", 404)]
    [InlineData("/photos/.2.jpg", 404)]
    [InlineData("/photos/3.jpg", 404)] // link to a file outside
    [InlineData("/photos/5.jpg", 404)] // relative link climbing out
    [InlineData("/9.9/BlockADInfo.json", 404)] // linked folder outside
    [InlineData("/../outside/cfg/BlockADInfo.json", 404)]
    [InlineData("/content.json", 404)]
    [InlineData("/photos/", 404)]
    [InlineData("/photos", 404)]
    [InlineData("/", 404)]
    [InlineData("{base}photos/1.jpg", 200)] // the absolute form a proxy may send
    [InlineData("{base}etc/passwd", 404)]
    [InlineData("{base}photos/../../etc/passwd", 404)]
    public async Task Only_the_allowed_shapes_inside_the_folder_are_reachable(string target, int expected)
    {
        await using var host = await StartAsync(content.Root);
        // The base address ends in a slash, so "{base}photos/1.jpg" becomes a full http URL in the
        // request line. RawHttp sends it untouched; HttpClient would resolve the dot segments
        // before the server saw them.
        var (status, text) = await RawHttp.GetAsync(host.BaseAddress, target.Replace("{base}", host.BaseAddress.AbsoluteUri, StringComparison.Ordinal));
        Assert.Equal(expected, status);
        // The status alone would not reveal a file's text leaking into an error answer, so the
        // whole response is searched. The "root:" check below does the same for a Unix passwd
        // file.
        Assert.DoesNotContain(TrappedContentFolder.Secret, text, StringComparison.Ordinal);
        Assert.DoesNotContain("root:", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("PATCH")]
    [InlineData("OPTIONS")]
    public async Task Methods_other_than_GET_and_HEAD_are_not_allowed(string method)
    {
        await using var host = await StartAsync(content.Root);
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        // Sends three bytes of body with every method, so the refusal must also work when a
        // request carries content.
        using var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), "photos/1.jpg") { Content = new ByteArrayContent([1, 2, 3]) });
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // Sorted first, so the test does not depend on the order in which the server lists the
        // methods.
        Assert.Equal(["GET", "HEAD"], response.Content.Headers.Allow.Order());
    }

    /// <summary>
    /// HTTP method names are case-sensitive, so "get" is an unknown method and not a spelling of
    /// GET.
    /// </summary>
    [Theory]
    [InlineData("head")]
    [InlineData("Head")]
    [InlineData("hEAD")]
    [InlineData("get")]
    [InlineData("Get")]
    public async Task Method_names_in_another_letter_case_are_other_methods(string method)
    {
        await using var host = await StartAsync(content.Root);
        // RawHttp writes the method as given, whereas HttpClient may change a known name to upper
        // case.
        var (status, text) = await RawHttp.GetAsync(host.BaseAddress, "/photos/1.jpg", method);
        Assert.Equal(405, status);
        Assert.Contains("Allow: GET, HEAD", text, StringComparison.Ordinal);

        // The server is still well after it.
        var (again, _) = await RawHttp.GetAsync(host.BaseAddress, "/photos/1.jpg", "HEAD");
        Assert.Equal(200, again);
    }
}

/// <summary>
/// xUnit does not run the abstract class itself; this subclass makes its cases run, with one
/// content folder shared among them.
/// </summary>
public sealed class StandaloneServingTests(TrappedContentFolder content) : ServingTests(content, ServerKind.Standalone), IClassFixture<TrappedContentFolder>;

/// <summary>
/// Runs the same inherited cases with a folder instance of its own, so a rule broken in one server
/// fails under that server's class name only.
/// </summary>
public sealed class LoopbackServingTests(TrappedContentFolder content) : ServingTests(content, ServerKind.Loopback), IClassFixture<TrappedContentFolder>;

public sealed class ReplacedFileTests
{
    [Theory]
    [InlineData(ServerKind.Standalone)]
    [InlineData(ServerKind.Loopback)]
    public async Task A_replaced_file_is_served_new_with_a_new_tag(ServerKind kind)
    {
        // A folder of its own, because this test changes a file that other tests would otherwise
        // be reading.
        using var folder = new TempFolder();
        var page = folder["Terms_of_Use.html"];
        File.WriteAllText(page, "<p>first</p>");
        await using var host = await Servers.StartAsync(kind, folder.Path);
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        using var first = await http.GetAsync("Terms_of_Use.html");
        var oldTag = first.Headers.ETag!;

        // Replaced while the server is running, so a server that kept the first content or tag in
        // memory would fail the assertions below.
        ContentGenerator.WriteAtomically(page, "<p>second</p>"u8);
        // Both writes can fall within the same second, and Last-Modified shows no finer step.
        // Moving the time on by a minute makes the two versions differ in date for certain.
        File.SetLastWriteTimeUtc(page, File.GetLastWriteTimeUtc(page).AddMinutes(1));
        using var request = new HttpRequestMessage(HttpMethod.Get, "Terms_of_Use.html");
        // Offers the old tag, so a server that still took the file for unchanged would answer 304
        // with no body.
        request.Headers.IfNoneMatch.Add(oldTag);
        using var second = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        Assert.Equal("<p>second</p>", await second.Content.ReadAsStringAsync());
        Assert.NotEqual(oldTag, second.Headers.ETag);
    }
}
