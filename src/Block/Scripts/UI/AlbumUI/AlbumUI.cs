using Glimtide.Art;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// The album: every won photo, the liked photos, and a date button per completed character.
/// Items are made from <see cref="PhotoItem"/> as the grids grow, reused by position and never
/// destroyed; the grids are refreshed whenever the album is opened and after a like changes.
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

    private int wholeCount, likeCount;

    protected override void Awake()
    {
        backBtn?.AddListener(Hide);
        wholeTab?.AddListener(() => ShowTab(liked: false));
        likeTab?.AddListener(() => ShowTab(liked: true));
        ShowTab(liked: false, sound: false);
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        UpdateWhole();
        UpdateLike();
        UpdateDate();
    }

    /// <summary>Every won photo: level photos, then ad photos, then special photos, each in list order.</summary>
    public void UpdateWhole()
    {
        var records = Collect(r => r.Unlocked);
        Fill(records, wholeItems, PhotoContent);
        // Photos never lock again, so items past the end stay as they are.
        wholeCount = records.Count;
        wholeEmptyGo?.SetActive(wholeCount == 0);
    }

    /// <summary>The liked photos, in the same order.</summary>
    public void UpdateLike()
    {
        HideLikeItems();
        var records = Collect(r => r.Unfavorite);
        Fill(records, likeItems, likeRectTransform);
        likeCount = records.Count;
        likeEmptyGo?.SetActive(likeCount == 0);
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

    private void Fill(List<RoleData> records, List<AlbumInfo> items, SceneObject container)
    {
        for (int i = 0; i < records.Count; i++)
        {
            if (i >= items.Count)
            {
                var copy = SceneObject.Instantiate(PhotoItem.Owner, container);
                items.Add(copy.GetComponent<AlbumInfo>()!);
            }
            items[i].Owner.SetActive(true);
            items[i].InitData(records[i], i);
        }
        // Placed at once, so a grid that grew this frame draws in order.
        container.GetComponent<GridLayout>()?.Arrange();
    }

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
