/*
 * Checks the character assets found beside the test binaries: each template's tiles, figure and
 * part cards, the hearts' visibility, and the generator's output. The first two tests go through
 * LoadTemplate, which boots a headless host on that folder and waits for the load, and
 * AssertIdleAndKiss then holds an animated object to the same two clips. The last test needs no
 * host: it writes the files into two temporary folders and compares them with each other, then
 * with the committed copies.
 */
using Glimtide.Art.Characters;
using Glimtide.Engine;
using Glimtide.Engine.Animation;
using Glimtide.Engine.Assets;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Characters;

public sealed class CharacterAssetTests
{
    /// <summary>
    /// Resolved from the binaries' folder, not the working directory, so the tests find the assets
    /// wherever the run is started.
    /// </summary>
    private static string Content => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// Both component types are registered by name before the load starts, because the tests read
    /// them off the loaded objects with GetComponent. Returns the template itself, not a copy of
    /// it.
    /// </summary>
    private static SceneObject LoadTemplate(HeadlessHost host, int role)
    {
        host.Assets.RegisterComponent<AnimRoleCtrl>(nameof(AnimRoleCtrl));
        host.Assets.RegisterComponent<LayerAnimator>(nameof(LayerAnimator));
        host.BootEmpty();
        var handle = host.Assets.LoadTemplateAsync(BlockAALoader.RoleAddress(role));
        // IsDone also becomes true for a failed load, so the status is checked next, with the
        // handle's error as the message.
        host.SettleBackground(() => handle.IsDone);
        Assert.True(handle.Status == AssetStatus.Succeeded, handle.Error);
        return handle.Result!;
    }

    /// <summary>
    /// Clip order counts here: index 0 must be the idle of 3 s and index 1 the kiss of 2 s, since
    /// the lengths are read by index. The last argument of the length checks is a number of decimal
    /// places, not a tolerance.
    /// </summary>
    private static void AssertIdleAndKiss(LayerAnimator animator)
    {
        var names = animator.Animations.Select(a => a.Name).ToArray();
        Assert.Equal([CharacterAssets.IdleAnimation, CharacterAssets.KissAnimation], names);
        Assert.All(animator.Animations, a => Assert.True(a.Loop));
        Assert.Equal(3f, animator.Animations[0].Length, 3);
        Assert.Equal(2f, animator.Animations[1].Length, 3);
        // Every track must find its object, or the animation silently moves nothing.
        foreach (var track in animator.Animations.SelectMany(a => a.Tracks))
            Assert.True(track.Path == "" || animator.Owner.Find(track.Path) != null, $"{animator.Owner.Name}: no object at '{track.Path}'");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_character_loads_with_ten_animated_tiles_covering_the_figure_and_ten_part_cards(int role)
    {
        using var host = HeadlessHost.CreateTemporary(contentRoot: Content);
        var root = LoadTemplate(host, role);
        var ctrl = root.GetComponent<AnimRoleCtrl>()!;

        Assert.Equal(10, ctrl.RoleAnimations.Count);
        // Rules out one animator listed twice, which would keep the count at ten while a tile is
        // missing.
        Assert.Equal(10, ctrl.RoleAnimations.Distinct().Count());
        for (int i = 0; i < 10; i++)
        {
            var layer = ctrl.RoleAnimations[i];
            // List position and tile name must agree, as the unlock hides tiles by their index in
            // this list.
            Assert.Equal(CharacterAssets.Layer(i), layer.Owner.Name);
            Assert.NotNull(layer.Owner.GetComponent<Image>()!.Sprite);
            AssertIdleAndKiss(layer);
        }

        var figure = root.Find("Figure")!;
        AssertIdleAndKiss(figure.GetComponent<LayerAnimator>()!);
        var body = figure.Find("Body")!.GetComponent<Image>()!.Sprite!;
        Assert.Equal((600, 800), (body.Texture.Width, body.Texture.Height));

        // The tiles, drawn over the figure, leave no point of it showing.
        for (float x = -295; x <= 295; x += 10)
            for (float y = -395; y <= 395; y += 10)
                Assert.Contains(ctrl.RoleAnimations, l =>
                {
                    // The grid runs in steps of 10 from 5 units inside the edges of the 600 by 800
                    // figure, which is 60 by 80 points. A tile covers a point when the distance
                    // from its centre is strictly less than half its size on both axes: one 200
                    // wide centred at -200 covers x from -300 to -100, without the ends.
                    var o = l.Owner;
                    var half = o.SizeDelta / 2;
                    return MathF.Abs(x - o.AnchoredPosition.X) < half.X && MathF.Abs(y - o.AnchoredPosition.Y) < half.Y;
                });
        // Siblings are drawn in child order, so a lower index lies behind.
        Assert.True(root.Children.ToList().IndexOf(figure) < root.Children.ToList().IndexOf(ctrl.RoleAnimations[0].Owner), "the figure must be drawn first");

        Assert.Equal(10, ctrl.Parts.Count);
        Assert.All(ctrl.Parts, p => Assert.Equal((220, 300), (p!.Texture.Width, p.Texture.Height)));
        Assert.Equal(10, ctrl.Parts.Distinct().Count());
    }

    [Fact]
    public void Hearts_stay_hidden_in_idle_and_float_up_in_a_kiss_while_the_figure_breathes()
    {
        using var host = HeadlessHost.CreateTemporary(contentRoot: Content);
        var template = LoadTemplate(host, 0);
        // A live copy is needed here, because the animations have to run over frames.
        var role = SceneObject.Instantiate(template, host.CreateObject("Screen"));
        var ctrl = role.GetComponent<AnimRoleCtrl>()!;
        var carrier = role.Find("Hearts")!;
        Assert.Same(carrier, role.Children[^1]); // over every tile
        var hearts = carrier.Children.ToArray();
        Assert.Equal(CharacterAssets.HeartCount, hearts.Length);
        // Rest heights are taken before any frame runs, so that the rise in the kiss can be
        // measured for each heart from its own start.
        var rest = hearts.Select(h => h.AnchoredPosition.Y).ToArray();
        var body = role.Find("Figure/Body")!;

        // The control plays along everything animated, so the hearts fly also with every tile gone.
        foreach (var layer in ctrl.RoleAnimations) layer.Owner.SetActive(false);
        // Init is not called in this test, so the idle is started by hand on the two animated
        // objects whose motion is checked.
        foreach (var animated in new[] { carrier, role.Find("Figure")! })
            animated.GetComponent<LayerAnimator>()!.AnimationState.SetAnimation(0, CharacterAssets.IdleAnimation, true);
        float widest = 0;
        // Every frame is checked on its own, so a heart that flashes up for a single frame is
        // caught, while the body's largest stretch is kept for the check after the loop.
        for (int f = 0; f < 180; f++)
        {
            host.Frame();
            Assert.All(hearts, h => Assert.Equal(0f, h.GetComponent<Image>()!.Color.A));
            widest = MathF.Max(widest, MathF.Abs(body.LocalScale.Y - 1));
        }
        // Bounded on both sides: a vertical scale of 1.03 gives 0.03 and passes, while a still
        // figure gives 0 and fails.
        Assert.InRange(widest, 0.01f, 0.05f);

        ctrl.Kiss();
        // One second is the middle of the 2 s kiss clip.
        host.Advance(1.0);
        var shown = hearts.Where(h => h.GetComponent<Image>()!.Color.A > 0.9f).ToArray();
        Assert.True(shown.Length >= 2, "a kiss should show several hearts at once");
        // The filter dropped the positions, so IndexOf finds the heart's own rest height again.
        Assert.All(shown, h => Assert.True(h.AnchoredPosition.Y > rest[Array.IndexOf(hearts, h)] + 20, $"{h.Name} should have risen"));

        // Now 4.5 s after Kiss, longer than two runs of its clip.
        host.Advance(3.5); // back to idle: the hearts go
        host.Frame();
        Assert.All(hearts, h => Assert.Equal(0f, h.GetComponent<Image>()!.Color.A));
    }

    [Fact]
    public void The_generator_writes_the_same_bytes_each_run_and_the_committed_files_are_current()
    {
        // New names keep the two folders apart from each other and from other runs.
        var a = Path.Combine(Path.GetTempPath(), "glimtide-roles-" + Guid.NewGuid().ToString("N"));
        var b = Path.Combine(Path.GetTempPath(), "glimtide-roles-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Relative paths let the two lists be compared, and let one name find the file in both
            // folders and in Content.
            var first = CharacterAssets.Write(a, 0).Select(f => Path.GetRelativePath(a, f)).ToArray();
            var second = CharacterAssets.Write(b, 0).Select(f => Path.GetRelativePath(b, f)).ToArray();
            Assert.Equal(first, second);
            Assert.Equal(24, first.Length); // scenery, figure, ten parts, ten tiles, heart, template
            foreach (var file in first)
            {
                // The two runs are compared first, so output that varies from run to run fails
                // there and not as an outdated committed file.
                var bytes = File.ReadAllBytes(Path.Combine(a, file));
                Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(b, file)));
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Content, file))),
                    $"{file} differs from the committed copy: run the character asset tool again");
            }
        }
        finally
        {
            // Also runs after a failed assertion, when the second folder may not have been made
            // yet.
            foreach (var dir in new[] { a, b })
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
