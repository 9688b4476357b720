using Glimtide.Art;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// Settings: music, sounds and vibration on and off, the music and sound volumes, quiet in the
/// background, fullscreen, the policy pages, and from the game scene the way home and the
/// restart. The controls are bound only while the screen shows, so setting them from the stored
/// choices changes nothing.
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
    public Slider musicSlider = null!;
    public Slider soundSlider = null!;
    public Toggle backgroundToggle = null!;
    public Toggle fullscreenToggle = null!;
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
        musicSlider.Value = sound.GetMusicVolume() / (float)SoundMgr.FullVolume;
        soundSlider.Value = sound.GetSoundVolume() / (float)SoundMgr.FullVolume;
        backgroundToggle.IsOn = sound.GetMuteInBackground();
        fullscreenToggle.IsOn = Host.App.IsFullscreen;
        fullscreenToggle.Interactable = Host.App.HasFullscreen;
        musicToggle.AddListener(OnMusicToggle);
        soundToggle.AddListener(OnSoundToggle);
        vbsToggle.AddListener(OnVbsToggle);
        musicSlider.AddListener(OnMusicVolume);
        soundSlider.AddListener(OnSoundVolume);
        backgroundToggle.AddListener(OnBackgroundToggle);
        fullscreenToggle.AddListener(OnFullscreenToggle);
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
        musicSlider.RemoveListener(OnMusicVolume);
        soundSlider.RemoveListener(OnSoundVolume);
        backgroundToggle.RemoveListener(OnBackgroundToggle);
        fullscreenToggle.RemoveListener(OnFullscreenToggle);
    }

    // M and F11 switch music and fullscreen while the screen is open: the switches follow.
    protected override void Update()
    {
        bool music = SoundMgr.Instance.GetMusicMute();
        if (musicToggle.IsOn != music) musicToggle.SetIsOnWithoutNotify(music);
        bool fullscreen = Host.App.IsFullscreen;
        if (fullscreenToggle.IsOn != fullscreen) fullscreenToggle.SetIsOnWithoutNotify(fullscreen);
    }

    private void OnMusicToggle(bool on) => SoundMgr.Instance.SwitchMusic(on);

    private void OnMusicVolume(float value) => SoundMgr.Instance.SetMusicVolume(Percent(value));

    private void OnSoundVolume(float value) => SoundMgr.Instance.SetSoundVolume(Percent(value));

    private static int Percent(float value) => (int)MathF.Round(value * SoundMgr.FullVolume);

    private void OnBackgroundToggle(bool on) => SoundMgr.Instance.SetMuteInBackground(on);

    private void OnFullscreenToggle(bool on) => Host.App.SetFullscreen(on);

    private void OnSoundToggle(bool on) => SoundMgr.Instance.SetSoundMute(!on);

    private void OnVbsToggle(bool on) => SoundMgr.Instance.SetVbsMute(!on);

    private void OpenPrivacy()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        OpenPage(Host.GameOptions().PrivacyPolicyBase, PrivacyPageName, "privacy policy");
    }

    private void OpenTerms()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        OpenPage(Host.GameOptions().TermsOfUseBase, TermsPageName, "terms of use");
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
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        Host.Scenes.Load(1);
    }

    private void RestartClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        if (GameUI_System.Ins is { } hub) hub.RestartLevel();
        else
        {
            LevelProgressKeeper.Instance.End("the level is restarted");
            Host.Scenes.Load(2);
        }
    }
}
