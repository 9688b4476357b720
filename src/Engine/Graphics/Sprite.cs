using System.Numerics;

namespace Glimtide.Engine.Graphics;

/// <summary>
/// A region of a texture drawn by images. <see cref="Border"/> (left, bottom, right, top, in texture
/// pixels) marks the edges that keep their size when a sliced image stretches.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string name = "", Rect? region = null, Vector4 border = default, float pixelsPerUnit = 100f,
        IReadOnlyList<Rect>? smaller = null)
    {
        Smaller = smaller ?? [];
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

    /// <summary>
    /// Regions of the same texture holding the sprite at half its size, a quarter and so on (its own
    /// mipmap levels, laid out beside it on an atlas page): what it is drawn from when drawn small.
    /// </summary>
    public IReadOnlyList<Rect> Smaller { get; }

    public Vector2 Size => Region.Size;

    public override string ToString() => Name;
}
