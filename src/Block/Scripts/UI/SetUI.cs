using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// Settings: music, sounds and vibration on and off, the policy pages, and from the game scene
/// the way home and the restart. The toggles are bound only while the screen shows, so setting
/// them from the stored choices changes nothing.
/// </summary>
public sealed class SetUI : UIBase
{
    protected override Selectable? SafeButton => hideBtn;

    public const string PrivacyPageName = "Privacy_Policy_Glimtide.html";
    public const string TermsPageName = "Terms_of_Use.html";

    public Button hideBtn = null!;
    public Button privacyBtn = null!;
    public Button termsBtn = null!;
    public Button homeBtn = null!;
    public Button restartBtn = null!;
    public Toggle musicToggle = null!;
    public Toggle soundToggle = null!;
    public Toggle vbsToggle = null!;
    /// <summary>Shown only when opened from the game scene.</summary>
    public SceneObject gamemodel = null!;

    protected override void Awake()
    {
        hideBtn.AddListener(Hide);
        privacyBtn.AddListener(OpenPrivacy);
        termsBtn.AddListener(OpenTerms);
        homeBtn.AddListener(HomeClick);
        restartBtn.AddListener(RestartClick);
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        // A second show while shown must not bind the handlers twice.
        UnbindToggles();
        var sound = SoundMgr.Instance;
        musicToggle.IsOn = sound.GetMusicMute();
        soundToggle.IsOn = sound.GetSoundMute();
        vbsToggle.IsOn = sound.GetVbsMute();
        musicToggle.AddListener(OnMusicToggle);
        soundToggle.AddListener(OnSoundToggle);
        vbsToggle.AddListener(OnVbsToggle);
        gamemodel.SetActive(arg != null);
        var ads = BlockAdMgr.Instance;
        ads.CloseMinAd();
        ads.OpenMinAd();
    }

    public override void Hide()
    {
        base.Hide();
        UnbindToggles();
        BlockAdMgr.Instance.CloseMinAd();
    }

    private void UnbindToggles()
    {
        musicToggle.RemoveListener(OnMusicToggle);
        soundToggle.RemoveListener(OnSoundToggle);
        vbsToggle.RemoveListener(OnVbsToggle);
    }

    private void OnMusicToggle(bool on)
    {
        var sound = SoundMgr.Instance;
        sound.SetMusicMute(!on);
        if (on) sound.PlayMusic("BGM", true);
        else sound.StopMusic();
    }

    private void OnSoundToggle(bool on) => SoundMgr.Instance.SetSoundMute(!on);

    private void OnVbsToggle(bool on) => SoundMgr.Instance.SetVbsMute(!on);

    private void OpenPrivacy()
    {
        SoundMgr.Instance.PlaySound("Button", false);
        OpenPage(GameSettings.PrivacyPolicyBase, PrivacyPageName, "privacy policy");
    }

    private void OpenTerms()
    {
        SoundMgr.Instance.PlaySound("Button", false);
        OpenPage(GameSettings.TermsOfUseBase, TermsPageName, "terms of use");
    }

    public const string NoBrowserText = "The page could not be opened";

    private void OpenPage(string? baseAddress, string page, string what)
    {
        var address = PageAddress(baseAddress, page);
        if (address == null)
        {
            Host.Log.Warning("The " + what + " page has no address configured; nothing opened");
            return;
        }
        // Only http and https reach the browser; the engine refuses and logs anything else.
        if (!Host.App.OpenUrl(address))
            (MainUI_System.Ins?.TipUI ?? GameUI_System.Ins?.TipUI)?.Show(NoBrowserText);
    }

    /// <summary>The page under its base address, or null while the base is not set.</summary>
    public static string? PageAddress(string? baseAddress, string page)
    {
        if (string.IsNullOrWhiteSpace(baseAddress)) return null;
        return baseAddress.EndsWith('/') ? baseAddress + page : baseAddress + "/" + page;
    }

    // The level in progress stays stored: the home screen offers to carry it on.
    private void HomeClick()
    {
        SoundMgr.Instance.PlaySound("Button", false);
        Host.Scenes.Load(1);
    }

    private void RestartClick()
    {
        SoundMgr.Instance.PlaySound("Button", false);
        LevelProgressKeeper.Instance.End("the level is restarted");
        Host.Scenes.Load(2);
    }
}
