using Glimtide.Art;

namespace Glimtide.Tests.Board;

/// <summary>How a greedy classic game went.</summary>
internal sealed record ClassicBotResult(int Placements, int Score, int Lines, bool Redealt, bool HitCap);

/// <summary>
/// A level played by the greedy bot on the board model alone, with the tray dealt as the game
/// scene deals it: a bag of every template in a shuffled order, refilled when empty; the three
/// slots dealt only once all are empty; each dealt piece drawing its picture after its template.
/// Given the seed the scene's one generator is made from, it draws the same numbers in the same
/// order, so it deals the same pieces.
/// </summary>
internal sealed class ModelGame
{
    public const int TraySlots = 3;

    private static readonly LevelContent Shipped = LevelContent.ReadShipped();
    private static readonly IReadOnlyList<LevelData> Layouts = Shipped.LoadLayouts();

    private static readonly IReadOnlyList<(int Id, PieceShape Shape)> Templates =
        Shipped.Pieces.Select(p => (p.Id, PieceShape.FromPattern(p.Id, p.Pattern))).ToList();

    // The ids of the pictures a dealt piece can get, in the order the scene's list holds them.
    private static readonly int[] DealtSprites = ArtNames.Pieces.Select(Extentions.ParseInt).ToArray();

    private readonly Random random;
    private readonly PieceShape?[] tray = new PieceShape?[TraySlots];
    private readonly int[] traySprites = new int[TraySlots];
    private readonly List<int> shapeQueue = new();

    // A negative level is a classic game: an empty board and no first-level tray.
    private ModelGame(int levelId, int seed)
    {
        random = new Random(seed);
        int targetSprite = Extentions.ParseInt(ArtNames.Target);
        if (levelId >= 0)
        {
            var layout = Layouts[levelId % Layouts.Count];
            for (int r = 0; r < Board.Rows; r++)
                for (int c = 0; c < Board.Columns; c++)
                    if (layout.gridCells[Board.IndexOf(r, c)].isFilled) Board.Fill(r, c, targetSprite, isTarget: true);
        }

        // The first level's pieces are copies of one template with its own picture; they draw nothing.
        if (levelId == 0)
            for (int i = 0; i < TraySlots; i++) Put(i, BlockShapeSpawner.FirstLevelShapeId, TemplateSprite(BlockShapeSpawner.FirstLevelShapeId));
        RefillShapeQueue();
        FillShapeContainer();
    }

    public BoardModel Board { get; } = new(GameScene.Rows, GameScene.Columns);

    public static BotResult Play(int levelId, int seed) => new ModelGame(levelId, seed).Play();

    private BotResult Play()
    {
        var moves = new List<PlayedMove>();
        while (!Board.IsWon && moves.Count < GreedyBot.MoveCap)
        {
            // No move is the scene's stuck check failing: the level is lost.
            if (GreedyBot.Choose(Board, tray) is not { } move) break;
            var piece = tray[move.Piece]!;
            Board.Place(piece, move.Row, move.Column, traySprites[move.Piece]);
            moves.Add(new PlayedMove(move.Piece, piece.Id, move.Row, move.Column, traySprites[move.Piece]));
            tray[move.Piece] = null;
            Board.ClearCompletedLines();
            FillShapeContainer();
        }
        return new BotResult(Board.IsWon, moves, GreedyBot.Picture(Board));
    }

    /// <summary>
    /// A classic game by the greedy bot: scored as the scene scores it, the one free re-deal taken
    /// when nothing fits, over when nothing fits after it (or at <paramref name="cap"/> placements).
    /// </summary>
    public static ClassicBotResult PlayClassic(int seed, int cap = 5000) => new ModelGame(-1, seed).PlayClassic(cap);

    private ClassicBotResult PlayClassic(int cap)
    {
        var score = new ClassicScore();
        int redeals = ClassicGame.RedealsPerGame;
        while (score.Placements < cap)
        {
            if (GreedyBot.Choose(Board, tray) is not { } move)
            {
                if (redeals == 0) break;
                redeals--;
                // A re-deal takes every tray piece away and deals the slots afresh.
                Array.Clear(tray);
                for (int i = 0; i < TraySlots; i++) DealInto(i);
                continue;
            }
            var piece = tray[move.Piece]!;
            var placement = Board.Place(piece, move.Row, move.Column, traySprites[move.Piece]);
            score.Place(piece.Count, placement.LineCount);
            tray[move.Piece] = null;
            Board.ClearCompletedLines();
            FillShapeContainer();
        }
        return new ClassicBotResult(score.Placements, score.Score, score.LinesCleared, redeals == 0, score.Placements >= cap);
    }

    // Fisher-Yates as the game shuffles, drawing from the one generator.
    private void RefillShapeQueue()
    {
        shapeQueue.Clear();
        foreach (var (id, _) in Templates) shapeQueue.Add(id);
        int n = shapeQueue.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (shapeQueue[k], shapeQueue[n]) = (shapeQueue[n], shapeQueue[k]);
        }
    }

    private void FillShapeContainer()
    {
        CompactShapeContainers();
        if (tray.Any(static p => p != null)) return;
        for (int i = 0; i < TraySlots; i++) DealInto(i);
    }

    private void DealInto(int slot)
    {
        if (shapeQueue.Count == 0) RefillShapeQueue();
        int id = shapeQueue[0];
        shapeQueue.RemoveAt(0);
        Put(slot, id, DealtSprites[random.Next(DealtSprites.Length)]);
    }

    private void CompactShapeContainers()
    {
        int free = 0;
        for (int i = 0; i < TraySlots; i++)
        {
            if (tray[i] == null) continue;
            (tray[free], traySprites[free]) = (tray[i], traySprites[i]);
            if (free != i) tray[i] = null;
            free++;
        }
    }

    private void Put(int slot, int id, int spriteId)
    {
        tray[slot] = Templates.First(t => t.Id == id).Shape;
        traySprites[slot] = spriteId;
    }

    // The picture the scene gives each template's own copies.
    private static int TemplateSprite(int id) => Extentions.ParseInt(ArtNames.Pieces[(id - 1) % ArtNames.Pieces.Count]);
}
