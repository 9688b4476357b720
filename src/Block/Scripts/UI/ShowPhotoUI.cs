using Glimtide.Art;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>The photo viewer: one photo large, to like or unlike, and to save after a rewarded video.</summary>
public sealed class ShowPhotoUI : UIBase
{
    protected override Selectable? SafeButton => backBtn;

    public const string SaveFailedText = "The photo could not be saved";

    public Image icon = null!;
    public Button downBtn = null!;
    public Button backBtn = null!;
    public Button likeBtn = null!;
    public SceneObject likeGo = null!;

    /// <summary>The confirmation shown for a second after a save.</summary>
    public SceneObject tipGo = null!;

    /// <summary>The confirmation's words: that it saved, and where.</summary>
    public Text? tipTxt;

    /// <summary>A copy of the record shown, made by <see cref="Show(object?)"/>.</summary>
    public RoleData? roleData;

    // Only the answer for the photo shown last may land on the viewer.
    private string? address;

    protected override void Awake()
    {
        downBtn.AddListener(DownClick);
        backBtn.AddListener(Hide);
        likeBtn.AddListener(LikeClick);
    }

    /// <summary><paramref name="arg"/> is the photo's record.</summary>
    public override void Show(object? arg)
    {
        base.Show(arg);
        if (arg is not RoleData record)
        {
            Host.Log.Error($"the photo viewer needs a photo record, not {arg ?? "none"}");
            Owner.SetActive(false);
            return;
        }
        roleData = new RoleData
        {
            RoleID = record.RoleID,
            Star = record.Star,
            Unlocked = record.Unlocked,
            Unfavorite = record.Unfavorite,
            PhotoType = record.PhotoType,
        };
        var next = BlockSpriteLoader.Instance.PhotoAddress(roleData.PhotoType, roleData.RoleID);
        if (next != address)
        {
            // Another photo: the last one must not stay up (nor be saved) in its place while this one comes.
            SetIcon(null);
            address = next;
        }
        BlockSpriteLoader.Instance.Load(next, sprite =>
        {
            if (next == address) OnPhotoLoaded(sprite);
        });
        likeGo.SetActive(roleData.Unfavorite);
        tipGo.SetActive(false);
    }

    public override void Hide()
    {
        base.Hide();
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
    }

    public void LikeClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        if (roleData == null) return;
        roleData.Unfavorite = !roleData.Unfavorite;
        var data = BlockData.Instance;
        data.MarkDirty();
        var list = roleData.PhotoType switch
        {
            BlockSpriteLoader.LevelPhoto => data.RoleDatas,
            BlockSpriteLoader.AdPhoto => data.AdRoleDatas,
            BlockSpriteLoader.SpecialPhoto => data.SpecialDatas,
            _ => null,
        };
        var stored = list?.FirstOrDefault(r => r.RoleID == roleData.RoleID);
        if (stored != null) stored.Unfavorite = roleData.Unfavorite;
        likeGo.SetActive(roleData.Unfavorite);
        MainUI_System.Ins?.AlbumUI?.Refresh();
    }

    public void DownClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        // The advertisement is not spent on a photo that is not here yet.
        if (icon.Sprite == null)
        {
            MainUI_System.Ins?.TipUI?.Show(PhotoSaver.StillLoadingText);
            return;
        }
        BlockAdMgr.Instance.OpenRewardAd(RewardedOffer.Once(this, DownAdResult));
    }

    public void DownAdResult(bool watched)
    {
        if (watched && IsAlive) SavePhoto();
    }

    public void SavePhoto()
    {
        var sprite = icon.Sprite;
        if (sprite == null)
        {
            Host.Log.Info("No sprite to save!");
            return;
        }
        if (!PhotoSaver.Save(Host, sprite, Host.WallTime.GetLocalNow().DateTime, out var path))
        {
            // The reason is in the log; the player hears it in a word.
            MainUI_System.Ins?.TipUI?.Show(SaveFailedText);
            return;
        }
        if (tipTxt != null) tipTxt.Value = PhotoSaver.SavedText(path);
        tipGo.SetActive(true);
        Schedule(nameof(HideTip), HideTip, 1.0f);
    }

    public void HideTip() => tipGo.SetActive(false);

    public void OnPhotoLoaded(Sprite sprite)
    {
        if (icon != null && icon.IsAlive) SetIcon(sprite);
    }

    private void SetIcon(Sprite? sprite)
    {
        icon.Sprite = sprite;
        // With no picture the frame's own loading look shows through.
        icon.Enabled = sprite != null;
    }
}
