/*
 * Checks that a template file can fill a component's list with whole data objects, here
 * `LayerAnimation` entries for a `LayerAnimator`. Each test writes JSON into a temporary content
 * folder through `Load`, which returns a finished handle. A good file is then instantiated and
 * played, and a bad one must fail with a message that says what was wrong.
 */
using System.Numerics;
using Glimtide.Engine.Animation;
using Glimtide.Engine.Assets;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Storage;
using Glimtide.Engine.Tests.Storage;

namespace Glimtide.Engine.Tests.Assets;

public sealed class AssetDataFieldTests : IDisposable
{
    private readonly TempFolder content = new();
    private readonly HeadlessHost host;

    public AssetDataFieldTests()
    {
        host = HeadlessHost.CreateTemporary(contentRoot: content.Path);
        // The name given here is what a template's "type" entry refers to, so it has to be
        // registered before a file is loaded.
        host.Assets.RegisterComponent<LayerAnimator>("LayerAnimator");
        host.BootEmpty();
    }

    public void Dispose()
    {
        // The host goes first because it reads from the folder that is deleted next.
        host.Dispose();
        content.Dispose();
    }

    private AssetHandle Load(string json)
    {
        File.WriteAllText(content.File("a.prefab"), json);
        var handle = host.Assets.LoadTemplateAsync("a.prefab");
        // The load finishes on a background worker and is delivered by the host, so the host is
        // run until the handle is done. That covers failure as well as success.
        host.SettleBackground(() => handle.IsDone);
        return handle;
    }

    [Fact]
    public void A_list_of_layer_animations_reads_from_json_objects_and_plays()
    {
        var anim = new LayerAnimation
        {
            Name = "bob",
            Duration = 1,
            Tracks = { new LayerTrack { Path = "Body", Position = { new(0, Vector2.Zero), new(1, new Vector2(0, 10)) } } },
        };
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value. The animation is written by the same serializer that has to read it back.
        var json = $$"""
            { "name": "A", "children": [ { "name": "Body" } ],
              "components": [ { "type": "LayerAnimator", "fields": { "Animations": [ {{JsonFields.ToJson(anim)}} ] } } ] }
            """;
        var handle = Load(json);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        // The template itself doesn't run, so playback is tested on a copy placed under a live
        // object.
        var copy = SceneObject.Instantiate(handle.Result!, host.CreateObject("Screen"));
        var animator = copy.GetComponent<LayerAnimator>()!;
        var read = Assert.Single(animator.Animations);
        Assert.Equal("bob", read.Name);
        Assert.Equal(new Vector2(0, 10), read.Tracks[0].Position[1].Value);
        Assert.True(animator.AnimationState.SetAnimation(0, "bob"));
        host.Advance(0.5);
        // Halfway between 0 and 10 is 5, and the 0.2 second blend in is over by then. The wide
        // range only asks that the animation really moves the child.
        Assert.InRange(copy.Find("Body")!.AnchoredPosition.Y, 3f, 7f);
    }

    /// <summary>
    /// The cases are a wrong type at the top of the object, a wrong type deep inside a key, and a
    /// plain string where an object is needed. The first also shows that the message carries the
    /// index within the list.
    /// </summary>
    [Theory]
    [InlineData("{ \"Name\": 3 }", "field 'Animations'[0]: the LayerAnimation object does not read")]
    [InlineData("{ \"Tracks\": [ { \"Path\": \"\", \"Scale\": [ { \"Time\": \"soon\" } ] } ] }", "does not read")]
    [InlineData("\"dai_ji\"", "expected a LayerAnimation object")]
    public void A_data_object_of_the_wrong_shape_fails_the_load_with_the_field_named(string item, string reason)
    {
        var handle = Load($$"""{ "name": "A", "components": [ { "type": "LayerAnimator", "fields": { "Animations": [ {{item}} ] } } ] }""");
        // One bad list item fails the whole load; it isn't skipped.
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Contains(reason, handle.Error);
    }
}
