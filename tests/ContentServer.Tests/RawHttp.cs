using System.Net.Sockets;
using System.Text;

namespace Glimtide.ContentServer.Tests;

/// <summary>
/// Sends a request line exactly as written. HttpClient would tidy the target first (backslashes to
/// slashes, dot segments removed), which hides the very requests the server must refuse.
/// </summary>
internal static class RawHttp
{
    public static async Task<(int Status, string Text)> GetAsync(Uri baseAddress, string target, string method = "GET")
    {
        using var client = new TcpClient();
        await client.ConnectAsync(baseAddress.Host, baseAddress.Port);
        await using var stream = client.GetStream();
        var request = $"{method} {target} HTTP/1.1\r\nHost: {baseAddress.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var text = await reader.ReadToEndAsync();
        var statusLine = text[..text.IndexOf('\r', StringComparison.Ordinal)];
        return (int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), text);
    }
}
