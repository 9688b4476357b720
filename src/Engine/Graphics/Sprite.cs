using System.Numerics;

namespace Glimtide.Engine.Graphics;

/// <summary>
/// A region of a texture drawn by images. <see cref="Border"/> (left, bottom, right, top, in texture
/// pixels) marks the edges that keep their size when a sliced image stretches.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string name = "", Rect? region = null, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Name = name;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels inside the texture, measured from the texture's top-left corner.</summary>
    public Rect Region { get; }

    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Size => Region.Size;

    public override string ToString() => Name;
}
