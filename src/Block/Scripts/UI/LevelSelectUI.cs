using Glimtide.Art;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The photo choice before a level: two free level photos and two behind a rewarded
/// advertisement, each redrawable once. The offers live in the record until a level is started.
/// </summary>
public sealed class LevelSelectUI : UIBase
{
    protected override Selectable? SafeButton => startBtn1;

    internal const int MenuSceneIndex = 1;
    internal const int GameSceneIndex = 2;

    public Image icon1 = null!;
    public Image icon2 = null!;
    public Image icon3 = null!;
    public Image icon4 = null!;
    public Button startBtn1 = null!;
    public Button startBtn2 = null!;
    public Button adBtn1 = null!;
    public Button adBtn2 = null!;
    public Button ranBtn1 = null!;
    public Button ranBtn2 = null!;
    public Button ranBtn3 = null!;
    public Button ranBtn4 = null!;
    public Button hideBtn = null!;

    public List<RoleData> lockedPhotos = new();
    public List<RoleData> lockedAdPhotos = new();

    private Random random = null!;

    // The address each image waits for: an answer for an offer that was redrawn meanwhile is dropped.
    private readonly Dictionary<Image, string> wanted = new();

    // What each image shows before its photo comes, put back when it waits for another photo.
    private readonly Dictionary<Image, Sprite?> placeholders = new();

    protected override void Awake()
    {
        random = Host.Random;
        foreach (var image in new[] { icon1, icon2, icon3, icon4 }) placeholders[image] = image.Sprite;
        hideBtn.AddListener(Hide);
        startBtn1.AddListener(() => StartLevel(BlockData.Instance.RoleID1));
        startBtn2.AddListener(() => StartLevel(BlockData.Instance.RoleID2));
        adBtn1.AddListener(() => StartAdLevel(first: true));
        adBtn2.AddListener(() => StartAdLevel(first: false));
        ranBtn1.AddListener(() => Reroll(1));
        ranBtn2.AddListener(() => Reroll(2));
        ranBtn3.AddListener(() => Reroll(3));
        ranBtn4.AddListener(() => Reroll(4));
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        var data = BlockData.Instance;
        Rebuild(lockedPhotos, data.RoleDatas);
        Rebuild(lockedAdPhotos, data.AdRoleDatas);

        if (!data.isRandomPhoto)
        {
            data.isRandomPhoto = true;
            data.RoleID1 = RandomPhotoId();
            data.RoleID2 = RandomPhotoId();
            data.RoleID3 = RandomAdPhotoId();
            data.RoleID4 = RandomAdPhotoId();
            data.MarkDirty();
            ranBtn1.Owner.SetActive(true);
            ranBtn2.Owner.SetActive(true);
            ranBtn3.Owner.SetActive(true);
            ranBtn4.Owner.SetActive(true);
        }

        ShowPhoto(icon1, data.RoleID1);
        ShowPhoto(icon2, data.RoleID2);
        ShowAdPhoto(icon3, data.RoleID3);
        ShowAdPhoto(icon4, data.RoleID4);

        BlockAdMgr.Instance.CloseMinAd();
        BlockAdMgr.Instance.OpenMinAd();
    }

    public override void Hide()
    {
        base.Hide();
        BlockAdMgr.Instance.CloseMinAd();
    }

    internal static void Rebuild(List<RoleData> locked, List<RoleData> all)
    {
        locked.Clear();
        foreach (var role in all)
            if (role != null && !role.Unlocked) locked.Add(role);
    }

    internal int RandomPhotoId() => Draw(lockedPhotos, BlockData.Instance.RoleDatas, random, Host.Log);

    internal int RandomAdPhotoId() => Draw(lockedAdPhotos, BlockData.Instance.AdRoleDatas, random, Host.Log);

    /// <summary>
    /// A photo number from the locked ones, or from the whole list once all are won. A list left
    /// empty by a damaged record has nothing to offer: -1, which draws nothing.
    /// </summary>
    internal static int Draw(List<RoleData> locked, List<RoleData> all, Random random, ILog log)
    {
        var pool = locked.Count > 0 ? locked : all;
        if (pool.Count == 0)
        {
            log.Error("No photos to offer: the record's photo list is empty");
            return -1;
        }
        return pool[random.Next(pool.Count)]?.RoleID ?? -1;
    }

    private void ShowPhoto(Image image, int number) => LoadPhoto(image, BlockSpriteLoader.LevelPhoto, number);

    private void ShowAdPhoto(Image image, int number) => LoadPhoto(image, BlockSpriteLoader.AdPhoto, number);

    private void LoadPhoto(Image image, int photoType, int number)
    {
        if (BlockData.Instance.GetPhoto(photoType, number) == null)
        {
            // Nothing to draw for an offer the record does not hold; the image keeps what it shows.
            wanted.Remove(image);
            Host.Log.Warning($"No photo {number} of type {photoType} in the record; nothing drawn");
            return;
        }
        string url = BlockSpriteLoader.Instance.PhotoAddress(photoType, number);
        // Another photo: the last one must not stay up, or a failed download would offer one photo
        // under the picture of another.
        if (!wanted.TryGetValue(image, out var shown) || shown != url) image.Sprite = placeholders.GetValueOrDefault(image);
        wanted[image] = url;
        BlockSpriteLoader.Instance.LoadThumbnail(url, BlockSpriteLoader.Instance.ShownSize(image, image.PreserveAspect), sprite => PutPhoto(image, url, sprite));
    }

    private void PutPhoto(Image image, string url, Sprite sprite)
    {
        if (image == null || !image.IsAlive) return;
        if (wanted.TryGetValue(image, out var current) && current == url) image.Sprite = sprite;
    }

    private void StartLevel(int roleId)
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        Begin(roleId, BlockSpriteLoader.LevelPhoto);
    }

    private void StartAdLevel(bool first)
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        // Withdrawn when the choice closes: a closed choice starts no level (see RewardedOffer).
        BlockAdMgr.Instance.OpenRewardAd(RewardedOffer.Once(this, watched =>
        {
            if (!watched || !IsAlive) return;
            var data = BlockData.Instance;
            Begin(first ? data.RoleID3 : data.RoleID4, BlockSpriteLoader.AdPhoto);
        }));
    }

    private void Begin(int roleId, int photoType)
    {
        var data = BlockData.Instance;
        data.CurIconId = roleId;
        data.PhotoType = photoType;
        data.isRandomPhoto = false;
        data.MarkDirty();
        Host.Scenes.Load(GameSceneIndex);
    }

    private void Reroll(int offer)
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        var data = BlockData.Instance;
        data.MarkDirty();
        switch (offer)
        {
            case 1:
                ranBtn1.Owner.SetActive(false);
                data.RoleID1 = RandomPhotoId();
                ShowPhoto(icon1, data.RoleID1);
                break;
            case 2:
                ranBtn2.Owner.SetActive(false);
                data.RoleID2 = RandomPhotoId();
                ShowPhoto(icon2, data.RoleID2);
                break;
            case 3:
                ranBtn3.Owner.SetActive(false);
                data.RoleID3 = RandomAdPhotoId();
                ShowAdPhoto(icon3, data.RoleID3);
                break;
            default:
                ranBtn4.Owner.SetActive(false);
                data.RoleID4 = RandomAdPhotoId();
                ShowAdPhoto(icon4, data.RoleID4);
                break;
        }
    }
}
