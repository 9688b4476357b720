using Glimtide.Engine.Graphics;

namespace Glimtide.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Corners keep their size, edges and centre stretch (the sprite's border).</summary>
    Sliced,

    /// <summary>Only part of the sprite is shown, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite (or a plain tinted rectangle when there is none) drawn on the object's rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>0..1: the share of the image a filled image shows.</summary>
    public float FillAmount = 1f;

    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Corner radius in layout units for a plain rectangle without a sprite.</summary>
    public float CornerRadius;
}
