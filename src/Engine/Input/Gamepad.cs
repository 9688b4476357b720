namespace Glimtide.Engine.Input;

public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Start,
    Back,
}

/// <summary>
/// The buttons of every connected gamepad as one pad (any pad's A is A): held, and went down in
/// this frame. The backend turns the left stick into D-pad presses.
/// </summary>
public sealed class Gamepad
{
    private const int Count = (int)GamepadButton.Back + 1;
    private readonly int[] heldBy = new int[Count];
    private readonly bool[] downThisFrame = new bool[Count];
    private readonly List<(GamepadButton Button, bool Down)> pending = new();
    private bool anyDown;

    public bool GetButton(GamepadButton button) => heldBy[(int)button] > 0;

    public bool GetButtonDown(GamepadButton button) => downThisFrame[(int)button];

    /// <summary>Some button went down in this frame.</summary>
    public bool AnyButtonDown => anyDown;

    /// <summary>Pads connected now, as the backend last saw them.</summary>
    public int Connected { get; internal set; }

    internal void QueueDown(GamepadButton button) => pending.Add((button, true));

    internal void QueueUp(GamepadButton button) => pending.Add((button, false));

    internal void BeginFrame()
    {
        Array.Clear(downThisFrame);
        anyDown = false;
        if (pending.Count == 0) return;
        foreach (var (button, down) in pending)
        {
            ref int held = ref heldBy[(int)button];
            if (!down)
            {
                if (held > 0) held--;
                continue;
            }
            // Two pads pressing one button count once; a press lost in the same frame still counts.
            if (held++ == 0) { downThisFrame[(int)button] = true; anyDown = true; }
        }
        pending.Clear();
    }
}
