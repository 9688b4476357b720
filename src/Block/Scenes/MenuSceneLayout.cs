using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// Arranges the home screen for the canvas's shape. Portrait: the last photo in the middle, the
/// logo over it and the play button and its row under it. Wide (room for two portrait columns):
/// the photo larger on the left half, the logo, play button and row on the right half, as the
/// level puts its board beside its bar and tray.
/// </summary>
internal sealed class MenuSceneLayout : Component, ICanvasLayout
{
    /// <summary>Room kept beside the two columns, in layout units.</summary>
    public const float Margin = 60;

    /// <summary>How much larger the photo is beside the column than in it.</summary>
    public const float WidePhotoScale = 1.6f;

    public SceneObject photoFrame = null!;
    public SceneObject home = null!;
    public SceneObject playBtn = null!;
    public SceneObject row = null!;

    private Vector2 photoAt, playAt, rowAt;
    private bool captured;

    public bool IsWide { get; private set; }

    public static bool IsWideCanvas(Vector2 canvas) => canvas.X >= 2 * Canvas.ReferenceSize.X + Margin;

    void ICanvasLayout.OnCanvasResized(Vector2 canvasSize) => Arrange(canvasSize);

    public void Arrange(Vector2 canvas)
    {
        if (!captured)
        {
            // The portrait places, as built.
            (photoAt, playAt, rowAt) = (photoFrame.AnchoredPosition, playBtn.AnchoredPosition, row.AnchoredPosition);
            captured = true;
        }
        IsWide = IsWideCanvas(canvas);
        if (!IsWide)
        {
            photoFrame.AnchoredPosition = photoAt;
            photoFrame.LocalScale = Vector2.One;
            home.AnchoredPosition = Vector2.Zero;
            playBtn.AnchoredPosition = playAt;
            row.AnchoredPosition = rowAt;
            return;
        }
        // Each half's middle; the photo a little above the canvas's, clear of the bar and of the strip below.
        float quarter = canvas.X / 4;
        photoFrame.AnchoredPosition = new Vector2(-quarter, -40);
        photoFrame.LocalScale = new Vector2(WidePhotoScale, WidePhotoScale);
        home.AnchoredPosition = new Vector2(quarter, 0);
        // With no photo between them, the play button and its row come up under the logo.
        playBtn.AnchoredPosition = new Vector2(playAt.X, 60);
        row.AnchoredPosition = new Vector2(rowAt.X, -140);
    }
}
