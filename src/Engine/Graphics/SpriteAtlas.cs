namespace Glimtide.Engine.Graphics;

/// <summary>
/// Sprites laid onto shared pages, so a frame draws from a texture or two instead of one per
/// sprite. Each sprite keeps its own pixels at every size it can be sampled at: the page's first
/// <see cref="PlacedLevels"/> levels hold each sprite's own mipmap levels (as it would have had on
/// a texture of its own), its edge texels copied outwards into the gap round it at each level, so
/// filtering at its edges reads what clamping a texture of its own would, and a stretched 9-slice
/// keeps exact edges. The page's pixels are made once and handed to the backend; nothing of them
/// stays in memory after (they are made again, by drawing the sprites again, only if read).
/// </summary>
public sealed class SpriteAtlas
{
    public const int PageWidth = 2048;

    /// <summary>The tallest page: a taller one would start another.</summary>
    public const int MaxPageHeight = 2048;

    /// <summary>Sprites with a longer side keep their own texture (the backdrop).</summary>
    public const int MaxSide = 1024;

    /// <summary>Edge texels copied outwards round each sprite at the full size; half as many at each level after.</summary>
    public const int Extrude = 8;

    /// <summary>Levels laid out from each sprite's own chain; the smaller ones are halved from the page.</summary>
    public const int PlacedLevels = 4;

    /// <summary>Slots start on multiples of this, so at each placed level a sprite begins on a whole texel.</summary>
    private const int Align = 2 * Extrude;

    /// <summary>The white block's side: white at every placed level.</summary>
    public const int WhiteSide = 16;

    private readonly Dictionary<Sprite, Sprite> placed;

    private SpriteAtlas(Dictionary<Sprite, Sprite> placed, List<Texture2D> pages)
    {
        this.placed = placed;
        Pages = pages;
    }

    public IReadOnlyList<Texture2D> Pages { get; }

    /// <summary>The sprite as laid on its page; the sprite itself when it kept its own texture.</summary>
    public Sprite this[Sprite original] => placed.TryGetValue(original, out var s) ? s : original;

    private sealed record Slot(Sprite? Sprite, int Width, int Height)
    {
        public int Page, X, Y;
        public int SlotWidth => RoundUp(Width + 2 * Extrude);
        public int SlotHeight => RoundUp(Height + 2 * Extrude);
    }

    /// <summary>
    /// Lays <paramref name="sprites"/> onto pages. Sprites that are whole textures of at most
    /// <see cref="MaxSide"/> go on; the rest keep theirs. The first page ends in
    /// <paramref name="spareRows"/> rows left empty for the backend (see <see cref="Texture2D.Spare"/>).
    /// <paramref name="redraw"/> makes the same sprites again, in the same order, for a page read back.
    /// </summary>
    /// <paramref name="mipmapped"/> false: the pages have the full size alone and are never
    /// sampled from smaller levels (stretched 9-slices, which a texture of their own drew at the full
    /// size: a page made trilinear by one sprite drawn small would soften and streak them).
    public static SpriteAtlas Pack(IReadOnlyList<Sprite> sprites, Func<IReadOnlyList<Sprite>> redraw, int spareRows = 0, string name = "atlas",
        bool mipmapped = true)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(redraw);
        if (spareRows < 0 || spareRows > MaxPageHeight / 2) throw new ArgumentOutOfRangeException(nameof(spareRows));
        spareRows = RoundUp(spareRows);
        var slots = Layout(sprites, spareRows, out var heights);
        var placed = new Dictionary<Sprite, Sprite>(ReferenceEqualityComparer.Instance);
        var pages = new List<Texture2D>();
        for (int page = 0; page < heights.Count; page++)
        {
            int index = page, height = heights[page];
            var chain = Chain(slots, index, height, mipmapped);
            var spare = index == 0 && spareRows > 0 ? new Rect(0, height - spareRows, PageWidth, spareRows) : default;
            var white = slots.First(s => s.Sprite == null && s.Page == index);
            // Read back by laying out the sprites drawn again: the layout depends on sizes and order alone.
            byte[] Restore() => Chain(Layout(redraw(), spareRows, out _), index, height, mipmapped).AsSpan(0, PageWidth * height * 4).ToArray();
            var texture = Texture2D.FromUpload(UploadPixels.FromChain(chain, PageWidth, height, 0, mipmapped), Restore, $"{name}-{index}");
            texture.MayMipmap = mipmapped;
            texture.StaysUploaded = true;
            texture.WhiteBlock = new Rect(white.X + Extrude, white.Y + Extrude, WhiteSide, WhiteSide);
            texture.Spare = spare;
            pages.Add(texture);
        }
        foreach (var slot in slots)
        {
            if (slot.Sprite is not { } s) continue;
            var region = new Rect(slot.X + Extrude, slot.Y + Extrude, slot.Width, slot.Height);
            placed[s] = new Sprite(pages[slot.Page], s.Name, region, s.Border, s.PixelsPerUnit);
        }
        return new SpriteAtlas(placed, pages);
    }

    /// <summary>Whether a sprite goes on a page: a whole texture, not too large.</summary>
    public static bool Fits(Sprite s) =>
        s.Region == new Rect(0, 0, s.Texture.Width, s.Texture.Height) && s.Texture.Width <= MaxSide && s.Texture.Height <= MaxSide;

    /// <summary>
    /// Shelves, tallest sprites first (ties in the order given), a white block first on each page.
    /// Heights are the pages' heights: rounded up to a multiple of <see cref="Align"/>, spare rows included.
    /// </summary>
    private static List<Slot> Layout(IReadOnlyList<Sprite> sprites, int spareRows, out List<int> heights)
    {
        var going = sprites.Where(Fits).Select(s => new Slot(s, s.Texture.Width, s.Texture.Height))
            .OrderByDescending(s => s.Height).ToList();
        var slots = new List<Slot>();
        var pageHeights = new List<int>();
        heights = pageHeights;
        int page = -1, x = 0, shelfY = 0, shelfHeight = 0, room = 0;
        void NewPage()
        {
            if (page >= 0) pageHeights.Add(RoundUp(shelfY + shelfHeight) + (page == 0 ? spareRows : 0));
            page++;
            (x, shelfY, shelfHeight) = (0, 0, 0);
            room = MaxPageHeight - (page == 0 ? spareRows : 0);
            Place(new Slot(null, WhiteSide, WhiteSide));
        }
        void Place(Slot slot)
        {
            if (x + slot.SlotWidth > PageWidth)
            {
                (x, shelfY, shelfHeight) = (0, shelfY + shelfHeight, 0);
            }
            if (shelfY + slot.SlotHeight > room)
            {
                NewPage();
                // The white block opened the shelf: the sprite goes after it.
                if (x + slot.SlotWidth > PageWidth) (x, shelfY, shelfHeight) = (0, shelfY + shelfHeight, 0);
            }
            slot.Page = page;
            (slot.X, slot.Y) = (x, shelfY);
            x += slot.SlotWidth;
            shelfHeight = Math.Max(shelfHeight, slot.SlotHeight);
            slots.Add(slot);
        }
        NewPage();
        foreach (var slot in going) Place(slot);
        pageHeights.Add(RoundUp(shelfY + shelfHeight) + (page == 0 ? spareRows : 0));
        return slots;
    }

    /// <summary>The page's levels, one after another: the placed ones from each sprite's own chain, the rest halved.</summary>
    private static byte[] Chain(List<Slot> slots, int page, int height, bool mipmapped)
    {
        var chain = new byte[mipmapped ? UploadPixels.ChainBytes(PageWidth, height) : PageWidth * height * 4];
        int levels = mipmapped ? UploadPixels.LevelCount(PageWidth, height) : 1;
        var offsets = new int[levels];
        for (int level = 1, w = PageWidth, h = height; level < levels; level++)
        {
            offsets[level] = offsets[level - 1] + w * h * 4;
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
        foreach (var slot in slots)
        {
            if (slot.Page != page) continue;
            UploadPixels own;
            if (slot.Sprite is { } s)
                own = UploadPixels.Make(s.Texture.ReadPixels(), slot.Width, slot.Height, 0, mipmapped, s.Texture.IsOpaque);
            else
            {
                var white = new byte[WhiteSide * WhiteSide * 4];
                Array.Fill(white, (byte)255);
                own = UploadPixels.Make(white, WhiteSide, WhiteSide, 0, mipmapped, opaque: true);
            }
            int from = 0;
            for (int level = 0, w = slot.Width, h = slot.Height; level < Math.Min(PlacedLevels, levels); level++)
            {
                Lay(own.Data.AsSpan(from, w * h * 4), w, h, chain.AsSpan(offsets[level]), PageWidth >> level,
                    (slot.X + Extrude) >> level, (slot.Y + Extrude) >> level, Extrude >> level);
                // A tiny sprite's chain ends sooner: its last level stands for the smaller ones, as a GPU clamps to it.
                if (level + 1 >= own.Levels) continue;
                from += w * h * 4;
                (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            }
        }
        for (int level = PlacedLevels, w = PageWidth >> (PlacedLevels - 1), h = height >> (PlacedLevels - 1); level < levels; level++)
        {
            UploadPixels.HalveInto(chain.AsSpan(offsets[level - 1], w * h * 4), w, h, chain.AsSpan(offsets[level]));
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
        return chain;
    }

    /// <summary>Copies a w x h picture into a level at (x, y) and repeats its edge texels <paramref name="extrude"/> times outwards.</summary>
    private static void Lay(ReadOnlySpan<byte> picture, int w, int h, Span<byte> level, int levelWidth, int x, int y, int extrude)
    {
        int stride = levelWidth * 4;
        for (int row = 0; row < h; row++)
        {
            var target = level.Slice((y + row) * stride + x * 4, w * 4);
            picture.Slice(row * w * 4, w * 4).CopyTo(target);
            var first = picture.Slice(row * w * 4, 4);
            var last = picture.Slice((row * w + w - 1) * 4, 4);
            for (int e = 1; e <= extrude; e++)
            {
                first.CopyTo(level.Slice((y + row) * stride + (x - e) * 4, 4));
                last.CopyTo(level.Slice((y + row) * stride + (x + w - 1 + e) * 4, 4));
            }
        }
        // The rows above and below, corners included, repeat the first and last rows as extended.
        var top = level.Slice(y * stride + (x - extrude) * 4, (w + 2 * extrude) * 4).ToArray();
        var bottom = level.Slice((y + h - 1) * stride + (x - extrude) * 4, (w + 2 * extrude) * 4).ToArray();
        for (int e = 1; e <= extrude; e++)
        {
            top.CopyTo(level.Slice((y - e) * stride + (x - extrude) * 4));
            bottom.CopyTo(level.Slice((y + h - 1 + e) * stride + (x - extrude) * 4));
        }
    }

    private static int RoundUp(int v) => (v + Align - 1) / Align * Align;
}
