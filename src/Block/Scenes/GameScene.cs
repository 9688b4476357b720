using Glimtide.Engine.Hosting;

namespace Glimtide;

/// <summary>The game scene (build index 2); the board and its screens come with the play work.</summary>
internal static class GameScene
{
    public static void Build(GameHost host) => SceneParts.NamedScene(host, "Game");
}
