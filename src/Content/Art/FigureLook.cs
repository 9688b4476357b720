/*
 * Describes one character and picks its features at random. Choose draws from the caller's
 * generator in a fixed order and returns a finished, immutable record; PhotoArt.Render passes that
 * to Figure.Draw along with the same generator, which goes on from where Choose stopped. Features
 * are settled from hair to hat to smaller accessories, because each choice limits the next. Any
 * change to the order or number of draws, to a palette or to an enum's order therefore alters
 * existing photos.
 */
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;

namespace Glimtide.Content.Art;


/// <summary>
/// Choose casts random numbers to these enums, so member order and the literal bounds there belong
/// together: 9 styles here, for instance.
/// </summary>
internal enum HairStyle { Crop, Bob, Long, Ponytail, Buns, Curly, Spiky, TwinTails, Wavy }

internal enum Fringe { Straight, Swept, Parted, Spiky, Curly, High }

internal enum Eyes { Dots, Big, Happy, Wink, Calm }

internal enum Mouth { Smile, Open, Grin, Small, Cat, Tongue }

internal enum Clothes { Tee, VNeck, Collar, Hoodie, Stripes, Dungarees, Turtleneck }

/// <summary>
/// Choose picks ordinary hats by number from 1, so None must stay first; Crown is chosen by name,
/// for special photos.
/// </summary>
internal enum Hat { None, Beanie, Cap, SunHat, Beret, Crown }

internal enum Glasses { None, Round, Square, Shades }

/// <summary>Everything that makes one character: chosen once per photo from its seeded generator.</summary>
internal sealed record FigureLook
{
    public required SKColor Skin { get; init; }
    public required SKColor Hair { get; init; }
    public required SKColor Iris { get; init; }
    public required SKColor Top { get; init; }
    public required SKColor Accent { get; init; }
    public required HairStyle Style { get; init; }
    public required Fringe Fringe { get; init; }
    public required Eyes Eyes { get; init; }
    public required Mouth Mouth { get; init; }
    public required Clothes Clothes { get; init; }
    public required Hat Hat { get; init; }
    public required Glasses Glasses { get; init; }
    public required bool Flower { get; init; }
    public required bool Bow { get; init; }
    public required bool Headphones { get; init; }
    public required bool Earrings { get; init; }
    public required bool Freckles { get; init; }
    public required bool Blush { get; init; }
    public required bool Badge { get; init; }
    /// <summary>
    /// Degrees; Figure.Draw turns the head about a point 130 below its centre, while the body stays
    /// upright.
    /// </summary>
    public required float Tilt { get; init; }
    /// <summary>
    /// Scaling is about the middle of the picture's bottom edge, so a smaller figure still reaches
    /// the bottom.
    /// </summary>
    public required float Scale { get; init; }
    /// <summary>
    /// Picture pixels: the shift is applied outside the scaling, so Scale does not change it.
    /// </summary>
    public required float OffsetX { get; init; }

    private static readonly uint[] Skins = [0xFFE3CC, 0xF8D2B4, 0xF0BE98, 0xDDA274, 0xC08050, 0x9A6340, 0x76492E];
    private static readonly uint[] Hairs =
    [
        0x2B2230, 0x4A3224, 0x7A4B2A, 0xA0522D, 0xE0B25E, 0xF2D48A, 0xD9785B, 0xF4A7C0, 0xB79CE8, 0x5FC2BA, 0xCFD6E3, 0x4D7CC7, 0x8E3B46,
    ];
    private static readonly uint[] Irises = [0x5B3A29, 0x3F7CC4, 0x3E9A63, 0x8E6A3A, 0x6C7A89, 0x8A5CC2, 0x2F8F9D];
    private static readonly uint[] Tops =
    [
        0xF25F5C, 0xFFB30F, 0x4F9DDE, 0x57C4A6, 0x9B72CF, 0xF78FB3, 0x3D5A80, 0xFF8C42, 0x70C1B3, 0xE56B6F, 0x6A994E, 0xF4D35E,
    ];

    /// <summary>
    /// Takes the generator by ref so that its draws carry on into the drawing. Chances behind
    /// &amp;&amp; or ?: are drawn only when reached, so an earlier choice can shift all later ones.
    /// </summary>
    public static FigureLook Choose(ref ArtRandom rnd, bool special)
    {
        var style = (HairStyle)rnd.Next(0, 9);
        var fringe = style switch
        {
            HairStyle.Spiky => Fringe.Spiky,
            HairStyle.Curly => Fringe.Curly,
            HairStyle.Crop => rnd.Chance(0.5f) ? Fringe.High : Fringe.Swept,
            _ => (Fringe)rnd.Next(0, 3),
        };
        // Things on top of the head need room: no hat over buns or spikes, no headphones under a wide hat.
        var hat = special && rnd.Chance(0.45f) ? Hat.Crown : rnd.Chance(0.3f) ? (Hat)rnd.Next(1, 5) : Hat.None;
        // The pattern reads as (Buns or Spiky) and not Crown, so a crown stays on any hair.
        // Clearing the hat here, before the tests below, lets such a head still get headphones, a
        // flower or a bow.
        if (style is HairStyle.Buns or HairStyle.Spiky && hat != Hat.Crown) hat = Hat.None;
        var glasses = rnd.Chance(0.28f) ? (Glasses)rnd.Next(1, 4) : Glasses.None;
        bool headphones = hat is Hat.None && rnd.Chance(0.15f);
        bool flower = !headphones && hat is Hat.None or Hat.SunHat && rnd.Chance(0.22f);
        bool bow = !headphones && !flower && hat is Hat.None && rnd.Chance(0.14f);
        var top = Hex(rnd.Pick(Tops));
        var accent = Hex(rnd.Pick(Tops));
        // Both colours come from the same palette and can match; lightening keeps hats and bows
        // distinct from the clothes.
        if (accent == top) accent = Lighten(top, 0.6f);
        // The initialisers run from top to bottom, so their order is part of the random sequence.
        // Shades hide the eyes and skip that draw.
        return new FigureLook
        {
            Skin = Hex(rnd.Pick(Skins)),
            Hair = Hex(rnd.Pick(Hairs)),
            Iris = Hex(rnd.Pick(Irises)),
            Top = top,
            Accent = accent,
            Style = style,
            Fringe = fringe,
            Eyes = glasses == Glasses.Shades ? Eyes.Dots : (Eyes)rnd.Next(0, 5),
            Mouth = (Mouth)rnd.Next(0, 6),
            Clothes = (Clothes)rnd.Next(0, 7),
            Hat = hat,
            Glasses = glasses,
            Flower = flower,
            Bow = bow,
            Headphones = headphones,
            Earrings = rnd.Chance(0.3f),
            Freckles = rnd.Chance(0.25f),
            Blush = rnd.Chance(0.8f),
            Badge = rnd.Chance(0.3f),
            Tilt = rnd.Range(-6, 6),
            Scale = rnd.Range(0.94f, 1.05f),
            OffsetX = rnd.Range(-18, 18),
        };
    }
}
