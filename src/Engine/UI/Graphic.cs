namespace Glimtide.Engine.UI;

/// <summary>Anything drawn on an object's rectangle: tinted by <see cref="Color"/>, optionally a hit-test target.</summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;
    private Color tint = Color.White;
    private float glow;
    private bool ring;

    public Color Color { get => color; set => Set(ref color, value); }

    /// <summary>State tint set by the control the graphic belongs to (pressed, disabled); multiplies <see cref="Color"/>.</summary>
    public Color Tint { get => tint; set => Set(ref tint, value); }

    /// <summary>How much lighter the graphic is drawn (0 to 1): a hovered or focused control's face.</summary>
    public float Glow { get => glow; set => Set(ref glow, value); }

    /// <summary>A ring is drawn round the graphic: the keyboard's focus.</summary>
    public bool Ring { get => ring; set => Set(ref ring, value); }

    private bool raycastTarget = true;

    /// <summary>
    /// The pointer's hit test stops at this graphic (it is a hit-test target). Not drawn, but it
    /// marks a change too: the hover under a still pointer is worked out again only after one.
    /// </summary>
    public bool RaycastTarget { get => raycastTarget; set => Set(ref raycastTarget, value); }

    public float Alpha
    {
        get => color.A;
        set => Color = color.WithAlpha(value);
    }

    /// <summary>
    /// Stores a drawn value; a real change tells the host the picture changed, so an unchanged
    /// frame is neither walked nor drawn again.
    /// </summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        owner?.HostOrNull?.MarkDrawDirty();
    }
}
