using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Physics;

/// <summary>
/// Compares two live objects by draw order: roots by the host's draw order, then depth-first,
/// parent before children, children in sibling order.
/// </summary>
internal static class DrawOrder
{
    /// <summary>Positive when <paramref name="a"/> is drawn after (on top of) <paramref name="b"/>.</summary>
    public static int Compare(GameHost host, SceneObject a, SceneObject b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One is an ancestor of the other: the ancestor is drawn first.
        if (x == y) return a == x ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        var parent = x.Parent;
        if (parent != null) return parent.children.IndexOf(x).CompareTo(parent.children.IndexOf(y));
        var roots = host.RootsInDrawOrder;
        int ix = -1, iy = -1;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] == x) ix = i;
            if (roots[i] == y) iy = i;
        }
        return ix.CompareTo(iy);
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
