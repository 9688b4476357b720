/*
 * Checks how sprites are packed onto shared pages, down to single bytes. Drawn makes the same
 * sprites on every call, so it serves both as input to Pack and as the callback that supplies them
 * again when a page is read back. An atlas is indexed with the sprite objects given to Pack and
 * returns either a copy laid on a page or the sprite itself. PagePixels takes a page's upload, in
 * which the tests find a pixel at (y * width + x) * 4.
 */
using Glimtide.Engine.Graphics;
using Xunit;

namespace Glimtide.Engine.Tests.Graphics;

public class SpriteAtlasTests
{
    /// <summary>Sprites of a few sizes, each with a pattern of its own: transparent margins, opaque edges, odd sides.</summary>
    private static List<Sprite> Drawn(int count = 12)
    {
        var sprites = new List<Sprite>();
        for (int n = 0; n < count; n++)
        {
            // The products are taken before the remainder: sprite 1 is 33 x 41, and sprite 7,
            // where 13 * 7 % 90 = 1, is 21 x 75. Sizes and colours must stay repeatable, as a page
            // read back is compared with its first upload.
            int w = 20 + 13 * n % 90, h = 12 + 29 * n % 70;
            var rgba = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(x * 7 + n);
                rgba[i + 1] = (byte)(y * 5);
                rgba[i + 2] = (byte)(n * 20);
                // Every third sprite runs opaque to its edges; the others have a clear margin.
                bool inside = n % 3 == 0 || (x >= 2 && y >= 2 && x < w - 2 && y < h - 2);
                // Inside, alpha runs from 128 to 255, so it is never mistaken for the margin.
                rgba[i + 3] = inside ? (byte)(128 + (x + y) % 128) : (byte)0;
            }
            sprites.Add(new Sprite(new Texture2D(w, h, rgba, "s" + n), "s" + n, border: n == 1 ? new System.Numerics.Vector4(4) : default));
        }
        return sprites;
    }

    private static byte[] PagePixels(Texture2D page)
    {
        var upload = page.TakeUpload(mipmaps: false);
        Assert.Equal(1, upload.Levels); // a page has no mipmaps: its sprites' smaller copies stand for them
        return upload.Data;
    }

    [Fact]
    public void Each_sprite_lies_on_the_page_at_its_own_levels_with_its_edges_repeated_round_each_copy()
    {
        var sprites = Drawn();
        var atlas = SpriteAtlas.Pack(sprites, () => Drawn());
        Assert.Single(atlas.Pages);
        var page = atlas.Pages[0];
        Assert.False(page.MayMipmap);
        var pixels = PagePixels(page);
        foreach (var s in sprites)
        {
            var laid = atlas[s];
            Assert.NotSame(s, laid);
            Assert.Same(page, laid.Texture);
            Assert.Equal((s.Name, s.Border, s.Size), (laid.Name, laid.Border, laid.Size));
            Assert.Equal(SpriteAtlas.SmallerCopies, laid.Smaller.Count);
            // The expected bytes come from the engine's own mipmap routine, run on the sprite
            // alone.
            var own = UploadPixels.Make(s.Texture.Pixels, s.Texture.Width, s.Texture.Height, 0, mipmaps: true);
            // The levels lie one after another in own.Data: for the 33 x 41 sprite, level 0 takes
            // 33 * 41 * 4 = 5412 bytes, so the 16 x 20 copy starts at 5412. Sides are halved
            // rounding down, never below 1.
            int from = 0, w = s.Texture.Width, h = s.Texture.Height;
            for (int level = 0; level <= SpriteAtlas.SmallerCopies; level++)
            {
                var region = level == 0 ? laid.Region : laid.Smaller[level - 1];
                Assert.Equal((w, h), ((int)region.Width, (int)region.Height));
                int e = SpriteAtlas.Extrude;
                // Inside, and the rings round it, clamped to the edge as a texture of its own is sampled.
                for (int y = -e; y < h + e; y++)
                for (int x = -e; x < w + e; x++)
                {
                    // A ring pixel takes the nearest edge pixel: at width 33, x = 33 reads column
                    // 32 and x = -1 reads column 0.
                    int sx = Math.Clamp(x, 0, w - 1), sy = Math.Clamp(y, 0, h - 1);
                    var expected = own.Data.AsSpan(from + (sy * w + sx) * 4, 4);
                    var actual = pixels.AsSpan((((int)region.Y + y) * page.Width + (int)region.X + x) * 4, 4);
                    Assert.True(expected.SequenceEqual(actual), $"{s.Name} level {level} at {x},{y}");
                }
                from += w * h * 4;
                (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            }
        }
    }

    [Fact]
    public void The_white_block_is_white_and_the_spare_rows_are_clear()
    {
        var atlas = SpriteAtlas.Pack(Drawn(), () => Drawn(), spareRows: 40);
        var page = atlas.Pages[0];
        Assert.Equal(new Rect(0, page.Height - 40, page.Width, 40), page.Spare);
        var pixels = PagePixels(page);
        var block = page.WhiteBlock;
        Assert.Equal(SpriteAtlas.WhiteSide, block.Width);
        for (int y = (int)block.Y; y < block.Y + block.Height; y++)
        for (int x = (int)block.X; x < block.X + block.Width; x++)
            Assert.All(pixels.AsSpan((y * page.Width + x) * 4, 4).ToArray(), b => Assert.Equal(255, b));
        // The spare rows are the last ones and span the full width, so everything from their first
        // byte on belongs to them.
        Assert.All(pixels.AsSpan((int)page.Spare.Y * page.Width * 4).ToArray(), b => Assert.Equal(0, b));
    }

    [Fact]
    public void Large_sprites_and_regions_keep_their_own_texture_and_a_full_page_starts_another()
    {
        // One pixel over the side limit, while part below shows only a quarter of its sheet; both
        // must come back as the same object.
        var big = new Sprite(new Texture2D(SpriteAtlas.MaxSide + 1, 8), "big");
        var sheet = new Texture2D(64, 64);
        var part = new Sprite(sheet, "part", new Rect(0, 0, 32, 32));
        // 1000 x 700 each, with copies at 500 x 350 and 250 x 175: five need two pages.
        var wide = Enumerable.Range(0, 5).Select(i => new Sprite(new Texture2D(1000, 700), "wide" + i)).ToList();
        List<Sprite> All() => [big, part, .. wide];
        var atlas = SpriteAtlas.Pack(All(), All);
        Assert.Same(big, atlas[big]);
        Assert.Same(part, atlas[part]);
        Assert.Equal(2, atlas.Pages.Count);
        Assert.All(atlas.Pages, p => Assert.InRange(p.Height, 1, SpriteAtlas.MaxPageHeight));
        // No two copies (with their repeated edges) overlap; a sprite's copies share its page.
        const int e = SpriteAtlas.Extrude;
        var slots = wide.Select(s => atlas[s]).SelectMany(s => s.Smaller.Prepend(s.Region).Select(r => (s.Texture, R: new Rect(r.X - e, r.Y - e, r.Width + 2 * e, r.Height + 2 * e)))).ToList();
        for (int a = 0; a < slots.Count; a++)
        for (int b = a + 1; b < slots.Count; b++)
        {
            if (slots[a].Texture != slots[b].Texture) continue;
            var (p, q) = (slots[a].R, slots[b].R);
            // Rectangles that only touch do not count as overlapping. As each was grown by e on
            // all sides, two copies on a page lie at least 2 * e apart.
            Assert.False(p.X < q.X + q.Width && q.X < p.X + p.Width && p.Y < q.Y + q.Height && q.Y < p.Y + p.Height, $"slots {a} and {b} overlap");
        }
    }

    [Fact]
    public void A_page_keeps_no_pixels_once_uploaded_and_reads_them_back_by_drawing_the_sprites_again()
    {
        int redraws = 0;
        var sprites = Drawn();
        var atlas = SpriteAtlas.Pack(sprites, () =>
        {
            // Counts the calls, to show that packing and uploading need none and the read needs
            // exactly one.
            redraws++;
            return Drawn();
        });
        var page = atlas.Pages[0];
        Assert.False(page.HasPixels);
        Assert.True(page.StaysUploaded);
        var uploaded = PagePixels(page);
        Assert.Equal(0, redraws);
        var again = page.ReadPixels();
        Assert.Equal(1, redraws);
        Assert.True(uploaded.AsSpan().SequenceEqual(again));
        Assert.False(page.HasPixels); // read for the caller alone
    }
}
