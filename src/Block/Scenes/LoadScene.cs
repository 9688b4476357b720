using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The loading scene: logo, loading bar and percentage, and the managers that live for the
/// whole run (they are placed here because every launch passes through this scene).
/// </summary>
internal static class LoadScene
{
    /// <summary>The sprites of the first frame: readied for the GPU before any other.</summary>
    public static readonly IReadOnlyCollection<string> Sprites = [ArtNames.Background, ArtNames.Logo, ArtNames.BarTrack, ArtNames.LoadFill];

    public static void Build(GameHost host)
    {
        Manager<SoundMgr>(host, persistent: true);
        Manager<BlockApp>(host, persistent: true);
        Manager<BlockAdMgr>(host, persistent: true);
        // The characters start loading with the app, so their screens find them ready.
        Manager<BlockAALoader>(host, persistent: true);

        var canvas = Canvas.Create(host);
        UiKit.FullScreen(canvas, "Background", ArtNames.Background);
        var logo = UiKit.Sprite(canvas, "Logo", ArtNames.Logo, new Vector2(0, 330), new Vector2(960, 384));
        logo.PreserveAspect = true;

        var track = UiKit.Sprite(canvas, "LoadBar", ArtNames.BarTrack, new Vector2(0, -560), new Vector2(780, 64));
        var fill = UiKit.Inset(track.Owner, "Fill", ArtNames.LoadFill, 8);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var percent = UiKit.Label(canvas, "LoadText", "0%", new Vector2(0, -650), new Vector2(400, 90), 56, UiKit.Gold);
        var hint = UiKit.Label(canvas, "Hint", "Clear the glowing cells to win each level", new Vector2(0, -760), new Vector2(960, 70), 38,
            bold: false);

        // The whole screen takes the click that skips the rest of the bar.
        var loadObject = new Engine.SceneObject("LoadUI", canvas).Stretch();
        var catcher = loadObject.AddComponent<Image>();
        catcher.Color = Engine.Color.Clear;
        var load = loadObject.AddComponent<LoadUI>();
        load.sliderLoad = fill;
        load.txtLoad = percent;
        load.hint = hint;
    }

    /// <summary>A root manager object; the flag is set before the scene's batch closes, so its creation step sees it.</summary>
    private static void Manager<T>(GameHost host, bool persistent) where T : Singleton<T>, new() =>
        host.CreateObject(typeof(T).Name).AddComponent<T>().isPersistent = persistent;
}
