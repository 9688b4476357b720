using System.Net.Sockets;
using System.Text;

namespace Glimtide.ContentServer.Tests;

/// <summary>
/// Sends a request line exactly as written. HttpClient would tidy the target first (backslashes to
/// slashes, dot segments removed), which hides the very requests the server must refuse.
/// </summary>
internal static class RawHttp
{
    public static Task<(int Status, string Text)> GetAsync(Uri baseAddress, string target, string method = "GET") =>
        SendAsync(baseAddress, $"{method} {target} HTTP/1.1\r\nHost: {baseAddress.Authority}\r\nConnection: close\r\n\r\n");

    /// <summary>Sends <paramref name="request"/> as Latin-1 bytes and reads until the server closes; status 0 when it answered nothing.</summary>
    public static async Task<(int Status, string Text)> SendAsync(Uri baseAddress, string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(baseAddress.Host, baseAddress.Port);
        await using var stream = client.GetStream();
        try
        {
            await stream.WriteAsync(Encoding.Latin1.GetBytes(request));
        }
        catch (IOException)
        {
            // A server may refuse before the whole request is sent; its answer is still read below.
        }
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        string text;
        try
        {
            text = await reader.ReadToEndAsync(timeout.Token);
        }
        catch (IOException)
        {
            text = "";
        }
        int cr = text.IndexOf('\r', StringComparison.Ordinal);
        if (cr < 0) return (0, text);
        return (int.Parse(text[..cr].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), text);
    }
}
