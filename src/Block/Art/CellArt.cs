/*
 * Paints the sprites of the playing field with Skia and hands them to an ArtBook. Draw is the way
 * in: it registers a name, a pixel size and a painter for the coloured pieces, the target, the
 * empty cell, the board and the tray slot. The painters keep no state between calls; Piece and
 * Target share one body outline, and colours come from Palette. Within a painter the order of
 * calls is the stacking order, so a shadow comes before the body that covers it.
 */
using System.Numerics;
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;

namespace Glimtide.Art;

/// <summary>Board cells, pieces, the target cell, the board itself and the tray slots.</summary>
internal static class CellArt
{
    /// <summary>
    /// The painters place their shapes with literal coordinates laid out for 100 pixels, so a new
    /// size needs new coordinates too.
    /// </summary>
    public const int CellSize = 100;

    // The body leaves room below for its shadow; the rounded corners stay transparent.
    private static readonly SKRect CellBody = new(3, 2, 97, 95);
    private const float CellRadius = 18;

    public static void Draw(ArtBook book)
    {
        // The names come from the palette's keys, so a colour added there gets its sprite without
        // a change here.
        foreach (var (name, colour) in Palette.Pieces)
            book.Add(name, CellSize, CellSize, c => Piece(c, colour));
        book.Add(ArtNames.Target, CellSize, CellSize, Target);
        book.Add(ArtNames.EmptyCell, CellSize, CellSize, EmptyCell);
        // The frame's curve ends 62 pixels in from the left, at its edge 16 plus its radius 46,
        // which is the number passed here; change them together.
        book.Add(ArtNames.Board, 192, 192, Board, new Vector4(62));
        book.Add(ArtNames.Slot, 128, 128, Slot, new Vector4(40));
    }

    private static void Piece(SKCanvas c, SKColor colour)
    {
        using var body = RoundRect(CellBody, CellRadius);
        Shadow(c, body, 2.5f, 2f, 110);
        Glossy(c, body, colour, rim: 2.5f, gloss: 1f, highlight: new SKRect(12, 8, 88, 46), highlightRadius: 12);
        Glint(c, 24, 19, 8);
    }

    /// <summary>
    /// The target is cut like a gem: four bevelled facets round a raised face with a gold star,
    /// in frosted ice, so it reads apart from every smooth candy piece at a glance.
    /// </summary>
    private static void Target(SKCanvas c)
    {
        using var body = RoundRect(CellBody, CellRadius);
        Shadow(c, body, 2.5f, 2f, 120);

        var o = CellBody;
        // The raised face works out as 22, 20 to 78, 75: the bottom inset is the largest, so the
        // lower facet is the tallest.
        var i = new SKRect(o.Left + 19, o.Top + 18, o.Right - 19, o.Bottom - 20);
        c.Save();
        // The facets run out to the square corners of the body's rectangle; the clip rounds them
        // off.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // Neighbouring facets share a corner-to-corner diagonal, so the four together leave no gap
        // round the face.
        Facet(c, Palette.GemTop, (o.Left, o.Top), (o.Right, o.Top), (i.Right, i.Top), (i.Left, i.Top));
        Facet(c, Palette.GemLeft, (o.Left, o.Top), (i.Left, i.Top), (i.Left, i.Bottom), (o.Left, o.Bottom));
        Facet(c, Palette.GemRight, (o.Right, o.Top), (o.Right, o.Bottom), (i.Right, i.Bottom), (i.Right, i.Top));
        Facet(c, Palette.GemBottom, (o.Left, o.Bottom), (i.Left, i.Bottom), (i.Right, i.Bottom), (o.Right, o.Bottom));
        using (var face = Vertical(i.Top, i.Bottom, Palette.GemFaceTop, Palette.GemFaceBottom))
            c.DrawRect(i, face);
        // Drawn after the facets and the face, because the seams lie exactly on their shared
        // edges.
        using (var seams = Stroke(new SKColor(255, 255, 255, 120), 1.5f))
        {
            c.DrawRect(i, seams);
            c.DrawLine(o.Left, o.Top, i.Left, i.Top, seams);
            c.DrawLine(o.Right, o.Top, i.Right, i.Top, seams);
            c.DrawLine(o.Left, o.Bottom, i.Left, i.Bottom, seams);
            c.DrawLine(o.Right, o.Bottom, i.Right, i.Bottom, seams);
        }
        using (var shine = Vertical(i.Top, i.MidY, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)))
            c.DrawRect(new SKRect(i.Left, i.Top, i.Right, i.MidY), shine);
        c.Restore();

        using (var rim = Stroke(Palette.GemRim, 3f))
        {
            c.Save();
            // A stroke is centred on its path, so clipping to the body leaves only the inner 2.5
            // of its 5 pixels and the outline does not grow.
            c.ClipPath(body, SKClipOperation.Intersect, true);
            rim.StrokeWidth = 5f;
            c.DrawPath(body, rim);
            c.Restore();
        }

        float cx = i.MidX, cy = i.MidY + 1;
        using var star = Star(cx, cy, 21, 9.5f);
        using (var halo = Radial(new SKPoint(cx, cy), 30, [new SKColor(255, 246, 200, 190), new SKColor(255, 246, 200, 0)]))
            c.DrawCircle(cx, cy, 30, halo);
        // The wide edge goes under the fill, which then covers its inner half and leaves a border
        // outside the star.
        using (var edge = Stroke(Palette.GoldDeep, 5f))
            c.DrawPath(star, edge);
        using (var fill = Vertical(cy - 21, cy + 16, Hex(0xFFF6A8), Palette.Gold, Hex(0xFFA400)))
            c.DrawPath(star, fill);
        using (var soft = Stroke(Hex(0xFFE36B), 1.5f))
            c.DrawPath(star, soft);
        Glint(c, cx - 5, cy - 7, 5, 230);
        Glint(c, o.Left + 12, o.Top + 10, 7, 255);
    }

    /// <summary>
    /// Corners must be given in order round the outline, and there must be at least one; the path
    /// closes itself.
    /// </summary>
    private static void Facet(SKCanvas c, SKColor colour, params (float X, float Y)[] corners)
    {
        using var path = new SKPath();
        path.MoveTo(corners[0].X, corners[0].Y);
        foreach (var (x, y) in corners.Skip(1)) path.LineTo(x, y);
        path.Close();
        using var paint = Fill(colour);
        c.DrawPath(path, paint);
    }

    private static void EmptyCell(SKCanvas c)
    {
        var r = new SKRect(3, 3, 97, 97);
        using var well = RoundRect(r, 16);
        using (var fill = Vertical(r.Top, r.Bottom, Darken(Palette.EmptyCell, 0.18f), Palette.EmptyCell))
            c.DrawPath(well, fill);
        InnerShadow(c, well, 10, 4, new SKColor(6, 4, 30, 150), 3);
        // A faint light lip along the bottom, fading out up the sides.
        using var lip = Vertical(r.MidY, r.Bottom, new SKColor(160, 170, 255, 0), new SKColor(160, 170, 255, 56));
        // Turning the gradient paint into a stroke makes the fade colour the outline instead of
        // filling the cell.
        lip.Style = SKPaintStyle.Stroke;
        lip.StrokeWidth = 2f;
        // Inset by half the stroke's width, with the radius one less than the well's 16, so the
        // lip stays just inside the well.
        c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 1, r.Right - 1, r.Bottom - 1), 15, 15, lip);
    }

    private static void Board(SKCanvas c)
    {
        // The frame is 160 square in a 192 picture, with 12 free above and 20 below, where the
        // shadow needs more room.
        var outer = new SKRect(16, 12, 176, 172);
        using var frame = RoundRect(outer, 46);
        Shadow(c, frame, 8, 8, 120);
        using (var fill = Vertical(outer.Top, outer.Bottom, Palette.BoardFrameTop, Palette.BoardFrameBottom))
            c.DrawPath(frame, fill);
        using (var light = Stroke(new SKColor(255, 255, 255, 70), 2.5f))
            c.DrawRoundRect(new SKRect(outer.Left + 1.5f, outer.Top + 1.5f, outer.Right - 1.5f, outer.Bottom - 1.5f), 45, 45, light);

        // An 11 pixel inset gives a 138 pixel well, and what stays uncovered round it is the
        // visible frame.
        var inner = new SKRect(outer.Left + 11, outer.Top + 11, outer.Right - 11, outer.Bottom - 11);
        using var well = RoundRect(inner, 36);
        using (var fill = Vertical(inner.Top, inner.Bottom, Darken(Palette.BoardWell, 0.1f), Palette.BoardWell))
            c.DrawPath(well, fill);
        InnerShadow(c, well, 18, 7, new SKColor(4, 2, 20, 190), 4);
        using (var rim = Stroke(Darken(Palette.BoardFrameBottom, 0.35f), 2f))
            c.DrawPath(well, rim);
    }

    private static void Slot(SKCanvas c)
    {
        var r = new SKRect(4, 4, 124, 124);
        using var well = RoundRect(r, 30);
        // The fill is translucent, so whatever lies behind the tray tints the slot.
        using (var fill = Fill(new SKColor(16, 8, 56, 105)))
            c.DrawPath(well, fill);
        InnerShadow(c, well, 12, 5, new SKColor(8, 2, 36, 130), 3);
        using var edge = Stroke(new SKColor(255, 255, 255, 46), 2f);
        c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 1, r.Right - 1, r.Bottom - 1), 29, 29, edge);
    }
}
