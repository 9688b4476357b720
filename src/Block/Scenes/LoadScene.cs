using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The loading scene: title, loading bar and percentage, and the managers that live for the
/// whole run (they are placed here because every launch passes through this scene).
/// </summary>
internal static class LoadScene
{
    public static void Build(GameHost host)
    {
        SceneParts.Manager<SoundMgr>(host, persistent: true);
        SceneParts.Manager<BlockApp>(host, persistent: true);
        SceneParts.Manager<BlockAdMgr>(host, persistent: true);

        var canvas = Canvas.Create(host);
        SceneParts.FullScreenImage(canvas, "Background", ScenePalette.Ground);
        SceneParts.Panel(canvas, "TitleCard", new Vector2(0, 320), new Vector2(900, 420), ScenePalette.Card, 56);
        SceneParts.Label(canvas, "Title", "Glimtide Blocks", new Vector2(0, 320), new Vector2(860, 220), 112, ScenePalette.Title, bold: true);

        var track = SceneParts.Panel(canvas, "LoadBar", new Vector2(0, -520), new Vector2(780, 64), ScenePalette.Track, 32);
        var fill = new Engine.SceneObject("Fill", track.Owner).Stretch(8, 8, 8, 8).AddComponent<Image>();
        fill.Color = ScenePalette.Fill;
        fill.CornerRadius = 24;
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var percent = SceneParts.Label(canvas, "LoadText", "0%", new Vector2(0, -620), new Vector2(400, 90), 56, ScenePalette.Accent, bold: true);

        var load = new Engine.SceneObject("LoadUI", canvas).AddComponent<LoadUI>();
        load.sliderLoad = fill;
        load.txtLoad = percent;
    }
}
