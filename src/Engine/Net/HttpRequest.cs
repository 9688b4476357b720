using Glimtide.Engine.Graphics;
using Glimtide.Engine.Time;

namespace Glimtide.Engine.Net;

public enum HttpBodyKind
{
    Text,
    Image,
}

/// <summary>
/// One GET in flight or finished. Everything on it changes on the main thread only, in the frame
/// step that delivers async work, so a routine can <c>yield return Wait.ForAsync(request)</c> and
/// read the results when it resumes.
/// </summary>
public sealed class HttpRequest : IAsyncOperation, IDisposable
{
    private CancellationTokenSource? cancel;

    internal HttpRequest(string url, HttpBodyKind kind)
    {
        Url = url;
        Kind = kind;
    }

    public string Url { get; }

    public HttpBodyKind Kind { get; }

    public bool IsDone { get; private set; }

    /// <summary>Done, with a status below 400 and a body that was read (and, for an image, decoded).</summary>
    public bool Succeeded { get; private set; }

    /// <summary>What went wrong, as plain text; null while running and on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status, or 0 when no answer came (bad address, connection error, time-out).</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body as text (text requests).</summary>
    public string? Text { get; private set; }

    /// <summary>The decoded image (image requests): readable, RGBA8 unpremultiplied, rows from the top.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The body as it came over the wire (for a photo: the encoded file).</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>Released: in-flight work was cancelled and the results were let go.</summary>
    public bool IsReleased { get; private set; }

    internal void Attach(CancellationTokenSource source) => cancel = source;

    internal void Finish(in HttpResult result)
    {
        if (IsDone) return;
        IsDone = true;
        cancel?.Dispose();
        cancel = null;
        if (IsReleased)
        {
            Error = "the request was released before it finished";
            return;
        }
        StatusCode = result.StatusCode;
        Error = result.Error;
        Succeeded = result.Error == null;
        if (!Succeeded) return;
        Text = result.Text;
        Texture = result.Texture;
        Bytes = result.Bytes;
    }

    /// <summary>Cancels the download if it still runs and drops the request's hold on its results.</summary>
    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        if (!IsDone)
        {
            try { cancel?.Cancel(); }
            catch (ObjectDisposedException) { }
        }
        Text = null;
        Texture = null;
        Bytes = null;
    }

    public override string ToString() =>
        $"GET {Url} ({(!IsDone ? "running" : Succeeded ? $"{StatusCode}" : $"failed: {Error}")})";
}

/// <summary>What the worker hands back to the main thread.</summary>
internal readonly record struct HttpResult(int StatusCode, string? Error, string? Text = null, Texture2D? Texture = null, byte[]? Bytes = null)
{
    public static HttpResult Fail(int status, string error) => new(status, error);
}
