using Glimtide.Art;

namespace Glimtide;

/// <summary>
/// The sprites every scene draws with, made once per process on first use and laid onto atlas
/// pages. They never change after they are drawn, so one set serves every scene and every test.
/// </summary>
internal static class GameAssets
{
    /// <summary>Rows of the first atlas page left to the window for its glyphs.</summary>
    public const int GlyphRows = 512;

    private static readonly Lazy<GameArt> LazyArt = new(() => GameArt.Create().OnPages(GlyphRows), LazyThreadSafetyMode.ExecutionAndPublication);

    public static GameArt Art => LazyArt.Value;

    /// <summary>
    /// Starts drawing the art on a worker thread, so the first scene that needs it waits less, then
    /// readies its pixels for the GPU there too, the loading screen's first.
    /// </summary>
    public static void Warm() => ThreadPool.QueueUserWorkItem(static _ => LazyArt.Value.PrepareUploads(LoadScene.Sprites));
}
