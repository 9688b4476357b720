namespace Glimtide.Engine.Input;

public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Up,
    Down,
    Left,
    Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Shift,
    Control,
}

/// <summary>Keys as the frame saw them: held, and went down in this frame.</summary>
public sealed class Keyboard
{
    private readonly HashSet<Key> held = new();
    // How often each key went down in this frame: a slow frame can take two quick taps.
    private readonly Dictionary<Key, int> downThisFrame = new();
    // In arrival order: a release and the next press polled into one frame still count as a press.
    private readonly List<(Key Key, bool Down)> pending = new();

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetKeyDown(Key key) => downThisFrame.ContainsKey(key);

    /// <summary>Either Ctrl key is held (for shortcuts such as Ctrl+Z).</summary>
    public bool IsControlDown => held.Contains(Key.Control);

    /// <summary>How many times the key went down in this frame (0 when it did not).</summary>
    public int PressCount(Key key) => downThisFrame.TryGetValue(key, out int n) ? n : 0;

    /// <summary>Some key went down in this frame.</summary>
    public bool AnyKeyDown => downThisFrame.Count > 0;

    internal void QueueDown(Key key) => pending.Add((key, true));

    internal void QueueUp(Key key) => pending.Add((key, false));

    internal void BeginFrame()
    {
        downThisFrame.Clear();
        foreach (var (key, down) in pending)
        {
            if (!down) held.Remove(key);
            else if (held.Add(key)) downThisFrame[key] = PressCount(key) + 1;
        }
        pending.Clear();
    }
}
