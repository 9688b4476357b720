using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Hosting;
using SkiaSharp;

namespace Glimtide.Tests.Content;

internal static class ContentFixture
{
    public static int ErrorsContaining(this TestGame game, string fragment) =>
        game.Host.Log is EngineLog log
            ? log.RecentLines.Count(l => l.Contains("[error]", StringComparison.Ordinal) && l.Contains(fragment, StringComparison.Ordinal))
            : throw new InvalidOperationException("the test host keeps an engine log");

    /// <summary>A JPEG photo of one flat colour.</summary>
    public static byte[] Photo(int width = 48, int height = 64, SKEncodedImageFormat format = SKEncodedImageFormat.Jpeg)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(240, 120, 160));
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }
}

/// <summary>A host activity that writes down every call and answers when the test says so.</summary>
internal sealed class RecordingHostActivity(GameHost host) : IHostActivity
{
    public List<(string Method, object[] Args)> Calls { get; } = new();

    public Action<string, string>? Receiver { get; private set; }

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);

    public void Call(string method, params object[] args) => Calls.Add((method, args));

    public void SetReceiver(Action<string, string> onMessage) => Receiver = onMessage;

    /// <summary>Sends a message to the bridge the way a host does: on the main thread, in the next frame.</summary>
    public void Send(string message, string text) => host.Post(() => Receiver?.Invoke(message, text));
}
