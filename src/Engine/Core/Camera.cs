using System.Numerics;

namespace Glimtide.Engine;

/// <summary>
/// The main orthographic camera. Screen coordinates are canvas pixels of the reference view
/// (origin lower-left, y up); the default framing puts world (0, 0) at the centre with 100
/// canvas pixels to one world unit.
/// </summary>
public sealed class Camera
{
    public static readonly Vector2 ReferenceSize = new(1080, 1920);

    public Vector2 Position { get; set; }

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = ReferenceSize.Y / 200f;

    public Vector2 ScreenSize { get; set; } = ReferenceSize;

    private float UnitsPerPixel => OrthographicSize * 2f / ScreenSize.Y;

    public Vector2 ScreenToWorld(Vector2 screen) => (screen - ScreenSize / 2) * UnitsPerPixel + Position;

    public Vector2 WorldToScreen(Vector2 world) => (world - Position) / UnitsPerPixel + ScreenSize / 2;
}
