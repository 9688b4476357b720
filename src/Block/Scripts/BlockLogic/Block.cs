using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// One board cell. The cell object's own image is the empty-cell picture; the image of its first
/// child (<see cref="blockImage"/>) shows what fills it, or a half-transparent preview.
/// </summary>
public sealed class Block : Component
{
    public const string TargetSpriteName = "6";
    public const float ClearSeconds = 0.35f;
    public const double BaseImageReturnDelay = 0.3;

    private static readonly Color Opaque = new(1, 1, 1, 1);
    private static readonly Color Preview = new(1, 1, 1, 0.5f);
    private static readonly Color Hidden = new(1, 1, 1, 0);

    public int rowID;
    public int columnID;
    public bool isFilled;
    public Image blockImage = null!;
    public int blockID = -1;

    /// <summary>The board's rules; set when the grid is built. The cell's fields and pictures show what it holds.</summary>
    internal BoardModel? model;

    private Image? baseImage;
    // Made once per cell, not once per clear.
    private Action? blankPicture;
    private Action? fullSize;

    // Made when the cell is, so even a cell's first clear allocates nothing.
    protected override void Awake()
    {
        blankPicture = () => blockImage.Sprite = null;
        fullSize = () => blockImage.Owner.SetScale(1f);
    }

    private Image BaseImage => baseImage ??= GetComponent<Image>()!;

    public void SetBlockImage(Sprite sprite, int id)
    {
        StopClearAnimation();
        model?.Fill(rowID, columnID, SpriteId(sprite), sprite.Name == TargetSpriteName);
        blockImage.Sprite = sprite;
        blockImage.Color = Opaque;
        blockID = id;
        isFilled = true;
    }

    /// <summary>The number in a cell sprite's name ("6" for a target).</summary>
    public static int SpriteId(Sprite? sprite) => sprite == null ? BoardModel.NoSprite : Extentions.ParseInt(sprite.Name);

    /// <summary>Empties the cell at once, with no animation (a board set up from a picture or a saved game).</summary>
    internal void SetEmpty()
    {
        StopClearAnimation();
        model?.Clear(rowID, columnID);
        blockImage.Sprite = null;
        blockImage.Color = Hidden;
        BaseImage.Color = Opaque;
        blockID = -1;
        isFilled = false;
    }

    public void SetHighlightImage(Sprite sprite)
    {
        StopClearAnimation();
        blockImage.Sprite = sprite;
        blockImage.Color = Preview;
    }

    public void StopHighlighting()
    {
        blockImage.Sprite = null;
        blockImage.Color = Hidden;
    }

    /// <summary>Fills the cell with the picture of the piece template whose id is <paramref name="id"/>.</summary>
    public void ConvertToFilledBlock(int id)
    {
        var module = BlockShapeSpawner.Instance.ActiveShapeBlockModule;
        if (module == null) return;
        foreach (var spawn in module.ShapeBlocks)
        {
            if (spawn.BlockID != id) continue;
            StopClearAnimation();
            blockImage.Sprite = spawn.shapeBlock.GetChild(0).GetComponent<Image>()?.Sprite;
            model?.Fill(rowID, columnID, SpriteId(blockImage.Sprite), blockImage.Sprite?.Name == TargetSpriteName);
            blockImage.Color = Opaque;
            isFilled = true;
            blockID = id;
            return;
        }
    }

    /// <summary>
    /// Clears a filled cell: the state at once, the picture over 0.35 s. A target cell counts down
    /// the targets left and the last one starts the win. An empty cell is left alone, which is
    /// what a cell on both a full row and a full column relies on.
    /// </summary>
    public void ClearBlock()
    {
        if (!isFilled) return;

        BaseImage.Color = Hidden;
        SoundMgr.Instance.PlaySound(ClipNames.Clear, false);

        bool wasTarget = model != null ? model.Clear(rowID, columnID) : blockImage.Sprite?.Name == TargetSpriteName;
        if (wasTarget)
        {
            // The board's count is the one the player sees.
            DynamicBlockData.TargetsLeft = model?.TargetsLeft ?? DynamicBlockData.TargetsLeft - 1;
            if (DynamicBlockData.TargetsLeft <= 0)
            {
                DynamicBlockData.TargetsLeft = 0;
                GameUI_System.Ins?.Win();
            }
            GameUI_System.Ins?.UpdateBlock();
        }

        // Killed early (the cell taken again), the picture keeps its size; only a finished clear blanks it.
        // A clear starts these for every cell of every line: the tweens are reused once over.
        blockImage.Owner.ScaleTo(Vector2.Zero, ClearSeconds)
            .OnComplete(blankPicture ??= () => blockImage.Sprite = null)
            .OnEnd(fullSize ??= () => blockImage.Owner.SetScale(1f))
            .Recycle();
        BaseImage.FadeTo(1, ClearSeconds).Delay(BaseImageReturnDelay).Recycle();
        blockImage.FadeTo(0, ClearSeconds).Recycle();

        blockID = -1;
        isFilled = false;
    }

    // The cell counts as empty while its clear animation still runs, so a piece may be previewed
    // or dropped on it at once; the animation's end would otherwise shrink, fade and blank the
    // new picture. The empty-cell picture keeps fading back in.
    private void StopClearAnimation() => blockImage.Owner.KillTweens();
}
