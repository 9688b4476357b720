using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Time;
using Glimtide.Engine.Tweens;

namespace Glimtide;

/// <summary>
/// The tray as the player sees it: shows the pieces the play model deals into its slots, slides
/// the remaining ones toward the first slot, schedules the stuck check and carries out the rotate
/// prop. What is dealt, and when the player is stuck, the model decides; this only shows it.
/// </summary>
public sealed class BlockShapeSpawner : Singleton<BlockShapeSpawner>
{
    public const int FirstLevelShapeId = 7;
    public const float TrayScale = 0.4f;
    public const float SlideSeconds = 0.3f;
    public const double StuckCheckDelay = 0.2;
    public const double RedealOutSeconds = 0.2, RedealInDelay = 0.3;
    public const float RedealGrowSeconds = 0.2f;
    public const string NoPieceFitsTip = "No piece fits: re-deal or restart";

    public bool keepFilledAlways;
    public ShapeBlockList shapeBlockList = null!;
    public ShapeBlockList? ActiveShapeBlockModule;
    public SceneObject[] ShapeContainers = [];
    public SceneObject tempContainer = null!;
    public List<Sprite> blockSprites = new();

    // Re-deals whose new pieces are still to come.
    private int redealsDealing;
    // The pieces shown, by the model's number for them; reused by every showing of the tray.
    private readonly Dictionary<int, SceneObject> shown = new();
    // Pieces placed or taken away wait here, hidden, for the next deal of their template: a deal
    // in play then makes no objects. Held under an inactive object of the spawner's own.
    private readonly Dictionary<int, Stack<SceneObject>> spare = new();
    private SceneObject? spareHolder;

    // Its own creation step: the spawner is not registered here but by the scene search on
    // first access.
    protected override void Awake() => ActiveShapeBlockModule = shapeBlockList;

    protected override void Start()
    {
        Schedule(nameof(FillFirstLevelShapes), FillFirstLevelShapes, 0.2);
        Schedule(nameof(FillShapeContainer), FillShapeContainer, 0.5);
        MakeSpares();
    }

    /// <summary>One hidden copy of every template, its cells collected, made with the board: even a template's first deal makes nothing.</summary>
    private void MakeSpares()
    {
        if (ActiveShapeBlockModule == null) return;
        spareHolder ??= MakeSpareHolder();
        foreach (var spawn in ActiveShapeBlockModule.ShapeBlocks)
        {
            var piece = SceneObject.Instantiate(spawn.shapeBlock, spareHolder);
            if (piece.GetComponent<ShapeInfo>() is not { } info) continue;
            info.CollectShapeBlocks();
            info.BlockSprites = piece.GetComponentsInChildren<Engine.UI.Image>().ToArray();
            if (!spare.TryGetValue(info.ShapeID, out var pieces)) spare.Add(info.ShapeID, pieces = new Stack<SceneObject>());
            pieces.Push(piece);
        }
    }

    private PlayModel Model => GamePlay.Instance.model;

    /// <summary>The template ids still to be dealt, the next first: the play model's bag.</summary>
    public List<int> shapeQueue
    {
        get => Model.Bag;
        set
        {
            var bag = Model.Bag;
            if (ReferenceEquals(bag, value)) return;
            bag.Clear();
            bag.AddRange(value);
        }
    }

    /// <summary>Every template once, in a fresh random order.</summary>
    public void RefillShapeQueue() => Model.RefillBag();

    /// <summary>Deals the next piece of the bag into the slot and shows it.</summary>
    public void AddRandomShapeToContainer(SceneObject slot)
    {
        Model.DealInto(SlotIndex(slot));
        Model.Decide();
        ShowTray();
    }

    /// <summary>On the very first level the tray holds three copies of the first-level template, shown a little before a dealt tray would be.</summary>
    public void FillFirstLevelShapes()
    {
        if (!GamePlay.Instance.mode.DealsFirstLevelTray || ShapeContainers.Any(static slot => slot.ChildCount > 0)) return;
        ShowTray();
        Host.Log.Info("tray dealt");
    }

    /// <summary>Lays the first-level tray out in the model: three copies of the first-level template in its own picture.</summary>
    public void DealFirstLevelShapes(PlayModel model)
    {
        var sprite = ActiveShapeBlockModule?.Find(FirstLevelShapeId)?.shapeBlock.GetChild(0).GetComponent<Engine.UI.Image>()?.Sprite;
        for (int i = 0; i < model.TraySlots; i++) model.Put(i, FirstLevelShapeId, Block.SpriteId(sprite));
    }

    /// <summary>Puts a copy of the template with that id into the slot, in the template's own picture, and shows it.</summary>
    public void AddShapeToContainer(SceneObject slot, int id)
    {
        var sprite = ActiveShapeBlockModule?.Find(id)?.shapeBlock.GetChild(0).GetComponent<Engine.UI.Image>()?.Sprite;
        Model.Put(SlotIndex(slot), id, Block.SpriteId(sprite));
        Model.Decide();
        ShowTray();
    }

    /// <summary>The model's slot of a slot object: a tray slot's index, or the holding slot.</summary>
    public int SlotIndex(SceneObject slot)
    {
        if (slot == tempContainer) return PlayModel.HoldingSlot;
        int i = Array.IndexOf(ShapeContainers, slot);
        return i >= 0 ? i : throw new ArgumentException($"{slot.Name} is no slot of the tray", nameof(slot));
    }

    private SceneObject SlotObject(int slot) => slot == PlayModel.HoldingSlot ? tempContainer : ShapeContainers[slot];

    /// <summary>
    /// Makes the slots show the pieces the model holds: a piece moved to another slot slides there,
    /// a new one grows in, one the model no longer holds goes. The piece in the player's hand is
    /// moved to its slot where it is, and goes home there when let go.
    /// </summary>
    public void ShowTray(float growSeconds = SlideSeconds)
    {
        var model = Model;
        var carried = GamePlay.Instance.currentShape?.Owner;
        shown.Clear();
        for (int slot = PlayModel.HoldingSlot; slot < ShapeContainers.Length; slot++)
        {
            var slotObject = SlotObject(slot);
            for (int i = slotObject.ChildCount - 1; i >= 0; i--)
            {
                var piece = slotObject.GetChild(i);
                if (piece.IsDestroying) continue;
                int serial = piece.GetComponent<ShapeInfo>()?.serial ?? 0;
                if (model.SlotOf(serial) is { } at && !shown.ContainsKey(serial))
                {
                    shown[serial] = piece;
                    if (at == slot) continue;
                }
                // Out of the slot now, so each slot holds one piece; it finds its place below.
                piece.SetParent(Owner, keepWorldPosition: true);
                if (!shown.ContainsValue(piece)) TakeAway(piece);
            }
        }
        for (int slot = PlayModel.HoldingSlot; slot < ShapeContainers.Length; slot++)
        {
            var want = model.PieceAt(slot);
            if (want.IsEmpty) continue;
            var slotObject = SlotObject(slot);
            if (shown.TryGetValue(want.Serial, out var piece))
            {
                if (piece.Parent == slotObject) continue;
                piece.SetParent(slotObject, keepWorldPosition: true);
                if (piece != carried) piece.LocalMoveTo(Vector2.Zero, SlideSeconds).Recycle();
                continue;
            }
            CreatePiece(slotObject, want)?.ScaleTo(TrayScale, growSeconds).Recycle();
        }
    }

    // A piece the model no longer holds shrinks away, then waits for its template's next deal.
    private void TakeAway(SceneObject piece)
    {
        piece.KillTweens();
        var info = piece.GetComponent<ShapeInfo>();
        var putAway = info != null ? info.putAway ??= () => PutAway(info) : piece.Destroy;
        piece.ScaleTo(0f, (float)RedealOutSeconds).OnComplete(putAway).Recycle();
    }

    /// <summary>
    /// Takes a piece the model no longer holds (placed, or taken away) off the tray at once and
    /// keeps it, hidden, for the next deal of its template.
    /// </summary>
    public void PutAway(ShapeInfo piece)
    {
        var o = piece.Owner;
        if (o.IsDestroying || o.IsDestroyed) return;
        o.KillTweens();
        piece.serial = 0;
        spareHolder ??= MakeSpareHolder();
        o.SetParent(spareHolder, keepWorldPosition: false);
        if (!spare.TryGetValue(piece.ShapeID, out var pieces)) spare.Add(piece.ShapeID, pieces = new Stack<SceneObject>());
        pieces.Push(o);
    }

    private SceneObject MakeSpareHolder()
    {
        var holder = new SceneObject("Spare pieces", Owner);
        holder.SetActive(false);
        return holder;
    }

    private SceneObject? CreatePiece(SceneObject slot, HeldPiece held)
    {
        int id = held.Shape!.Id;
        SceneObject piece;
        if (spare.TryGetValue(id, out var pieces) && pieces.TryPop(out var kept)) piece = kept;
        else if (ActiveShapeBlockModule?.Find(id) is { } spawn) piece = SceneObject.Instantiate(spawn.shapeBlock, slot);
        else return null;
        piece.SetParent(slot, keepWorldPosition: false);
        piece.LocalScale = Vector2.Zero;
        piece.AnchoredPosition = Vector2.Zero;
        var info = piece.GetComponent<ShapeInfo>()!;
        info.serial = held.Serial;
        if (GamePlay.Instance.SpriteFor(held.SpriteId) is { } sprite) info.SetSprites(sprite, held.SpriteId);
        info.ShowFits(true);
        return piece;
    }

    /// <summary>Moves the pieces toward the first slot, keeping their order, as the model has them.</summary>
    public void CompactShapeContainers() => ShowTray();

    /// <summary>Shows the tray the model refilled after a move, and checks 0.2 s later whether the player is stuck.</summary>
    public void FillShapeContainer()
    {
        bool empty = true;
        foreach (var slot in ShapeContainers) empty &= slot.ChildCount == 0 || slot.GetChild(0).IsDestroying;
        ShowTray();
        if (empty && TrayShowsAny()) Host.Log.Info("tray dealt");
        GamePlay.Instance.ShowTargets();
        ScheduleStuckCheck();
        GamePlay.Instance.mode.Keep();
    }

    private bool TrayShowsAny()
    {
        foreach (var slot in ShapeContainers)
            if (slot.ChildCount > 0) return true;
        return false;
    }

    public void ScheduleStuckCheck() => Schedule(nameof(CheckOnBoardShapeStatus), checkOnBoardShapeStatus ??= CheckOnBoardShapeStatus, StuckCheckDelay);

    // Made once: a stuck check is scheduled after every move.
    private Action? checkOnBoardShapeStatus;

    /// <summary>A re-deal has taken pieces away and not yet shown the new ones.</summary>
    public bool IsRedealing => redealsDealing > 0;

    /// <summary>When the model finds no move left, the board's mode says what follows (the lose screen, classic's tip or end).</summary>
    public void CheckOnBoardShapeStatus()
    {
        var model = Model;
        GamePlay.Instance.SyncRedeals();
        model.Decide();
        if (model.Phase == PlayPhase.Won || !model.IsStuck) return;
        GamePlay.Instance.OnUnableToPlaceShape();
    }

    /// <summary>After a re-deal: when nothing held fits, the board's mode says what follows (a tip, or the end).</summary>
    public void CheckAfterRotate()
    {
        var model = Model;
        GamePlay.Instance.SyncRedeals();
        model.Decide();
        if (model.Phase == PlayPhase.Won || !model.IsStuck) return;
        GamePlay.Instance.mode.StuckAfterRedeal();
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

    /// <summary>
    /// The rotate prop: replaces every tray piece; with no uses left it opens the gift screen
    /// instead. A second press while the new pieces are still coming does nothing: one press, one
    /// new tray.
    /// </summary>
    public void RotateShapeProp()
    {
        if (DynamicBlockData.RotationsLeft == 0)
        {
            // Out of turns: the gift screen offers more.
            GameUI_System.Ins?.GiftUI?.Show();
            return;
        }
        if (IsRedealing) return;
        var play = GamePlay.Instance;
        play.SyncRedeals();
        // The piece under the finger is the player's; it is not taken away.
        var held = play.currentShape;
        int keep = held != null && Model.SlotOf(held.serial) is >= 0 ? held.serial : 0;
        if (!Model.Redeal(keep)) return;
        DynamicBlockData.RotationsLeft = Model.RedealsLeft;
        Host.Log.Info("re-dealt");
        GameUI_System.Ins?.UpdateRandomProp();
        foreach (var slot in ShapeContainers)
        {
            if (slot.ChildCount == 0) continue;
            var piece = slot.GetChild(0);
            if (piece == held?.Owner) continue;
            piece.SetParent(Owner, keepWorldPosition: true);
            TakeAway(piece);
        }
        redealsDealing++;
        play.mode.Keep();
        play.NotifyMoved();
        Schedule(nameof(RefreshShapesRoutine), RefreshShapesRoutine, RedealInDelay);
    }

    private void RefreshShapesRoutine()
    {
        ShowTray(RedealGrowSeconds);
        redealsDealing--;
        // The new pieces take their cells when they start; look once they have grown in.
        Schedule(nameof(CheckAfterRotate), CheckAfterRotate, StuckCheckDelay);
    }
}
