using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// One board cell, as the board model has it. The cell object's own image is the empty-cell
/// picture; the image of its first child (<see cref="blockImage"/>) shows what fills it, or a
/// half-transparent preview. What the cell holds is decided by the model (through
/// <see cref="GamePlay"/>); the cell only paints it.
/// </summary>
public sealed class Block : Component
{
    /// <summary>The name of the target cell's picture.</summary>
    public const string TargetSpriteName = "6";
    public const float ClearSeconds = 0.35f;
    public const double BaseImageReturnDelay = 0.3;

    private static readonly Color Opaque = new(1, 1, 1, 1);
    private static readonly Color Preview = new(1, 1, 1, 0.5f);
    private static readonly Color Hidden = new(1, 1, 1, 0);

    public int rowID;
    public int columnID;
    public Image blockImage = null!;
    public int blockID = -1;

    /// <summary>The board this cell shows; set when the grid is built.</summary>
    internal GamePlay? play;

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

    /// <summary>
    /// The cell shows a filling: from its paint until its clear is shown. The play model has
    /// decided what the cell holds already; a clear it made reads here once the cell's turn in
    /// its line comes.
    /// </summary>
    public bool isFilled => ShowsFilled;

    /// <summary>The cell shows a filling (a clear the model has made may still be to show).</summary>
    public bool ShowsFilled => blockID != -1 && blockImage.Sprite != null;

    /// <summary>The cell shows a target: a layout's cell, whose id is 0.</summary>
    public bool ShowsTarget => ShowsFilled && blockID == 0;

    /// <summary>Paints the cell filled with the sprite; the model has been filled already.</summary>
    public void SetBlockImage(Sprite sprite, int id)
    {
        StopClearAnimation();
        blockImage.Sprite = sprite;
        blockImage.Color = Opaque;
        blockID = id;
    }

    /// <summary>The number in a cell sprite's name ("6" for a target).</summary>
    public static int SpriteId(Sprite? sprite) => sprite == null ? BoardModel.NoSprite : Extentions.ParseInt(sprite.Name);

    /// <summary>Paints the cell empty at once, with no animation (a board set up from a layout or a saved game).</summary>
    internal void SetEmpty()
    {
        StopClearAnimation();
        blockImage.Sprite = null;
        blockImage.Color = Hidden;
        BaseImage.Color = Opaque;
        blockID = -1;
    }

    public void SetHighlightImage(Sprite sprite)
    {
        StopClearAnimation();
        blockImage.Sprite = sprite;
        blockImage.Color = Preview;
        // Only an empty cell of the model is previewed: a clear still to show here is shown by this.
        blockID = -1;
    }

    /// <summary>Takes the preview away; a preview is shown only where the model holds nothing, so the cell shows empty.</summary>
    public void StopHighlighting()
    {
        blockImage.Sprite = null;
        blockImage.Color = Hidden;
        blockID = -1;
    }

    /// <summary>Fills the cell with the picture of the piece template whose id is <paramref name="id"/>; a piece's picture is never a target.</summary>
    public void ConvertToFilledBlock(int id)
    {
        var module = BlockShapeSpawner.Instance.ActiveShapeBlockModule;
        if (module == null || play == null) return;
        foreach (var spawn in module.ShapeBlocks)
        {
            if (spawn.BlockID != id) continue;
            if (spawn.shapeBlock.GetChild(0).GetComponent<Image>()?.Sprite is { } sprite) play.FillCell(rowID, columnID, sprite, isTarget: false, id);
            return;
        }
    }

    /// <summary>
    /// Clears a filled cell through the board: the model at once (a target counts down the targets
    /// left, and the last one starts the win), the picture over 0.35 s. An empty cell is left alone.
    /// </summary>
    public void ClearBlock() => play?.ClearCell(rowID, columnID);

    /// <summary>Paints the clear the model has just made: the filling shrinks and fades, the empty-cell picture fades back in.</summary>
    internal void ShowCleared()
    {
        BaseImage.Color = Hidden;
        SoundMgr.Instance.PlaySound(ClipNames.Clear, false);

        // Killed early (the cell taken again), the picture keeps its size; only a finished clear blanks it.
        // A clear starts these for every cell of every line: the tweens are reused once over.
        blockImage.Owner.ScaleTo(Vector2.Zero, ClearSeconds)
            .OnComplete(blankPicture ??= () => blockImage.Sprite = null)
            .OnEnd(fullSize ??= () => blockImage.Owner.SetScale(1f))
            .Recycle();
        BaseImage.FadeTo(1, ClearSeconds).Delay(BaseImageReturnDelay).Recycle();
        blockImage.FadeTo(0, ClearSeconds).Recycle();

        blockID = -1;
    }

    // The cell counts as empty while its clear animation still runs, so a piece may be previewed
    // or dropped on it at once; the animation's end would otherwise shrink, fade and blank the
    // new picture. The empty-cell picture keeps fading back in.
    private void StopClearAnimation() => blockImage.Owner.KillTweens();
}
