using System.Numerics;
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine;

/// <summary>
/// A named node of the scene tree with a rectangle transform and a list of components.
/// Transforms follow the anchored-rectangle model: the anchors pick a point (or an area) of the
/// parent's rectangle, the anchored position offsets the pivot from it, and the size is the anchor
/// area plus the size delta. Positions are in the parent's local units; world units come from the
/// scale of the roots (the canvas root is scaled so that 100 layout units are one world unit).
/// </summary>
public sealed class SceneObject
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    internal GameHost? host;
    private SceneObject? parent;
    internal readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    internal bool activeInHierarchy;

    private Vector2 anchorMin = Half, anchorMax = Half, pivot = Half;
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 localScale = Vector2.One;
    private float localRotation;

    /// <summary>Creates a root object in the host's loaded scene.</summary>
    public SceneObject(GameHost host, string name)
    {
        this.host = host;
        Name = name;
        activeInHierarchy = true;
        host.AddRoot(this);
    }

    /// <summary>Creates a child object (or a template child when the parent is a template).</summary>
    public SceneObject(string name, SceneObject parent)
    {
        Name = name;
        host = parent.host;
        IsTemplate = parent.IsTemplate;
        this.parent = parent;
        parent.children.Add(this);
        activeInHierarchy = parent.activeInHierarchy;
        host?.MarkDrawDirty();
    }

    private SceneObject(string name, bool template)
    {
        Name = name;
        IsTemplate = template;
    }

    /// <summary>
    /// A template lives outside every scene: it is never started, updated, drawn or hit, and it
    /// survives scene loads. <see cref="Instantiate"/> makes live copies of it.
    /// </summary>
    public static SceneObject CreateTemplate(string name) => new(name, template: true);

    public string Name { get; set; }

    public bool IsTemplate { get; }

    /// <summary>True once the object has actually been removed (at the end of the frame of its destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was requested this frame; the object is removed at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>The object survives scene loads.</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>Draw and hit order among roots; higher is on top. Children follow sibling order.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            if (parent == null) host?.InvalidateRootOrder();
        }
    }

    private int sortingOrder;

    public GameHost Host => host ?? throw new InvalidOperationException($"'{Name}' is a template and belongs to no host");

    internal GameHost? HostOrNull => host;

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Children that are active and not on their way out: what a layout arranges.</summary>
    public int LaidOutChildCount
    {
        get
        {
            // By index: a foreach would box the list's enumerator, and layouts ask every frame.
            int n = 0;
            for (int i = 0; i < children.Count; i++)
                if (children[i].ActiveSelf && !children[i].IsDestroying) n++;
            return n;
        }
    }

    public SceneObject GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent != null) o = o.parent;
            return o;
        }
    }

    // ---- activation ----

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsTemplate;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
        // A stack closes up at once: a press in this frame must find the others where they are drawn,
        // and a swap of one shown child for another leaves the count, which the stack watches, alone.
        parent?.GetComponent<UI.StackLayout>()?.Arrange();
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && (parent == null ? !IsTemplate : parent.activeInHierarchy);
        if (IsTemplate) now = false;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        host?.OnActiveChanged(this, now);
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    // ---- hierarchy ----

    /// <summary>
    /// Moves the object under a new parent (null: to the root of the scene). With
    /// <paramref name="keepWorldPosition"/>, its world position, rotation and scale stay put.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        if (newParent != null)
        {
            for (var p = newParent; p != null; p = p.parent)
                if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent.Name}'");
            if (newParent.IsTemplate != IsTemplate)
                throw new InvalidOperationException("templates and live objects cannot be mixed in one tree");
        }

        Matrix3x2 world = default;
        if (keepWorldPosition) world = WorldMatrix;

        if (parent != null) parent.children.Remove(this);
        else host?.RemoveRoot(this);

        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            host = newParent.host;
        }
        else if (!IsTemplate)
        {
            host!.AddRoot(this);
        }

        // The new parent's matrices apply from here on.
        Invalidate();
        host?.MarkDrawDirty();
        if (keepWorldPosition) SetWorldMatrix(world);
        RefreshActive();
    }

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return host?.RootIndex(this) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : host?.RootList;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (parent == null) host?.InvalidateRootOrder();
        host?.MarkDrawDirty();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A child by name, or by a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Marks the object to survive scene loads; a child is first moved to the root, keeping its place.</summary>
    public void MarkPersistent()
    {
        if (IsTemplate) return;
        if (parent != null) SetParent(null, keepWorldPosition: true);
        IsPersistent = true;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed");
        c.owner = this;
        components.Add(c);
        host?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's component or the first one found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in children)
        {
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>The nearest component of type T on this object or up its parent chain.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- rectangle transform ----

    public Vector2 AnchorMin { get => anchorMin; set => SetTransform(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => SetTransform(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => SetTransform(ref pivot, value); }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => SetTransform(ref anchoredPosition, value); }

    /// <summary>Size beyond the anchor area (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => SetTransform(ref sizeDelta, value); }

    public Vector2 LocalScale { get => localScale; set => SetTransform(ref localScale, value); }

    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation == value) return;
            localRotation = value;
            TransformChanged();
        }
    }

    /// <summary>Uniform shortcut for <see cref="LocalScale"/>.</summary>
    public void SetScale(float s) => LocalScale = new Vector2(s, s);

    /// <summary>Anchors both at the same point of the parent (0..1 each axis), with a fixed size.</summary>
    public SceneObject Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        TransformChanged();
        return this;
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins.</summary>
    public SceneObject Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = Half;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        TransformChanged();
        return this;
    }

    private void SetTransform(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        TransformChanged();
    }

    // Size, local and world matrices are kept until this object or an ancestor changes. A stale
    // object's whole subtree is stale too, so marking stops at the first one already stale.
    private bool cacheValid;
    private Vector2 cachedSize;
    private Matrix3x2 cachedLocal, cachedWorld;

    /// <summary>The transform changed: this subtree's cached matrices go, and the picture is redrawn.</summary>
    private void TransformChanged()
    {
        Invalidate();
        host?.MarkDrawDirty();
    }

    private void Invalidate()
    {
        if (!cacheValid) return;
        cacheValid = false;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    private void EnsureCache()
    {
        if (cacheValid) return;
        if (parent != null)
        {
            parent.EnsureCache();
            cachedSize = parent.cachedSize * (anchorMax - anchorMin) + sizeDelta;
            var ps = parent.cachedSize;
            var parentMin = new Vector2(-parent.pivot.X * ps.X, -parent.pivot.Y * ps.Y);
            var reference = parentMin + ps * (anchorMin + (anchorMax - anchorMin) * pivot);
            cachedLocal = Compose(reference + anchoredPosition);
            cachedWorld = cachedLocal * parent.cachedWorld;
        }
        else
        {
            cachedSize = sizeDelta;
            cachedLocal = Compose(anchoredPosition);
            cachedWorld = cachedLocal;
        }
        cacheValid = true;
    }

    private Matrix3x2 Compose(Vector2 position) =>
        Matrix3x2.CreateScale(localScale) *
        Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(position);

    private Vector2 ParentSize => parent?.Size ?? Vector2.Zero;

    public Vector2 Size
    {
        get
        {
            EnsureCache();
            return cachedSize;
        }
        set => SizeDelta = value - ParentSize * (anchorMax - anchorMin);
    }

    /// <summary>This object's rectangle in its own local units (the pivot is the origin).</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            if (parent == null) return Vector2.Zero;
            var pr = parent.LocalRect;
            var a = anchorMin + (anchorMax - anchorMin) * pivot;
            return pr.Min + pr.Size * a;
        }
    }

    /// <summary>The pivot's position relative to the parent's pivot, in the parent's units.</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference + anchoredPosition;
        set => AnchoredPosition = value - AnchorReference;
    }

    /// <summary>
    /// Where the object and its subtree are drawn, moved from where they stand (a hovered button's
    /// lift); hit tests and layout ignore it, so a lifted control does not slide from under the pointer.
    /// </summary>
    public Vector2 DrawOffset
    {
        get => drawOffset;
        set
        {
            if (drawOffset == value) return;
            drawOffset = value;
            host?.MarkDrawDirty();
        }
    }

    private Vector2 drawOffset;

    public Matrix3x2 LocalMatrix
    {
        get
        {
            EnsureCache();
            return cachedLocal;
        }
    }

    public Matrix3x2 WorldMatrix
    {
        get
        {
            EnsureCache();
            return cachedWorld;
        }
    }

    public Vector2 WorldPosition
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = parent == null ? value : Vector2.Transform(value, Invert(parent.WorldMatrix));
    }

    public Vector2 WorldToLocal(Vector2 world) => Vector2.Transform(world, Invert(WorldMatrix));

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>Whether a world point falls inside this object's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(world, inv));
    }

    private static Matrix3x2 Invert(Matrix3x2 m) => Matrix3x2.Invert(m, out var inv) ? inv : Matrix3x2.Identity;

    private void SetWorldMatrix(Matrix3x2 world)
    {
        var local = parent == null ? world : world * Invert(parent.WorldMatrix);
        // Decompose a scale-rotate-translate matrix; shear from non-uniform parents is dropped.
        float sx = MathF.Sqrt(local.M11 * local.M11 + local.M12 * local.M12);
        float sy = MathF.Sqrt(local.M21 * local.M21 + local.M22 * local.M22);
        float det = local.M11 * local.M22 - local.M12 * local.M21;
        if (det < 0) sy = -sy;
        LocalRotation = MathF.Atan2(local.M12, local.M11) * (180f / MathF.PI);
        LocalScale = new Vector2(sx, sy);
        LocalPosition = local.Translation;
    }

    // ---- copy and destroy ----

    /// <summary>
    /// Deep copy of a template or a live object, with every reference between objects and
    /// components inside the copied tree remapped to the copy. The copy is placed under
    /// <paramref name="parent"/> (or at the root of <paramref name="host"/>'s scene) and its
    /// components are created as one batch once the whole tree exists.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, GameHost? host = null)
    {
        var target = parent?.host ?? host ?? original.host
            ?? throw new InvalidOperationException("a copy of a template needs a parent or a host");
        return CloneMachine.Clone(original, parent, target);
    }

    internal static SceneObject CreateDetachedCopy(SceneObject source)
    {
        var copy = new SceneObject(source.Name, template: false)
        {
            activeSelf = source.activeSelf,
            anchorMin = source.anchorMin,
            anchorMax = source.anchorMax,
            pivot = source.pivot,
            anchoredPosition = source.anchoredPosition,
            sizeDelta = source.sizeDelta,
            localScale = source.localScale,
            localRotation = source.localRotation,
            SortingOrder = source.SortingOrder,
        };
        return copy;
    }

    internal void AttachCopiedChild(SceneObject child)
    {
        child.parent = this;
        child.host = host;
        children.Add(child);
    }

    internal void AttachCopiedRoot(SceneObject? newParent, GameHost target)
    {
        host = target;
        target.MarkDrawDirty();
        if (newParent != null)
        {
            parent = newParent;
            newParent.children.Add(this);
        }
        else
        {
            target.AddRoot(this);
        }
    }

    internal void SetHostRecursive(GameHost? h)
    {
        host = h;
        foreach (var c in children) c.SetHostRecursive(h);
    }

    internal void ComputeActiveRecursive()
    {
        activeInHierarchy = activeSelf && (parent == null || parent.activeInHierarchy);
        foreach (var c in children) c.ComputeActiveRecursive();
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroying) return;
        if (host == null || IsTemplate)
        {
            IsDestroyed = true;
            return;
        }
        IsDestroying = true;
        host.QueueDestroy(this);
    }

    internal void DetachFromParent()
    {
        if (parent != null) parent.children.Remove(this);
        else host?.RemoveRoot(this);
        parent = null;
        Invalidate();
        host?.MarkDrawDirty();
    }

    public override string ToString() => parent == null ? Name : parent + "/" + Name;
}
