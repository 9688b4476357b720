using Glimtide.Engine;

namespace Glimtide;

/// <summary>The colours of the scenes until the art is drawn: a night-blue ground with warm accents.</summary>
internal static class ScenePalette
{
    public static readonly Color Ground = Color.FromHex("#1d2b53");
    public static readonly Color GroundDeep = Color.FromHex("#141f3d");
    public static readonly Color Card = Color.FromHex("#26386b");
    public static readonly Color Track = Color.FromHex("#0f1830");
    public static readonly Color Fill = Color.FromHex("#ffb347");
    public static readonly Color Title = Color.FromHex("#fff4d6");
    public static readonly Color Accent = Color.FromHex("#ffd37a");
    public static readonly Color Shadow = Color.FromHex("#0a1226cc");
}
