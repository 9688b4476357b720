using System.Numerics;
using System.Globalization;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Net;
using Glimtide.Engine.Time;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// Fetches character photos from the content server and hands them out as sprites. A photo is
/// downloaded once: its encoded file is kept (a few tens of KiB each) and decoded again when it is
/// wanted after its sprite has gone. Whole photos are kept for the few shown last; grid
/// thumbnails, decoded at the size they are shown, for a few screenfuls. Neither keeps its pixels
/// once the window holds them.
/// </summary>
public sealed class BlockSpriteLoader : Singleton<BlockSpriteLoader>
{
    public const int LevelPhoto = 0;
    public const int AdPhoto = 1;
    public const int SpecialPhoto = 2;
    public const float PixelsPerUnit = 100f;

    /// <summary>Whole photos kept: the viewer's, the result screen's, the menu's, a few more.</summary>
    public const int WholePhotosKept = 8;

    /// <summary>Thumbnails kept: both album grids' items and a few screenfuls of scrolling.</summary>
    public const int ThumbnailsKept = 120;

    /// <summary>Encoded photo files kept: every photo the record can name, several times over.</summary>
    public const long EncodedBytesKept = 32L * 1024 * 1024;

    /// <summary>Address to whole-photo sprite, the ones used last.</summary>
    internal readonly RecentCache<Sprite> spriteCache = new(WholePhotosKept);

    /// <summary>Address and size to thumbnail sprite.</summary>
    internal readonly RecentCache<Sprite> thumbnailCache = new(ThumbnailsKept);

    /// <summary>Address to the photo's file as downloaded.</summary>
    internal readonly RecentCache<byte[]> encodedCache = new(EncodedBytesKept, body => body.Length);

    /// <summary>For the memory report: whole photos and thumbnails kept, and the encoded files' bytes.</summary>
    public (int WholePhotos, int Thumbnails, long EncodedBytes) CacheFigures() => (spriteCache.Count, thumbnailCache.Count, encodedCache.Weight);

    // Thumbnails asked for again while on their way wait for the one decode.
    private readonly Dictionary<string, List<Action<Sprite>>> thumbnailsComing = new(StringComparer.Ordinal);

    // Made on demand, the loader keeps its photos for the whole run; a scene that places one
    // may still say otherwise before it is created.
    public BlockSpriteLoader() => isPersistent = true;

    /// <summary>
    /// The photo's address: the game's content base, then the path of its type with the number in
    /// decimal. Types other than 1 and 2 are level photos.
    /// </summary>
    // Made once per photo, and per photo and size: the album binds its rows again at every scroll.
    private readonly Dictionary<(int Type, int Number), string> addresses = new();
    private readonly Dictionary<(string Url, int Width, int Height, bool KeepAspect), string> thumbnailKeys = new();

    public string PhotoAddress(int type, int number)
    {
        if (!addresses.TryGetValue((type, number), out var address)) addresses[(type, number)] = address = MakeAddress(type, number);
        return address;
    }

    private string MakeAddress(int type, int number)
    {
        string path = type switch
        {
            AdPhoto => "adphotos/{0}.jpg",
            SpecialPhoto => "changephotos/{0}.jpg",
            _ => "photos/{0}.jpg",
        };
        return Host.GameOptions().ContentBaseText + string.Format(CultureInfo.InvariantCulture, path, number);
    }

    /// <summary>
    /// Hands the whole photo at <paramref name="url"/> to <paramref name="onSuccess"/>: at once when
    /// it is cached, otherwise on a later frame once downloaded (or decoded again). A failed download never calls back.
    /// </summary>
    public void Load(string url, Action<Sprite> onSuccess)
    {
        if (spriteCache.TryGetValue(url, out var cached))
        {
            onSuccess(cached);
            return;
        }
        StartRoutine(DownloadSprite(url, null, sprite =>
        {
            // Of overlapping downloads of one address, the first to finish is the one kept.
            spriteCache.TryAdd(url, sprite);
            onSuccess(sprite);
        }), nameof(DownloadSprite));
    }

    /// <summary>
    /// As <see cref="Load"/>, the photo decoded at <paramref name="fit"/> (the pixels it is shown at)
    /// when that is smaller than the photo.
    /// </summary>
    public void LoadThumbnail(string url, ImageFit fit, Action<Sprite> onSuccess)
    {
        var at = (url, fit.Width, fit.Height, fit.KeepAspect);
        if (!thumbnailKeys.TryGetValue(at, out var key)) thumbnailKeys[at] = key = ThumbnailKey(url, fit);
        // A whole photo in memory already (the viewer's) serves as well as a smaller one made again.
        if (thumbnailCache.TryGetValue(key, out var cached) || spriteCache.TryGetValue(url, out cached))
        {
            onSuccess(cached);
            return;
        }
        if (thumbnailsComing.TryGetValue(key, out var waiting))
        {
            waiting.Add(onSuccess);
            return;
        }
        thumbnailsComing[key] = [onSuccess];
        StartRoutine(DownloadSprite(url, fit, sprite =>
        {
            thumbnailCache.TryAdd(key, sprite);
            if (!thumbnailsComing.Remove(key, out var callbacks)) return;
            foreach (var callback in callbacks) callback(sprite);
        }, () => thumbnailsComing.Remove(key)), nameof(DownloadSprite));
    }

    /// <summary>
    /// The size <paramref name="image"/> shows a photo at in window pixels, its parents' enlarging
    /// scales included (not a shrinking one: a screen may be tweening in from small): what a photo
    /// shown small is decoded at. <paramref name="keepAspect"/>: the image
    /// shows the photo whole inside its rectangle rather than stretched over it.
    /// </summary>
    public ImageFit ShownSize(Image image, bool keepAspect = false)
    {
        var canvas = Host.CanvasSize;
        // The display's own pixels: on one scaled 2x, a photo decoded at the logical size would be enlarged.
        float pixelsPerUnit = (canvas.Y > 0 ? Host.WindowSize.Y / canvas.Y : 1) * Host.PixelScale;
        var size = image.Owner.Size * pixelsPerUnit;
        for (var o = image.Owner; o != null; o = o.Parent)
            size *= new Vector2(MathF.Max(1, MathF.Abs(o.LocalScale.X)), MathF.Max(1, MathF.Abs(o.LocalScale.Y)));
        return new ImageFit(Math.Max(1, (int)MathF.Ceiling(size.X)), Math.Max(1, (int)MathF.Ceiling(size.Y)), keepAspect);
    }

    /// <summary>Whether the photo at <paramref name="url"/> is in memory, whole or at some shown size.</summary>
    internal bool Holds(string url) => spriteCache.ContainsKey(url) || thumbnailCache.Keys.Any(k => k.StartsWith(url + "@", StringComparison.Ordinal));

    /// <summary>
    /// The whole photo <paramref name="shown"/> (named by its address) was made from, for keeping
    /// it (a save): the one in memory, or decoded now from its file, kept for the caller alone;
    /// <paramref name="shown"/> itself when neither is at hand.
    /// </summary>
    public Sprite WholeOf(Sprite shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        if (spriteCache.TryGetValue(shown.Name, out var whole)) return whole;
        if (!encodedCache.TryGetValue(shown.Name, out var file)) return shown;
        if (!ImageDecoder.TryDecode(file, HttpService.MaxImageSide, HttpService.MaxImagePixels, out var texture, out var error, shown.Name))
        {
            Host.Log.Warning($"the photo {shown.Name} does not decode again ({error}): the picture shown is kept instead");
            return shown;
        }
        return new Sprite(texture, shown.Name, pixelsPerUnit: PixelsPerUnit);
    }

    internal static string ThumbnailKey(string url, ImageFit fit) =>
        string.Create(CultureInfo.InvariantCulture, $"{url}@{fit.Width}x{fit.Height}{(fit.KeepAspect ? "+" : "")}");

    private IEnumerator<Wait> DownloadSprite(string url, ImageFit? fit, Action<Sprite> onSuccess, Action? onFailure = null)
    {
        // Released when the routine ends, however it ends: the sprite keeps the texture, and the
        // encoded body is kept by the cache alone.
        using var www = encodedCache.TryGetValue(url, out var body) ? Host.Http.DecodeImage(body, fit, url) : Host.Http.GetImage(url, fit);
        yield return Wait.ForAsync(www);

        if (!www.Succeeded)
        {
            string unset = Host.GameOptions().ContentBase == null ? " (the content server address is not set)" : "";
            Host.Log.Error("Failed to download file: " + www.Error + unset);
            onFailure?.Invoke();
            yield break;
        }

        var texture = www.Texture!;
        if (www.Bytes is { } file)
        {
            encodedCache.TryAdd(url, file);
            WhenUploaded(texture, file, fit);
        }
        onSuccess(new Sprite(texture, url, new Rect(0, 0, texture.Width, texture.Height), pixelsPerUnit: PixelsPerUnit));
    }

    /// <summary>
    /// The window keeps the photo's pixels; the copy here goes once they are uploaded, and comes
    /// back from the file (e.g. to save the photo) when wanted. Photos may show a frame late.
    /// </summary>
    private static void WhenUploaded(Texture2D texture, byte[] file, ImageFit? fit)
    {
        texture.CanWaitForUpload = true;
        texture.Restore = () => ImageDecoder.TryDecode(file, HttpService.MaxImageSide, HttpService.MaxImagePixels, out var again, out var error, texture.Name, fit)
            ? again.Pixels
            : throw new InvalidOperationException("the photo's file does not decode again: " + error);
        texture.KeepPixels = false;
    }
}
