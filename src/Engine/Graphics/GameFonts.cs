using System.Reflection;
using SkiaSharp;

namespace Glimtide.Engine.Graphics;

/// <summary>
/// The faces every text is drawn in, regular and bold, carried inside this assembly so the game
/// looks the same on every system, with or without fonts installed.
/// </summary>
public static class GameFonts
{
    public const string FamilyName = "DejaVu Sans";

    private static readonly Lazy<byte[]> RegularBytes = new(() => Read("DejaVuSans.ttf"));
    private static readonly Lazy<byte[]> BoldBytes = new(() => Read("DejaVuSans-Bold.ttf"));
    private static readonly Lazy<SKTypeface> RegularFace = new(() => Load(RegularBytes.Value));
    private static readonly Lazy<SKTypeface> BoldFace = new(() => Load(BoldBytes.Value));

    /// <summary>The face's TrueType bytes.</summary>
    public static byte[] Bytes(bool bold) => (bold ? BoldBytes : RegularBytes).Value;

    /// <summary>One shared typeface per style, made from the bundled bytes: callers must not dispose it.</summary>
    public static SKTypeface Typeface(bool bold) => (bold ? BoldFace : RegularFace).Value;

    private static byte[] Read(string file)
    {
        using var stream = typeof(GameFonts).Assembly.GetManifestResourceStream("Glimtide.Fonts." + file)
            ?? throw new InvalidOperationException($"the font {file} is not in {typeof(GameFonts).Assembly.GetName().Name}");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static SKTypeface Load(byte[] bytes)
    {
        // From memory, not the system's font manager: nothing installed can stand in for it.
        using var data = SKData.CreateCopy(bytes);
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException("the bundled font does not load");
    }
}
