using System.Numerics;

namespace Glimtide.Engine.Animation;

/// <summary>How a key moves on to the next one.</summary>
public enum LayerEasing
{
    Linear,

    /// <summary>Smooth step: slow out of this key and slow into the next.</summary>
    EaseInOut,

    /// <summary>Holds this key's value until the next key's time.</summary>
    Step,
}

/// <summary>One key of a channel: the value at <see cref="Time"/>, and how it moves on to the next key.</summary>
public sealed class LayerKey<T> where T : struct
{
    public float Time;
    public T Value;
    public LayerEasing Easing;

    public LayerKey() { }

    public LayerKey(float time, T value, LayerEasing easing = LayerEasing.Linear)
    {
        Time = time;
        Value = value;
        Easing = easing;
    }
}

/// <summary>
/// The keys for one object under the animated root, found by <see cref="Path"/> (names joined by
/// '/', "" for the root itself). Keys are in time order; an empty channel leaves that property alone.
/// </summary>
public sealed class LayerTrack
{
    public string Path = "";

    /// <summary>Added to the object's rest anchored position, in its parent's units.</summary>
    public List<LayerKey<Vector2>> Position = new();

    /// <summary>Degrees added to the rest rotation.</summary>
    public List<LayerKey<float>> Rotation = new();

    /// <summary>Multiplies the rest scale, per axis.</summary>
    public List<LayerKey<Vector2>> Scale = new();

    /// <summary>Multiplies the rest alpha of the object's graphic (none: ignored).</summary>
    public List<LayerKey<float>> Alpha = new();
}

/// <summary>A named layer animation, plain data so the game can keep it as JSON (public fields, no cycles).</summary>
public sealed class LayerAnimation
{
    public string Name = "";

    /// <summary>Seconds; 0 or less: up to the last key.</summary>
    public float Duration;

    /// <summary>Whether it loops when set without saying.</summary>
    public bool Loop = true;

    public List<LayerTrack> Tracks = new();

    /// <summary>The length it plays for: <see cref="Duration"/>, or the last key's time when that is not set.</summary>
    public float Length
    {
        get
        {
            if (Duration > 0) return Duration;
            float last = 0;
            foreach (var t in Tracks)
            {
                last = MathF.Max(last, LastTime(t.Position));
                last = MathF.Max(last, LastTime(t.Rotation));
                last = MathF.Max(last, LastTime(t.Scale));
                last = MathF.Max(last, LastTime(t.Alpha));
            }
            return last;
        }
    }

    private static float LastTime<T>(List<LayerKey<T>>? keys) where T : struct =>
        keys is { Count: > 0 } ? keys[^1].Time : 0;
}

/// <summary>Samples a channel at a time; before the first key and after the last the end keys hold.</summary>
internal static class KeySampler
{
    public static float Sample(List<LayerKey<float>>? keys, float t, float none)
    {
        int i = Locate(keys, t, out float w);
        if (i < 0) return none;
        float a = keys![i].Value;
        return w == 0 ? a : a + (keys[i + 1].Value - a) * w;
    }

    public static Vector2 Sample(List<LayerKey<Vector2>>? keys, float t, Vector2 none)
    {
        int i = Locate(keys, t, out float w);
        if (i < 0) return none;
        var a = keys![i].Value;
        return w == 0 ? a : Vector2.Lerp(a, keys[i + 1].Value, w);
    }

    /// <summary>The key at or before <paramref name="t"/> and the eased weight towards the next one (0 at the ends); -1 without keys.</summary>
    private static int Locate<T>(List<LayerKey<T>>? keys, float t, out float weight) where T : struct
    {
        weight = 0;
        if (keys is null || keys.Count == 0) return -1;
        int n = keys.Count;
        if (t < keys[0].Time) return 0;
        if (t >= keys[n - 1].Time) return n - 1;
        int lo = 0, hi = n - 1; // keys[lo].Time <= t < keys[hi].Time
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        float span = keys[lo + 1].Time - a.Time;
        float u = span > 0 ? (t - a.Time) / span : 1;
        weight = a.Easing switch
        {
            LayerEasing.Step => 0,
            LayerEasing.EaseInOut => u * u * (3 - 2 * u),
            _ => u,
        };
        return lo;
    }
}
