using System.Numerics;

namespace Glimtide.Engine.UI;

/// <summary>
/// The state of the pointer's gesture, handed to every handler. One instance is reused from
/// gesture to gesture, so handlers read it during the call and keep no reference to it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen coordinates (canvas pixels, origin lower-left).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    public Vector2 WorldPosition { get; internal set; }

    /// <summary>Screen movement since the previous pointer event of this gesture.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressScreenPosition { get; internal set; }

    public Vector2 PressWorldPosition { get; internal set; }

    /// <summary>The object hit when the pointer went down (the raw hit, not its handler).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object hit at the pointer's current position.</summary>
    public SceneObject? CurrentTarget { get; internal set; }

    /// <summary>The object that handled the press; it receives the release.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events for this gesture, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still a click if released over the press handler (a drag elsewhere cancels it).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Wheel movement of a scroll event; positive is away from the user (towards the top).</summary>
    public float WheelDelta { get; internal set; }

    /// <summary>
    /// A handler sets it to keep the event from the other handlers on the same object.
    /// Cleared before each event.
    /// </summary>
    public bool Used { get; set; }

    public void Use() => Used = true;

    internal void Clear()
    {
        ScreenPosition = WorldPosition = Delta = PressScreenPosition = PressWorldPosition = Vector2.Zero;
        PressTarget = CurrentTarget = PointerPress = PointerDrag = null;
        Dragging = EligibleForClick = Used = false;
        WheelDelta = 0;
    }
}
