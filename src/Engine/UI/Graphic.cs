namespace Glimtide.Engine.UI;

/// <summary>Anything drawn on an object's rectangle: tinted by <see cref="Color"/>, optionally a hit-test target.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>State tint set by the control the graphic belongs to (pressed, disabled); multiplies <see cref="Color"/>.</summary>
    public Color Tint = Color.White;

    /// <summary>How much lighter the graphic is drawn (0 to 1): a hovered or focused control's face.</summary>
    public float Glow;

    /// <summary>A ring is drawn round the graphic: the keyboard's focus.</summary>
    public bool Ring;

    /// <summary>The pointer's hit test stops at this graphic (it is a hit-test target).</summary>
    public bool RaycastTarget = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
