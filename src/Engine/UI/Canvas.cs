using System.Numerics;
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.UI;

/// <summary>
/// The canvas: at least the portrait reference of 1080 x 1920 layout units, grown along one axis
/// to the window's shape so that it always covers the whole window; origin at the centre, y up,
/// scaled so that 100 layout units are one world unit. Every screen of a scene hangs under one.
/// </summary>
public static class Canvas
{
    public const float LayoutUnitsPerWorldUnit = 100f;

    public static readonly Vector2 ReferenceSize = Camera.ReferenceSize;

    public static SceneObject Create(GameHost host, string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = host.CreateObject(name);
        canvas.Pivot = new Vector2(0.5f, 0.5f);
        canvas.SizeDelta = host.CanvasSize;
        canvas.SetScale(1f / LayoutUnitsPerWorldUnit);
        canvas.SortingOrder = sortingOrder;
        canvas.AddComponent<CanvasRoot>();
        return canvas;
    }

    /// <summary>
    /// The canvas for a window: the reference size, widened for a window wider than 9:16 or made
    /// taller for a narrower one, so the reference always fits whole and nothing is letterboxed.
    /// </summary>
    public static Vector2 SizeFor(float windowWidth, float windowHeight)
    {
        // A window minimised to nothing keeps the reference canvas.
        if (windowWidth < 1 || windowHeight < 1) return ReferenceSize;
        float aspect = windowWidth / windowHeight;
        float referenceAspect = ReferenceSize.X / ReferenceSize.Y;
        return aspect >= referenceAspect
            ? new Vector2(ReferenceSize.Y * aspect, ReferenceSize.Y)
            : new Vector2(ReferenceSize.X, ReferenceSize.X / aspect);
    }

    /// <summary>A layout point (canvas units, centred) as a world point.</summary>
    public static Vector2 LayoutToWorld(Vector2 layout) => layout / LayoutUnitsPerWorldUnit;

    public static Vector2 WorldToLayout(Vector2 world) => world * LayoutUnitsPerWorldUnit;
}

/// <summary>Marks a canvas root, which the host resizes with the window.</summary>
public sealed class CanvasRoot : Component
{
}

/// <summary>A component that rearranges its objects when the canvas changes size (the window was resized).</summary>
public interface ICanvasLayout
{
    void OnCanvasResized(Vector2 canvasSize);
}
