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
    private Sprite? sprite;
    private ImageType type = ImageType.Simple;
    private FillMethod fillMethod = FillMethod.Horizontal;
    private float fillAmount = 1f;
    private bool preserveAspect;
    private float cornerRadius;

    public Sprite? Sprite { get => sprite; set => Set(ref sprite, value); }

    public ImageType Type { get => type; set => Set(ref type, value); }

    public FillMethod FillMethod { get => fillMethod; set => Set(ref fillMethod, value); }

    /// <summary>0..1: the share of the image a filled image shows.</summary>
    public float FillAmount { get => fillAmount; set => Set(ref fillAmount, value); }

    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get => preserveAspect; set => Set(ref preserveAspect, value); }

    /// <summary>Corner radius in layout units for a plain rectangle without a sprite.</summary>
    public float CornerRadius { get => cornerRadius; set => Set(ref cornerRadius, value); }
}
