using System.Numerics;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// The canvas fitted into the window: uniform scale, centred, bars on the long sides. Window
/// pixels have their origin at the top-left, y down; canvas screen points at the lower-left, y up.
/// </summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, Vector2 canvas)
    {
        // A window minimised to nothing still needs an invertible mapping.
        float scale = MathF.Max(1e-4f, MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y));
        // Whole-pixel offsets keep text and thin lines crisp.
        float ox = MathF.Floor((windowWidth - canvas.X * scale) / 2);
        float oy = MathF.Floor((windowHeight - canvas.Y * scale) / 2);
        return new Letterbox(scale, MathF.Max(0, ox), MathF.Max(0, oy), canvas.X, canvas.Y);
    }

    public Vector2 WindowToScreen(Vector2 window) =>
        new((window.X - OffsetX) / Scale, CanvasHeight - (window.Y - OffsetY) / Scale);

    public Vector2 ScreenToWindow(Vector2 screen) =>
        new(OffsetX + screen.X * Scale, OffsetY + (CanvasHeight - screen.Y) * Scale);

    /// <summary>The canvas area in window pixels (x, y of the top-left corner).</summary>
    public (float X, float Y, float Width, float Height) ContentRect =>
        (OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    /// <summary>
    /// World to window pixels through the camera: world to canvas screen point, then into the
    /// letterbox, flipping y. <paramref name="shake"/> moves the whole view (vibration).
    /// </summary>
    public Matrix3x2 WorldToWindow(Camera camera, Vector2 shake = default)
    {
        float unitsPerPixel = camera.OrthographicSize * 2f / camera.ScreenSize.Y;
        float k = Scale / unitsPerPixel;
        var half = camera.ScreenSize / 2;
        float tx = OffsetX + shake.X + Scale * (half.X - camera.Position.X / unitsPerPixel);
        float ty = OffsetY + shake.Y + Scale * (CanvasHeight - half.Y + camera.Position.Y / unitsPerPixel);
        return new Matrix3x2(k, 0, 0, -k, tx, ty);
    }
}
