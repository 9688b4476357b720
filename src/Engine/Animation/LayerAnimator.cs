using System.Numerics;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Animation;

/// <summary>
/// Plays <see cref="LayerAnimation"/>s on the object it sits on (the layer's root) and the objects
/// under it, in game time. Each animated property is written as an offset from that object's rest
/// value, captured when the animator is created (for an object only an animation added later moves:
/// when that animation is first set), so switching animations, clearing the track or
/// <see cref="ResetToRestPose"/> lands back on the rest pose exactly. Position offsets go to the
/// anchored position, rotation offsets add degrees, scale and alpha multiply (alpha: the object's
/// graphic, if it has one).
/// <para>
/// Sharing with tweens and game code: every frame the animator remembers the value it wrote to each
/// property. When the next frame finds a different value there, someone else set it, and that value
/// becomes the property's new rest value. Tweens advance after updates, so a tween on a property wins
/// while it runs (the animation's offset for that property does not show), and once it ends the
/// animation plays on top of where the tween left it. Other properties of the same object keep
/// animating. Animate child objects rather than the root ("") where the game tweens the whole layer,
/// so the motion stays visible during the tween.
/// </para>
/// </summary>
public sealed class LayerAnimator : Component
{
    public List<LayerAnimation> Animations = new();

    /// <summary>Seconds a switch of animation blends over.</summary>
    public float MixDuration = 0.2f;

    private AnimationState? state;
    private List<Target>? targets;
    private Dictionary<string, int>? targetByPath;
    private Dictionary<LayerAnimation, int[]>? bindings;
    private int[] binding = Array.Empty<int>();

    private sealed class Target(string path, SceneObject obj, Graphic? graphic)
    {
        public readonly string Path = path;
        public readonly SceneObject Obj = obj;
        public readonly Graphic? Graphic = graphic;

        public Vector2 RestPos, LastPos, RestScale, LastScale;
        public float RestRot, LastRot, RestAlpha, LastAlpha;

        // The offsets written last frame, the ones a blend starts from, and this frame's.
        public Vector2 Pos, FromPos, NewPos;
        public float Rot, FromRot, NewRot;
        public Vector2 Scale = Vector2.One, FromScale = Vector2.One, NewScale;
        public float Alpha = 1, FromAlpha = 1, NewAlpha;

        public void CaptureRest()
        {
            RestPos = LastPos = Obj.AnchoredPosition;
            RestRot = LastRot = Obj.LocalRotation;
            RestScale = LastScale = Obj.LocalScale;
            RestAlpha = LastAlpha = Graphic?.Color.A ?? 1;
        }
    }

    /// <summary>The layer's playback. Exists from creation, or from first use on a layer not yet active.</summary>
    public AnimationState AnimationState
    {
        get
        {
            EnsureReady();
            return state!;
        }
    }

    /// <summary>Stops at once and puts every animated object back to its rest pose.</summary>
    public void ResetToRestPose()
    {
        EnsureReady();
        state!.Stop();
        binding = Array.Empty<int>();
        foreach (var t in targets!)
        {
            t.NewPos = Vector2.Zero;
            t.NewRot = 0;
            t.NewScale = Vector2.One;
            t.NewAlpha = 1;
            Write(t);
            t.FromPos = t.Pos;
            t.FromRot = t.Rot;
            t.FromScale = t.Scale;
            t.FromAlpha = t.Alpha;
        }
    }

    protected internal override void Awake() => EnsureReady();

    protected internal override void Update()
    {
        var s = AnimationState;
        if (s.Current == null && !s.IsMixing) return;
        s.Advance(Clock.DeltaTime);
        WritePose(s);
        s.AfterPose();
    }

    protected internal override void OnCopied(Component original)
    {
        // Runtime state is per copy; a copy of a live layer starts from the original's rest pose.
        state = null;
        targets = null;
        targetByPath = null;
        bindings = null;
        binding = Array.Empty<int>();
        var from = (LayerAnimator)original;
        if (from.targets == null) return;
        foreach (var t in from.targets)
        {
            var o = Resolve(t.Path);
            if (o == null) continue;
            var src = t.Obj;
            o.AnchoredPosition = src.AnchoredPosition != t.LastPos ? src.AnchoredPosition : t.RestPos;
            o.LocalRotation = src.LocalRotation != t.LastRot ? src.LocalRotation : t.RestRot;
            o.LocalScale = src.LocalScale != t.LastScale ? src.LocalScale : t.RestScale;
            if (t.Graphic != null && o.GetComponent<Graphic>() is { } g)
                g.Alpha = t.Graphic.Color.A != t.LastAlpha ? t.Graphic.Color.A : t.RestAlpha;
        }
    }

    internal LayerAnimation? FindAnimation(string name)
    {
        foreach (var a in Animations)
            if (a != null && string.Equals(a.Name, name, StringComparison.Ordinal)) return a;
        return null;
    }

    /// <summary>The pose on screen becomes the start of a blend.</summary>
    internal void BeginMix()
    {
        foreach (var t in targets!)
        {
            t.FromPos = t.Pos;
            t.FromRot = t.Rot;
            t.FromScale = t.Scale;
            t.FromAlpha = t.Alpha;
        }
    }

    internal void Bind(LayerAnimation? a)
    {
        if (a == null) { binding = Array.Empty<int>(); return; }
        if (!bindings!.TryGetValue(a, out var b))
        {
            b = new int[a.Tracks.Count];
            for (int i = 0; i < b.Length; i++) b[i] = TargetIndex(a.Tracks[i]?.Path ?? "", a.Name);
            bindings[a] = b;
        }
        binding = b;
    }

    private void EnsureReady()
    {
        if (targets != null) return;
        targets = new List<Target>();
        targetByPath = new Dictionary<string, int>(StringComparer.Ordinal);
        bindings = new Dictionary<LayerAnimation, int[]>(ReferenceEqualityComparer.Instance);
        state = new AnimationState(this);
        // Rest poses are taken now, for everything any animation moves.
        foreach (var a in Animations)
            if (a != null) Bind(a);
        binding = Array.Empty<int>();
    }

    private int TargetIndex(string path, string animation)
    {
        if (targetByPath!.TryGetValue(path, out int index)) return index;
        var obj = Resolve(path);
        if (obj == null)
        {
            Host.Log.Warning($"{Owner}: animation '{animation}' targets '{path}', which is not under the layer");
            index = -1;
        }
        else
        {
            var t = new Target(path, obj, obj.GetComponent<Graphic>());
            t.CaptureRest();
            index = targets!.Count;
            targets.Add(t);
        }
        targetByPath[path] = index;
        return index;
    }

    private SceneObject? Resolve(string path) => path.Length == 0 ? Owner : Owner.Find(path);

    private void WritePose(AnimationState s)
    {
        var list = targets!;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            t.NewPos = Vector2.Zero;
            t.NewRot = 0;
            t.NewScale = Vector2.One;
            t.NewAlpha = 1;
        }
        var current = s.Current;
        if (current != null)
        {
            float time = s.Time;
            var tracks = current.Tracks;
            int n = Math.Min(tracks.Count, binding.Length);
            for (int i = 0; i < n; i++)
            {
                int index = binding[i];
                if (index < 0) continue;
                var track = tracks[i];
                var t = list[index];
                // Two tracks on one object add up.
                t.NewPos += KeySampler.Sample(track.Position, time, Vector2.Zero);
                t.NewRot += KeySampler.Sample(track.Rotation, time, 0);
                t.NewScale *= KeySampler.Sample(track.Scale, time, Vector2.One);
                t.NewAlpha *= KeySampler.Sample(track.Alpha, time, 1);
            }
        }
        float w = s.MixWeight;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (w < 1)
            {
                t.NewPos = Vector2.Lerp(t.FromPos, t.NewPos, w);
                t.NewRot = t.FromRot + (t.NewRot - t.FromRot) * w;
                t.NewScale = Vector2.Lerp(t.FromScale, t.NewScale, w);
                t.NewAlpha = t.FromAlpha + (t.NewAlpha - t.FromAlpha) * w;
            }
            Write(t);
        }
    }

    /// <summary>Writes rest plus this frame's offsets, first taking a value someone else set as the new rest.</summary>
    private static void Write(Target t)
    {
        var o = t.Obj;
        if (o.IsDestroyed) return;

        var p = o.AnchoredPosition;
        if (p != t.LastPos) t.RestPos = p;
        o.AnchoredPosition = t.LastPos = t.RestPos + t.NewPos;

        float r = o.LocalRotation;
        if (r != t.LastRot) t.RestRot = r;
        o.LocalRotation = t.LastRot = t.RestRot + t.NewRot;

        var sc = o.LocalScale;
        if (sc != t.LastScale) t.RestScale = sc;
        o.LocalScale = t.LastScale = t.RestScale * t.NewScale;

        var g = t.Graphic;
        if (g != null && !g.IsDestroyed)
        {
            float a = g.Color.A;
            if (a != t.LastAlpha) t.RestAlpha = a;
            g.Alpha = t.LastAlpha = t.RestAlpha * t.NewAlpha;
        }

        t.Pos = t.NewPos;
        t.Rot = t.NewRot;
        t.Scale = t.NewScale;
        t.Alpha = t.NewAlpha;
    }
}
