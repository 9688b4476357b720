namespace Glimtide.Art;

/// <summary>
/// The names of every sprite that <see cref="GameArt"/> draws. Scenes and screens look sprites up
/// by these constants; the piece and target names are decimal numbers because the board reads
/// them back (a cleared cell showing "6" was a target, a dealt piece takes its id from its name).
/// </summary>
public static class ArtNames
{
    // Board cells: eight candy colours for pieces, "6" for the pre-filled targets.
    public const string Piece1 = "1";
    public const string Piece2 = "2";
    public const string Piece3 = "3";
    public const string Piece4 = "4";
    public const string Piece5 = "5";
    public const string Target = "6";
    public const string Piece7 = "7";
    public const string Piece8 = "8";
    public const string Piece9 = "9";

    /// <summary>The sprites a dealt piece can get, in id order.</summary>
    public static readonly IReadOnlyList<string> Pieces = [Piece1, Piece2, Piece3, Piece4, Piece5, Piece7, Piece8, Piece9];

    public const string EmptyCell = "cell-empty";
    public const string Board = "board";
    public const string Slot = "slot";

    // Screens and widgets.
    public const string Background = "background";
    public const string TopBar = "top-bar";
    public const string Pill = "pill";
    public const string Panel = "panel";
    public const string Ribbon = "ribbon";
    public const string White = "white";
    public const string RoundedWhite = "rounded-white";
    public const string Dimmer = "dimmer";
    public const string ButtonPrimary = "button-primary";
    public const string ButtonSecondary = "button-secondary";
    public const string ButtonGold = "button-gold";
    public const string ButtonDisabled = "button-disabled";
    public const string ButtonRound = "button-round";
    public const string ButtonRoundCoral = "button-round-coral";
    public const string BarTrack = "bar-track";
    public const string BarFill = "bar-fill";
    public const string LoadFill = "load-fill";
    public const string PhotoPlaceholder = "photo-placeholder";
    public const string ToggleOn = "toggle-on";
    public const string ToggleOff = "toggle-off";
    public const string ToggleKnob = "toggle-knob";
    public const string PhotoFrame = "photo-frame";
    public const string CardBack = "card-back";

    // Rewards and decorations.
    public const string Star = "star";
    public const string StarEmpty = "star-empty";
    public const string Coin = "coin";
    public const string Gift = "gift";
    public const string Heart = "heart";
    public const string HeartOutline = "heart-outline";
    public const string Rays = "rays";
    public const string Glow = "glow";
    public const string Sparkle = "sparkle";
    public const string ParticleDot = "particle-dot";
    public const string ParticleHeart = "particle-heart";
    public const string HelpHand = "help-hand";
    public const string Logo = "logo";

    // Icons: white shapes on transparent, so an image's colour tints them.
    public const string IconSettings = "icon-settings";
    public const string IconHome = "icon-home";
    public const string IconPlay = "icon-play";
    public const string IconRestart = "icon-restart";
    public const string IconRotate = "icon-rotate";
    public const string IconUndo = "icon-undo";
    public const string IconClose = "icon-close";
    public const string IconBack = "icon-back";
    public const string IconAlbum = "icon-album";
    public const string IconDownload = "icon-download";
    public const string IconLock = "icon-lock";
    public const string IconCheck = "icon-check";
    public const string IconCamera = "icon-camera";
    public const string IconHelp = "icon-help";
    public const string IconMusic = "icon-music";
    public const string IconSound = "icon-sound";
    public const string IconVibrate = "icon-vibrate";
    public const string IconMusicOff = "icon-music-off";
    public const string IconSoundOff = "icon-sound-off";
    public const string IconVibrateOff = "icon-vibrate-off";
    public const string IconBackground = "icon-background";
    public const string IconBackgroundOff = "icon-background-off";
    public const string IconFullscreen = "icon-fullscreen";
    public const string IconWindowed = "icon-windowed";
    public const string IconVideo = "icon-video";
    public const string IconPlus = "icon-plus";
    public const string IconShield = "icon-shield";
    public const string IconDocument = "icon-document";
    public const string IconExit = "icon-exit";
    public const string IconFolder = "icon-folder";
}
