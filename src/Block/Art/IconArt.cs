/*
 * Fills an ArtBook with white icons, each painted by a small method or lambda on a canvas of its
 * own. GameArt.Create runs Draw on a worker; Draw passes a name and a painter to Add, which hands
 * them to the book to be drawn and stored. Painters build on a few helpers: Ink strokes, Solid
 * fills with rounded corners, and Cut erases what is already there. So the order of calls in a
 * painter matters: shapes to be pierced come first, then the cut, then whatever must survive it.
 * Nothing is kept between icons, as paints and paths are made and disposed inside each call.
 */
using SkiaSharp;
using static Glimtide.Art.Kit.ArtKit;

namespace Glimtide.Art;

/// <summary>
/// Icons: plain white vector shapes on transparent, 96 x 96, with round caps and joins, so an
/// image's colour tints them and they sit on any button.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// The painters' coordinates are written out for a 96 pixel square with its centre at 48 and do
    /// not read this constant, so changing it alone would not move or scale the shapes.
    /// </summary>
    public const int Size = 96;

    /// <summary>
    /// The order of these calls becomes the order of the names in the book. A name added twice
    /// throws, here or when the groups are merged, because the book's dictionary refuses
    /// duplicates.
    /// </summary>
    public static void Draw(ArtBook book)
    {
        Add(book, ArtNames.IconSettings, Settings);
        Add(book, ArtNames.IconHome, Home);
        Add(book, ArtNames.IconPlay, Play);
        // Starts at -70 degrees and sweeps 300 clockwise, so the head sits at 230 degrees, on the
        // upper left of the ring.
        Add(book, ArtNames.IconRestart, c => ArcArrow(c, 48, 50, 28, -70, 300, 11, 15));
        Add(book, ArtNames.IconRotate, Rotate);
        // A hook back over the top to the left: the last move taken back.
        Add(book, ArtNames.IconUndo, c => ArcArrow(c, 50, 56, 26, 30, -240, 11, 15));
        Add(book, ArtNames.IconClose, c => Lines(c, 13, [(26, 26), (70, 70)], [(70, 26), (26, 70)]));
        // The shaft starts at x 20 while the chevron's point lies at 18, so the rounded corner of
        // the chevron forms the tip.
        Add(book, ArtNames.IconBack, c => Lines(c, 11, [(20, 48), (76, 48)], [(44, 22), (18, 48), (44, 74)]));
        Add(book, ArtNames.IconAlbum, Album);
        Add(book, ArtNames.IconDownload, c => Lines(c, 10, [(48, 12), (48, 58)], [(28, 40), (48, 60), (68, 40)], [(14, 62), (14, 82), (82, 82), (82, 62)]));
        Add(book, ArtNames.IconLock, Lock);
        Add(book, ArtNames.IconCheck, c => Lines(c, 13, [(18, 50), (40, 72), (80, 28)]));
        Add(book, ArtNames.IconCamera, Camera);
        Add(book, ArtNames.IconHelp, Help);
        Add(book, ArtNames.IconMusic, Music);
        Add(book, ArtNames.IconSound, Sound);
        Add(book, ArtNames.IconVibrate, Vibrate);
        // A switched-off setting shows its icon struck through.
        Add(book, ArtNames.IconMusicOff, c => StruckThrough(c, Music));
        Add(book, ArtNames.IconSoundOff, c => StruckThrough(c, Sound));
        Add(book, ArtNames.IconVibrateOff, c => StruckThrough(c, Vibrate));
        Add(book, ArtNames.IconBackground, Background);
        Add(book, ArtNames.IconBackgroundOff, c => StruckThrough(c, Background));
        // Corners pointing out fill the screen; pointing in, back to the window.
        Add(book, ArtNames.IconFullscreen, c => Lines(c, 10,
            [(16, 38), (16, 16), (38, 16)], [(58, 16), (80, 16), (80, 38)], [(80, 58), (80, 80), (58, 80)], [(38, 80), (16, 80), (16, 58)]));
        Add(book, ArtNames.IconWindowed, c => Lines(c, 10,
            [(16, 38), (38, 38), (38, 16)], [(58, 16), (58, 38), (80, 38)], [(80, 58), (58, 58), (58, 80)], [(38, 80), (38, 58), (16, 58)]));
        Add(book, ArtNames.IconVideo, Video);
        Add(book, ArtNames.IconPlus, c => Lines(c, 14, [(48, 18), (48, 78)], [(18, 48), (78, 48)]));
        Add(book, ArtNames.IconShield, Shield);
        Add(book, ArtNames.IconDocument, Document);
        Add(book, ArtNames.IconFolder, Folder);
        // A frame left open on the right, with the arrow's shaft running from inside it at x 40
        // out to 82.
        Add(book, ArtNames.IconExit, c => Lines(c, 9, [(54, 16), (20, 16), (20, 80), (54, 80)], [(40, 48), (82, 48)], [(66, 32), (82, 48), (66, 64)]));
    }

    private static void Add(ArtBook book, string name, Action<SKCanvas> draw) => book.Add(name, Size, Size, draw);

    /// <summary>
    /// Makes a new paint on each call, which the caller disposes.
    /// </summary>
    private static SKPaint Ink(float width = 10) => Stroke(SKColors.White, width);

    /// <summary>
    /// Fills and also strokes the edge, so a shape grows by half the stroke width on each side and
    /// its corners turn round. With the width of 4, a rectangle from 14 to 60 covers 12 to 62; gaps
    /// between shapes have to allow for that. Some callers set another StrokeWidth before drawing.
    /// </summary>
    private static SKPaint Solid()
    {
        var paint = Fill(SKColors.White);
        paint.Style = SKPaintStyle.StrokeAndFill;
        paint.StrokeWidth = 4;
        paint.StrokeJoin = SKStrokeJoin.Round;
        return paint;
    }

    /// <summary>Erases: cut-outs show the button underneath.</summary>
    private static SKPaint Cut(float width = 0)
    {
        // A width above 0 erases along a line, and 0 erases the inside of a shape. The Clear blend
        // mode leaves transparent pixels whatever the paint's colour, so black stands for nothing
        // here.
        var paint = width > 0 ? Stroke(SKColors.Black, width) : Fill(SKColors.Black);
        paint.BlendMode = SKBlendMode.Clear;
        return paint;
    }

    /// <summary>
    /// Joins the points in order and leaves the path open; callers that fill it call Close
    /// themselves, or the last side would get no stroke. Needs at least one point, as the first is
    /// read without a check. The caller disposes the path.
    /// </summary>
    private static SKPath Polyline(params (float X, float Y)[] points)
    {
        var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) path.LineTo(points[i].X, points[i].Y);
        return path;
    }

    /// <summary>
    /// Each inner array is a separate stroke, so the pen lifts between them; all of them share one
    /// paint and one width.
    /// </summary>
    private static void Lines(SKCanvas c, float width, params (float X, float Y)[][] strokes)
    {
        using var paint = Ink(width);
        foreach (var points in strokes)
        {
            using var path = Polyline(points);
            c.DrawPath(path, paint);
        }
    }

    /// <summary>
    /// Draws an arc with an arrow head at its end. Angles are in degrees from the right-hand side,
    /// and since y grows downwards a positive sweep runs clockwise and a negative one
    /// anticlockwise.
    /// </summary>
    private static void ArcArrow(SKCanvas c, float cx, float cy, float r, float startDegrees, float sweepDegrees, float width, float head)
    {
        // The arc stops 10 degrees short of the end, whichever way it turns (300 becomes 290, -240
        // becomes -230), so that its thick end stays behind the head's point.
        using (var paint = Ink(width))
            c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDegrees, sweepDegrees - Math.Sign(sweepDegrees) * 10, false, paint);
        // The head is placed from the full sweep, not the shortened one. radial points from the
        // centre to the end of the arc, and forward is radial turned a quarter in the direction of
        // travel: at 230 degrees clockwise, radial is about (-0.64, -0.77) and forward (0.77,
        // -0.64), up and to the right.
        float end = (startDegrees + sweepDegrees) * MathF.PI / 180f;
        var radial = new SKPoint(MathF.Cos(end), MathF.Sin(end));
        var forward = new SKPoint(-radial.Y * Math.Sign(sweepDegrees), radial.X * Math.Sign(sweepDegrees));
        var p = new SKPoint(cx + r * radial.X, cy + r * radial.Y);
        using var tip = new SKPath();
        // The point lies 0.8 of head in front of the arc's end, and the two base corners lie 0.45
        // behind it and a full head to either side. A head of 15 gives a triangle 30 wide and
        // 18.75 long, before Solid's stroke widens it.
        tip.MoveTo(p.X + forward.X * head * 0.8f, p.Y + forward.Y * head * 0.8f);
        tip.LineTo(p.X + radial.X * head - forward.X * head * 0.45f, p.Y + radial.Y * head - forward.Y * head * 0.45f);
        tip.LineTo(p.X - radial.X * head - forward.X * head * 0.45f, p.Y - radial.Y * head - forward.Y * head * 0.45f);
        tip.Close();
        using var solid = Solid();
        c.DrawPath(tip, solid);
    }

    /// <summary>The icon with a slash across it, a gap cut either side so it reads on any button.</summary>
    private static void StruckThrough(SKCanvas c, Action<SKCanvas> icon)
    {
        // The icon has to come first, since the gap erases part of it, and the slash last, or the
        // gap would erase that too. The gap is 24 wide and the slash 10 along the same line,
        // leaving 7 pixels clear on each side.
        icon(c);
        using (var gap = Cut(24))
            c.DrawLine(18, 14, 82, 86, gap);
        using var slash = Ink(10);
        c.DrawLine(18, 14, 82, 86, slash);
    }

    /// <summary>A window behind another, for the sound kept quiet while the game is in the back.</summary>
    private static void Background(SKCanvas c)
    {
        // The rear window is outlined first, then the cover erases its corner where the front
        // window goes. The front rectangle lies 6 pixels inside the cover and Solid grows it by 2,
        // so a clear border of 4 remains between the two.
        using var paint = Ink(8);
        c.DrawRoundRect(new SKRect(34, 14, 84, 54), 6, 6, paint);
        using (var cover = Cut())
            c.DrawRoundRect(new SKRect(8, 38, 66, 84), 8, 8, cover);
        using (var solid = Solid())
            c.DrawRoundRect(new SKRect(14, 44, 60, 78), 6, 6, solid);
    }

    private static void Settings(SKCanvas c)
    {
        const float cx = 48, cy = 48;
        using var gear = new SKPath();
        // Eight teeth, 45 degrees apart, each add four corners: up from radius 29 to 40, across
        // the top, and back down. The tooth at 0 spans -16 to 16 degrees and the next starts at
        // 29, so a short straight edge joins them at the root.
        for (int tooth = 0; tooth < 8; tooth++)
        {
            float a = tooth * 45f;
            (float R, float Deg)[] corners = [(29, a - 16), (40, a - 9), (40, a + 9), (29, a + 16)];
            foreach (var (radius, deg) in corners)
            {
                float t = deg * MathF.PI / 180f;
                var point = new SKPoint(cx + radius * MathF.Cos(t), cy + radius * MathF.Sin(t));
                // The very first corner opens the outline; the other 31 extend it, making one
                // contour that a single Close finishes.
                if (gear.IsEmpty) gear.MoveTo(point); else gear.LineTo(point);
            }
        }
        gear.Close();
        using (var solid = Solid())
            c.DrawPath(gear, solid);
        using var hole = Cut();
        c.DrawCircle(cx, cy, 13, hole);
    }

    private static void Home(SKCanvas c)
    {
        // Chimney and walls go down first because the gap is cut through both. The roof line
        // itself is drawn at the end, or the same cut would remove it.
        using (var paint = Solid())
        {
            c.DrawRect(new SKRect(60, 16, 72, 40), paint);
            c.DrawRoundRect(new SKRect(24, 44, 72, 82), 6, 6, paint);
        }
        // A clear gap under the roof line keeps the chimney and the walls apart from it.
        using (var gap = Polyline((6, 55.7f), (48, 16), (90, 55.7f)))
        using (var cut = Cut(22))
            c.DrawPath(gap, cut);
        // The doorway runs to y 90, below the walls' grown edge at 84, so its lower rounded
        // corners fall outside and the door is open at the floor.
        using (var door = Cut())
            c.DrawRoundRect(new SKRect(40, 58, 56, 90), 5, 5, door);
        Lines(c, 11, [(12, 50), (48, 16), (84, 50)]);
    }

    private static void Play(SKCanvas c)
    {
        using var tri = Polyline((34, 22), (76, 48), (34, 74));
        tri.Close();
        using var paint = Solid();
        // A wider stroke than Solid's own rounds the corners with a radius of 6 and grows the
        // triangle by as much: its left side moves from x 34 to 28.
        paint.StrokeWidth = 12;
        c.DrawPath(tri, paint);
    }

    private static void Rotate(SKCanvas c)
    {
        // Two equal arrows half a turn apart. The first ends at 330 degrees and the second starts
        // at 20, which leaves 50 degrees for each head.
        ArcArrow(c, 48, 48, 28, 200, 130, 10, 14);
        ArcArrow(c, 48, 48, 28, 20, 130, 10, 14);
    }

    private static void Album(SKCanvas c)
    {
        using var ink = Ink(7);
        // Save and Restore keep the 14 degree tilt to the rear picture; the front one is drawn
        // upright.
        c.Save();
        c.RotateDegrees(14, 60, 38);
        c.DrawRoundRect(new SKRect(36, 12, 84, 58), 8, 8, ink);
        c.Restore();
        var front = new SKRect(12, 34, 66, 84);
        // Clears the rear frame 6 pixels beyond the front one. The 7 wide line takes up 3.5 of
        // that, leaving a gap of 2.5. Must run before the front frame is drawn.
        using (var cut = Cut())
            c.DrawRoundRect(new SKRect(front.Left - 6, front.Top - 6, front.Right + 6, front.Bottom + 6), 12, 12, cut);
        c.DrawRoundRect(front, 8, 8, ink);
        using var solid = Solid();
        using var hills = Polyline((18, 78), (32, 58), (42, 70), (50, 62), (60, 78));
        hills.Close();
        // A thin stroke here, so the small hills and sun are not swollen by Solid's usual 4.
        solid.StrokeWidth = 2;
        c.DrawPath(hills, solid);
        c.DrawCircle(52, 48, 5, solid);
    }

    private static void Lock(SKCanvas c)
    {
        using var shackle = new SKPath();
        shackle.MoveTo(30, 50);
        shackle.LineTo(30, 34);
        // The half circle starts at (30, 34), where the left leg ends, and false continues the
        // same contour, so the shackle is one unbroken line. Its legs end at y 50, hidden by the
        // body drawn over them.
        shackle.ArcTo(new SKRect(30, 16, 66, 52), 180, 180, false);
        shackle.LineTo(66, 50);
        using (var ink = Ink(10))
            c.DrawPath(shackle, ink);
        using (var solid = Solid())
            c.DrawRoundRect(new SKRect(18, 44, 78, 86), 12, 12, solid);
        // The keyhole is a circle and a slot starting at the circle's centre, both cut after the
        // body is filled.
        using var cut = Cut();
        c.DrawCircle(48, 60, 7, cut);
        c.DrawRoundRect(new SKRect(44.5f, 60, 51.5f, 75), 3, 3, cut);
    }

    private static void Camera(SKCanvas c)
    {
        using (var solid = Solid())
        {
            c.DrawRoundRect(new SKRect(10, 30, 86, 80), 12, 12, solid);
            c.DrawRoundRect(new SKRect(32, 20, 62, 36), 5, 5, solid);
        }
        using (var cut = Cut())
        {
            c.DrawCircle(48, 55, 18, cut);
            c.DrawCircle(74, 41, 4, cut);
        }
        // Filled without a stroke to keep the radius at exactly 10, which leaves a clear ring 8
        // wide inside the hole of 18.
        using var lens = Fill(SKColors.White);
        c.DrawCircle(48, 55, 10, lens);
    }

    private static void Help(SKCanvas c)
    {
        using var hook = new SKPath();
        // Three quarters of a circle, from the left over the top and round to the bottom at (48,
        // 50), where the line carries on down as the stem.
        hook.AddArc(new SKRect(30, 14, 66, 50), 180, 270);
        hook.LineTo(48, 60);
        using (var ink = Ink(11))
            c.DrawPath(hook, ink);
        using var dot = Fill(SKColors.White);
        c.DrawCircle(48, 79, 7, dot);
    }

    private static void Music(SKCanvas c)
    {
        using var solid = Solid();
        foreach (var (x, y) in new[] { (30f, 72f), (70f, 64f) })
        {
            // Each note head is tilted about its own centre, and Restore stops the second tilt
            // adding to the first.
            c.Save();
            c.RotateDegrees(-20, x, y);
            c.DrawOval(new SKRect(x - 12, y - 9, x + 12, y + 9), solid);
            c.Restore();
        }
        // The stems stand 10 pixels right of the head centres, and their tops end inside the beam,
        // which covers them. The right-hand note is 8 pixels higher in heads, stems and beam
        // alike.
        Lines(c, 7, [(40, 70), (40, 24)], [(80, 62), (80, 16)]);
        using var beam = Polyline((40, 20), (80, 12), (80, 28), (40, 36));
        beam.Close();
        c.DrawPath(beam, solid);
    }

    private static void Sound(SKCanvas c)
    {
        using var speaker = Polyline((12, 38), (28, 38), (48, 20), (48, 76), (28, 58), (12, 58));
        speaker.Close();
        using (var solid = Solid())
        {
            solid.StrokeWidth = 6;
            c.DrawPath(speaker, solid);
        }
        using var ink = Ink(8);
        // Both waves open to the right, from -50 to 50 degrees about y 48, level with the middle
        // of the speaker.
        c.DrawArc(new SKRect(40, 30, 76, 66), -50, 100, false, ink);
        c.DrawArc(new SKRect(34, 14, 90, 82), -50, 100, false, ink);
    }

    private static void Vibrate(SKCanvas c)
    {
        using (var ink = Ink(8))
            c.DrawRoundRect(new SKRect(32, 14, 64, 82), 8, 8, ink);
        using (var dot = Fill(SKColors.White))
            c.DrawCircle(48, 72, 3.5f, dot);
        // The bars mirror each other about x 48: 20 pairs with 76, and 9 with 87.
        Lines(c, 7, [(20, 34), (20, 62)], [(9, 40), (9, 56)], [(76, 34), (76, 62)], [(87, 40), (87, 56)]);
    }

    private static void Video(SKCanvas c)
    {
        using (var solid = Solid())
        {
            c.DrawRoundRect(new SKRect(8, 26, 66, 72), 10, 10, solid);
            // With Solid's growth of 2, the body's right edge and the lens's left edge meet at x
            // 68.
            using var lens = Polyline((70, 42), (88, 30), (88, 66), (70, 54));
            lens.Close();
            c.DrawPath(lens, solid);
        }
        using var play = Polyline((30, 38), (48, 49), (30, 60));
        play.Close();
        using var cut = Cut();
        c.DrawPath(play, cut);
    }

    private static void Shield(SKCanvas c)
    {
        using var shield = new SKPath();
        shield.MoveTo(48, 10);
        // The left half mirrors the right, x becoming 96 - x, so a change to one curve needs the
        // same change opposite.
        shield.CubicTo(60, 18, 72, 20, 80, 20);
        shield.CubicTo(80, 52, 72, 74, 48, 88);
        shield.CubicTo(24, 74, 16, 52, 16, 20);
        shield.CubicTo(24, 20, 36, 18, 48, 10);
        shield.Close();
        using (var solid = Solid())
            c.DrawPath(shield, solid);
        using var tick = Polyline((34, 48), (45, 59), (63, 38));
        using var cut = Cut(8);
        c.DrawPath(tick, cut);
    }

    private static void Folder(SKCanvas c)
    {
        using var body = Polyline((12, 22), (38, 22), (46, 31), (84, 31), (84, 78), (12, 78));
        body.Close();
        using (var solid = Solid())
            c.DrawPath(body, solid);
        // The front flap, a little lower than the back.
        using var cut = Cut(6);
        // Clears y 39 to 45 across the whole filled folder, splitting the tab and back from the
        // front.
        c.DrawLine(12, 42, 84, 42, cut);
    }

    private static void Document(SKCanvas c)
    {
        using var sheet = Polyline((20, 14), (60, 14), (78, 32), (78, 84), (20, 84));
        sheet.Close();
        using (var solid = Solid())
            c.DrawPath(sheet, solid);
        using var cut = Cut(6);
        // Runs from the sheet's grown top edge at y 12 to its grown right edge at x 80, separating
        // the turned corner from the page.
        using var fold = Polyline((58, 12), (58, 34), (80, 34));
        c.DrawPath(fold, cut);
        c.DrawLine(32, 50, 66, 50, cut);
        c.DrawLine(32, 64, 66, 64, cut);
        // Stops at x 46, short of the fold line, unlike the two longer lines below it.
        c.DrawLine(32, 36, 46, 36, cut);
    }
}
