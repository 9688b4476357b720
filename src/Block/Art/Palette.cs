/*
 * Keeps the shared colours as static fields, which ScreenArt and LogoArt read while drawing.
 * Pieces is the one lookup by key: its indexer throws KeyNotFoundException for an id without an
 * entry, and the ids listed run from Piece1 to Piece5 and then from Piece7 to Piece9.
 */
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;

namespace Glimtide.Art;

/// <summary>The game's colours in one place: night-violet screens, navy board, candy pieces, gold rewards.</summary>
internal static class Palette
{
    /// <summary>
    /// ScreenArt.Sky blends these three from top to bottom, with SkyMiddle reached at 52 percent of
    /// the height.
    /// </summary>
    public static readonly SKColor SkyTop = Hex(0x241766);
    public static readonly SKColor SkyMiddle = Hex(0x44259A);
    public static readonly SKColor SkyBottom = Hex(0x8A3DB6);

    public static readonly SKColor BoardFrameTop = Hex(0x6A5CE0);
    public static readonly SKColor BoardFrameBottom = Hex(0x3B2D9E);
    public static readonly SKColor BoardWell = Hex(0x181C4A);
    public static readonly SKColor EmptyCell = Hex(0x262C6C);

    public static readonly SKColor Ink = Hex(0x2C1D63);
    /// <summary>
    /// A change here reaches several sprites at once: Mint colours the primary button and the
    /// switched-on toggle, while Coral colours the ribbon, the secondary button and a round button.
    /// </summary>
    public static readonly SKColor Mint = Hex(0x2ED9AE);
    public static readonly SKColor Coral = Hex(0xFF6B6B);
    public static readonly SKColor Grey = Hex(0xAEB2C4);
    public static readonly SKColor Violet = Hex(0x7462F2);
    public static readonly SKColor Gold = Hex(0xFFC21F);
    public static readonly SKColor GoldDeep = Hex(0xE08600);
    public static readonly SKColor Pink = Hex(0xFF5C93);

    // The target gem: frosted ice with a periwinkle rim.
    public static readonly SKColor GemTop = Hex(0xF6FBFF);
    public static readonly SKColor GemLeft = Hex(0xCBE3FF);
    public static readonly SKColor GemRight = Hex(0x90B4F4);
    public static readonly SKColor GemBottom = Hex(0x6680DC);
    public static readonly SKColor GemFaceTop = Hex(0xE9F5FF);
    public static readonly SKColor GemFaceBottom = Hex(0xADCBFF);
    public static readonly SKColor GemRim = Hex(0x4E5FC2);

    /// <summary>Piece colours keyed by sprite id: cherry, tangerine, lemon, lime, aqua, blue, grape, bubblegum.</summary>
    public static readonly IReadOnlyDictionary<string, SKColor> Pieces = new Dictionary<string, SKColor>
    {
        [ArtNames.Piece1] = Hex(0xFF4F5E),
        [ArtNames.Piece2] = Hex(0xFF9726),
        [ArtNames.Piece3] = Hex(0xFFD531),
        [ArtNames.Piece4] = Hex(0x5CD55A),
        [ArtNames.Piece5] = Hex(0x22C8E5),
        [ArtNames.Piece7] = Hex(0x3F7BFF),
        [ArtNames.Piece8] = Hex(0xA460FF),
        [ArtNames.Piece9] = Hex(0xFF66C4),
    };
}
