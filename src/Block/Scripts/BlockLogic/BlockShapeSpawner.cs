using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Time;
using Glimtide.Engine.Tweens;

namespace Glimtide;

/// <summary>
/// The tray: deals pieces into its slots from a shuffled queue of template ids, moves the pieces
/// left toward the first slot, refills, schedules the stuck check and carries out the rotate prop.
/// </summary>
public sealed class BlockShapeSpawner : Singleton<BlockShapeSpawner>
{
    public const int FirstLevelShapeId = 7;
    public const float TrayScale = 0.4f;
    public const float SlideSeconds = 0.3f;
    public const double StuckCheckDelay = 0.2;
    public const string NoPieceFitsTip = "No piece fits: re-deal or restart";

    public bool keepFilledAlways;
    public ShapeBlockList shapeBlockList = null!;
    public ShapeBlockList? ActiveShapeBlockModule;
    public SceneObject[] ShapeContainers = [];
    public SceneObject tempContainer = null!;
    public List<Sprite> blockSprites = new();
    public List<int> shapeQueue = new();

    private Random random = null!;
    // Re-deals whose new pieces are still to come.
    private int redealsDealing;

    // Its own creation step: the spawner is not registered here but by the scene search on
    // first access.
    protected override void Awake()
    {
        ActiveShapeBlockModule = shapeBlockList;
        random = Host.Random;
    }

    protected override void Start()
    {
        Schedule(nameof(FillFirstLevelShapes), FillFirstLevelShapes, 0.2);
        Schedule(nameof(RefillShapeQueue), RefillShapeQueue, 0.5);
        Schedule(nameof(FillShapeContainer), FillShapeContainer, 0.5);
    }

    /// <summary>On the very first level the tray holds three copies of the first-level template.</summary>
    public void FillFirstLevelShapes()
    {
        // A level carried on from the last run has its tray already.
        if (!GamePlay.Instance.mode.DealsFirstLevelTray || ShapeContainers.Any(static slot => slot.ChildCount > 0)) return;
        for (int i = 0; i < 3; i++) AddShapeToContainer(ShapeContainers[i], FirstLevelShapeId);
        Host.Log.Info("tray dealt");
    }

    /// <summary>Every template once, in a fresh random order.</summary>
    public void RefillShapeQueue()
    {
        shapeQueue = new List<int>();
        if (ActiveShapeBlockModule != null)
            foreach (var spawn in ActiveShapeBlockModule.ShapeBlocks) shapeQueue.Add(spawn.BlockID);
        shapeQueue.Shuffle(random);
    }

    public void AddRandomShapeToContainer(SceneObject slot) => DealRandom(slot, SlideSeconds);

    /// <summary>Puts a copy of the template with that id into the slot, with the template's own sprite.</summary>
    public void AddShapeToContainer(SceneObject slot, int id)
    {
        var piece = CreatePiece(slot, id);
        piece?.ScaleTo(TrayScale, SlideSeconds);
    }

    /// <summary>Puts a copy of the template into the slot with a dealt picture, as a level carried on had it.</summary>
    public void AddShapeToContainer(SceneObject slot, int id, Sprite sprite)
    {
        var piece = CreatePiece(slot, id);
        if (piece == null) return;
        piece.GetComponent<ShapeInfo>()?.SetSprites(sprite, Extentions.ParseInt(sprite.Name));
        piece.ScaleTo(TrayScale, SlideSeconds);
    }

    private void DealRandom(SceneObject slot, float growSeconds)
    {
        if (shapeQueue == null || shapeQueue.Count == 0) RefillShapeQueue();
        int id = shapeQueue![0];
        shapeQueue.RemoveAt(0);
        var piece = CreatePiece(slot, id);
        if (piece == null) return;
        var sprite = blockSprites[random.Next(blockSprites.Count)];
        piece.GetComponent<ShapeInfo>()?.SetSprites(sprite, Extentions.ParseInt(sprite.Name));
        piece.ScaleTo(TrayScale, growSeconds);
    }

    private SceneObject? CreatePiece(SceneObject slot, int id)
    {
        var spawn = ActiveShapeBlockModule?.Find(id);
        if (spawn == null) return null;
        var piece = SceneObject.Instantiate(spawn.shapeBlock, slot);
        piece.LocalScale = Vector2.Zero;
        piece.AnchoredPosition = Vector2.Zero;
        return piece;
    }

    /// <summary>Moves the pieces toward the first slot, keeping their order; each slides home.</summary>
    public void CompactShapeContainers()
    {
        var free = new List<SceneObject>();
        var held = GamePlay.Instance.currentShape?.Owner;
        foreach (var slot in ShapeContainers)
        {
            if (slot.ChildCount > 0)
            {
                var piece = slot.GetChild(0);
                // A piece under the finger stays where it is; it goes home to this slot.
                if (free.Count == 0 || piece == held) continue;
                piece.SetParent(free[0], keepWorldPosition: true);
                free.RemoveAt(0);
                piece.LocalMoveTo(Vector2.Zero, SlideSeconds);
            }
            free.Add(slot);
        }
    }

    /// <summary>Compacts the tray, deals into it, and checks 0.2 s later whether the player is stuck.</summary>
    public void FillShapeContainer()
    {
        CompactShapeContainers();
        if (keepFilledAlways)
        {
            foreach (var slot in ShapeContainers)
                if (slot.ChildCount == 0) AddRandomShapeToContainer(slot);
        }
        else if (ShapeContainers.All(static slot => slot.ChildCount == 0))
        {
            foreach (var slot in ShapeContainers) AddRandomShapeToContainer(slot);
            Host.Log.Info("tray dealt");
        }
        Schedule(nameof(CheckOnBoardShapeStatus), CheckOnBoardShapeStatus, StuckCheckDelay);
        GamePlay.Instance.mode.Keep();
    }

    /// <summary>A re-deal has taken pieces away and not yet dealt the new ones.</summary>
    public bool IsRedealing => redealsDealing > 0;

    /// <summary>The pieces held (the parked one first, then the tray's); the level is lost when none fits.</summary>
    public void CheckOnBoardShapeStatus()
    {
        var gamePlay = GamePlay.Instance;
        // A placement whose refill is still to come runs a check of its own after it; until then
        // the tray may be empty only because it has not been dealt yet.
        if (gamePlay.IsRefillPending || gamePlay.boardModel.IsWon) return;
        var pieces = HeldPieces();
        if (!gamePlay.CanExistingBlocksPlaced(pieces)) gamePlay.OnUnableToPlaceShape();
    }

    /// <summary>After a re-deal: when nothing held fits, the board's mode says what follows (a tip, or the end).</summary>
    public void CheckAfterRotate()
    {
        var gamePlay = GamePlay.Instance;
        if (gamePlay.IsRefillPending || gamePlay.boardModel.IsWon) return;
        if (gamePlay.CanExistingBlocksPlaced(HeldPieces())) return;
        gamePlay.mode.StuckAfterRedeal();
    }

    /// <summary>The held pieces in check order: the holding slot's, then the tray's in slot order.</summary>
    public List<ShapeInfo?> HeldPieces()
    {
        var pieces = new List<ShapeInfo?>();
        if (tempContainer.ChildCount > 0) pieces.Add(tempContainer.GetChild(0).GetComponent<ShapeInfo>());
        foreach (var slot in ShapeContainers)
            if (slot.ChildCount > 0) pieces.Add(slot.GetChild(0).GetComponent<ShapeInfo>());
        return pieces;
    }

    /// <summary>The rotate prop: replaces every tray piece; with no uses left it opens the gift screen instead.</summary>
    public void RotateShapeProp()
    {
        if (DynamicBlockData.RotationsLeft == 0)
        {
            // Out of turns: the gift screen offers more.
            GameUI_System.Ins?.GiftUI?.Show();
            return;
        }
        DynamicBlockData.RotationsLeft--;
        GameUI_System.Ins?.UpdateRandomProp();
        redealsDealing++;
        StartRoutine(RefreshShapesRoutine(), nameof(RefreshShapesRoutine));
    }

    private IEnumerator<Wait> RefreshShapesRoutine()
    {
        var held = GamePlay.Instance.currentShape?.Owner;
        foreach (var slot in ShapeContainers)
        {
            if (slot.ChildCount == 0) continue;
            var piece = slot.GetChild(0);
            // The piece under the finger is the player's; it is not taken away.
            if (piece == held) continue;
            piece.ScaleTo(0f, 0.2f).OnComplete(() =>
            {
                piece.SetParent(null, keepWorldPosition: true);
                piece.SetActive(false);
            });
        }
        yield return Wait.Seconds(0.3);
        foreach (var slot in ShapeContainers)
            if (slot.ChildCount == 0) DealRandom(slot, 0.2f);
        // The new pieces take their cells when they start; look once they have grown in.
        Schedule(nameof(CheckAfterRotate), CheckAfterRotate, StuckCheckDelay);
        redealsDealing--;
        GamePlay.Instance.mode.Keep();
    }
}
