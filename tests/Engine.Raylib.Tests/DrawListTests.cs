/*
 * Checks the list of draw items built from a scene, and the signature that tells whether two
 * pictures differ. The constructor sets up one small scene on a headless host: a panel with a
 * label, a masked list with one row, and an inactive image. The tests change that scene, or the
 * window size and shake, and call Build again to compare items or signatures. xUnit makes a new
 * instance for each test case, so changes do not carry over, and Dispose closes the host.
 */
using System.Numerics;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Raylib.Tests;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    private readonly SceneObject canvas;
    private readonly Image panel;
    private readonly Text label;
    private readonly SceneObject list;
    private readonly Image row;
    /// <summary>
    /// The panel draws with this sprite, so marking its texture as changed must reach a list that
    /// was built from the panel.
    /// </summary>
    private readonly Sprite sprite = new(new Texture2D(4, 4), "cell");

    public DrawListTests()
    {
        canvas = Canvas.Create(host);
        var panelObject = new SceneObject("Panel", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(600, 300));
        panel = panelObject.AddComponent<Image>();
        panel.Sprite = sprite;
        label = new SceneObject("Label", panelObject).Stretch().AddComponent<Text>();
        label.Value = "Level 3";
        list = new SceneObject("List", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(600, 400));
        list.AddComponent<RectMask>();
        // The row hangs from the middle of the list's top edge. At y -50 with a height of 100 it
        // covers the first 100 of the list's 400 units, well inside the mask.
        row = new SceneObject("Row", list).Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(580, 100)).AddComponent<Image>();
        // This image is active in no test. It stands in the tree to show that an inactive object
        // yields no draw item and leaves the signature alone.
        var hidden = new SceneObject("Hidden", canvas);
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        host.BootEmpty();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A new DrawList is made on each call, so equal signatures must come from equal content and
    /// not from a reused list. The default 540 x 960 window shows the scene at half scale with no
    /// shake.
    /// </summary>
    private DrawList Build(int w = 540, int h = 960, Vector2 shake = default)
    {
        var lb = Letterbox.Fit(w, h, Camera.ReferenceSize);
        var list = new DrawList();
        list.Build(host.RootsInDrawOrder, lb.WorldToWindow(host.Camera, shake), w, h);
        return list;
    }

    [Fact]
    public void Items_follow_the_tree_parent_first_with_masks_around_their_children()
    {
        var items = Build().Items;
        // An item with a graphic reads as "Image:Panel". The mask items carry no graphic, so only
        // their kind appears.
        var order = items.Select(i => i.Kind + (i.Graphic != null ? ":" + i.Graphic.Name : "")).ToArray();
        Assert.Equal(new[] { "Image:Panel", "Text:Label", "PushMask", "Image:Row", "PopMask" }, order);

        // The panel's matrix puts its rectangle where the letterbox says: 600 x 300 units at half scale.
        var p = items[0];
        var bottomLeft = Vector2.Transform(p.Rect.Min, p.ToWindow);
        var topRight = Vector2.Transform(p.Rect.Max, p.ToWindow);
        Assert.Equal(300f, topRight.X - bottomLeft.X, 3);
        Assert.Equal(-150f, topRight.Y - bottomLeft.Y, 3); // window y runs down
        // The panel is centred across the 540-pixel window, hence 270. Its offset of 200 units up
        // becomes 100 pixels at half scale, taken from the middle height of 480 because window y
        // grows downward.
        Assert.Equal(270f, (topRight.X + bottomLeft.X) / 2, 3);
        Assert.Equal(480f - 100f, (topRight.Y + bottomLeft.Y) / 2, 3);
    }

    [Fact]
    public void Disabled_and_clear_graphics_are_not_drawn()
    {
        label.Enabled = false;
        row.Color = Color.Clear;
        var order = Build().Items.Select(i => i.Kind).ToArray();
        // The panel stays, and so does the mask pair, although nothing is left to draw between its
        // two items.
        Assert.Equal(new[] { DrawKind.Image, DrawKind.PushMask, DrawKind.PopMask }, order);
    }

    [Theory]
    [InlineData(-50, true)]     // inside the list
    [InlineData(-420, true)]    // half out of its bottom edge
    [InlineData(-700, false)]   // scrolled wholly out of view
    public void A_graphic_wholly_outside_its_mask_is_left_out(float rowY, bool drawn)
    {
        // The row reaches 50 units either side of rowY, and the list ends 400 below its top. At
        // -420 the row covers 370 to 470, so 30 units still show; at -700 it covers 650 to 750 and
        // is left out.
        row.Owner.AnchoredPosition = new Vector2(0, rowY);
        var list = Build();
        Assert.Equal(drawn, list.Items.Any(i => i.Graphic == row));
        Assert.Equal(DrawKind.PopMask, list.Items[^1].Kind); // the mask still opens and closes

        // Scrolling it out of view still changes the picture's signature.
        row.Owner.AnchoredPosition = new Vector2(0, rowY - 1);
        Assert.NotEqual(list.Signature, Build().Signature);
    }

    [Fact]
    public void The_signature_holds_while_nothing_changes()
    {
        Assert.Equal(Build().Signature, Build().Signature);
        // Running frames without touching the scene must not disturb the signature, or an idle
        // picture would look changed.
        host.Frames(3);
        Assert.Equal(Build().Signature, Build().Signature);
    }

    /// <summary>
    /// Each name needs a matching case in the switch below. A name without one changes nothing, so
    /// the test fails for it.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "colour", "tint", "text", "font size", "position", "rotation", "scale", "size", "fill", "sprite",
        "texture version", "activity", "mask moved", "window size", "shake",
        "glow", "ring", "outline", "draw offset", "sibling order", "graphic disabled", "graphic added",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_the_picture_changes_the_signature_and_marks_the_host_or_a_texture(string change)
    {
        // This list is kept, not just its signature, because TexturesChanged is later asked of the
        // list built before the change.
        var first = Build();
        ulong before = first.Signature;
        long version = host.DrawVersion;
        int w = 540, h = 960;
        var shake = Vector2.Zero;
        switch (change)
        {
            case "colour": panel.Color = new Color(1, 0, 0); break;
            case "tint": panel.Tint = new Color(0.8f, 0.8f, 0.8f); break;
            case "text": label.Value = "Level 4"; break;
            case "font size": label.FontSize = 50; break;
            case "position": panel.Owner.AnchoredPosition += new Vector2(0, 1); break;
            case "rotation": panel.Owner.LocalRotation = 5; break;
            case "scale": canvas.SetScale(0.011f); break;
            case "size": panel.Owner.SizeDelta = new Vector2(601, 300); break;
            case "fill": panel.FillAmount = 0.5f; break;
            case "sprite": panel.Sprite = new Sprite(sprite.Texture, "other"); break;
            case "texture version": sprite.Texture.MarkChanged(); break;
            case "activity": row.Owner.SetActive(false); break;
            case "mask moved": list.AnchoredPosition += new Vector2(2, 0); break;
            case "window size": w = 600; break;
            case "shake": shake = new Vector2(2, 0); break;
            case "glow": panel.Glow = 0.3f; break;
            case "ring": panel.Ring = true; break;
            case "outline": label.Outline = new Color(0, 0, 0, 0.5f); break;
            case "draw offset": panel.Owner.DrawOffset = new Vector2(0, 4); break;
            // No position or size changes here. The panel and its label now come after the masked
            // list, so the signature has to depend on the order of items too.
            case "sibling order": panel.Owner.SetAsLastSibling(); break;
            case "graphic disabled": panel.Enabled = false; break;
            case "graphic added": new SceneObject("Badge", canvas).AddComponent<Image>(); break;
        }
        // The window walks the tree again only when the host or a drawn texture says so; it
        // compares the window's size and the shake itself.
        bool marked = host.DrawVersion != version || first.TexturesChanged();
        if (change is not ("window size" or "shake")) Assert.True(marked, "the change was not marked");
        Assert.NotEqual(before, Build(w, h, shake).Signature);
    }

    [Fact]
    public void Changes_inside_an_inactive_object_or_a_template_leave_the_signature_alone()
    {
        ulong before = Build().Signature;
        // Find has to return the object even though it is inactive.
        var hidden = canvas.Find("Hidden")!;
        hidden.GetComponent<Image>()!.Color = new Color(0, 1, 0);
        hidden.AnchoredPosition = new Vector2(50, 50);
        // The template is given no parent and is not put under the canvas, so its image must not
        // enter the host's picture.
        var template = SceneObject.CreateTemplate("Prefab");
        template.AddComponent<Image>().Color = new Color(0, 0, 1);
        Assert.Equal(before, Build().Signature);
    }
}
