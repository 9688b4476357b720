using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>Builders for the screens' common pieces, drawn with the game's art.</summary>
internal static class UiKit
{
    public static readonly Vector2 Centre = Anchors.Centre;
    public static readonly Vector2 Top = Anchors.Top;
    public static readonly Vector2 Bottom = Anchors.Bottom;

    public static readonly Color Ink = Color.FromHex("#2b2350");
    public static readonly Color Light = Color.FromHex("#fffaf0");
    public static readonly Color Gold = Color.FromHex("#ffd166");
    public static readonly Color Violet = Color.FromHex("#6a4fd8");
    public static readonly Color TextShadow = Color.FromHex("#1a123880");

    /// <summary>
    /// An object pinned to a point of its parent (the centre unless given): its own centre, or the
    /// <paramref name="origin"/> point of itself, sits <paramref name="position"/> from it.
    /// </summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? origin = null) =>
        new SceneObject(name, parent).Pin(anchor ?? Centre, position, size, origin ?? Centre);

    /// <summary>An image of a named sprite; sprites with a border are drawn sliced.</summary>
    public static Image Sprite(SceneObject parent, string name, string sprite, Vector2 position, Vector2 size, Vector2? anchor = null, bool hit = false,
        Vector2? origin = null)
    {
        var image = Node(parent, name, position, size, anchor, origin).AddComponent<Image>();
        SetSprite(image, sprite);
        image.RaycastTarget = hit;
        return image;
    }

    public static Image SetSprite(Image image, string sprite)
    {
        var s = GameAssets.Art.Get(sprite);
        image.Sprite = s;
        image.Type = s.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        return image;
    }

    public static Image FullScreen(SceneObject parent, string name, string sprite) => Inset(parent, name, sprite, 0);

    /// <summary>An image over the whole of its parent but a margin all round (a bar's fill in its track, a photo in its frame).</summary>
    public static Image Inset(SceneObject parent, string name, string sprite, float margin)
    {
        var image = new SceneObject(name, parent).Stretch(margin, margin, margin, margin).AddComponent<Image>();
        SetSprite(image, sprite);
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, bool bold = true, TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var text = Node(parent, name, position, size, anchor).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Light;
        text.Bold = bold;
        text.Align = align;
        text.Outline = TextShadow;
        return text;
    }

    /// <summary>A screen's object over the whole canvas; its dimmer keeps touches off what lies below.</summary>
    public static SceneObject Screen(SceneObject parent, string name)
    {
        var screen = new SceneObject(name, parent).Stretch();
        SetSprite(screen.AddComponent<Image>(), ArtNames.Dimmer);
        return screen;
    }

    /// <summary>A screen's object over the whole canvas on the game's background, which keeps touches off what lies below.</summary>
    public static SceneObject OpaqueScreen(SceneObject parent, string name)
    {
        var screen = new SceneObject(name, parent).Stretch();
        SetSprite(screen.AddComponent<Image>(), ArtNames.Background).RaycastTarget = true;
        return screen;
    }

    /// <summary>A full screen's title: a ribbon hanging from the top edge.</summary>
    public static void TopTitle(SceneObject screen, string text)
    {
        var ribbon = Sprite(screen, "Ribbon", ArtNames.Ribbon, new Vector2(0, -40), new Vector2(700, 160), Top, origin: Top);
        Label(ribbon.Owner, "Title", text, new Vector2(0, 12), new Vector2(620, 110), 66);
    }

    /// <summary>
    /// A portrait column down the middle of a full screen, for what keeps to the card's edges (a
    /// corner button) while the screen's backdrop fills a wide window. It takes no touches itself.
    /// </summary>
    public static SceneObject Card(SceneObject screen) =>
        screen.Find("Card") ?? new SceneObject("Card", screen).CentreColumn(Canvas.ReferenceSize.X);

    /// <summary>The light card a screen's content sits on.</summary>
    public static SceneObject Panel(SceneObject parent, Vector2 position, Vector2 size) =>
        Sprite(parent, "Panel", ArtNames.Panel, position, size).Owner;

    /// <summary>A wide button: a sliced face with a label, and an optional icon to the label's left.</summary>
    public static Button TextButton(SceneObject parent, string name, string face, string label, Vector2 position, Vector2 size,
        float fontSize = 64, string? icon = null, Vector2? anchor = null, Vector2? origin = null)
    {
        var image = Sprite(parent, name, face, position, size, anchor, hit: true, origin: origin);
        var button = image.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        float labelShift = 0, labelWidth = size.X - 40;
        if (icon != null)
        {
            // The icon sits at the left end of the face; the label has the room that is left, so it never runs over it.
            float iconSize = size.Y * 0.42f;
            float iconFromLeft = 40 + iconSize * 0.8f;
            float iconRight = iconFromLeft + iconSize / 2 + 8;
            labelShift = iconRight / 2 - 20;
            labelWidth -= iconRight;
            Sprite(image.Owner, "Icon", icon, new Vector2(iconFromLeft, 6), new Vector2(iconSize, iconSize), Anchors.Left);
        }
        Label(image.Owner, "Label", label, new Vector2(labelShift, 6), new Vector2(labelWidth, size.Y - 20), fontSize);
        return button;
    }

    /// <summary>A round button with a white icon on it.</summary>
    public static Button IconButton(SceneObject parent, string name, string icon, Vector2 position, float size,
        string face = ArtNames.ButtonRound, Vector2? anchor = null)
    {
        var image = Sprite(parent, name, face, position, new Vector2(size, size), anchor, hit: true);
        image.Type = ImageType.Simple;
        var button = image.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        Sprite(image.Owner, "Icon", icon, new Vector2(0, size * 0.03f), new Vector2(size * 0.52f, size * 0.52f));
        return button;
    }

    /// <summary>The undo button: its icon, its name under the icon and a badge with the undos left.</summary>
    public static (Button Button, Text Count) UndoButton(SceneObject parent, Vector2 position, float size, Vector2? anchor = null)
    {
        var button = IconButton(parent, "undoBtn", ArtNames.IconUndo, position, size, anchor: anchor);
        var icon = button.Owner.Find("Icon")!;
        icon.AnchoredPosition = new Vector2(0, size * 0.1f);
        icon.SizeDelta = new Vector2(size * 0.44f, size * 0.44f);
        var caption = Label(button.Owner, "Caption", "Undo", new Vector2(0, -size * 0.28f), new Vector2(size, size * 0.3f), size * 0.22f, Light);
        caption.Outline = Color.Clear;
        var badge = Sprite(button.Owner, "Badge", ArtNames.ButtonRoundCoral, new Vector2(size * 0.35f, size * 0.35f), new Vector2(size * 0.47f, size * 0.47f));
        var count = Label(badge.Owner, "undoText", "1", new Vector2(0, 2), badge.Owner.SizeDelta, size * 0.28f, Light);
        return (button, count);
    }
}
