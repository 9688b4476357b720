using System.Globalization;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The menu scene's hub: holds its screens and shows the top bar's photo and level.</summary>
public sealed class MainUI_System : Component
{
    /// <summary>The running game's hub of its menu scene, while that scene is loaded.</summary>
    public static MainUI_System? Ins
    {
        get => RunningGame.Current.MenuHub;
        set => RunningGame.Current.MenuHub = value;
    }

    public Image icon = null!;
    public Text levelText = null!;
    public HomeUI HomeUI = null!;
    public SetUI? SetUI;
    public ExitUI ExitUI = null!;
    public ShowRoleUI? ShowRoleUI;
    public ShowPhotoUI? ShowPhotoUI;
    public ShopUI ShopUI = null!;
    public AlbumUI? AlbumUI;
    public DateUI? DateUI;
    public TipUI TipUI = null!;
    public SpecialLevelUI SpecialLevelUI = null!;
    public LevelSelectUI LevelSelectUI = null!;
    public DynamicRoleUI? DynamicRoleUI;

    protected override void Awake() => RunningGame.Of(Host).MenuHub = this;

    protected override void Start()
    {
        SetRoleIcon();
        levelText.Value = (BlockData.Instance.LevelId + 1).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        var game = RunningGame.Of(Host);
        if (game.MenuHub == this) game.MenuHub = null;
    }

    /// <summary>Shows the photo of the last won level; nothing before the first win.</summary>
    public void SetRoleIcon()
    {
        var data = BlockData.Instance;
        if (data.LevelId <= 0) return;
        var loader = BlockSpriteLoader.Instance;
        // Decoded at the size the frame shows it: the whole photo is the viewer's alone.
        loader.LoadThumbnail(loader.PhotoAddress(data.LastPhotoType, data.LastIconId), loader.ShownSize(icon, icon.PreserveAspect), SetIconSprite);
    }

    public void SetIconSprite(Sprite sprite)
    {
        if (icon != null && icon.IsAlive) icon.Sprite = sprite;
    }
}
