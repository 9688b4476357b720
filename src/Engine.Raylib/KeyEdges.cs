using Raylib_cs;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// Turns the window's queue of presses and its held state into key edges. The queue keeps a key
/// pressed and released inside one poll; a key pressed again while we still think it held was
/// released in between, so that release is given first and every tap counts.
/// </summary>
internal sealed class KeyEdges
{
    private readonly HashSet<KeyboardKey> held = new();
    private readonly List<KeyboardKey> released = new();

    /// <param name="nextPressed">The next press from the queue, or 0 when it is empty.</param>
    /// <param name="isDown">Whether the key is down now.</param>
    /// <param name="edge">A key went down (true) or up (false).</param>
    public void Poll(Func<int> nextPressed, Func<KeyboardKey, bool> isDown, Action<KeyboardKey, bool> edge)
    {
        int code;
        while ((code = nextPressed()) != 0)
        {
            var key = (KeyboardKey)code;
            if (!held.Add(key)) edge(key, false);
            edge(key, true);
        }
        if (held.Count == 0) return;
        released.Clear();
        foreach (var key in held)
            if (!isDown(key)) released.Add(key);
        foreach (var key in released)
        {
            held.Remove(key);
            edge(key, false);
        }
    }
}
