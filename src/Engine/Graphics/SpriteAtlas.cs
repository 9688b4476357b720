namespace Glimtide.Engine.Graphics;

/// <summary>
/// Sprites laid onto shared pages, so a frame draws from a texture or two instead of one per
/// sprite. A page has no mipmaps: each sprite lies on it at its full size and, beside that, at
/// a half, a quarter and an eighth of it (its own mipmap levels, <see cref="Sprite.Smaller"/>),
/// which a sprite drawn small is drawn from. Round each copy its edge texels are repeated outwards, so filtering
/// at its edges reads what clamping a texture of its own would: a stretched 9-slice keeps exact
/// edges, and no level of one sprite bleeds into another's. The page's pixels are made once and
/// handed to the backend; nothing of them stays in memory after (they are made again, by drawing
/// the sprites again, only if read).
/// </summary>
public sealed class SpriteAtlas
{
    public const int PageWidth = 2048;

    /// <summary>The tallest page: a taller one would start another.</summary>
    public const int MaxPageHeight = 2048;

    /// <summary>Sprites with a longer side keep their own texture (the backdrop).</summary>
    public const int MaxSide = 1024;

    /// <summary>Edge texels repeated outwards round each copy: more than a bilinear tap reaches.</summary>
    public const int Extrude = 2;

    /// <summary>Smaller copies laid beside each sprite: a half, a quarter and an eighth of its size (an icon in a small button).</summary>
    public const int SmallerCopies = 3;

    /// <summary>The white block's side.</summary>
    public const int WhiteSide = 4;

    private readonly Dictionary<Sprite, Sprite> placed;

    private SpriteAtlas(Dictionary<Sprite, Sprite> placed, List<Texture2D> pages)
    {
        this.placed = placed;
        Pages = pages;
    }

    public IReadOnlyList<Texture2D> Pages { get; }

    /// <summary>The sprite as laid on its page; the sprite itself when it kept its own texture.</summary>
    public Sprite this[Sprite original] => placed.TryGetValue(original, out var s) ? s : original;

    /// <summary>One copy: a sprite's level (0 its full size), or the white block (no sprite).</summary>
    private sealed record Slot(Sprite? Sprite, int Level, int Width, int Height)
    {
        public int Page, X, Y;
        public int SlotWidth => Width + 2 * Extrude;
        public int SlotHeight => Height + 2 * Extrude;
        public Rect Region => new(X + Extrude, Y + Extrude, Width, Height);
    }

    /// <summary>
    /// Lays <paramref name="sprites"/> onto pages. Sprites that are whole textures of at most
    /// <see cref="MaxSide"/> go on; the rest keep theirs. The first page ends in
    /// <paramref name="spareRows"/> rows left empty for the backend (see <see cref="Texture2D.Spare"/>).
    /// <paramref name="redraw"/> makes the same sprites again, in the same order, for a page read back.
    /// </summary>
    public static SpriteAtlas Pack(IReadOnlyList<Sprite> sprites, Func<IReadOnlyList<Sprite>> redraw, int spareRows = 0, string name = "atlas")
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(redraw);
        if (spareRows < 0 || spareRows > MaxPageHeight / 2) throw new ArgumentOutOfRangeException(nameof(spareRows));
        var slots = Layout(sprites, spareRows, out var heights);
        var placed = new Dictionary<Sprite, Sprite>(ReferenceEqualityComparer.Instance);
        var pages = new List<Texture2D>();
        for (int page = 0; page < heights.Count; page++)
        {
            int index = page, height = heights[page];
            var pixels = Pixels(slots, index, height);
            var white = slots.First(s => s.Sprite == null && s.Page == index);
            // Read back by laying out the sprites drawn again: the layout depends on sizes and order alone.
            byte[] Restore() => Pixels(Layout(redraw(), spareRows, out _), index, height);
            var texture = Texture2D.FromUpload(UploadPixels.FromChain(pixels, PageWidth, height, 0, mipmaps: false), Restore, $"{name}-{index}");
            texture.StaysUploaded = true;
            texture.MayMipmap = false;
            texture.WhiteBlock = white.Region;
            texture.Spare = index == 0 && spareRows > 0 ? new Rect(0, height - spareRows, PageWidth, spareRows) : default;
            pages.Add(texture);
        }
        foreach (var group in slots.Where(s => s.Sprite != null).GroupBy(s => s.Sprite!, ReferenceEqualityComparer.Instance))
        {
            var s = (Sprite)group.Key!;
            var copies = group.OrderBy(c => c.Level).ToList();
            placed[s] = new Sprite(pages[copies[0].Page], s.Name, copies[0].Region, s.Border, s.PixelsPerUnit, [.. copies.Skip(1).Select(c => c.Region)]);
        }
        return new SpriteAtlas(placed, pages);
    }

    /// <summary>Whether a sprite goes on a page: a whole texture, not too large.</summary>
    public static bool Fits(Sprite s) =>
        s.Region == new Rect(0, 0, s.Texture.Width, s.Texture.Height) && s.Texture.Width <= MaxSide && s.Texture.Height <= MaxSide;

    /// <summary>
    /// Shelves, tallest copies first (ties in the order given), a white block first on each page;
    /// a sprite's copies all go on one page. Heights are the pages' heights, spare rows included.
    /// </summary>
    private static List<Slot> Layout(IReadOnlyList<Sprite> sprites, int spareRows, out List<int> heights)
    {
        var going = new List<List<Slot>>();
        foreach (var s in sprites.Where(Fits))
        {
            var copies = new List<Slot>();
            int w = s.Texture.Width, h = s.Texture.Height;
            for (int level = 0; level <= SmallerCopies && (level == 0 || w > 1 || h > 1); level++)
            {
                if (level > 0) (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
                copies.Add(new Slot(s, level, w, h));
            }
            going.Add(copies);
        }
        var slots = new List<Slot>();
        var pageHeights = new List<int>();
        heights = pageHeights;
        var pending = going.SelectMany(c => c).OrderByDescending(c => c.Height).ToList();
        for (int page = 0; ; page++)
        {
            int room = MaxPageHeight - (page == 0 ? spareRows : 0);
            List<Slot> candidates = [new(null, 0, WhiteSide, WhiteSide), .. pending];
            var fitted = Shelves(candidates, room).Fitted.ToHashSet();
            // A sprite whose copies do not all fit goes on the next page whole.
            var split = candidates.Where(c => c.Sprite != null && !fitted.Contains(c)).Select(c => c.Sprite!).ToHashSet(ReferenceEqualityComparer.Instance);
            var kept = candidates.Where(c => fitted.Contains(c) && (c.Sprite == null || !split.Contains(c.Sprite))).ToList();
            if (kept.Count == 1 && pending.Count > 0) throw new InvalidOperationException("a sprite does not fit on an empty page");
            // Fewer copies in the same order only move up and left: all still fit.
            var (laid, used) = Shelves(kept, room);
            foreach (var c in laid) c.Page = page;
            slots.AddRange(laid);
            pageHeights.Add(used + (page == 0 ? spareRows : 0));
            pending = pending.Where(c => !kept.Contains(c)).ToList();
            if (pending.Count == 0) break;
        }
        return slots;
    }

    /// <summary>Places the copies shelf by shelf in the order given; those that reach past <paramref name="room"/> rows are left out.</summary>
    private static (List<Slot> Fitted, int Used) Shelves(List<Slot> copies, int room)
    {
        var fitted = new List<Slot>();
        int x = 0, shelfY = 0, shelfHeight = 0, used = 0;
        foreach (var c in copies)
        {
            if (x + c.SlotWidth > PageWidth) (x, shelfY, shelfHeight) = (0, shelfY + shelfHeight, 0);
            if (shelfY + c.SlotHeight > room) continue;
            (c.X, c.Y) = (x, shelfY);
            x += c.SlotWidth;
            shelfHeight = Math.Max(shelfHeight, c.SlotHeight);
            used = Math.Max(used, shelfY + c.SlotHeight);
            fitted.Add(c);
        }
        // An even height keeps the spare rows' start on whole texels at any scale the backend uses.
        return (fitted, (used + 1) & ~1);
    }

    /// <summary>The page's pixels: each copy from its sprite's own chain, edges repeated round it.</summary>
    private static byte[] Pixels(List<Slot> slots, int page, int height)
    {
        var pixels = new byte[PageWidth * height * 4];
        foreach (var group in slots.Where(s => s.Page == page).GroupBy(s => (object?)s.Sprite ?? s))
        {
            var first = group.First();
            UploadPixels own;
            if (first.Sprite is { } s)
                own = UploadPixels.Make(s.Texture.ReadPixels(), s.Texture.Width, s.Texture.Height, 0, mipmaps: true, s.Texture.IsOpaque);
            else
            {
                var white = new byte[WhiteSide * WhiteSide * 4];
                Array.Fill(white, (byte)255);
                own = UploadPixels.Make(white, WhiteSide, WhiteSide, 0, mipmaps: false, opaque: true);
            }
            foreach (var copy in group)
            {
                int from = 0, w = own.Width, h = own.Height;
                for (int level = 0; level < copy.Level; level++)
                {
                    from += w * h * 4;
                    (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
                }
                Lay(own.Data.AsSpan(from, w * h * 4), w, h, pixels, copy.X + Extrude, copy.Y + Extrude);
            }
        }
        return pixels;
    }

    /// <summary>Copies a w x h picture onto the page at (x, y) and repeats its edge texels <see cref="Extrude"/> times outwards.</summary>
    private static void Lay(ReadOnlySpan<byte> picture, int w, int h, Span<byte> page, int x, int y)
    {
        const int stride = PageWidth * 4;
        for (int row = 0; row < h; row++)
        {
            picture.Slice(row * w * 4, w * 4).CopyTo(page.Slice((y + row) * stride + x * 4));
            var first = picture.Slice(row * w * 4, 4);
            var last = picture.Slice((row * w + w - 1) * 4, 4);
            for (int e = 1; e <= Extrude; e++)
            {
                first.CopyTo(page.Slice((y + row) * stride + (x - e) * 4, 4));
                last.CopyTo(page.Slice((y + row) * stride + (x + w - 1 + e) * 4, 4));
            }
        }
        // The rows above and below, corners included, repeat the first and last rows as extended.
        int span = (w + 2 * Extrude) * 4;
        for (int e = 1; e <= Extrude; e++)
        {
            page.Slice(y * stride + (x - Extrude) * 4, span).CopyTo(page.Slice((y - e) * stride + (x - Extrude) * 4));
            page.Slice((y + h - 1) * stride + (x - Extrude) * 4, span).CopyTo(page.Slice((y + h - 1 + e) * stride + (x - Extrude) * 4));
        }
    }
}
