using System.Numerics;
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Physics;

/// <summary>
/// 2D ray casts against the box colliders of the loaded scene. Boxes are tested in their own
/// local space, so rotation and scale count. Of two boxes hit at the same distance, the one
/// drawn on top wins.
/// </summary>
public sealed class Physics2D
{
    // Distances closer than this count as a tie (world units).
    private const float TieTolerance = 1e-5f;

    private readonly GameHost host;
    private readonly List<BoxCollider2D> colliders = new();

    internal Physics2D(GameHost host) => this.host = host;

    internal GameHost Host => host;

    internal int ColliderCount => colliders.Count;

    internal void Register(BoxCollider2D c)
    {
        if (c.registryIndex >= 0) return;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
    }

    internal void Unregister(BoxCollider2D c)
    {
        int i = c.registryIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        int last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].registryIndex = i;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
    }

    /// <summary>
    /// The nearest box the ray enters within <paramref name="distance"/> world units (distance 0
    /// when it starts inside one). A zero direction tests the origin point alone.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        RaycastHit2D best = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!TryCast(colliders[i], origin, direction, distance, out var hit)) continue;
            if (!best || IsBetter(hit, best)) best = hit;
        }
        return best;
    }

    /// <summary>The topmost box containing a world point.</summary>
    public RaycastHit2D OverlapPoint(Vector2 point) => Raycast(point, Vector2.Zero);

    /// <summary>Every box the ray enters, nearest first (the topmost first among ties).</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit2D>();
        for (int i = 0; i < colliders.Count; i++)
            if (TryCast(colliders[i], origin, direction, distance, out var hit)) hits.Add(hit);
        hits.Sort((a, b) => IsBetter(a, b) ? -1 : IsBetter(b, a) ? 1 : 0);
        return hits;
    }

    private bool IsBetter(RaycastHit2D a, RaycastHit2D b)
    {
        float tolerance = TieTolerance * MathF.Max(1f, MathF.Max(a.Distance, b.Distance));
        if (MathF.Abs(a.Distance - b.Distance) > tolerance) return a.Distance < b.Distance;
        return DrawOrder.Compare(host, a.Collider!.Owner, b.Collider!.Owner) > 0;
    }

    private static bool TryCast(BoxCollider2D c, Vector2 origin, Vector2 direction, float maxDistance, out RaycastHit2D hit)
    {
        hit = default;
        if (!c.IsActiveAndEnabled || c.Owner.IsDestroying) return false;
        var o = c.Owner;
        if (!Matrix3x2.Invert(o.WorldMatrix, out var toLocal)) return false;
        var box = c.LocalBox;
        var localOrigin = Vector2.Transform(origin, toLocal);

        if (direction == Vector2.Zero)
        {
            if (!box.Contains(localOrigin)) return false;
            hit = new RaycastHit2D(c, origin, 0);
            return true;
        }

        // Slab test in local space; t stays in world units because the ray direction is unit
        // length in world space and the map to local space is affine.
        var dir = Vector2.Normalize(direction);
        var localDir = Vector2.TransformNormal(dir, toLocal);
        float enter = 0, exit = maxDistance;
        if (!Slab(localOrigin.X, localDir.X, box.X, box.X + box.Width, ref enter, ref exit)) return false;
        if (!Slab(localOrigin.Y, localDir.Y, box.Y, box.Y + box.Height, ref enter, ref exit)) return false;
        hit = new RaycastHit2D(c, origin + dir * enter, enter);
        return true;
    }

    private static bool Slab(float start, float step, float min, float max, ref float enter, ref float exit)
    {
        if (step == 0) return start >= min && start <= max;
        float t0 = (min - start) / step, t1 = (max - start) / step;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return enter <= exit;
    }
}
