using System.Numerics;
using System.Runtime.InteropServices;
using Glimtide.Art.Kit;
using Glimtide.Engine.Graphics;
using SkiaSharp;

namespace Glimtide.Art;

/// <summary>
/// Every sprite of the game, drawn once at start by our own code. Sprites are drawn at the size they
/// are shown on the 1080 x 1920 layout canvas (a board cell is 100 x 100), so they stay sharp.
/// Stretchable ones (panels, buttons, bars) carry a 9-slice border for sliced images.
/// </summary>
public sealed class GameArt
{
    // The loading screen's sprites, drawn ahead of the rest: the first frame waits only for them.
    private readonly ArtBook _first;
    private readonly Task<ArtBook> _rest;
    private List<string>? _names;

    private readonly Task<IReadOnlyList<Texture2D>>? _pages;

    private GameArt(ArtBook first, Task<ArtBook> rest, Task<IReadOnlyList<Texture2D>>? pages = null)
    {
        _first = first;
        _rest = rest;
        _pages = pages;
    }

    /// <summary>The atlas pages the sprites lie on (none before <see cref="OnPages"/>); waits for the rest of the art.</summary>
    public IReadOnlyList<Texture2D> Pages => _pages?.Result ?? [];

    /// <summary>
    /// The same sprites laid onto atlas pages, so a frame draws from a texture or two; the first
    /// page keeps <paramref name="spareRows"/> rows for the window's own use (its glyphs). The
    /// loading screen's sprites keep textures of their own, so the first frame waits for no page,
    /// and so does the backdrop, too large. No sprite's pixels stay in memory once the window holds
    /// them: read back, they are drawn again.
    /// </summary>
    public GameArt OnPages(int spareRows = 0)
    {
        foreach (var name in _first.Order) DrawnAgainWhenRead(_first.Sprites[name], name);
        var packed = _rest.ContinueWith(done =>
        {
            var book = done.Result;
            static IReadOnlyList<Sprite> InOrder(ArtBook b) => b.Order.Select(n => b.Sprites[n]).ToList();
            var atlas = SpriteAtlas.Pack(InOrder(book), () => InOrder(Create().Rest), spareRows, "art");
            var laid = new ArtBook();
            foreach (var name in book.Order)
            {
                var sprite = atlas[book.Sprites[name]];
                if (ReferenceEquals(sprite, book.Sprites[name])) DrawnAgainWhenRead(sprite, name);
                laid.Sprites.Add(name, sprite);
                laid.Order.Add(name);
            }
            return (Book: laid, atlas.Pages);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return new GameArt(_first,
            packed.ContinueWith(static t => t.Result.Book, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default),
            packed.ContinueWith(static t => t.Result.Pages, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));
    }

    private static void DrawnAgainWhenRead(Sprite sprite, string name)
    {
        sprite.Texture.KeepPixels = false;
        sprite.Texture.Restore = () => Create().Get(name).Texture.Pixels;
    }

    /// <summary>Names in the order they were drawn: the loading screen's first.</summary>
    public IReadOnlyCollection<string> Names => _names ??= [.. _first.Order, .. Rest.Order];

    private ArtBook Rest => _rest.Result;

    /// <summary>
    /// Draws the loading screen's sprites on one worker and every other group beside it on others,
    /// and returns once the loading screen's are drawn; a sprite of the rest is waited for when asked.
    /// </summary>
    public static GameArt Create()
    {
        // The groups share nothing but read-only palettes and fonts: drawn side by side they are
        // ready sooner, then merged in a fixed order.
        Action<ArtBook>[] groups = [CellArt.Draw, ScreenArt.Draw, ItemArt.Draw, IconArt.Draw];
        var books = groups.Select(Drawing).ToArray();
        var rest = Task.WhenAll(books).ContinueWith(static done =>
        {
            var book = new ArtBook();
            foreach (var part in done.Result) book.Merge(part);
            return book;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        var first = Drawing(static book =>
        {
            ScreenArt.DrawLoading(book);
            LogoArt.Draw(book);
        });
        return new GameArt(first.Result, rest);
    }

    private static Task<ArtBook> Drawing(Action<ArtBook> draw) => Task.Run(() =>
    {
        var part = new ArtBook();
        draw(part);
        return part;
    });

    /// <summary>
    /// Makes each sprite's upload pixels (with mipmaps) ahead of its first draw, on the calling
    /// thread: <paramref name="first"/> side by side, as the first frame waits for them, then the
    /// rest one by one in drawing order, leaving the other cores to the start.
    /// </summary>
    public void PrepareUploads(IReadOnlyCollection<string> first)
    {
        ArgumentNullException.ThrowIfNull(first);
        Parallel.ForEach(first, name => Get(name).Texture.PrepareUpload());
        foreach (var name in Names)
            if (!first.Contains(name)) Get(name).Texture.PrepareUpload();
    }

    public Sprite Get(string name) =>
        TryGet(name, out var sprite) ? sprite : throw new KeyNotFoundException($"no sprite named \"{name}\"");

    public bool TryGet(string name, out Sprite sprite)
    {
        if (_first.Sprites.TryGetValue(name, out var found) || Rest.Sprites.TryGetValue(name, out found))
        {
            sprite = found;
            return true;
        }
        sprite = null!;
        return false;
    }

    /// <summary>Copies a bitmap of any colour type into an unpremultiplied RGBA texture, rows from the top.</summary>
    public static Texture2D ToTexture(SKBitmap bitmap, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Every byte is written below, so the buffer need not be cleared first.
        var rgba = GC.AllocateUninitializedArray<byte>(info.BytesSize);
        if (bitmap.ColorType == SKColorType.Rgba8888 && bitmap.AlphaType is SKAlphaType.Opaque or SKAlphaType.Unpremul)
        {
            // Already the texture's layout: copy the rows as they are.
            var pixels = bitmap.GetPixelSpan();
            for (int y = 0; y < bitmap.Height; y++)
                pixels.Slice(y * bitmap.RowBytes, info.RowBytes).CopyTo(rgba.AsSpan(y * info.RowBytes));
            return new Texture2D(bitmap.Width, bitmap.Height, rgba, name);
        }
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var source = bitmap.PeekPixels();
            using var target = new SKPixmap(info, pin.AddrOfPinnedObject(), info.RowBytes);
            if (source is null || !source.ReadPixels(target))
                throw new InvalidOperationException("the bitmap's pixels could not be read");
        }
        finally
        {
            pin.Free();
        }
        return new Texture2D(bitmap.Width, bitmap.Height, rgba, name);
    }

    /// <summary>An unpremultiplied RGBA bitmap holding a copy of the texture's pixels.</summary>
    public static SKBitmap FromTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var bitmap = new SKBitmap(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        int row = texture.Width * 4;
        var pixels = bitmap.GetPixels();
        for (int y = 0; y < texture.Height; y++)
            Marshal.Copy(texture.Pixels, y * row, pixels + y * bitmap.RowBytes, row);
        bitmap.NotifyPixelsChanged();
        return bitmap;
    }
}

/// <summary>Collects the sprites while <see cref="GameArt.Create"/> draws them.</summary>
internal sealed class ArtBook
{
    public Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);

    public List<string> Order { get; } = [];

    /// <summary>Takes the bitmap (and disposes it). Border is left, bottom, right, top in pixels.</summary>
    public void Add(string name, SKBitmap bitmap, Vector4 border = default)
    {
        using (bitmap)
        {
            var texture = GameArt.ToTexture(bitmap, name);
            Sprites.Add(name, new Sprite(texture, name, border: border));
            Order.Add(name);
        }
    }

    /// <summary>Takes every sprite of <paramref name="other"/>, in its order; a name drawn twice is a fault.</summary>
    public void Merge(ArtBook other)
    {
        foreach (var name in other.Order)
        {
            Sprites.Add(name, other.Sprites[name]);
            Order.Add(name);
        }
    }

    public void Add(string name, int width, int height, Action<SKCanvas> draw, Vector4 border = default) =>
        Add(name, ArtKit.Draw(width, height, draw), border);
}
