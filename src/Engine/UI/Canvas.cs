using System.Numerics;
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.UI;

/// <summary>
/// The portrait reference canvas: 1080 x 1920 layout units, origin at the centre, y up, scaled so
/// that 100 layout units are one world unit. Every screen of a scene hangs under one of these.
/// </summary>
public static class Canvas
{
    public const float LayoutUnitsPerWorldUnit = 100f;

    public static readonly Vector2 ReferenceSize = Camera.ReferenceSize;

    public static SceneObject Create(GameHost host, string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = host.CreateObject(name);
        canvas.Pivot = new Vector2(0.5f, 0.5f);
        canvas.SizeDelta = ReferenceSize;
        canvas.SetScale(1f / LayoutUnitsPerWorldUnit);
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A layout point (canvas units, centred) as a world point.</summary>
    public static Vector2 LayoutToWorld(Vector2 layout) => layout / LayoutUnitsPerWorldUnit;

    public static Vector2 WorldToLayout(Vector2 world) => world * LayoutUnitsPerWorldUnit;
}
