using Glimtide.Art;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// The album: every won photo, the liked photos, and a date button per completed character.
/// Each grid has items only for the rows in view and a row beyond each edge: made from
/// <see cref="PhotoItem"/> as needed, given other photos as the grid scrolls, never destroyed.
/// The grids are refreshed whenever the album is opened and after a like changes.
/// </summary>
public sealed class AlbumUI : UIBase
{
    protected override Selectable? SafeButton => backBtn;

    public AlbumInfo PhotoItem = null!;
    public SceneObject PhotoContent = null!;
    public SceneObject likeRectTransform = null!;
    public List<DateInfo> dateInfos = new();
    public List<AlbumInfo> wholeItems = new();
    public List<AlbumInfo> likeItems = new();

    /// <summary>Closes the album.</summary>
    public Button? backBtn;

    /// <summary>The two tabs and the scroll views they show.</summary>
    public Button? wholeTab;
    public Button? likeTab;
    public SceneObject? wholeView;
    public SceneObject? likeView;

    /// <summary>Lines shown in a grid with no photo.</summary>
    public SceneObject? wholeEmptyGo;
    public SceneObject? likeEmptyGo;

    /// <summary>Tab faces: the shown tab and the other.</summary>
    public Engine.Graphics.Sprite? tabOn;
    public Engine.Graphics.Sprite? tabOff;

    /// <summary>Opens the folder saved photos go to.</summary>
    public Button? folderBtn;

    private List<RoleData> wholeRecords = new(), likeRecords = new();

    protected override void Awake()
    {
        Connect(PhotoContent, wholeItems, () => wholeRecords);
        Connect(likeRectTransform, likeItems, () => likeRecords);
        folderBtn?.AddListener(FolderClick);
        backBtn?.AddListener(Hide);
        wholeTab?.AddListener(() => ShowTab(liked: false));
        likeTab?.AddListener(() => ShowTab(liked: true));
        ShowTab(liked: false, sound: false);
    }

    protected override void OnEnable()
    {
        shownFor = Host.WindowSize;
        Refresh();
    }

    // Thumbnails are decoded at the window's pixels: a resized window asks for them again.
    private System.Numerics.Vector2 shownFor;

    protected override void Update()
    {
        if (Host.WindowSize == shownFor) return;
        shownFor = Host.WindowSize;
        Fill(PhotoContent, wholeRecords.Count);
        Fill(likeRectTransform, likeRecords.Count);
    }

    public void Refresh()
    {
        UpdateWhole();
        UpdateLike();
        UpdateDate();
    }

    /// <summary>Every won photo: level photos, then ad photos, then special photos, each in list order.</summary>
    public void UpdateWhole()
    {
        wholeRecords = Collect(r => r.Unlocked);
        Fill(PhotoContent, wholeRecords.Count);
        wholeEmptyGo?.SetActive(wholeRecords.Count == 0);
    }

    /// <summary>The liked photos, in the same order.</summary>
    public void UpdateLike()
    {
        likeRecords = Collect(r => r.Unfavorite);
        Fill(likeRectTransform, likeRecords.Count);
        likeEmptyGo?.SetActive(likeRecords.Count == 0);
    }

    /// <summary>One date button per completed character, in character order.</summary>
    public void UpdateDate()
    {
        int complete = BlockData.Instance.RoleInfoDatas.Count(r => r.AllUnlocked);
        for (int i = 0; i < dateInfos.Count; i++) dateInfos[i].Owner.SetActive(i < complete);
    }

    public void HideLikeItems()
    {
        foreach (var item in likeItems) item.Owner.SetActive(false);
    }

    private static List<RoleData> Collect(Func<RoleData, bool> keep)
    {
        var data = BlockData.Instance;
        return data.RoleDatas.Where(keep).Concat(data.AdRoleDatas.Where(keep)).Concat(data.SpecialDatas.Where(keep)).ToList();
    }

    /// <summary>
    /// Opens the saved-photos folder in the desktop's file manager (made first, so there is
    /// something to open before the first save); a failure is logged and told in a word.
    /// </summary>
    public void FolderClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        if (!Host.App.OpenFolder(PhotoSaver.Folder(Host))) MainUI_System.Ins?.TipUI?.Show(FolderFailedText);
    }

    public const string FolderFailedText = "The photos folder could not be opened";

    private void Connect(SceneObject container, List<AlbumInfo> items, Func<List<RoleData>> records)
    {
        var grid = container.GetComponent<RecycledGrid>();
        if (grid == null)
        {
            Host.Log.Warning($"{container.Name}: an album grid needs a recycled grid on its content");
            return;
        }
        grid.CreateItem = () =>
        {
            var copy = SceneObject.Instantiate(PhotoItem.Owner, container);
            items.Add(copy.GetComponent<AlbumInfo>()!);
            return copy;
        };
        grid.BindItem = (item, index) =>
        {
            var shown = records();
            if (index < shown.Count) item.GetComponent<AlbumInfo>()!.InitData(shown[index], index);
        };
    }

    private static void Fill(SceneObject container, int count) => container.GetComponent<RecycledGrid>()?.SetCount(count);

    private void ShowTab(bool liked, bool sound = true)
    {
        if (sound) SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        wholeView?.SetActive(!liked);
        likeView?.SetActive(liked);
        SetFace(wholeTab, !liked);
        SetFace(likeTab, liked);
    }

    private void SetFace(Button? tab, bool on)
    {
        if (tab?.TargetGraphic is Image face && (on ? tabOn : tabOff) is { } sprite) face.Sprite = sprite;
    }
}
