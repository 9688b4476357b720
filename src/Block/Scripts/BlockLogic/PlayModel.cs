namespace Glimtide;

/// <summary>
/// A piece the player holds: its geometry, the picture it was dealt in, and a number of its own
/// (never 0) so that the scene tells it from another copy of the same template. The default value
/// is no piece.
/// </summary>
public readonly record struct HeldPiece(int Serial, PieceShape? Shape, int SpriteId)
{
    public bool IsEmpty => Shape == null;
}

/// <summary>Where a game stands: still played, won (the last target is gone), or over (classic, stuck with no re-deal left).</summary>
public enum PlayPhase
{
    Playing,
    Won,
    Over,
}

/// <summary>What a move was, for the scene that shows it.</summary>
public enum PlayMove
{
    None,
    Place,
    Park,
    Redeal,
    Undo,
    Revive,
}

/// <summary>
/// One game's rules beside the board's: the board, the tray slots and the holding slot, the bag
/// the tray is dealt from, the re-deals and the undo left, the score in classic, and the phase.
/// A move (place, park, re-deal, undo) is refused or applied in full, its consequences decided at
/// once: the lines it completes are cleared, targets counted, the tray compacted and refilled,
/// the win, a stuck board or classic's end settled. No scene, no clock, no statics; a move that
/// deals nothing allocates nothing. The scene only shows what was decided, in its own time.
/// </summary>
public sealed class PlayModel
{
    public const int HoldingSlot = -1;
    public const int UndosPerGame = 1;

    private readonly HeldPiece[] tray;
    private HeldPiece held;
    private readonly Dictionary<int, PieceShape> templates = new();
    private readonly List<int> templateOrder = new();
    private readonly int[] dealtSprites;
    private readonly Random random;
    private readonly List<int> bag = new();
    private readonly PieceShape?[] heldShapes;
    private readonly int[] clearedRows, clearedColumns;
    private int clearedRowCount, clearedColumnCount;
    private int nextSerial = 1;

    // The position before the last placement or park, while it may still be taken back.
    private readonly PlayState undoPoint;
    private bool hasUndoPoint;

    /// <param name="templates">Every piece template in deal order (the bag holds each once).</param>
    /// <param name="dealtSprites">The pictures a dealt piece draws from.</param>
    /// <param name="random">What the bag is shuffled and the pictures drawn with.</param>
    /// <param name="scored">Classic: every placement is scored, and a stuck board with no re-deal left ends the game.</param>
    public PlayModel(int rows, int columns, int traySlots, IReadOnlyList<PieceShape> templates, IReadOnlyList<int> dealtSprites,
        Random random, bool scored = false, bool keepFilledAlways = false)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(dealtSprites);
        ArgumentNullException.ThrowIfNull(random);
        if (traySlots <= 0) throw new ArgumentOutOfRangeException(nameof(traySlots), "a tray has at least one slot");
        if (templates.Count == 0) throw new ArgumentException("there is no piece to deal", nameof(templates));
        if (dealtSprites.Count == 0) throw new ArgumentException("there is no picture to deal pieces in", nameof(dealtSprites));
        Board = new BoardModel(rows, columns);
        tray = new HeldPiece[traySlots];
        foreach (var template in templates)
            if (this.templates.TryAdd(template.Id, template)) templateOrder.Add(template.Id);
        this.dealtSprites = dealtSprites.ToArray();
        this.random = random;
        heldShapes = new PieceShape?[traySlots + 1];
        clearedRows = new int[rows];
        clearedColumns = new int[columns];
        Score = scored ? new ClassicScore() : null;
        KeepFilledAlways = keepFilledAlways;
        undoPoint = new PlayState(rows, columns, traySlots) { Owner = this };
        LastGain = default;
    }

    public BoardModel Board { get; }

    public int TraySlots => tray.Length;

    /// <summary>Every empty tray slot is dealt into after each move, not only once all are empty.</summary>
    public bool KeepFilledAlways { get; set; }

    /// <summary>
    /// The piece in the player's hand (0 for none): a compaction leaves it in its slot, where it
    /// goes home, and a re-deal does not take it away.
    /// </summary>
    public int CarriedSerial { get; set; }

    /// <summary>Classic's score; null on a level.</summary>
    public ClassicScore? Score { get; }

    public bool IsScored => Score != null;

    public PlayPhase Phase { get; private set; }

    public int RedealsLeft { get; set; }

    public int UndosLeft { get; set; } = UndosPerGame;

    public const int RevivesPerLevel = 1;
    public const int LinesFreedByRevive = 3;

    /// <summary>Revives left in this level: the watched revive keeps the board and frees room on it.</summary>
    public int RevivesLeft { get; set; } = RevivesPerLevel;

    /// <summary>Re-deals carried out in this game: each spent one dealt a whole new tray.</summary>
    public int RedealsDealt { get; private set; }

    /// <summary>No held piece fits, and no park would bring a deal.</summary>
    public bool IsStuck { get; private set; }

    /// <summary>
    /// The game is lost as it stands: a level whose held pieces fit nowhere (its lose screen may
    /// still offer a re-deal), or classic's end.
    /// </summary>
    public bool IsLost => Phase == PlayPhase.Over || (Phase == PlayPhase.Playing && IsStuck && !IsScored);

    /// <summary>The last placement or park can be taken back: an undo is left, and the game is neither won nor lost.</summary>
    public bool CanUndo => hasUndoPoint && UndosLeft > 0 && Phase == PlayPhase.Playing && !IsLost;

    /// <summary>The position an undo would go back to; null when there is none.</summary>
    public PlayState? UndoPoint => hasUndoPoint ? undoPoint : null;

    // ---- what the last move did ----

    public PlayMove LastMove { get; private set; }

    /// <summary>The piece the last placement or park moved.</summary>
    public HeldPiece LastPiece { get; private set; }

    public int LastRow { get; private set; }
    public int LastColumn { get; private set; }

    /// <summary>The rows the last placement cleared, in the order the piece first touched them.</summary>
    public ReadOnlySpan<int> LastRows => clearedRows.AsSpan(0, clearedRowCount);

    /// <summary>The columns the last placement cleared, likewise.</summary>
    public ReadOnlySpan<int> LastColumns => clearedColumns.AsSpan(0, clearedColumnCount);

    public int LastLineCount => clearedRowCount + clearedColumnCount;

    /// <summary>Targets the last placement cleared.</summary>
    public int LastTargetsCleared { get; private set; }

    /// <summary>The last move dealt new pieces into the tray.</summary>
    public bool LastDealt { get; private set; }

    /// <summary>What the last classic placement scored.</summary>
    public ClassicGain LastGain { get; private set; }

    // ---- the pieces ----

    public HeldPiece Tray(int slot) => tray[slot];

    public HeldPiece Held => held;

    public int TrayCount
    {
        get
        {
            int n = 0;
            foreach (var piece in tray)
                if (!piece.IsEmpty) n++;
            return n;
        }
    }

    /// <summary>The tray slot of the piece with that number, <see cref="HoldingSlot"/> for the parked one, or null when nobody holds it.</summary>
    public int? SlotOf(int serial)
    {
        if (serial == 0) return null;
        for (int i = 0; i < tray.Length; i++)
            if (tray[i].Serial == serial) return i;
        return held.Serial == serial ? HoldingSlot : null;
    }

    public HeldPiece PieceAt(int slot) => slot == HoldingSlot ? held : tray[slot];

    public PieceShape Template(int id) => templates.TryGetValue(id, out var shape) ? shape : throw new ArgumentException($"there is no piece template {id}", nameof(id));

    public bool HasTemplate(int id) => templates.ContainsKey(id);

    // ---- setting a game up ----

    /// <summary>The template ids still to be dealt, the next first; refilled when empty.</summary>
    public List<int> Bag => bag;

    /// <summary>Deals the next piece of the bag into a slot (or the holding slot), replacing what was there; for laying a game out.</summary>
    public HeldPiece DealInto(int slot)
    {
        var piece = DealOne();
        SetSlot(slot, piece);
        return piece;
    }

    /// <summary>Every template once, in a fresh random order.</summary>
    public void RefillBag()
    {
        bag.Clear();
        bag.AddRange(templateOrder);
        bag.Shuffle(random);
    }

    /// <summary>Puts a piece of the template into a slot (or the holding slot), replacing what was there; for laying a game out.</summary>
    public HeldPiece Put(int slot, int shapeId, int spriteId)
    {
        var piece = new HeldPiece(nextSerial++, Template(shapeId), spriteId);
        SetSlot(slot, piece);
        return piece;
    }

    /// <summary>Empties a slot (or the holding slot); for laying a game out.</summary>
    public void Empty(int slot) => SetSlot(slot, default);

    /// <summary>Deals into the tray as after a move (when it is empty, or every empty slot), then settles where the game stands.</summary>
    public void Deal()
    {
        LastDealt = Refill();
        Decide();
    }

    /// <summary>A position set up by hand is played from the start: no phase carried over, nothing to take back.</summary>
    public void RestartPhase()
    {
        Phase = PlayPhase.Playing;
        hasUndoPoint = false;
    }

    /// <summary>Settles where the game stands after the board or the pieces were set by hand.</summary>
    public void Decide()
    {
        if (Phase == PlayPhase.Playing && Board.HadTargets && Board.TargetsLeft == 0) Phase = PlayPhase.Won;
        IsStuck = Phase != PlayPhase.Won && !AnyMove();
        if (Phase == PlayPhase.Playing && IsStuck && IsScored && RedealsLeft <= 0) Phase = PlayPhase.Over;
    }

    // ---- the moves ----

    /// <summary>
    /// Places the held piece with that number with its anchor on (row, column): refused unless
    /// the game is played, the piece is held and it fits there. Then the lines it completes are
    /// cleared, the tray refilled and the game's state settled, all at once.
    /// </summary>
    public bool Place(int serial, int row, int column)
    {
        if (Phase != PlayPhase.Playing || SlotOf(serial) is not { } slot) return false;
        var piece = PieceAt(slot);
        if (!Board.Fits(piece.Shape!, row, column)) return false;
        TakeUndoPoint();

        var placement = Board.Place(piece.Shape!, row, column, piece.SpriteId);
        placement.Rows.CopyTo(clearedRows);
        placement.Columns.CopyTo(clearedColumns);
        (clearedRowCount, clearedColumnCount) = (placement.Rows.Length, placement.Columns.Length);
        int targetsBefore = Board.TargetsLeft;
        Board.ClearCompletedLines();
        LastTargetsCleared = targetsBefore - Board.TargetsLeft;
        LastGain = Score?.Place(piece.Shape!.Count, LastLineCount) ?? default;

        SetSlot(slot, default);
        Record(PlayMove.Place, piece, row, column);
        LastDealt = Refill();
        Decide();
        return true;
    }

    /// <summary>Parks a tray piece in the empty holding slot; the tray is compacted and refilled as after a placement.</summary>
    public bool Park(int serial)
    {
        if (Phase != PlayPhase.Playing || !held.IsEmpty || SlotOf(serial) is not ({ } slot and >= 0)) return false;
        TakeUndoPoint();
        var piece = tray[slot];
        tray[slot] = default;
        held = piece;
        Record(PlayMove.Park, piece, 0, 0);
        LastDealt = Refill();
        Decide();
        return true;
    }

    /// <summary>
    /// Replaces every tray piece but <paramref name="keepSerial"/> (the one in the player's hand)
    /// with new ones, for one re-deal. A re-deal cannot be taken back, nor the move before it.
    /// </summary>
    public bool Redeal(int keepSerial = -1)
    {
        if (Phase != PlayPhase.Playing || RedealsLeft <= 0) return false;
        if (keepSerial < 0) keepSerial = CarriedSerial;
        RedealsLeft--;
        hasUndoPoint = false;
        for (int i = 0; i < tray.Length; i++)
            if (tray[i].Serial != keepSerial || keepSerial == 0) tray[i] = default;
        Record(PlayMove.Redeal, default, 0, 0);
        for (int i = 0; i < tray.Length; i++)
            if (tray[i].IsEmpty) tray[i] = DealOne();
        LastDealt = true;
        RedealsDealt++;
        Decide();
        return true;
    }

    /// <summary>
    /// The revive of a stuck level: the placed blocks (never the targets) of the three rows or
    /// columns that free the most cells go, and a fresh tray is dealt of which at least one piece
    /// fits. The board is kept; once per level; nothing to take back afterwards.
    /// </summary>
    public bool Revive()
    {
        if (Phase != PlayPhase.Playing || RevivesLeft <= 0 || IsScored) return false;
        RevivesLeft--;
        hasUndoPoint = false;
        for (int n = 0; n < LinesFreedByRevive; n++)
        {
            // The line with the most placed blocks; rows before columns, the first of equals.
            int best = -1, bestCount = 0;
            for (int line = 0; line < Board.Rows + Board.Columns; line++)
            {
                int count = 0;
                for (int k = 0; k < (line < Board.Rows ? Board.Columns : Board.Rows); k++)
                {
                    var (r, c) = line < Board.Rows ? (line, k) : (k, line - Board.Rows);
                    if (Board.IsFilled(r, c) && !Board.IsTarget(r, c)) count++;
                }
                if (count > bestCount) (best, bestCount) = (line, count);
            }
            if (best < 0) break;
            for (int k = 0; k < (best < Board.Rows ? Board.Columns : Board.Rows); k++)
            {
                var (r, c) = best < Board.Rows ? (best, k) : (k, best - Board.Rows);
                if (!Board.IsTarget(r, c)) Board.Clear(r, c);
            }
        }
        Record(PlayMove.Revive, default, 0, 0);
        DealFittingTray();
        Decide();
        return true;
    }

    // A fresh tray from the bag; while none of it fits, deal again (the bag holds every template,
    // so a small piece comes round), and as a last resort the smallest template goes in the first slot.
    private void DealFittingTray()
    {
        int tries = templateOrder.Count * 2;
        do
        {
            for (int i = 0; i < tray.Length; i++) tray[i] = DealOne();
            LastDealt = true;
        }
        while (!TrayFits() && --tries > 0);
        if (TrayFits()) return;
        PieceShape smallest = templates[templateOrder[0]];
        foreach (int id in templateOrder)
            if (templates[id].Count < smallest.Count) smallest = templates[id];
        tray[0] = new HeldPiece(nextSerial++, smallest, tray[0].SpriteId);
    }

    private bool TrayFits()
    {
        int n = 0;
        foreach (var piece in tray)
            if (piece.Shape is { } shape) heldShapes[n++] = shape;
        return n > 0 && Board.AnyFits(heldShapes.AsSpan(0, n));
    }

    /// <summary>Takes back the last placement or park: cells, tray, holding slot, targets and score as they were before it.</summary>
    public bool Undo()
    {
        if (!CanUndo) return false;
        UndosLeft--;
        hasUndoPoint = false;
        Board.CopyFrom(undoPoint.Board);
        Array.Copy(undoPoint.Tray, tray, tray.Length);
        held = undoPoint.Held;
        Score?.Restore(undoPoint.Score, undoPoint.Combo, undoPoint.Placements, undoPoint.LinesCleared);
        Record(PlayMove.Undo, default, 0, 0);
        LastDealt = false;
        Decide();
        return true;
    }

    /// <summary>
    /// An undo point read back from a stored game: <paramref name="fill"/> lays the position out
    /// on <see cref="PlayState"/> (its board, and its pieces made with <see cref="NewPiece"/>).
    /// </summary>
    public void RestoreUndoPoint(Action<PlayState> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        undoPoint.Clear();
        fill(undoPoint);
        hasUndoPoint = true;
    }

    /// <summary>A piece of the template for a position being laid out.</summary>
    public HeldPiece NewPiece(int shapeId, int spriteId) => new(nextSerial++, Template(shapeId), spriteId);

    // ---- inside ----

    private void Record(PlayMove move, HeldPiece piece, int row, int column)
    {
        LastMove = move;
        LastPiece = piece;
        (LastRow, LastColumn) = (row, column);
        if (move != PlayMove.Place)
        {
            clearedRowCount = clearedColumnCount = 0;
            LastTargetsCleared = 0;
            LastGain = default;
        }
    }

    private void TakeUndoPoint()
    {
        undoPoint.Board.CopyFrom(Board);
        Array.Copy(tray, undoPoint.Tray, tray.Length);
        undoPoint.Held = held;
        if (Score is { } score) (undoPoint.Score, undoPoint.Combo, undoPoint.Placements, undoPoint.LinesCleared) = (score.Score, score.Combo, score.Placements, score.LinesCleared);
        hasUndoPoint = true;
    }

    private void SetSlot(int slot, HeldPiece piece)
    {
        if (slot == HoldingSlot) held = piece;
        else tray[slot] = piece;
    }

    /// <summary>
    /// Moves the pieces toward the first slot, keeping their order (the carried piece stays in its
    /// slot), then deals; true when it dealt.
    /// </summary>
    private bool Refill()
    {
        // Free slots in order, each taken by the next piece along; a carried piece keeps its slot.
        Span<int> free = stackalloc int[tray.Length];
        int head = 0, tail = 0;
        for (int i = 0; i < tray.Length; i++)
        {
            if (!tray[i].IsEmpty)
            {
                if (head == tail || tray[i].Serial == CarriedSerial) continue;
                tray[free[head++]] = tray[i];
                tray[i] = default;
            }
            free[tail++] = i;
        }
        bool dealt = false;
        bool empty = TrayCount == 0;
        for (int i = 0; i < tray.Length; i++)
        {
            if (!tray[i].IsEmpty || (!KeepFilledAlways && !empty)) continue;
            tray[i] = DealOne();
            dealt = true;
        }
        return dealt;
    }

    private HeldPiece DealOne()
    {
        if (bag.Count == 0) RefillBag();
        int id = bag[0];
        bag.RemoveAt(0);
        int sprite = dealtSprites[random.Next(dealtSprites.Length)];
        return new HeldPiece(nextSerial++, templates[id], sprite);
    }

    // A held piece fits somewhere, or parking the last tray piece would bring a deal.
    private bool AnyMove()
    {
        int n = 0;
        if (held.Shape is { } parked) heldShapes[n++] = parked;
        foreach (var piece in tray)
            if (piece.Shape is { } shape) heldShapes[n++] = shape;
        for (int i = n; i < heldShapes.Length; i++) heldShapes[i] = null;
        if (n > 0 && Board.AnyFits(heldShapes.AsSpan(0, n))) return true;
        int inTray = TrayCount;
        return held.IsEmpty && inTray > 0 && (inTray == 1 || KeepFilledAlways);
    }
}

/// <summary>A position as an undo goes back to it: the board, the pieces held and classic's counters.</summary>
public sealed class PlayState
{
    public PlayState(int rows, int columns, int traySlots)
    {
        Board = new BoardModel(rows, columns);
        Tray = new HeldPiece[traySlots];
    }

    public BoardModel Board { get; }
    public HeldPiece[] Tray { get; }
    public HeldPiece Held;
    public int Score, Combo, Placements, LinesCleared;

    internal PlayModel? Owner { get; init; }

    /// <summary>A piece of the template for laying this position out.</summary>
    public HeldPiece NewPiece(int shapeId, int spriteId) =>
        (Owner ?? throw new InvalidOperationException("the position belongs to no game")).NewPiece(shapeId, spriteId);

    internal void Clear()
    {
        Board.Reset();
        Array.Clear(Tray);
        Held = default;
        Score = Combo = Placements = LinesCleared = 0;
    }
}
