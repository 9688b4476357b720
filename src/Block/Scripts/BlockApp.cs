namespace Glimtide;

/// <summary>
/// The app shell: starts the background music and writes the save record whenever the app may be
/// about to stop (paused, focus lost, quitting).
/// </summary>
public sealed class BlockApp : Singleton<BlockApp>
{
    protected override void Start() => SoundMgr.Instance.PlayMusic("BGM", true);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) BlockData.Instance.SaveData();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) BlockData.Instance.SaveData();
    }

    protected override void OnApplicationQuit() => BlockData.Instance.SaveData();
}
