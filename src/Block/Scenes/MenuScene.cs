using Glimtide.Engine.Hosting;

namespace Glimtide;

/// <summary>The menu scene (build index 1); its screens come with the menu work.</summary>
internal static class MenuScene
{
    public static void Build(GameHost host) => SceneParts.NamedScene(host, "Menu");
}
