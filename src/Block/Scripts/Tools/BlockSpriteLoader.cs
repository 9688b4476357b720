using System.Globalization;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Time;

namespace Glimtide;

/// <summary>
/// Fetches character photos from the content server and hands them out as sprites, keeping
/// every sprite it has made, by address, for as long as it lives.
/// </summary>
public sealed class BlockSpriteLoader : Singleton<BlockSpriteLoader>
{
    public const int LevelPhoto = 0;
    public const int AdPhoto = 1;
    public const int SpecialPhoto = 2;
    public const float PixelsPerUnit = 100f;

    /// <summary>Address to sprite. Only ever added to: a photo is fetched once while the loader lives.</summary>
    internal readonly Dictionary<string, Sprite> spriteCache = new(StringComparer.Ordinal);

    // Made on demand, the loader keeps its photos for the whole run; a scene that places one
    // may still say otherwise before it is created.
    public BlockSpriteLoader() => isPersistent = true;

    /// <summary>
    /// The photo's address: the game's content base, then the path of its type with the number in
    /// decimal. Types other than 1 and 2 are level photos.
    /// </summary>
    public string PhotoAddress(int type, int number)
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
    /// Hands the photo at <paramref name="url"/> to <paramref name="onSuccess"/>: at once when it is
    /// cached, otherwise on a later frame once downloaded. A failed download never calls back.
    /// </summary>
    public void Load(string url, Action<Sprite> onSuccess)
    {
        if (spriteCache.TryGetValue(url, out var cached))
        {
            onSuccess(cached);
            return;
        }
        StartRoutine(DownloadSprite(url, onSuccess), nameof(DownloadSprite));
    }

    private IEnumerator<Wait> DownloadSprite(string url, Action<Sprite> onSuccess)
    {
        // Released when the routine ends, however it ends: the sprite keeps the texture, and the
        // encoded body is not needed once decoded.
        using var www = Host.Http.GetImage(url);
        yield return Wait.ForAsync(www);

        if (!www.Succeeded)
        {
            string unset = Host.GameOptions().ContentBase == null ? " (the content server address is not set)" : "";
            Host.Log.Error("Failed to download file: " + www.Error + unset);
            yield break;
        }

        var texture = www.Texture!;
        var sprite = new Sprite(texture, url, new Rect(0, 0, texture.Width, texture.Height), pixelsPerUnit: PixelsPerUnit);
        // Of overlapping downloads of one address, the first to finish is the one kept.
        spriteCache.TryAdd(url, sprite);
        onSuccess(sprite);
    }
}
