using Glimtide.Art;

namespace Glimtide;

/// <summary>
/// The app shell: starts the background music and writes the save record whenever the app may be
/// about to stop (paused, focus lost, quitting). These writes happen on the spot, not at the end of
/// the frame: the process may be gone before then, and no one is watching the frame meanwhile.
/// </summary>
public sealed class BlockApp : Singleton<BlockApp>
{
    protected override void Start() => SoundMgr.Instance.PlayMusic(ClipNames.Music, true);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveNow();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) SaveNow();
    }

    protected override void OnApplicationQuit() => SaveNow();

    private static void SaveNow()
    {
        _ = BlockData.Instance; // opens the record first, so that there is one to write
        BlockData.Saver.SaveNow();
    }
}
