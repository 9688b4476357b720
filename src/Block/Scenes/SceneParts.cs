/*
 * Builds plain scene content in code: flat images, panels, outlined labels, root manager objects
 * and a titled card on a coloured ground. Most builders create one object, attach one component,
 * set it up and return that component. NamedScene instead makes a canvas, fills it through the
 * image, panel and label builders, and returns nothing.
 */
using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>Small builders shared by the scenes.</summary>
internal static class SceneParts
{
    public static Image FullScreenImage(SceneObject canvas, string name, Color color)
    {
        var image = new SceneObject(name, canvas).Stretch().AddComponent<Image>();
        image.Color = color;
        // A cover this large would otherwise take the touches meant for what lies beneath it.
        image.RaycastTarget = false;
        return image;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, float cornerRadius)
    {
        // The position is an offset from the parent's centre, since both anchor values are 0.5.
        var image = new SceneObject(name, parent).Place(new Vector2(0.5f, 0.5f), position, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var text = new SceneObject(name, parent).Place(new Vector2(0.5f, 0.5f), position, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Outline = ScenePalette.Shadow;
        return text;
    }

    /// <summary>A root manager object; the flag is set before the scene's batch closes, so its creation step sees it.</summary>
    public static T Manager<T>(Engine.Hosting.GameHost host, bool persistent) where T : Singleton<T>, new()
    {
        var manager = host.CreateObject(typeof(T).Name).AddComponent<T>();
        manager.isPersistent = persistent;
        return manager;
    }

    /// <summary>The plain stand-in for a scene whose screens come later.</summary>
    public static void NamedScene(Engine.Hosting.GameHost host, string title)
    {
        // Creation order is drawing order: ground, card, then title. The title's 760 by 200 box
        // shares the card's position and fits inside its 820 by 360.
        var canvas = Canvas.Create(host);
        FullScreenImage(canvas, "Background", ScenePalette.Ground);
        Panel(canvas, "Card", new Vector2(0, 80), new Vector2(820, 360), ScenePalette.Card, 48);
        Label(canvas, "Title", title, new Vector2(0, 80), new Vector2(760, 200), 120, ScenePalette.Title, bold: true);
    }
}
