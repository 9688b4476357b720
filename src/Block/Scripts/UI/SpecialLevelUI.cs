using Glimtide.Art;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// Every fifth level: one special photo behind a rewarded advertisement, or a skip to the normal
/// choice. The photo is drawn anew on each show and never stored.
/// </summary>
public sealed class SpecialLevelUI : UIBase
{
    protected override Selectable? SafeButton => skipBtn;

    public Button skipBtn = null!;
    public Button adBtn = null!;
    /// <summary>Closes the offer; without it a player with only a mouse could not leave.</summary>
    public Button? hideBtn;
    public Image roleIcon = null!;
    public List<RoleData> lockedPhotos = new();
    public int specialPhotoId;
    public int sceneIndex = LevelSelectUI.MenuSceneIndex;

    private Random random = null!;
    private string? wantedUrl;
    private Sprite? placeholder;

    protected override void Awake()
    {
        random = Host.Random;
        placeholder = roleIcon.Sprite;
        skipBtn.AddListener(Skip);
        adBtn.AddListener(PlayByAd);
        hideBtn?.AddListener(Hide);
    }

    public override void Hide()
    {
        base.Hide();
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        sceneIndex = Host.Scenes.ActiveSceneIndex;
        var data = BlockData.Instance;
        LevelSelectUI.Rebuild(lockedPhotos, data.SpecialDatas);
        specialPhotoId = RandomPhotoId();

        if (data.GetPhoto(BlockSpriteLoader.SpecialPhoto, specialPhotoId) == null)
        {
            wantedUrl = null;
            roleIcon.Sprite = placeholder;
            Host.Log.Warning($"No special photo {specialPhotoId} in the record; nothing drawn");
            return;
        }
        string url = BlockSpriteLoader.Instance.PhotoAddress(BlockSpriteLoader.SpecialPhoto, specialPhotoId);
        // The last offer's photo must not stand in for this one while it loads, or for good if it fails.
        if (url != wantedUrl) roleIcon.Sprite = placeholder;
        wantedUrl = url;
        BlockSpriteLoader.Instance.Load(url, sprite =>
        {
            // A photo of an earlier show that arrives late is not the one on offer now.
            if (url == wantedUrl) OnPhotoLoaded(sprite);
        });
    }

    internal int RandomPhotoId() => LevelSelectUI.Draw(lockedPhotos, BlockData.Instance.SpecialDatas, random, Host.Log);

    private void OnPhotoLoaded(Sprite sprite)
    {
        if (roleIcon != null && roleIcon.IsAlive) roleIcon.Sprite = sprite;
    }

    private void Skip()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        // The screen stays shown underneath the choice it opens.
        if (sceneIndex == LevelSelectUI.GameSceneIndex) GameUI_System.Ins?.LevelSelectUI?.Show();
        else if (sceneIndex == LevelSelectUI.MenuSceneIndex) MainUI_System.Ins?.LevelSelectUI?.Show();
    }

    private void PlayByAd()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        // Withdrawn when the screen closes: a closed choice starts no level (see RewardedOffer).
        BlockAdMgr.Instance.OpenRewardAd(RewardedOffer.Once(this, OnSpecialAdResult));
    }

    private void OnSpecialAdResult(bool watched)
    {
        if (!watched || !IsAlive) return;
        var data = BlockData.Instance;
        data.CurIconId = specialPhotoId;
        data.PhotoType = BlockSpriteLoader.SpecialPhoto;
        data.MarkDirty();
        Host.Scenes.Load(LevelSelectUI.GameSceneIndex);
    }
}
