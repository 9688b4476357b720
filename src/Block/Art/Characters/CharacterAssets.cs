/*
 * Generates the character prefabs with the PNG pictures they refer to, and can draw a contact
 * sheet for checking them. Write goes through the chosen roles; for each one WriteRole saves the
 * pictures that CharacterArt draws, then serialises the node tree that Template builds. Template
 * joins pictures and looping idle and kiss animations by name, so file names, node names and track
 * paths must agree between the methods. The part index ties together a tile's picture, its node,
 * its cell and its place in the control's lists. No state is kept between calls; keys are computed
 * from indices and constants alone.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glimtide.Engine.Animation;
using Glimtide.Engine.Assets;
using SkiaSharp;

namespace Glimtide.Art.Characters;

/// <summary>
/// Writes the character asset files: Roles/Role{n}.prefab and its pictures under Roles/Role{n}/.
/// The same code always writes the same bytes, so the files can be regenerated and compared.
/// </summary>
public static class CharacterAssets
{
    /// <summary>
    /// Template gives the tiles, the figure and the hearts one animation under each of these two
    /// names, so a single name starts the matching motion on all of them.
    /// </summary>
    public const string IdleAnimation = "dai_ji";
    public const string KissAnimation = "kiss";
    public const float IdleSeconds = 3f;
    /// <summary>
    /// The last heart starts at 1.07 s and needs half a second for its fades, so a value below
    /// about 1.57 would put its alpha keys out of time order.
    /// </summary>
    public const float KissSeconds = 2f;
    /// <summary>
    /// Each further heart starts 0.18 s later within the same loop. Seven still fit: the seventh
    /// runs from 1.43 to 2 s. An eighth would start at 1.61 s and have to begin fading out at 1.65
    /// s, before its fade-in ends at 1.76 s.
    /// </summary>
    public const int HeartCount = 5;

    public static int CharacterCount => CharacterArt.Looks.Length;

    /// <summary>Every character, or only <paramref name="roles"/>, into <paramref name="root"/> (the content folder).</summary>
    public static IReadOnlyList<string> Write(string root, params int[] roles)
    {
        // No roles given means all of them. A role given twice is written twice and its paths
        // appear twice in the result.
        if (roles.Length == 0) roles = Enumerable.Range(0, CharacterCount).ToArray();
        var written = new List<string>();
        foreach (int role in roles) written.AddRange(WriteRole(root, role));
        return written;
    }

    private static List<string> WriteRole(string root, int role)
    {
        // A role outside the Looks array throws here, before its folder is created; roles earlier
        // in the list have already been written by then.
        var look = CharacterArt.Looks[role];
        string name = "Role" + role.ToString(CultureInfo.InvariantCulture);
        string folder = Path.Combine(root, "Roles", name);
        Directory.CreateDirectory(folder);
        var files = new List<string>();

        // Takes ownership of the bitmap and disposes it once it is encoded, so callers can pass a
        // freshly drawn picture straight in but must not use it afterwards.
        void Save(string file, SKBitmap bitmap)
        {
            using (bitmap)
            {
                string path = Path.Combine(folder, file);
                using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(path, data.ToArray());
                files.Add(path);
            }
        }

        Save("scenery.png", CharacterArt.Scenery(look));
        Save("figure.png", CharacterArt.Person(look));
        // The whole figure is drawn once and handed to every Part call, so it has to stay alive
        // until the loop ends; Save disposes only the parts.
        using (var whole = CharacterArt.Figure(look))
            for (int i = 0; i < CharacterArt.PartCount; i++) Save(Num("part", i), CharacterArt.Part(look, whole, i));
        for (int i = 0; i < CharacterArt.PartCount; i++) Save(Num("layer", i), CharacterArt.Tile(look, i));
        Save("heart.png", CharacterArt.HeartPicture());

        string prefab = Path.Combine(root, "Roles", name + ".prefab");
        File.WriteAllText(prefab, AssetFile.ToJson(Template(name, role)) + "\n");
        files.Add(prefab);
        return files;
    }

    /// <summary>
    /// WriteRole names the files with this and Template refers to them with it, so both sides
    /// change together.
    /// </summary>
    private static string Num(string stem, int i) => stem + i.ToString(CultureInfo.InvariantCulture) + ".png";

    // ---- the template ----

    /// <summary>
    /// Root (the character control) > Figure (its own animator: breathing and leaning) > Scenery, Body; then
    /// Layer0..9, the tiles, each with its animator, over the figure; then Hearts (its own animator) > Heart0..4.
    /// </summary>
    private static AssetNode Template(string name, int role)
    {
        string pictures = name + "/";
        var layers = new List<AssetNode>();
        for (int i = 0; i < CharacterArt.PartCount; i++)
        {
            var cell = CharacterArt.Cell(i);
            // The padding added to the size below is equal on all sides, so the centre of the bare
            // cell is also the centre of the padded tile.
            var centre = ToLayout(cell.MidX, cell.MidY);
            var idle = TileIdle(i, role);
            var kiss = TileKiss(i);
            layers.Add(new AssetNode
            {
                Name = Layer(i),
                AnchoredPosition = centre,
                SizeDelta = new Vector2(cell.Width + 2 * CharacterArt.TilePad, cell.Height + 2 * CharacterArt.TilePad),
                Components =
                [
                    Image("@" + pictures + Num("layer", i), raycast: false),
                    Animator(null, idle, kiss),
                ],
            });
        }

        // Scenery and Body cover the same rectangle although their pivots differ. Body's pivot is
        // 0.05 of the height above its lower edge and is placed at -0.45 heights, which puts that
        // edge at -0.5, the bottom of the figure. Changing one of the two numbers alone would
        // shift the person against the scenery.
        var figure = new AssetNode
        {
            Name = "Figure",
            SizeDelta = new Vector2(CharacterArt.Width, CharacterArt.Height),
            Components = [Animator(null, FigureIdle(), FigureKiss())],
            Children =
            [
                // The scenery stands still behind the person.
                new AssetNode
                {
                    Name = "Scenery",
                    SizeDelta = new Vector2(CharacterArt.Width, CharacterArt.Height),
                    Components = [Image("@" + pictures + "scenery.png", raycast: false)],
                },
                new AssetNode
                {
                    // Pivot at the feet, so breathing and leaning keep them on the ground.
                    Name = "Body",
                    Pivot = new Vector2(0.5f, 0.05f),
                    AnchoredPosition = new Vector2(0, -CharacterArt.Height * 0.45f),
                    SizeDelta = new Vector2(CharacterArt.Width, CharacterArt.Height),
                    Components = [Image("@" + pictures + "figure.png", raycast: false)],
                },
            ],
        };

        // Both lists run in part order, so entry i of the animations and entry i of the parts
        // belong to the same tile. The "#" entries name nodes and must equal the names given to
        // the layers above.
        var control = new AssetComponent
        {
            Type = nameof(AnimRoleCtrl),
            Fields = new Dictionary<string, JsonElement>
            {
                [nameof(AnimRoleCtrl.RoleAnimations)] = Json(Enumerable.Range(0, CharacterArt.PartCount).Select(i => "#" + Layer(i)).ToArray()),
                [nameof(AnimRoleCtrl.Parts)] = Json(Enumerable.Range(0, CharacterArt.PartCount).Select(i => "@" + pictures + Num("part", i)).ToArray()),
            },
        };

        return new AssetNode
        {
            Name = name,
            SizeDelta = new Vector2(CharacterArt.Width, CharacterArt.Height),
            Components = [control],
            Children = [figure, .. layers, Hearts(pictures)],
        };
    }

    /// <summary>
    /// The kiss hearts, drawn last so they float over the tiles, with an animator of their own:
    /// the control plays idle and kiss on every animated child of the character besides the
    /// tiles, so the hearts fly also when the last tile has gone.
    /// </summary>
    private static AssetNode Hearts(string pictures)
    {
        var hearts = new List<AssetNode>();
        for (int h = 0; h < HeartCount; h++)
            hearts.Add(new AssetNode
            {
                Name = "Heart" + h.ToString(CultureInfo.InvariantCulture),
                AnchoredPosition = HeartStart(h),
                SizeDelta = new Vector2(CharacterArt.HeartWidth, CharacterArt.HeartHeight) * HeartScale(h),
                Components = [Image("@" + pictures + "heart.png", raycast: false)],
            });
        // The idle animation has to hide the hearts actively, because their Image components carry
        // no alpha setting of their own.
        var idle = new LayerAnimation { Name = IdleAnimation, Duration = IdleSeconds, Loop = true };
        idle.Tracks.AddRange(HeartsHidden());
        var kiss = new LayerAnimation { Name = KissAnimation, Duration = KissSeconds, Loop = true };
        kiss.Tracks.AddRange(HeartsFloating());
        return new AssetNode
        {
            Name = "Hearts",
            SizeDelta = Vector2.Zero,
            // No blend: the hearts must not fade out of their rest alpha when idle starts.
            Components = [Animator(0, idle, kiss)],
            Children = hearts,
        };
    }

    public static string Layer(int i) => "Layer" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns picture coordinates, measured from the top left with y downwards, into layout
    /// coordinates measured from the centre with y upwards. The picture's top left corner becomes
    /// (-Width / 2, Height / 2) and its middle becomes (0, 0).
    /// </summary>
    private static Vector2 ToLayout(float x, float y) => new(x - CharacterArt.Width / 2f, CharacterArt.Height / 2f - y);

    /// <summary>
    /// Spreads the hearts beside the mouth: for h = 0 to 4 the offsets are (40, 0), (54, 6), (68,
    /// 0), (40, 6) and (54, 0).
    /// </summary>
    private static Vector2 HeartStart(int h) =>
        ToLayout(CharacterArt.Mouth.X, CharacterArt.Mouth.Y) + new Vector2(40 + 14 * (h % 3), 6 * (h % 2));

    /// <summary>
    /// Cycles through 0.7, 0.85 and 1. It sets the size of the node, so the Scale track of the kiss
    /// multiplies on top of it.
    /// </summary>
    private static float HeartScale(int h) => 0.7f + 0.15f * (h % 3);

    private static AssetComponent Image(string sprite, bool raycast) => new()
    {
        Type = "Image",
        Fields = new Dictionary<string, JsonElement>
        {
            ["Sprite"] = Json(sprite),
            ["RaycastTarget"] = Json(raycast),
        },
    };

    /// <summary>
    /// A null mix leaves the field out, so the component keeps its own default blend time; 0 is a
    /// real value and is written.
    /// </summary>
    private static AssetComponent Animator(float? mix, params LayerAnimation[] animations)
    {
        // The clone detaches the element from the parsed document, so it stays valid on its own
        // for as long as the asset node is in use.
        var fields = new Dictionary<string, JsonElement>
        {
            [nameof(LayerAnimator.Animations)] = JsonDocument.Parse(Engine.Storage.JsonFields.ToJson(animations.ToList())).RootElement.Clone(),
        };
        if (mix is { } seconds) fields[nameof(LayerAnimator.MixDuration)] = Json(seconds);
        return new AssetComponent { Type = nameof(LayerAnimator), Fields = fields };
    }

    private static JsonElement Json<T>(T value) => AssetFile.ToElement(value);

    // ---- the animations ----

    // Keys are rounded so the files read cleanly and stay the same from run to run.
    private static float R(float v) => MathF.Round(v, 4);

    /// <summary>A gentle wave: keys every eighth of the loop, starting at <paramref name="phase"/> (0..1).</summary>
    private static List<LayerKey<float>> Wave(float seconds, float phase, float middle, float amplitude)
    {
        // Nine keys, k = 0 to 8, cover the loop including both ends. The first and last differ by
        // one full turn of the sine, so they hold the same value and the loop closes without a
        // jump. With 3 seconds, phase 0.25, middle 0 and amplitude 1.2, the values are 1.2 at 0 s,
        // 0 at 0.75 s and -1.2 at 1.5 s.
        var keys = new List<LayerKey<float>>();
        for (int k = 0; k <= 8; k++)
        {
            float t = k / 8f;
            keys.Add(new LayerKey<float>(R(t * seconds), R(middle + amplitude * MathF.Sin(MathF.Tau * (t + phase))), LayerEasing.EaseInOut));
        }
        return keys;
    }

    /// <summary>
    /// The same wave around a scale of 1, with x and y in step and only their amplitudes apart: an
    /// amplitude of 0.02 swings between 0.98 and 1.02.
    /// </summary>
    private static List<LayerKey<Vector2>> WaveScale(float seconds, float phase, Vector2 amplitude)
    {
        var keys = new List<LayerKey<Vector2>>();
        for (int k = 0; k <= 8; k++)
        {
            float t = k / 8f, s = MathF.Sin(MathF.Tau * (t + phase));
            keys.Add(new LayerKey<Vector2>(R(t * seconds), new Vector2(R(1 + amplitude.X * s), R(1 + amplitude.Y * s)), LayerEasing.EaseInOut));
        }
        return keys;
    }

    /// <summary>
    /// Alpha swings between 0.94 and 1, so middle plus amplitude must not pass 1. The role shifts
    /// only the alpha phase: tile 3 of role 2 starts at 1.11 + 0.22 = 1.33, which wraps to 0.33.
    /// </summary>
    private static LayerAnimation TileIdle(int i, int role) => new()
    {
        Name = IdleAnimation,
        Duration = IdleSeconds,
        Loop = true,
        Tracks =
        {
            new LayerTrack
            {
                // The tile's animator sits on the tile node itself, which has no children, so the
                // path is empty.
                Path = "",
                // Each tile shimmers a little out of step with its neighbours.
                Alpha = Wave(IdleSeconds, (i * 0.37f + role * 0.11f) % 1f, 0.97f, 0.03f),
                Scale = WaveScale(IdleSeconds, (i * 0.23f) % 1f, new Vector2(0.006f, 0.006f)),
            },
        },
    };

    private static LayerAnimation TileKiss(int i) => new()
    {
        Name = KissAnimation,
        Duration = KissSeconds,
        Loop = true,
        Tracks =
        {
            new LayerTrack
            {
                // Rotation and scale share one phase here, so a tile is largest at the moment it
                // is turned furthest to the positive side.
                Path = "",
                Rotation = Wave(KissSeconds, (i * 0.29f) % 1f, 0, 0.8f),
                Scale = WaveScale(KissSeconds, (i * 0.29f) % 1f, new Vector2(0.01f, 0.01f)),
            },
        },
    };

    private static LayerAnimation FigureIdle()
    {
        return new LayerAnimation
        {
            Name = IdleAnimation,
            Duration = IdleSeconds,
            Loop = true,
            Tracks =
            {
                new LayerTrack
                {
                    // Only Body has a track, which keeps Scenery still. The lean runs a quarter
                    // loop ahead of the breathing, so it is at its furthest when the scale passes
                    // through 1.
                    Path = "Body",
                    Scale = WaveScale(IdleSeconds, 0, new Vector2(0.012f, 0.02f)),
                    Rotation = Wave(IdleSeconds, 0.25f, 0, 1.2f),
                },
            },
        };
    }

    // The hearts only show in the kiss.
    private static IEnumerable<LayerTrack> HeartsHidden() =>
        Enumerable.Range(0, HeartCount).Select(h => new LayerTrack { Path = HeartPath(h), Alpha = { new LayerKey<float>(0, 0) } });

    private static LayerAnimation FigureKiss() => new()
    {
        Name = KissAnimation,
        Duration = KissSeconds,
        Loop = true,
        Tracks =
        {
            new LayerTrack
            {
                // Both tracks end on the values they begin with, so the kiss can loop. The lean
                // peaks together with the scale at 0.45 s, then nearly holds until 1.2 s while the
                // scale is already easing back.
                Path = "Body",
                Rotation =
                {
                    new(0, 0, LayerEasing.EaseInOut),
                    new(0.45f, -5, LayerEasing.EaseInOut),
                    new(1.2f, -4, LayerEasing.EaseInOut),
                    new(KissSeconds, 0),
                },
                Scale =
                {
                    new(0, Vector2.One, LayerEasing.EaseInOut),
                    new(0.45f, new Vector2(1.02f, 1.03f), LayerEasing.EaseInOut),
                    new(KissSeconds, Vector2.One),
                },
            },
        },
    };

    private static IEnumerable<LayerTrack> HeartsFloating()
    {
        for (int h = 0; h < HeartCount; h++)
        {
            // Starts are 0.18 s apart and a flight lasts 1.2 s unless the loop ends first: heart 0
            // flies from 0.35 to 1.55 s, while heart 4 starts at 1.07 s and is cut to 2 s. The
            // alpha keys below need a flight of at least 0.5 s, 0.15 for fading in and 0.35 for
            // fading out, to stay in order.
            float start = R(0.35f + 0.18f * h), end = R(Math.Min(KissSeconds, start + 1.2f));
            // Alternates sides and widens with h: 20, -32, 44, -56, 68. The constants added to x
            // below push the paths to the right, so heart 1 ends at x = 18 rather than -32.
            float drift = (h % 2 == 0 ? 1 : -1) * (20 + 12 * h);
            yield return new LayerTrack
            {
                Path = HeartPath(h),
                Position =
                {
                    new(start, Vector2.Zero, LayerEasing.EaseInOut),
                    new(R(start + (end - start) * 0.5f), new Vector2(R(drift * 0.6f + 30), 140), LayerEasing.EaseInOut),
                    new(end, new Vector2(R(drift + 50), R(260 + 20 * (h % 3)))),
                },
                Alpha =
                {
                    new(0, 0, LayerEasing.Step),
                    new(start, 0),
                    new(R(start + 0.15f), 1),
                    new(R(end - 0.35f), 1),
                    new(end, 0),
                },
                Scale =
                {
                    new(start, new Vector2(0.4f, 0.4f), LayerEasing.EaseInOut),
                    new(R(start + 0.3f), Vector2.One),
                },
                Rotation = Wave(end - start, h * 0.2f, 0, 10).Select(k => new LayerKey<float>(R(k.Time + start), k.Value, k.Easing)).ToList(),
            };
        }
    }

    /// <summary>
    /// Must equal the node names given in Hearts, since the tracks find their heart by this path.
    /// </summary>
    private static string HeartPath(int h) => "Heart" + h.ToString(CultureInfo.InvariantCulture);

    // ---- looking at them ----

    /// <summary>A contact sheet of one character's pictures (figure, tiled, tiles, parts, heart), for checking by eye.</summary>
    public static void WriteContactSheet(string file, int role)
    {
        var look = CharacterArt.Looks[role];
        using var figure = CharacterArt.Figure(look);
        // The arrays make each bitmap exist once; a lazy sequence would draw new ones on every
        // pass, and the disposal at the end would miss those that were shown.
        var tiles = Enumerable.Range(0, CharacterArt.PartCount).Select(i => CharacterArt.Tile(look, i)).ToArray();
        var parts = Enumerable.Range(0, CharacterArt.PartCount).Select(i => CharacterArt.Part(look, figure, i)).ToArray();
        using var heart = CharacterArt.HeartPicture();
        // Room for three figures side by side, 1880 wide, and below them two rows of parts, 1480
        // high in all.
        int w = 600 * 3 + 80, h = 800 + 40 + 2 * 310 + 20;
        using var sheet = new SKBitmap(w, h);
        using (var c = new SKCanvas(sheet))
        {
            c.Clear(new SKColor(60, 50, 90));
            c.DrawBitmap(figure, 20, 20);
            // The figure fully covered, and half uncovered.
            for (int pass = 0; pass < 2; pass++)
            {
                float ox = 640 + pass * 620;
                c.DrawBitmap(figure, ox, 20);
                // The first pass draws all tiles, the second leaves out tiles 0 to 4.
                for (int i = pass * 5; i < CharacterArt.PartCount; i++)
                {
                    var cell = CharacterArt.Cell(i);
                    // A tile picture includes its padding, so it is drawn that much up and left to
                    // bring its inner area onto the cell.
                    c.DrawBitmap(tiles[i], ox + cell.Left - CharacterArt.TilePad, 20 + cell.Top - CharacterArt.TilePad);
                }
            }
            // Eight parts to a row. Ten parts leave columns 2 and 3 of the second row free for the
            // two hearts, so more parts would run into them.
            for (int i = 0; i < CharacterArt.PartCount; i++)
                c.DrawBitmap(parts[i], 20 + (i % 8) * 230, 840 + (i / 8) * 310);
            c.DrawBitmap(heart, 20 + 2 * 230 + 20, 840 + 310 + 20);
            c.DrawBitmap(heart, 20 + 3 * 230 + 20, 840 + 310 + 40);
        }
        // Disposed only after the canvas has finished drawing from them.
        foreach (var b in tiles.Concat(parts)) b.Dispose();
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }
}
