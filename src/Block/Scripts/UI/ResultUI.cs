using Glimtide.Art;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Time;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// The result screen: shows the won photo and fills the gift stars (coins, photo and the next level
/// are booked at the win itself, <see cref="BookWin"/>), once opens the rating prompt, saves the
/// photo after a rewarded advertisement, offers the part reveal the win earned and leads on to the
/// next level's choice. Only the scene change takes it away.
/// </summary>
public sealed class ResultUI : UIBase
{
    protected override Selectable? SafeButton => receiveBtn;

    public const int ResultCoins = 3;
    public const int GiftSteps = 3;
    public const float StepSeconds = 0.2f;
    public const int GiftStarsToFill = 10;
    public const int HighestLevelId = 199;
    public const int HighestMaxLevelId = 200;
    public const int RatingFromMaxLevel = 3;
    public const string SaveFailedText = "Save failed";

    public Button receiveBtn = null!;
    /// <summary>Home, with the win booked.</summary>
    public Button? homeBtn;
    public Button downloadBtn = null!;
    /// <summary>Opens the part reveal while a reveal is earned; this win has just earned one.</summary>
    public Button? revealBtn;
    public Image icon = null!;
    public Image dateBar = null!;

    public override bool ClosesOnBack => false;

    protected override void Awake()
    {
        receiveBtn.AddListener(ReceiveClick);
        homeBtn?.AddListener(HomeClick);
        downloadBtn.AddListener(DownloadByAd);
        revealBtn?.AddListener(RevealClick);
    }

    public void RefreshReveal() => revealBtn?.Owner.SetActive(HomeUI.RevealsOffered(BlockData.Instance) > 0);

    private void RevealClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        GameUI_System.Ins?.DynamicRoleUI?.Show();
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        SoundMgr.Instance.PlaySound(nameof(SoundName.Won), false);
        receiveBtn.Interactable = false;
        downloadBtn.Interactable = false;
        if (revealBtn != null) revealBtn.Interactable = false;
        var data = BlockData.Instance;
        // Coins, photo and level were booked at the win; a result shown without it books them now.
        GameUI_System.Ins?.CreditWin();
        LoadPhoto();
        RefreshReveal();

        GameUI_System.Ins?.ShowBookedCoins();

        // At most one prompt the player did not ask for follows a result: the rating prompt when
        // it is due (once ever), else the coin gift of a full bar once the bar has filled.
        bool rating = data.GameInfo.BlockAd == 0 && !data.IsView && data.MaxLevelId >= RatingFromMaxLevel;
        StartRoutine(FillGiftBar(offerGift: !rating), nameof(FillGiftBar));
        if (rating)
        {
            data.IsView = true;
            data.MarkDirty();
            GameUI_System.Ins?.MarkUI?.Show();
        }
    }

    /// <summary>
    /// Gift stars are spent only by paying their gift: a full bar's coin gift takes one bar's worth
    /// off, and the stars past it stay for the next bar.
    /// </summary>
    internal static void PayGiftBar(BlockData data)
    {
        data.GiftStar = Math.Max(0, data.GiftStar - GiftStarsToFill);
        data.MarkDirty();
    }

    private static float BarFill(int giftStar) => Math.Min(giftStar / (float)GiftStarsToFill, 1f);

    /// <summary>
    /// The reward of a won level, in the result screen's order: the win's coin and the result's
    /// three, the photo recorded as the last one and unlocked, the level advanced within its bounds.
    /// </summary>
    internal static void BookWin(BlockData data, ILog log)
    {
        data.AddCoins(WinUI.WinCoins + ResultCoins);
        data.LastIconId = data.CurIconId;
        data.LastPhotoType = data.PhotoType;
        UnlockPhoto(data, log);

        data.LevelId += 1;
        if (data.LevelId + 1 >= data.MaxLevelId) data.MaxLevelId += 1;
        if (data.LevelId >= HighestLevelId) data.LevelId = HighestLevelId;
        if (data.MaxLevelId >= HighestMaxLevelId) data.MaxLevelId = HighestMaxLevelId;
        // The gift stars too: the bar only shows them filling in. A full bar left unopened stays
        // full, and the next result opens its coin gift.
        data.GiftStar = (int)Math.Min((long)data.GiftStar + GiftSteps * StarsPerStep(data.LevelId), int.MaxValue);
        data.MarkDirty(); // the win is booked: it reaches the disk at the end of this frame
    }

    /// <summary>Stars a step of the gift bar adds: four on the first levels, then one.</summary>
    internal static int StarsPerStep(int levelId) => levelId < 5 ? 4 : 1;

    private void LoadPhoto()
    {
        var data = BlockData.Instance;
        var loader = BlockSpriteLoader.Instance;
        loader.LoadThumbnail(loader.PhotoAddress(data.PhotoType, data.CurIconId), loader.ShownSize(icon, icon.PreserveAspect), OnPhotoLoaded);
    }

    private void OnPhotoLoaded(Sprite sprite)
    {
        if (icon == null || !icon.IsAlive) return;
        icon.Sprite = sprite;
        icon.Color = Color.White; // the empty image is kept clear until the photo comes
    }

    /// <summary>Only the three photo types have lists; a damaged record's type or number unlocks nothing.</summary>
    private static void UnlockPhoto(BlockData data, ILog log)
    {
        if (data.PhotoType is < BlockSpriteLoader.LevelPhoto or > BlockSpriteLoader.SpecialPhoto)
        {
            log.Error($"The won photo has type {data.PhotoType}, which has no photo list; nothing is unlocked");
            return;
        }
        var photo = data.GetPhoto(data.PhotoType, data.CurIconId);
        if (photo == null)
        {
            log.Error($"The won photo {data.CurIconId} of type {data.PhotoType} is not in its list; nothing is unlocked");
            return;
        }
        photo.Unlocked = true;
    }

    /// <summary>
    /// Fills the bar in steps up to the stars the win booked, then offers the coin gift when it is
    /// full, if nothing else is open over the result by then. An unopened or unpaid gift keeps its
    /// stars: the bar is still full at the next result.
    /// </summary>
    private IEnumerator<Wait> FillGiftBar(bool offerGift)
    {
        var booked = BlockData.Instance;
        int perStep = StarsPerStep(booked.LevelId);
        int shown = Math.Max(0, booked.GiftStar - GiftSteps * perStep);
        dateBar.FillAmount = BarFill(shown);
        DynamicBlockData.ResultCountdown = GiftSteps;
        while (DynamicBlockData.ResultCountdown > 0)
        {
            yield return Wait.Seconds(StepSeconds);
            DynamicBlockData.ResultCountdown -= 1;
            shown += perStep;
            dateBar.FillTo(BarFill(shown), StepSeconds);
        }
        bool gift = BlockData.Instance.GiftStar >= GiftStarsToFill;
        downloadBtn.Interactable = true;
        if (revealBtn != null) revealBtn.Interactable = true;
        receiveBtn.Interactable = true;
        var hub = GameUI_System.Ins;
        if (!gift || !offerGift || hub == null || !IsShown) yield break;
        // Never over another dialog: the player has moved on, and the full bar waits for the next result.
        if (BackKeyListener.TopScreen(hub.Owner) != this) yield break;
        hub.CoinUI?.Show(CoinUI.GiftBarOffer);
    }

    /// <summary>The back key goes home too: the win is booked, so nothing is lost by leaving.</summary>
    public override void Back() => HomeClick();

    private void HomeClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        Host.Scenes.Load(GlimtideGame.MenuSceneName);
    }

    private void ReceiveClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        var hub = GameUI_System.Ins;
        if (HomeUI.IsSpecialLevel(BlockData.Instance.LevelId)) hub?.SpecialLevelUI?.Show();
        else hub?.LevelSelectUI?.Show();
    }

    private void DownloadByAd()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        // The advertisement is not spent on a photo that is not here yet.
        if (icon.Sprite == null)
        {
            GameUI_System.Ins?.TipUI?.Show(PhotoSaver.StillLoadingText);
            return;
        }
        BlockAdMgr.Instance.OpenRewardAd(RewardedOffer.Once(this, OnDownloadAdResult));
    }

    private void OnDownloadAdResult(bool watched)
    {
        // One save per result screen: a repeated answer after the button went does nothing.
        if (!IsAlive || !downloadBtn.Owner.ActiveSelf) return;
        if (!watched)
        {
            GameUI_System.Ins?.TipUI?.Show(RewardedOffer.NotWatchedText);
            return;
        }
        // A failed save keeps the button, so the player can try again.
        if (SavePhoto()) downloadBtn.Owner.SetActive(false);
    }

    private bool SavePhoto()
    {
        var sprite = icon.Sprite;
        if (sprite == null)
        {
            Host.Log.Error("No sprite to save!");
            return false;
        }
        // The frame shows the photo small; the whole one is what is kept.
        bool saved = PhotoSaver.Save(Host, BlockSpriteLoader.Instance.WholeOf(sprite), Host.WallTime.GetLocalNow().DateTime, out var path);
        GameUI_System.Ins?.TipUI?.Show(saved ? PhotoSaver.SavedText(path) : SaveFailedText);
        return saved;
    }
}
