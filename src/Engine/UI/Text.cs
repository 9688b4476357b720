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
    private string value = "";
    private float fontSize = 48f;
    private TextAlign align = TextAlign.Center;
    private bool bold;
    private bool wrap;
    private Color outline = Color.Clear;

    public string Value { get => value; set => Set(ref this.value, value); }

    /// <summary>Font size in layout units.</summary>
    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }

    public TextAlign Align { get => align; set => Set(ref align, value); }

    public bool Bold { get => bold; set => Set(ref bold, value); }

    /// <summary>Wrap long text onto several lines inside the rectangle.</summary>
    public bool Wrap { get => wrap; set => Set(ref wrap, value); }

    /// <summary>An outline or shadow colour; clear for none.</summary>
    public Color Outline { get => outline; set => Set(ref outline, value); }

    public Text() => RaycastTarget = false;

    public override string ToString() => Value;
}
