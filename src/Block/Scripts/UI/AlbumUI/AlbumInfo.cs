using System.Globalization;
using Glimtide.Art;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Net;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>One photo of the album: its picture, number and like mark; a tap opens the photo viewer.</summary>
public sealed class AlbumInfo : Component
{
    public Image icon = null!;
    public Button albumBtn = null!;
    public SceneObject likeGo = null!;
    public Text idText = null!;

    /// <summary>The record shown: a reference into the save record.</summary>
    public RoleData? roleData;

    /// <summary>Shown while the photo is on its way.</summary>
    public Sprite? placeholder;

    // Items are reused for other photos: only the answer for the photo asked for last may land.
    private string? address;

    protected override void Awake() => albumBtn.AddListener(AlbumClick);

    public void InitData(RoleData record, int index)
    {
        roleData = record;
        var next = BlockSpriteLoader.Instance.PhotoAddress(record.PhotoType, record.RoleID);
        if (next != address && placeholder != null) icon.Sprite = placeholder;
        address = next;
        BlockSpriteLoader.Instance.LoadThumbnail(next, BlockSpriteLoader.Instance.ShownSize(icon), onThumbnail ??= OnThumbnail);
        // A player counts from one.
        idText.Value = NumberLabel(index + 1);
        likeGo.SetActive(record.Unfavorite);
    }

    // Made once an item: a thumbnail is named by its photo's address, so an answer for a photo
    // asked for before the last one is known by its name and does not land.
    private Action<Sprite>? onThumbnail;

    private void OnThumbnail(Sprite sprite)
    {
        if (sprite.Name == address) OnPhotoLoaded(sprite);
    }

    // The photos' numbers, made once each however often the rows are bound again.
    private static readonly string?[] numberLabels = new string?[1024];

    private static string NumberLabel(int number) =>
        number is >= 0 and < 1024 ? numberLabels[number] ??= number.ToString(CultureInfo.InvariantCulture) : number.ToString(CultureInfo.InvariantCulture);

    public void AlbumClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        if (roleData != null) MainUI_System.Ins?.ShowPhotoUI?.Show(roleData);
    }

    public void OnPhotoLoaded(Sprite sprite)
    {
        if (icon != null && icon.IsAlive) icon.Sprite = sprite;
    }
}
