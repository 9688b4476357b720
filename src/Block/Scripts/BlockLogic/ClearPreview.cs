using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// While a dragged piece fits, the rows and columns its drop would complete glow and the targets
/// in them sparkle. The lines come from the board model, so the glow is never wrong.
/// </summary>
public sealed class ClearPreview : Component
{
    public const string GlowName = "LineGlow";
    public const string SparkleName = "Sparkle";

    private const float GlowAlpha = 0.8f;
    private const float GlowPulse = 0.2f;
    private const double PulseSeconds = 0.9;

    private readonly List<Block> glowing = new();
    private readonly List<Block> sparkling = new();
    // Each cell's glow and sparkle, found once: the pulse sets them every frame.
    private readonly Dictionary<Block, (Image? Glow, SceneObject? Sparkle, Image? SparkleImage)> parts = new();
    private double shownAt;

    public IReadOnlyList<Block> Glowing => glowing;

    public IReadOnlyList<Block> Sparkling => sparkling;

    /// <summary>Lights up the cells of the given lines; the targets among them sparkle.</summary>
    public void Show(GamePlay play, ReadOnlySpan<int> rows, ReadOnlySpan<int> columns)
    {
        // A preview shown again as the piece moves keeps its pulse going rather than starting it over.
        bool wasShown = glowing.Count > 0;
        Hide();
        foreach (int r in rows)
            for (int c = 0; c < play.boardModel.Columns; c++) Add(play, r, c);
        foreach (int c in columns)
            for (int r = 0; r < play.boardModel.Rows; r++) Add(play, r, c);
        if (!wasShown) shownAt = Clock.Time;
        Animate();
    }

    private void Add(GamePlay play, int row, int column)
    {
        if (play.FindCell(row, column) is not { } cell || glowing.Contains(cell)) return;
        glowing.Add(cell);
        if (play.boardModel.IsTarget(row, column)) sparkling.Add(cell);
    }

    public void Hide()
    {
        foreach (var cell in glowing) SetGlow(cell, 0);
        foreach (var cell in sparkling) SetSparkle(cell, 0, 1, 0);
        glowing.Clear();
        sparkling.Clear();
    }

    protected override void Update()
    {
        if (glowing.Count > 0) Animate();
    }

    private void Animate()
    {
        double t = (Clock.Time - shownAt) / PulseSeconds;
        float wave = (float)Math.Sin(t * 2 * Math.PI);
        foreach (var cell in glowing) SetGlow(cell, GlowAlpha + GlowPulse * wave);
        for (int i = 0; i < sparkling.Count; i++)
        {
            // Neighbours twinkle out of step, so a line of targets shimmers rather than blinks.
            float phase = (float)Math.Sin((t + i * 0.37) * 2 * Math.PI);
            SetSparkle(sparkling[i], 0.75f + 0.25f * phase, 0.8f + 0.25f * phase, (float)(t * 120 + i * 40));
        }
    }

    /// <summary>Finds every cell's glow and sparkle when the board is built, so no preview in play has to.</summary>
    public void Prepare(GamePlay play)
    {
        parts.EnsureCapacity(play.blockGrid.Count);
        foreach (var cell in play.blockGrid) PartsOf(cell);
    }

    private (Image? Glow, SceneObject? Sparkle, Image? SparkleImage) PartsOf(Block cell)
    {
        if (parts.TryGetValue(cell, out var found)) return found;
        var sparkle = cell.Owner.Find(SparkleName);
        found = (cell.Owner.Find(GlowName)?.GetComponent<Image>(), sparkle, sparkle?.GetComponent<Image>());
        parts[cell] = found;
        return found;
    }

    private void SetGlow(Block cell, float alpha)
    {
        if (PartsOf(cell).Glow is { } glow) glow.Alpha = alpha;
    }

    private void SetSparkle(Block cell, float alpha, float scale, float degrees)
    {
        var (_, sparkle, image) = PartsOf(cell);
        if (sparkle == null) return;
        if (image != null) image.Alpha = alpha;
        sparkle.LocalScale = new Vector2(scale, scale);
        sparkle.LocalRotation = degrees;
    }
}
