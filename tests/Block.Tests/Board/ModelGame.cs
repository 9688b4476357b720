using Glimtide.Art;

namespace Glimtide.Tests.Board;

/// <summary>How a greedy classic game went.</summary>
internal sealed record ClassicBotResult(int Placements, int Score, int Lines, bool Redealt, bool HitCap);

/// <summary>
/// A level (or a classic game) played by the greedy bot on the play model alone, set up as the
/// game scene sets it up: the same templates, pictures and layout, and a generator made from the
/// seed the scene's one generator is made from, so it deals the same pieces.
/// </summary>
internal sealed class ModelGame
{
    public const int TraySlots = 3;

    private static readonly LevelContent Shipped = LevelContent.ReadShipped();
    private static readonly IReadOnlyList<LevelData> Layouts = Shipped.LoadLayouts();

    private static readonly IReadOnlyList<PieceShape> Templates =
        Shipped.Pieces.Select(p => PieceShape.FromPattern(p.Id, p.Pattern)).ToList();

    // The ids of the pictures a dealt piece can get, in the order the scene's list holds them.
    private static readonly int[] DealtSprites = ArtNames.Pieces.Select(Extentions.ParseInt).ToArray();

    private readonly PieceShape?[] tray = new PieceShape?[TraySlots];

    // A negative level is a classic game: an empty board and no first-level tray.
    private ModelGame(int levelId, int seed)
    {
        Model = New(new Random(seed), scored: levelId < 0);
        int targetSprite = Extentions.ParseInt(ArtNames.Target);
        var board = Model.Board;
        if (levelId >= 0)
        {
            var layout = Layouts[levelId % Layouts.Count];
            for (int r = 0; r < board.Rows; r++)
                for (int c = 0; c < board.Columns; c++)
                    if (layout.gridCells[board.IndexOf(r, c)].isFilled) board.Fill(r, c, targetSprite, isTarget: true);
        }
        Model.RedealsLeft = levelId < 0 ? ClassicGame.RedealsPerGame : 3;
        Model.RefillBag();
        // The first level's pieces are copies of one template with its own picture; they draw nothing.
        if (levelId == 0)
            for (int i = 0; i < TraySlots; i++) Model.Put(i, BlockShapeSpawner.FirstLevelShapeId, TemplateSprite(BlockShapeSpawner.FirstLevelShapeId));
        Model.Deal();
    }

    public PlayModel Model { get; }

    /// <summary>A play model of the game scene's shape over the shipped templates, with no board laid out.</summary>
    public static PlayModel New(Random random, bool scored = false) =>
        new(GameScene.Rows, GameScene.Columns, TraySlots, Templates, DealtSprites, random, scored);

    public static BotResult Play(int levelId, int seed) => new ModelGame(levelId, seed).Play();

    private IReadOnlyList<PieceShape?> Tray()
    {
        for (int i = 0; i < TraySlots; i++) tray[i] = Model.Tray(i).Shape;
        return tray;
    }

    private BotResult Play()
    {
        var moves = new List<PlayedMove>();
        while (Model.Phase == PlayPhase.Playing && moves.Count < GreedyBot.MoveCap)
        {
            if (GreedyBot.Choose(Model.Board, Tray()) is not { } move)
            {
                // No place for any piece: lost, unless parking the last one brings a deal.
                if (Model.IsStuck || !Model.Park(Model.Tray(0).Serial)) break;
                moves.Add(new PlayedMove(0, Model.LastPiece.Shape!.Id, -1, -1, Model.LastPiece.SpriteId));
                continue;
            }
            var piece = Model.Tray(move.Piece);
            if (!Model.Place(piece.Serial, move.Row, move.Column)) throw new InvalidOperationException("the bot chose a place that does not fit");
            moves.Add(new PlayedMove(move.Piece, piece.Shape!.Id, move.Row, move.Column, piece.SpriteId));
        }
        return new BotResult(Model.Phase == PlayPhase.Won, moves, GreedyBot.Picture(Model.Board));
    }

    /// <summary>
    /// A classic game by the greedy bot: scored by the model, the one free re-deal taken when
    /// nothing fits, over when nothing fits after it (or at <paramref name="cap"/> placements).
    /// </summary>
    public static ClassicBotResult PlayClassic(int seed, int cap = 20000) => new ModelGame(-1, seed).PlayClassic(cap);

    private ClassicBotResult PlayClassic(int cap)
    {
        var score = Model.Score!;
        while (Model.Phase == PlayPhase.Playing && score.Placements < cap)
        {
            if (GreedyBot.Choose(Model.Board, Tray()) is not { } move)
            {
                if (!Model.IsStuck && Model.Park(Model.Tray(0).Serial)) continue;
                if (!Model.Redeal()) break;
                continue;
            }
            Model.Place(Model.Tray(move.Piece).Serial, move.Row, move.Column);
        }
        return new ClassicBotResult(score.Placements, score.Score, score.LinesCleared, Model.RedealsLeft == 0, score.Placements >= cap);
    }

    // The picture the scene gives each template's own copies.
    private static int TemplateSprite(int id) => Extentions.ParseInt(ArtNames.Pieces[(id - 1) % ArtNames.Pieces.Count]);
}
