namespace Glimtide.Engine.UI;

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>A line or block of text drawn inside the object's rectangle.</summary>
public sealed class Text : Graphic
{
    public string Value = "";

    /// <summary>Font size in layout units.</summary>
    public float FontSize = 48f;

    public TextAlign Align = TextAlign.Center;

    public bool Bold;

    /// <summary>Wrap long text onto several lines inside the rectangle.</summary>
    public bool Wrap;

    /// <summary>An outline or shadow colour; clear for none.</summary>
    public Color Outline = Color.Clear;

    public Text() => RaycastTarget = false;

    public override string ToString() => Value;
}
