/*
 * Checks loading of object templates from JSON files, from key to finished tree. A test writes
 * files into a temporary content folder, calls `LoadTemplateAsync` and runs the headless host,
 * because a worker does the reading while the result and the callbacks arrive only in a frame on
 * the main thread. `Rig` has fields of the kinds a template can set, and the `Role` text fills
 * them. Other tests cover errors, copies, release of handles and a round trip through the data
 * model.
 */
using System.Numerics;
using System.Text.Json;
using Glimtide.Engine.Assets;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Tests.Net;
using Glimtide.Engine.Tests.Storage;
using Glimtide.Engine.Time;
using Glimtide.Engine.UI;
using SkiaSharp;

namespace Glimtide.Engine.Tests.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    private readonly TempFolder content = new();
    private readonly HeadlessHost host;

    public AssetLoaderTests()
    {
        host = HeadlessHost.CreateTemporary(contentRoot: content.Path);
        // `Rig` belongs to this test, so the loader knows it only by this registration. A type
        // name that isn't known makes a load fail.
        host.Assets.RegisterComponent<Rig>("Rig");
        host.BootEmpty();
    }

    public void Dispose()
    {
        // The host reads from the content folder, so it is shut down before the folder is deleted.
        host.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Templates name these values with exact case: "Happy" is accepted and "happy" is refused.
    /// </summary>
    public enum Mood { Calm, Happy }

    /// <summary>A game component with a field of every kind a template can set.</summary>
    public sealed class Rig : Component
    {
        public int Count;
        public float Speed;
        public bool Loop;
        /// <summary>
        /// A string field takes its text as it is, even when it starts with the "@" that marks a
        /// picture in a `Sprite` field.
        /// </summary>
        public string? Label;
        public Mood Mood;
        public Color Tint;
        public Vector2 Offset;
        public Sprite? Picture;
        public SceneObject? Target;
        /// <summary>
        /// The template names an object here, and the loader picks the component of this type on
        /// it. The load fails if the object has none.
        /// </summary>
        public Image? TargetImage;
        public List<Sprite> Frames = new();
        /// <summary>
        /// An array beside the lists, so both kinds of collection are filled from JSON arrays.
        /// </summary>
        public SceneObject[] Parts = [];
        public List<Vector2> Path = new();
        /// <summary>
        /// Tells a live copy from a template, since only a live one gets `Awake`.
        /// </summary>
        public bool Awoken;

        protected internal override void Awake() => Awoken = true;
    }

    private void Write(string key, string text)
    {
        var file = System.IO.Path.Combine(content.Path, key);
        // Keys contain slashes, so the folders on the way are created first.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// The picture is 4 by 6 with a red band at the top and a blue one at the bottom, which lets a
    /// test check size, content and orientation.
    /// </summary>
    private void WritePicture(string key) =>
        File.WriteAllBytes(Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.Combine(content.Path, key))!).FullName
            + "/" + System.IO.Path.GetFileName(key), NetFixture.TwoBandImage(4, 6, SKEncodedImageFormat.Png));

    /// <summary>
    /// Returns the handle once it is done, whether the load succeeded or failed, so the caller has
    /// to check the status.
    /// </summary>
    private AssetHandle Loaded(string key)
    {
        var handle = host.Assets.LoadTemplateAsync(key);
        host.SettleBackground(() => handle.IsDone);
        return handle;
    }

    private const string Role = """
        {
          "name": "Role0",
          "sizeDelta": [400, 800],
          "components": [
            { "type": "Rig", "fields": {
                "Count": 3, "Speed": 1.5, "Loop": true, "Label": "@not a picture", "Mood": "Happy",
                "Tint": [1, 0.5, 0.25, 0.75], "Offset": [10, -20],
                "Picture": "@Role0/layer0.png",
                "Target": "#Body/Arm", "TargetImage": "#Body",
                "Frames": ["@Role0/layer0.png", "@Role0/layer1.png"],
                "Parts": ["#Body", "#", "#Body/Arm"],
                "Path": [[0, 0], [1, 2]] } }
          ],
          "children": [
            { "name": "Body", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0],
              "anchoredPosition": [5, 6], "sizeDelta": [-10, -20], "scale": [2, 3], "rotation": 45,
              "components": [ { "type": "Image", "fields": { "Sprite": "@Role0/layer1.png", "Color": [0, 1, 0], "Type": "Sliced", "RaycastTarget": false } },
                              { "type": "Button", "enabled": false } ],
              "children": [ { "name": "Arm", "active": false, "components": [ { "type": "Text", "fields": { "Value": "hi", "FontSize": 30 } } ] } ] }
          ]
        }
        """;

    private void WriteRole()
    {
        Write("Roles/Role0.prefab", Role);
        WritePicture("Roles/Role0/layer0.png");
        WritePicture("Roles/Role0/layer1.png");
    }

    [Fact]
    public void A_template_is_in_progress_until_a_frame_delivers_it_once_on_the_main_thread_with_its_tree_and_fields()
    {
        WriteRole();
        var handle = host.Assets.LoadTemplateAsync("Roles/Role0.prefab");
        var calls = new List<int>();
        // The thread id is recorded so that the test can check both how often and on which thread
        // the callback ran.
        handle.Completed += h => calls.Add(Environment.CurrentManagedThreadId);

        Assert.Equal(AssetStatus.InProgress, handle.Status);
        Assert.False(handle.IsDone);
        Assert.Null(handle.Result);
        // This waits for the worker without running a frame, which separates the end of the work
        // from its delivery.
        host.WaitForBackgroundQueued();
        // The worker is done and its result queued; without a frame nothing shows.
        Assert.Equal(1, host.Background.Queued);
        Assert.Equal(AssetStatus.InProgress, handle.Status);
        Assert.Null(handle.Result);
        Assert.Empty(calls);

        host.Frame();
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Null(handle.Error);
        // Comparing with a list of one id checks the thread and the single call together.
        Assert.Equal([Environment.CurrentManagedThreadId], calls);
        // Further frames must not deliver the same result again.
        host.Frames(5);
        Assert.Single(calls);
        var root = handle.Result!;
        Assert.True(root.IsTemplate);
        Assert.Equal("Role0", root.Name);
        Assert.Equal(new Vector2(400, 800), root.SizeDelta);

        var body = root.Find("Body")!;
        var arm = root.Find("Body/Arm")!;
        // Comparing tuples checks the whole layout at once. The values differ from one another, so
        // two swapped fields would show.
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 0), new Vector2(5, 6), new Vector2(-10, -20), new Vector2(2, 3), 45f),
            (body.AnchorMin, body.AnchorMax, body.Pivot, body.AnchoredPosition, body.SizeDelta, body.LocalScale, body.LocalRotation));
        Assert.True(body.ActiveSelf);
        Assert.False(arm.ActiveSelf);
        Assert.Equal(("hi", 30f), (arm.GetComponent<Text>()!.Value, arm.GetComponent<Text>()!.FontSize));

        var image = body.GetComponent<Image>()!;
        Assert.Equal((new Color(0, 1, 0), ImageType.Sliced, false), (image.Color, image.Type, image.RaycastTarget));
        Assert.False(body.GetComponent<Button>()!.Enabled);

        var rig = root.GetComponent<Rig>()!;
        Assert.Equal((3, 1.5f, true, "@not a picture", Mood.Happy), (rig.Count, rig.Speed, rig.Loop, rig.Label, rig.Mood));
        Assert.Equal((new Color(1, 0.5f, 0.25f, 0.75f), new Vector2(10, -20)), (rig.Tint, rig.Offset));
        // The reference must be the very object in this tree, so identity is checked and not just
        // equal content.
        Assert.Same(arm, rig.Target);
        Assert.Same(image, rig.TargetImage);
        Assert.Equal([body, root, arm], rig.Parts);
        Assert.Equal([Vector2.Zero, new Vector2(1, 2)], rig.Path);

        // Pictures are decoded, one sprite per path however often it is named.
        Assert.Equal((4, 6), (rig.Picture!.Texture.Width, rig.Picture.Texture.Height));
        Assert.True(rig.Picture.Texture.GetPixel(0, 0).R > 0.9f); // the top band is red
        Assert.True(rig.Picture.Texture.GetPixel(0, 5).B > 0.9f);
        // Both fields name layer0.png, so they must hold the same sprite object, while layer1.png
        // gives a different one.
        Assert.Same(rig.Picture, rig.Frames[0]);
        Assert.Same(image.Sprite, rig.Frames[1]);
        Assert.NotSame(rig.Frames[0], rig.Frames[1]);
        Assert.False(rig.Awoken); // a template never runs
    }

    private sealed class Waiter : Component
    {
        public AssetStatus? Seen;

        public IEnumerator<Wait> Await(AssetHandle handle)
        {
            // The routine stops here until the handle is done, and only then is the status
            // recorded.
            yield return Wait.ForAsync(handle);
            Seen = handle.Status;
        }
    }

    [Fact]
    public void A_late_subscriber_is_called_in_the_next_frame_and_a_waiting_routine_resumes()
    {
        WriteRole();
        var handle = host.Assets.LoadTemplateAsync("Roles/Role0.prefab");
        var waiter = host.CreateObject("Waiter").AddComponent<Waiter>();
        // The routine starts while the load is still running, so it really has to wait.
        waiter.StartRoutine(waiter.Await(handle));
        host.SettleBackground(() => handle.IsDone);
        // The waiting routine has resumed by the time settling ends, with no further frame needed.
        Assert.Equal(AssetStatus.Succeeded, waiter.Seen);

        int late = 0;
        handle.Completed += _ => late++;
        // Subscribing to a finished handle doesn't call back inside the subscription, so a caller
        // can finish its own setup first.
        Assert.Equal(0, late);
        host.Frame();
        Assert.Equal(1, late);
        // The late call is made once and isn't repeated in later frames.
        host.Frames(3);
        Assert.Equal(1, late);
    }

    public static TheoryData<string, string?, string> Broken => new()
    {
        { "Roles/Missing.prefab", null, "there is no asset file" },
        { "a.prefab", "{ \"name\": \"A\", ", "not a valid template" },
        { "a.prefab", "{ \"name\": \"A\", \"colour\": 1 }", "not a valid template" },
        { "a.prefab", "{ \"active\": true }", "not a valid template" },
        { "a.prefab", "{ \"name\": \"A\", \"children\": null }", "not a valid template" },
        { "a.prefab", "{ \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"Wobbler\" } ] } ] }", "object 'A/B': unknown component type 'Wobbler'" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"Cuont\": 1 } } ] }", "object 'A', component Rig, field 'Cuont': Rig has no public field" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"Count\": \"3\" } } ] }", "object 'A', component Rig, field 'Count': expected a whole number, got the string \"3\"" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"Count\": 1.5 } } ] }", "field 'Count': expected a whole number" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"Tint\": [1, 1] } } ] }", "field 'Tint': expected a colour" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"Mood\": \"happy\" } } ] }", "field 'Mood': expected one of Calm, Happy" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"Parts\": [\"#\", \"Arm\"] } } ] }", "field 'Parts'[1]: expected a SceneObject of the template" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"Target\": \"#Arm\" } } ] }", "'#Arm' names no object" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"TargetImage\": \"#\" } } ] }", "object 'A' has no Image" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"Picture\": \"@gone.png\" } } ] }", "there is no picture '@gone.png'" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"Picture\": \"@a.prefab\" } } ] }", "does not decode" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"Picture\": \"@../x.png\" } } ] }", "not a valid picture path" },
        { "a.prefab", "{ \"name\": \"A\", \"components\": [ { \"type\": \"Rig\", \"fields\": { \"Picture\": \"layer0.png\" } } ] }", "expected a picture" },
        { "../x", null, "not a valid asset key" },
        { "/etc/passwd", null, "not a valid asset key" },
        { "a\\b", null, "not a valid asset key" },
        { "a//b", null, "not a valid asset key" },
        { "a/./b", null, "not a valid asset key" },
        { "", null, "not a valid asset key" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_bad_key_or_a_broken_file_fails_with_a_reason_and_builds_nothing(string key, string? file, string reason)
    {
        // The file has to be in place before the load starts, since the worker may read it
        // straight away.
        if (file != null) Write(key, file);
        int calls = 0;

        var handle = host.Assets.LoadTemplateAsync(key);
        handle.Completed += _ => calls++;
        // Even a key that is refused by its form starts as in progress. The failure arrives later
        // like any other result, so a handler attached after the call still hears of it.
        Assert.Equal(AssetStatus.InProgress, handle.Status);
        host.SettleBackground(() => handle.IsDone);
        // Two more frames would reveal a second callback.
        host.Frames(2);

        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Contains(reason, handle.Error);
        Assert.Null(handle.Result);
        // A failure raises `Completed` just as success does, so callers have to look at the
        // status.
        Assert.Equal(1, calls);
        // A failed load must also leave the count of running loads.
        Assert.Equal(0, host.Assets.InFlightCount);
    }

    [Fact]
    public void Copies_of_a_template_are_live_and_independent_of_it_and_of_each_other()
    {
        WriteRole();
        var template = Loaded("Roles/Role0.prefab").Result!;
        var parent = host.CreateObject("Screen");

        var a = SceneObject.Instantiate(template, parent);
        var b = SceneObject.Instantiate(template, parent);
        var rigA = a.GetComponent<Rig>()!;
        rigA.Count = 99;
        // One copy is changed in its own field and in a child's component, and then the other copy
        // and the template are checked for traces of it.
        a.Find("Body")!.GetComponent<Image>()!.Color = Color.Black;

        Assert.NotSame(a, b);
        Assert.False(a.IsTemplate);
        Assert.True(a.ActiveInHierarchy);
        // The copy is awake as soon as `Instantiate` returns; no frame has run.
        Assert.True(rigA.Awoken);
        // References inside the tree are redirected to the copy's own objects. If they still
        // pointed at the template, changing one copy's target would affect all of them.
        Assert.Same(a.Find("Body/Arm"), rigA.Target);
        Assert.Same(a.Find("Body")!.GetComponent<Image>(), rigA.TargetImage);
        Assert.Same(b.Find("Body/Arm"), b.GetComponent<Rig>()!.Target);
        Assert.Equal(3, b.GetComponent<Rig>()!.Count);
        Assert.Equal(3, template.GetComponent<Rig>()!.Count);
        Assert.Equal(new Color(0, 1, 0), template.Find("Body")!.GetComponent<Image>()!.Color);
        Assert.False(template.GetComponent<Rig>()!.Awoken);
    }

    [Fact]
    public void Release_drops_the_result_and_a_load_released_in_flight_never_completes()
    {
        WriteRole();
        var done = Loaded("Roles/Role0.prefab");
        // The template is kept in a local because releasing clears `Result`.
        var template = done.Result!;
        host.Assets.Release(done);
        // A second release of the same handle is allowed and changes nothing.
        host.Assets.Release(done);
        Assert.True(done.IsReleased);
        Assert.Null(done.Result);
        Assert.True(template.IsTemplate); // copies already made stay; the template itself is only let go

        var running = host.Assets.LoadTemplateAsync("Roles/Role0.prefab");
        int calls = 0;
        running.Completed += _ => calls++;
        // No frame has run since the load began, so it is still in flight when it is released.
        host.Assets.Release(running);
        // The handle counts as done at once, so a routine waiting on it isn't left hanging.
        Assert.True(running.IsDone);
        // The worker may still finish its job; its result has to be dropped quietly and the
        // running count has to return to zero.
        host.SettleBackground();
        Assert.Equal(0, host.Assets.InFlightCount);
        host.Frames(2);
        Assert.Equal(0, calls);
        Assert.Null(running.Result);
        // A load that was released early ends as failed, though `Completed` isn't raised for it.
        Assert.Equal(AssetStatus.Failed, running.Status);
    }

    [Fact]
    public void A_tree_written_from_the_data_model_loads_back_as_the_same_tree()
    {
        WritePicture("Tool/pics/p.png");
        // The tree mixes values that are set with ones left at their defaults, so the defaults of
        // the data model must agree with those of a real object.
        var node = new AssetNode
        {
            Name = "Root",
            SizeDelta = new Vector2(300, 200),
            Components =
            [
                new AssetComponent
                {
                    Type = "Rig",
                    Fields = new Dictionary<string, JsonElement>
                    {
                        ["Count"] = JsonSerializer.SerializeToElement(7),
                        ["Picture"] = JsonSerializer.SerializeToElement("@pics/p.png"),
                        ["Target"] = JsonSerializer.SerializeToElement("#Child"),
                    },
                },
            ],
            Children =
            [
                new AssetNode { Name = "Child", Active = false, AnchorMin = Vector2.Zero, Pivot = new Vector2(0, 1), AnchoredPosition = new Vector2(1.25f, -2), Scale = new Vector2(-1, 1), Rotation = 90 },
                new AssetNode { Name = "Other", Components = [new AssetComponent { Type = "RectMask", Enabled = false }] },
            ],
        };
        var json = AssetFile.ToJson(node);
        Write("Tool/t.prefab", json);

        var loaded = Loaded("Tool/t.prefab");

        Assert.True(loaded.Status == AssetStatus.Succeeded, loaded.Error);
        AssertSameTree(node, loaded.Result!);
        var rig = loaded.Result!.GetComponent<Rig>()!;
        // The sprite is named after the path in the template, without the "@".
        Assert.Equal((7, "pics/p.png"), (rig.Count, rig.Picture!.Name));
        Assert.Same(loaded.Result!.Find("Child"), rig.Target);
        // Reading the text and writing it again must give the same text, so saving an unchanged
        // file doesn't alter it.
        Assert.Equal(json, AssetFile.ToJson(JsonSerializer.Deserialize<AssetNode>(json, AssetFile.Options)!));
    }

    private static void AssertSameTree(AssetNode node, SceneObject o)
    {
        Assert.Equal((node.Name, node.Active, node.AnchorMin, node.AnchorMax, node.Pivot, node.AnchoredPosition, node.SizeDelta, node.Scale, node.Rotation),
            (o.Name, o.ActiveSelf, o.AnchorMin, o.AnchorMax, o.Pivot, o.AnchoredPosition, o.SizeDelta, o.LocalScale, o.LocalRotation));
        // Comparing the type text with the class name works because the types used here are
        // registered under their class names.
        Assert.Equal(node.Components.Select(c => (c.Type, c.Enabled)), o.Components.Select(c => (c.GetType().Name, c.Enabled)));
        // The counts are compared before the loop, so a missing or extra child fails clearly and
        // the index stays valid for both sides.
        Assert.Equal(node.Children.Count, o.ChildCount);
        for (int i = 0; i < o.ChildCount; i++) AssertSameTree(node.Children[i], o.GetChild(i));
    }
}
