using System.Numerics;

namespace Glimtide.Engine.Input;

public enum PointerAction
{
    Down,
    Move,
    Up,
    Wheel,
}

/// <summary>
/// One raw pointer event from the backend. Positions are screen coordinates: canvas pixels of the
/// 1080 x 1920 reference view, origin at the lower-left corner, y up.
/// </summary>
public readonly record struct PointerInput(PointerAction Action, Vector2 ScreenPosition, float WheelDelta = 0);
