using System.Numerics;
using System.Runtime.CompilerServices;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Raylib;

internal enum DrawKind : byte
{
    Image,
    Text,
    /// <summary>A mask's rectangle starts clipping what follows.</summary>
    PushMask,
    /// <summary>The mask's subtree is over: the clip before it comes back.</summary>
    PopMask,
}

/// <summary>One step of drawing: a graphic, or a mask boundary, with its local-to-window matrix.</summary>
internal readonly record struct DrawItem(DrawKind Kind, Graphic? Graphic, Matrix3x2 ToWindow, Rect Rect);

/// <summary>
/// What a frame draws, in order: the tree walked depth-first from the roots in draw order,
/// parent before children, skipping inactive objects and templates. Alongside it, a signature
/// of everything that decides the picture, so an unchanged frame need not be drawn again.
/// </summary>
internal sealed class DrawList
{
    private readonly List<DrawItem> items = new();
    // Window-space bounds of the masks around the object being walked: a graphic wholly outside
    // the innermost one is clipped away anyway, so it is left out (a long scroll list draws only
    // the rows in view). It still counts in the signature.
    private readonly List<(Vector2 Min, Vector2 Max)> clips = new();
    private ulong hash;
    // The sprites' textures met in the walk, with the version each had: a texture's pixels can
    // change (a photo arriving) while the tree stays as it was.
    private readonly List<(Texture2D Texture, int Version)> textures = new();
    private readonly HashSet<Texture2D> seen = new();

    public IReadOnlyList<DrawItem> Items => items;

    public ulong Signature => hash;

    public void Build(IReadOnlyList<SceneObject> roots, Matrix3x2 worldToWindow, int windowWidth, int windowHeight)
    {
        items.Clear();
        clips.Clear();
        textures.Clear();
        seen.Clear();
        hash = 1469598103934665603UL;
        Mix((ulong)(uint)windowWidth << 32 | (uint)windowHeight);
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], worldToWindow);
    }

    private void Walk(SceneObject o, Matrix3x2 parentToWindow)
    {
        if (!o.ActiveInHierarchy || o.IsTemplate || o.IsDestroyed) return;
        var toWindow = o.DrawOffset == Vector2.Zero
            ? o.LocalMatrix * parentToWindow
            : o.LocalMatrix * Matrix3x2.CreateTranslation(o.DrawOffset) * parentToWindow;
        var rect = o.LocalRect;

        bool masked = false;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Graphic g) AddGraphic(g, toWindow, rect);
            else if (c is RectMask) masked = true;
        }

        if (masked)
        {
            items.Add(new DrawItem(DrawKind.PushMask, null, toWindow, rect));
            Mix(0xA5A5);
            MixPlacement(toWindow, rect);
            var (min, max) = Bounds(toWindow, rect);
            if (clips.Count > 0)
            {
                var outer = clips[^1];
                (min, max) = (Vector2.Max(min, outer.Min), Vector2.Min(max, outer.Max));
            }
            clips.Add((min, max));
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], toWindow);
        if (masked)
        {
            items.Add(new DrawItem(DrawKind.PopMask, null, toWindow, rect));
            Mix(0x5A5A);
            clips.RemoveAt(clips.Count - 1);
        }
    }

    private void AddGraphic(Graphic g, Matrix3x2 toWindow, Rect rect)
    {
        var color = g.Color * g.Tint;
        MixPlacement(toWindow, rect);
        MixColor(color);
        Mix(Bits(g.Glow, g.Ring ? 1f : 0f));
        switch (g)
        {
            case Image image:
                Mix(1);
                var sprite = image.Sprite;
                if (sprite != null)
                {
                    Mix((ulong)RuntimeHelpers.GetHashCode(sprite));
                    Mix((ulong)RuntimeHelpers.GetHashCode(sprite.Texture) << 32 | (uint)sprite.Texture.Version);
                    if (seen.Add(sprite.Texture)) textures.Add((sprite.Texture, sprite.Texture.Version));
                }
                Mix((ulong)image.Type << 16 | (ulong)image.FillMethod << 8 | (image.PreserveAspect ? 1UL : 0UL));
                Mix(Bits(image.FillAmount, image.CornerRadius));
                if (color.A > 0 && InView(toWindow, rect)) items.Add(new DrawItem(DrawKind.Image, g, toWindow, rect));
                break;
            case Text text:
                Mix(2);
                Mix((ulong)(uint)(text.Value ?? "").GetHashCode() << 32 | (uint)(text.Value?.Length ?? 0));
                Mix(Bits(text.FontSize, 0));
                Mix((ulong)text.Align << 16 | (text.Bold ? 2UL : 0UL) | (text.Wrap ? 1UL : 0UL));
                MixColor(text.Outline);
                if (color.A > 0 && !string.IsNullOrEmpty(text.Value) && InView(toWindow, rect)) items.Add(new DrawItem(DrawKind.Text, g, toWindow, rect));
                break;
        }
    }

    /// <summary>Whether a texture met in the last walk has changed since.</summary>
    public bool TexturesChanged()
    {
        for (int i = 0; i < textures.Count; i++)
            if (textures[i].Texture.Version != textures[i].Version) return true;
        return false;
    }

    /// <summary>Whether any of the rectangle may show inside the innermost mask (always, outside every mask).</summary>
    private bool InView(Matrix3x2 toWindow, Rect rect)
    {
        if (clips.Count == 0) return true;
        var (clipMin, clipMax) = clips[^1];
        var (min, max) = Bounds(toWindow, rect);
        return max.X > clipMin.X && min.X < clipMax.X && max.Y > clipMin.Y && min.Y < clipMax.Y;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Matrix3x2 m, Rect r)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private void MixPlacement(Matrix3x2 m, Rect rect)
    {
        Mix(Bits(m.M11, m.M12));
        Mix(Bits(m.M21, m.M22));
        Mix(Bits(m.M31, m.M32));
        Mix(Bits(rect.X, rect.Y));
        Mix(Bits(rect.Width, rect.Height));
    }

    private void MixColor(Color c)
    {
        Mix(Bits(c.R, c.G));
        Mix(Bits(c.B, c.A));
    }

    private static ulong Bits(float a, float b) =>
        (ulong)BitConverter.SingleToUInt32Bits(a) << 32 | BitConverter.SingleToUInt32Bits(b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Mix(ulong v)
    {
        hash ^= v;
        hash *= 0x9E3779B97F4A7C15UL;
        hash ^= hash >> 29;
    }
}
