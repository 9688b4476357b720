/*
 * Pins down what copying a template does to each kind of field, and when scene loads and component
 * creation take effect. The small components at the top are the specimens: their fields hold
 * references, collections and counters that the tests fill on a template and then compare with the
 * copy. Copy tests boot an empty scene, build a template, instantiate it into the host and check
 * both sides, since the template must stay unchanged. Scene tests register builders by name and
 * index and let the host run them.
 */
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Tests.Core;

internal sealed class Piece : Component
{
    public SceneObject Anchor = null!;
    public List<Cell> Cells = new();
    public Piece? Self;
    public Cell? Outside;
    public int Number;
    public Action? Bound;
    /// <summary>
    /// Starts at -1 so that an Awake that never ran differs from one that saw an empty list, which
    /// would give 0.
    /// </summary>
    public int AwakeSawCells = -1;

    protected internal override void Awake() => AwakeSawCells = Cells.Count;
}

internal sealed class Cell : Component
{
    /// <summary>
    /// Points back at the piece that lists this cell, so the two form a cycle the copy has to
    /// follow.
    /// </summary>
    public Piece Owner_ = null!;
}

/// <summary>
/// Holds one field for each kind of collection the copy rebuilds, plus one read-only list it
/// shares.
/// </summary>
internal sealed class Tables : Component
{
    /// <summary>
    /// The comparer ignores case, so a copy that lost it would miss the key "in" for the stored
    /// "In".
    /// </summary>
    public Dictionary<string, Cell> ByName = new(StringComparer.OrdinalIgnoreCase);
    public Dictionary<Cell, int> Scores = new();
    public HashSet<Cell> Lit = new();
    public Queue<Cell> Waiting = new();
    public Stack<int> Undo = new();
    /// <summary>
    /// The field is readonly, yet the copy must still end up with a set of its own.
    /// </summary>
    public readonly HashSet<string> Seen = new(StringComparer.OrdinalIgnoreCase);
    public IReadOnlyList<int> Shared = [1, 2];
}

/// <summary>
/// Carries a collection type the copy cannot rebuild; the field starts null, which is accepted.
/// </summary>
internal sealed class SortedHolder : Component
{
    public SortedSet<int>? Sorted;
}

internal sealed class Manager : Component
{
    /// <summary>
    /// Static and never reset, so a test must compare it with a value read beforehand, not with a
    /// fixed number.
    /// </summary>
    public static int Created;

    protected internal override void Awake() => Created++;
}

public sealed class CopyAndSceneTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_copy_of_a_template_remaps_references_inside_it_and_keeps_those_outside()
    {
        host.BootEmpty();
        // Lives in the host and not under the template, so the copy must keep pointing at this
        // very cell.
        var outsideCell = host.CreateObject("outside").AddComponent<Cell>();

        var template = SceneObject.CreateTemplate("piece");
        var piece = template.AddComponent<Piece>();
        for (int i = 0; i < 2; i++)
        {
            var cell = new SceneObject($"cell-{i}", template).AddComponent<Cell>();
            cell.Owner_ = piece;
            piece.Cells.Add(cell);
        }
        // The second child, which the copy must match with its own second child.
        piece.Anchor = template.GetChild(1);
        piece.Self = piece;
        piece.Outside = outsideCell;
        piece.Number = 7;
        piece.Bound = () => { };
        Assert.Equal(-1, piece.AwakeSawCells); // templates are never created

        var copyObject = SceneObject.Instantiate(template, host: host);
        var copy = copyObject.GetComponent<Piece>()!;

        Assert.NotSame(piece, copy);
        Assert.Same(copy, copy.Self);
        Assert.Same(copyObject.GetChild(1), copy.Anchor);
        Assert.NotSame(piece.Cells, copy.Cells);
        // Passes on an empty list as well; the index below and the count seen by Awake show that
        // the cells are there.
        Assert.All(copy.Cells, c => Assert.Same(copy, c.Owner_));
        Assert.Same(copyObject.GetChild(0).GetComponent<Cell>(), copy.Cells[0]);
        Assert.Same(outsideCell, copy.Outside);
        Assert.Equal(7, copy.Number);
        Assert.Null(copy.Bound);            // creation code binds its own actions
        // Awake runs after the list has been filled, otherwise it would have counted 0.
        Assert.Equal(2, copy.AwakeSawCells); // created once the whole copy exists
        Assert.Equal(2, piece.Cells.Count);  // the template is untouched
        Assert.Same(piece, piece.Cells[0].Owner_);
    }

    [Fact]
    public void A_scene_load_replaces_everything_but_persistent_objects_at_the_end_of_the_frame()
    {
        host.Scenes.Register("One", 0, h =>
        {
            h.CreateObject("scenery");
            var keeper = h.CreateObject("keeper");
            keeper.MarkPersistent();
            // The parent is an ordinary object that goes away with the scene, so the child can
            // survive only by leaving it.
            var nested = new SceneObject("nested", h.CreateObject("holder"));
            nested.MarkPersistent();
        });
        host.Scenes.Register("Two", 1, h => h.CreateObject("two"));
        host.Boot("One");
        var scenery = host.Find("scenery")!;

        // Only books the change; the frame below carries it out.
        host.Scenes.Load(1);
        Assert.False(scenery.IsDestroyed); // not before the frame ends
        host.Frame();

        Assert.Equal("Two", host.Scenes.ActiveSceneName);
        Assert.Equal(1, host.Scenes.ActiveSceneIndex);
        Assert.True(scenery.IsDestroyed);
        Assert.Null(host.Find("holder"));
        Assert.NotNull(host.Find("keeper"));
        Assert.NotNull(host.Find("nested")); // a persistent child moves to the root and survives
        Assert.NotNull(host.Find("two"));
    }

    [Fact]
    public void Unknown_scenes_are_refused_when_asked_for()
    {
        // The exception comes from the call itself, with no frame run, so a wrong name or index
        // shows up where it was asked for.
        Assert.Throws<ArgumentException>(() => host.Scenes.Load("Nowhere"));
        Assert.Throws<ArgumentException>(() => host.Scenes.Load(9));
    }

    [Fact]
    public void Components_added_while_a_scene_builds_are_created_after_the_whole_scene_exists()
    {
        Manager? seen = null;
        int createdDuringBuild = -1;
        host.Scenes.Register("S", 0, h =>
        {
            seen = h.CreateObject("m").AddComponent<Manager>();
            // Read inside the builder, after the component was added, to show that Awake has not
            // run by then.
            createdDuringBuild = Manager.Created;
        });
        int before = Manager.Created;
        host.Boot("S");
        Assert.Equal(before, createdDuringBuild);
        Assert.Equal(before + 1, Manager.Created);
        Assert.Same(seen, host.FindObjectOfType<Manager>());
    }

    [Fact]
    public void A_copy_gets_its_own_dictionaries_sets_queues_and_stacks_with_references_remapped_and_comparers_kept()
    {
        host.BootEmpty();
        var outside = host.CreateObject("outside").AddComponent<Cell>();
        var template = SceneObject.CreateTemplate("tables");
        var tables = template.AddComponent<Tables>();
        var inside = new SceneObject("cell", template).AddComponent<Cell>();
        tables.ByName["In"] = inside;
        // Two entries, one cell inside the template and one outside, so remapping and keeping are
        // both tested in the same collection.
        tables.ByName["Out"] = outside;
        tables.Scores[inside] = 3;
        tables.Lit.Add(inside);
        tables.Lit.Add(outside);
        tables.Waiting.Enqueue(outside);
        tables.Waiting.Enqueue(inside);
        tables.Undo.Push(1);
        tables.Undo.Push(2);
        tables.Seen.Add("a");

        var copy = SceneObject.Instantiate(template, host: host).GetComponent<Tables>()!;
        var copiedCell = copy.Owner.GetChild(0).GetComponent<Cell>()!;

        Assert.NotSame(tables.ByName, copy.ByName);
        Assert.Same(copiedCell, copy.ByName["in"]); // remapped, and still case-insensitive
        Assert.Same(outside, copy.ByName["OUT"]);
        Assert.Equal(3, copy.Scores[copiedCell]);
        // The key was replaced, not added beside the old one: the copy finds its score under its
        // own cell only.
        Assert.False(copy.Scores.ContainsKey(inside));
        Assert.Equal(new HashSet<Cell> { copiedCell, outside }, copy.Lit);
        // Order counts here: outside was queued first and must still come out first.
        Assert.Equal(new[] { outside, copiedCell }, copy.Waiting.ToArray());
        // ToArray lists a stack from the top, so pushing 1 then 2 reads 2, 1; refilling a stack in
        // that reading order would turn it over.
        Assert.Equal(new[] { 2, 1 }, copy.Undo.ToArray()); // the same top
        Assert.Contains("A", copy.Seen);
        Assert.Same(tables.Shared, copy.Shared); // read-only data stays shared

        // Changing the copy shows that the collections are truly separate, which equal contents
        // alone would not.
        copy.ByName.Clear();
        copy.Lit.Clear();
        copy.Seen.Add("b");
        Assert.Equal(2, tables.ByName.Count); // the template keeps its own
        Assert.Equal(2, tables.Lit.Count);
        Assert.DoesNotContain("b", tables.Seen);
    }

    [Fact]
    public void A_collection_the_copy_cannot_rebuild_is_refused_by_name_but_an_empty_field_is_not()
    {
        host.BootEmpty();
        var template = SceneObject.CreateTemplate("sorted");
        var holder = template.AddComponent<SortedHolder>();
        Assert.NotNull(SceneObject.Instantiate(template, host: host).GetComponent<SortedHolder>());

        // The same template was copied a moment ago; only the filled field makes the copy refuse,
        // and the message names the type and field.
        holder.Sorted = [3, 1];
        var e = Assert.Throws<NotSupportedException>(() => SceneObject.Instantiate(template, host: host));
        Assert.Contains("SortedHolder.Sorted", e.Message);
    }
}
