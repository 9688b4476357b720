/*
 * Checks the sprites that GameArt draws: their names, sizes, transparency, borders and colours,
 * and the conversion between textures and bitmaps. ArtFixture draws one catalogue that the tests
 * share, so they may only read it; the test for repeatable drawing makes a second one to compare.
 * Many checks walk the raw pixel bytes, four to a pixel in the order red, green, blue, alpha, with
 * rows from the top and colour not multiplied by alpha. Distance supplies the measure of how
 * different two sprites look.
 */
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using SkiaSharp;

namespace Glimtide.Tests.Art;

/// <summary>Draws the catalogue once for the tests that only read it.</summary>
public sealed class ArtFixture
{
    /// <summary>
    /// The initialiser runs once, when the fixture is built; an expression-bodied getter would draw
    /// everything again at each read.
    /// </summary>
    public GameArt Art { get; } = GameArt.Create();
}

public sealed class ArtTests(ArtFixture fixture) : IClassFixture<ArtFixture>
{
    /// <summary>
    /// xunit makes a new ArtTests for each test case, but the fixture passed in is the same one, so
    /// this points at the shared catalogue.
    /// </summary>
    private readonly GameArt art = fixture.Art;

    // Sprites that cover their whole rectangle: no transparent corners to expect.
    private static readonly HashSet<string> FullBleed = [ArtNames.Background, ArtNames.White, ArtNames.Dimmer];

    /// <summary>
    /// Each row gives the name, the least and greatest width, then the least and greatest height,
    /// in pixels. Equal limits demand an exact size, as for the 100 by 100 blocks.
    /// </summary>
    [Theory]
    [InlineData("1", 100, 100, 100, 100)]
    [InlineData("2", 100, 100, 100, 100)]
    [InlineData("3", 100, 100, 100, 100)]
    [InlineData("4", 100, 100, 100, 100)]
    [InlineData("5", 100, 100, 100, 100)]
    [InlineData("6", 100, 100, 100, 100)]
    [InlineData("7", 100, 100, 100, 100)]
    [InlineData("8", 100, 100, 100, 100)]
    [InlineData("9", 100, 100, 100, 100)]
    [InlineData(ArtNames.EmptyCell, 100, 100, 100, 100)]
    [InlineData(ArtNames.Background, 1080, 1080, 1920, 1920)]
    [InlineData(ArtNames.White, 4, 4, 4, 4)]
    [InlineData(ArtNames.Logo, 800, 1000, 300, 420)]
    [InlineData(ArtNames.CardBack, 200, 240, 280, 320)]
    [InlineData(ArtNames.Board, 96, 256, 96, 256)]
    [InlineData(ArtNames.Slot, 64, 200, 64, 200)]
    [InlineData(ArtNames.TopBar, 100, 400, 80, 240)]
    [InlineData(ArtNames.Panel, 96, 256, 96, 256)]
    [InlineData(ArtNames.RoundedWhite, 32, 160, 32, 160)]
    [InlineData(ArtNames.Dimmer, 1, 16, 1, 16)]
    [InlineData(ArtNames.ButtonPrimary, 120, 320, 80, 200)]
    [InlineData(ArtNames.ButtonSecondary, 120, 320, 80, 200)]
    [InlineData(ArtNames.ButtonDisabled, 120, 320, 80, 200)]
    [InlineData(ArtNames.ButtonRound, 96, 180, 96, 180)]
    [InlineData(ArtNames.BarTrack, 60, 240, 24, 80)]
    [InlineData(ArtNames.BarFill, 60, 240, 24, 80)]
    [InlineData(ArtNames.ToggleOn, 80, 200, 40, 120)]
    [InlineData(ArtNames.ToggleOff, 80, 200, 40, 120)]
    [InlineData(ArtNames.ToggleKnob, 40, 120, 40, 120)]
    [InlineData(ArtNames.Star, 80, 160, 80, 160)]
    [InlineData(ArtNames.StarEmpty, 80, 160, 80, 160)]
    [InlineData(ArtNames.Coin, 64, 140, 64, 140)]
    [InlineData(ArtNames.Gift, 96, 200, 96, 200)]
    [InlineData(ArtNames.Heart, 64, 160, 64, 160)]
    [InlineData(ArtNames.HeartOutline, 64, 160, 64, 160)]
    [InlineData(ArtNames.PhotoFrame, 96, 256, 96, 256)]
    [InlineData(ArtNames.Sparkle, 24, 128, 24, 128)]
    [InlineData(ArtNames.ParticleHeart, 24, 128, 24, 128)]
    [InlineData(ArtNames.HelpHand, 120, 260, 140, 280)]
    [InlineData(ArtNames.IconSettings, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconHome, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconPlay, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconRestart, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconRotate, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconClose, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconBack, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconAlbum, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconDownload, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconLock, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconCheck, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconCamera, 64, 128, 64, 128)]
    [InlineData(ArtNames.IconHelp, 64, 128, 64, 128)]
    public void Required_sprite_exists_at_its_shown_size(string name, int minWidth, int maxWidth, int minHeight, int maxHeight)
    {
        var sprite = art.Get(name);
        Assert.Equal(name, sprite.Name);
        Assert.InRange(sprite.Texture.Width, minWidth, maxWidth);
        Assert.InRange(sprite.Texture.Height, minHeight, maxHeight);
        // The region has to span the whole texture, so a sprite cut out of a larger sheet would
        // fail.
        Assert.Equal(new Rect(0, 0, sprite.Texture.Width, sprite.Texture.Height), sprite.Region);
    }

    [Fact]
    public void Piece_names_are_the_decimal_ids_without_the_target()
    {
        // The comparison includes the order, and 6 is absent because it is the target's name.
        Assert.Equal(["1", "2", "3", "4", "5", "7", "8", "9"], ArtNames.Pieces);
        Assert.Equal("6", ArtNames.Target);
        Assert.All(ArtNames.Pieces, name => Assert.True(art.TryGet(name, out _), name));
    }

    [Fact]
    public void Every_sprite_has_ink_and_all_but_the_full_screen_ones_have_clear_corners()
    {
        // Guards the loop below, which would pass without checking anything if the catalogue were
        // empty.
        Assert.True(art.Names.Count >= 60, "the catalogue looks incomplete");
        foreach (var name in art.Names)
        {
            var t = art.Get(name).Texture;
            int visible = 0;
            // Starting at 3 and stepping by 4 visits only the alpha bytes; a pixel counts as
            // visible from alpha 64, about a quarter.
            for (int i = 3; i < t.Pixels.Length; i += 4)
                if (t.Pixels[i] >= 64) visible++;
            // Multiplying by 200 asks for at least 0.5 percent visible pixels without a division:
            // a 100 by 100 sprite needs 50.
            Assert.True(visible * 200 >= t.Width * t.Height, $"{name} is (nearly) blank");
            if (FullBleed.Contains(name)) continue;

            // Finds the pixel by row and column, then its fourth byte. In a sprite 100 wide, the
            // top right corner (99, 0) has its alpha at 99 * 4 + 3 = 399.
            byte Alpha(int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];
            Assert.True(Alpha(0, t.Height - 1) == 0 && Alpha(t.Width - 1, t.Height - 1) == 0, $"{name} has filled bottom corners");
            // The one sprite with solid top corners also settles the row order: stored upside
            // down, its solid edge would be at the bottom and fail the check above.
            if (name == ArtNames.TopBar)
                Assert.True(Alpha(0, 0) > 200, "the top bar is square and solid along the top edge, rows counted from the top");
            else
                Assert.True(Alpha(0, 0) == 0 && Alpha(t.Width - 1, 0) == 0, $"{name} has filled top corners");
        }
    }

    [Theory]
    [InlineData("1")]
    [InlineData("6")]
    [InlineData("9")]
    [InlineData(ArtNames.EmptyCell)]
    [InlineData(ArtNames.ButtonPrimary)]
    [InlineData(ArtNames.ButtonRound)]
    [InlineData(ArtNames.Panel)]
    [InlineData(ArtNames.Coin)]
    [InlineData(ArtNames.Star)]
    [InlineData(ArtNames.CardBack)]
    public void Solid_sprites_are_fully_opaque_in_the_middle(string name)
    {
        var t = art.Get(name).Texture;
        // The comparison is exact, so even slight transparency at the centre fails.
        Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).A);
    }

    [Fact]
    public void The_background_covers_the_whole_layout_canvas_opaquely()
    {
        var p = art.Get(ArtNames.Background).Texture.Pixels;
        // Integer division turns the byte index into a pixel number for the message: bytes 3 and 7
        // belong to pixels 0 and 1.
        for (int i = 3; i < p.Length; i += 4)
            Assert.True(p[i] == 255, $"background pixel {i / 4} has alpha {p[i]}");
    }

    [Fact]
    public void The_target_stands_further_from_every_piece_than_the_two_closest_pieces_stand_apart()
    {
        var pieces = ArtNames.Pieces.Select(n => art.Get(n).Texture).ToList();
        var target = art.Get(ArtNames.Target).Texture;
        double closestPair = double.MaxValue;
        // Starting b after a compares each pair once and never a piece with itself, which would
        // give a distance of 0. Eight pieces make 28 pairs.
        for (int a = 0; a < pieces.Count; a++)
        for (int b = a + 1; b < pieces.Count; b++)
            closestPair = Math.Min(closestPair, Distance(pieces[a], pieces[b]));
        double targetToNearest = pieces.Min(p => Distance(target, p));
        Assert.True(targetToNearest > closestPair, $"target {targetToNearest:F1} vs closest pieces {closestPair:F1}");
        // The relative check alone could pass if the pieces were all nearly alike, so the target
        // also needs a minimum distance of its own.
        Assert.True(targetToNearest > 40, $"target is only {targetToNearest:F1} from a piece");
    }

    [Fact]
    public void Sliced_sprites_keep_their_borders_under_half_their_size()
    {
        string[] stretchy =
        [
            ArtNames.Board, ArtNames.Slot, ArtNames.TopBar, ArtNames.Pill, ArtNames.Panel, ArtNames.Ribbon, ArtNames.RoundedWhite,
            ArtNames.ButtonPrimary, ArtNames.ButtonSecondary, ArtNames.ButtonGold, ArtNames.ButtonDisabled,
            ArtNames.BarTrack, ArtNames.BarFill, ArtNames.ToggleOn, ArtNames.ToggleOff, ArtNames.PhotoFrame,
        ];
        // The loop below skips sprites without a border, so those that must have one are checked
        // by name first.
        Assert.All(stretchy, name => Assert.True(art.Get(name).Border != default, $"{name} has no border"));
        foreach (var name in art.Names)
        {
            var s = art.Get(name);
            if (s.Border == default) continue;
            // The border is a vector in the order left, bottom, right, top.
            var (left, bottom, right, top) = (s.Border.X, s.Border.Y, s.Border.Z, s.Border.W);
            float w = s.Texture.Width, h = s.Texture.Height;
            Assert.True(left > 0 && right > 0 && top > 0 && bottom > 0, $"{name} has an empty border side");
            // Each side stays strictly below half, so opposite borders never meet and a middle
            // remains to stretch. A sprite 100 wide may have a left border of 49 but not 50.
            Assert.True(left < w / 2 && right < w / 2 && top < h / 2 && bottom < h / 2, $"{name} border {s.Border} too big for {w}x{h}");
        }
    }

    [Fact]
    public void Icons_are_pure_white_so_an_image_colour_tints_them_and_alpha_is_not_premultiplied()
    {
        foreach (var name in art.Names.Where(n => n.StartsWith("icon-", StringComparison.Ordinal)))
        {
            var p = art.Get(name).Texture.Pixels;
            int edge = 0;
            for (int i = 0; i < p.Length; i += 4)
            {
                // A fully transparent pixel shows no colour, so its colour bytes are not held to
                // white.
                if (p[i + 3] == 0) continue;
                // Premultiplied white at alpha 128 would be stored as 128,128,128 and fail here.
                // The limit of 254 leaves one step for rounding.
                Assert.True(p[i] >= 254 && p[i + 1] >= 254 && p[i + 2] >= 254, $"{name} has a non-white pixel {p[i]},{p[i + 1]},{p[i + 2]},{p[i + 3]}");
                if (p[i + 3] < 200) edge++;
            }
            Assert.True(edge > 0, $"{name} has no soft edge: not antialiased?");
        }
    }

    [Fact]
    public void Create_draws_the_same_bytes_every_time()
    {
        var again = GameArt.Create();
        // Comparing the names first means that a missing sprite is reported here and not as a
        // failed lookup in the loop.
        Assert.Equal(art.Names, again.Names);
        foreach (var name in art.Names)
        {
            Assert.True(art.Get(name).Texture.Pixels.AsSpan().SequenceEqual(again.Get(name).Texture.Pixels), $"{name} differs between two draws");
            Assert.Equal(art.Get(name).Border, again.Get(name).Border);
        }
    }

    [Fact]
    public void Unknown_names_are_refused_with_the_name()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => art.Get("no-such-sprite"));
        Assert.Contains("no-such-sprite", error.Message);
        Assert.False(art.TryGet("no-such-sprite", out _));
        Assert.True(art.TryGet(ArtNames.Coin, out var coin));
        // Both lookups have to hand out the same sprite object, not equal copies.
        Assert.Same(art.Get(ArtNames.Coin), coin);
    }

    [Fact]
    public void Textures_convert_to_and_from_bitmaps_unpremultiplied_rows_from_the_top()
    {
        // The bitmap is premultiplied on purpose: 200,100,40 at alpha 128 is held as roughly
        // 100,50,20, and the conversion has to divide it back. That rounding is why the colours
        // are checked within 2, while alpha has to be exact.
        using var bitmap = new SKBitmap(new SKImageInfo(3, 2, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(new SKColor(0, 0, 255, 255));
        bitmap.SetPixel(0, 0, new SKColor(200, 100, 40, 128)); // top-left, half transparent
        var texture = GameArt.ToTexture(bitmap, "probe");

        Assert.Equal((3, 2, "probe"), (texture.Width, texture.Height, texture.Name));
        var topLeft = texture.Pixels.AsSpan(0, 4).ToArray();
        Assert.InRange(topLeft[0], 198, 202);
        Assert.InRange(topLeft[1], 98, 102);
        Assert.InRange(topLeft[2], 38, 42);
        Assert.Equal(128, topLeft[3]);
        // Offset 20 is column 2 of row 1 in a bitmap 3 wide: (1 * 3 + 2) * 4.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, texture.Pixels.AsSpan(20, 4).ToArray()); // bottom-right

        using var back = GameArt.FromTexture(texture);
        // With the colours left unpremultiplied nothing is rounded a second time, so the bytes can
        // be compared exactly.
        Assert.Equal(SKAlphaType.Unpremul, back.AlphaType);
        Assert.True(back.GetPixelSpan().SequenceEqual(texture.Pixels));
    }

    /// <summary>Mean colour distance over the pixels, weighted by coverage, 0..441.</summary>
    private static double Distance(Texture2D a, Texture2D b)
    {
        double sum = 0;
        // Both textures need the same size, because the offsets come from a alone; the pieces and
        // the target are all 100 by 100.
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            // Scaling colour by coverage makes hidden colour count for nothing. Opaque red against
            // red at alpha 128 gives 255 - 128 = 127, and two fully transparent pixels give 0
            // whatever their colour bytes hold.
            double wa = a.Pixels[i + 3] / 255.0, wb = b.Pixels[i + 3] / 255.0;
            double dr = a.Pixels[i] * wa - b.Pixels[i] * wb, dg = a.Pixels[i + 1] * wa - b.Pixels[i + 1] * wb, db = a.Pixels[i + 2] * wa - b.Pixels[i + 2] * wb;
            sum += Math.Sqrt(dr * dr + dg * dg + db * db);
        }
        // The mean is over the whole area, so pixels transparent in both sprites pull it down.
        return sum / (a.Pixels.Length / 4);
    }
}
