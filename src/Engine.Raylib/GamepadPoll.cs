using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;
using Raylib_cs;
using PadButton = Glimtide.Engine.Input.GamepadButton;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// The window's gamepads as the engine's one pad: each poll compares every pad's buttons with the
/// last poll's, so a pad plugged in or pulled out mid-game just starts or stops counting (a pulled
/// pad's held buttons are released). The left stick acts as the D-pad.
/// </summary>
internal sealed class GamepadPoll
{
    public const int MaxPads = 4;
    // A stick pushed past this presses its direction; it lets go below the lower mark, so a
    // stick resting near the edge does not chatter.
    private const float StickPress = 0.6f, StickRelease = 0.35f;

    private static readonly (RlPadButton From, PadButton To)[] Buttons =
    [
        (RlPadButton.RightFaceDown, PadButton.A),
        (RlPadButton.RightFaceRight, PadButton.B),
        (RlPadButton.RightFaceLeft, PadButton.X),
        (RlPadButton.RightFaceUp, PadButton.Y),
        (RlPadButton.LeftTrigger1, PadButton.LeftShoulder),
        (RlPadButton.RightTrigger1, PadButton.RightShoulder),
        (RlPadButton.LeftFaceUp, PadButton.DpadUp),
        (RlPadButton.LeftFaceDown, PadButton.DpadDown),
        (RlPadButton.LeftFaceLeft, PadButton.DpadLeft),
        (RlPadButton.LeftFaceRight, PadButton.DpadRight),
        (RlPadButton.MiddleRight, PadButton.Start),
        (RlPadButton.MiddleLeft, PadButton.Back),
    ];

    private const int StickSlots = 4; // up, down, left, right after the buttons
    private readonly bool[,] held = new bool[MaxPads, Buttons.Length + StickSlots];
    private readonly bool[] connected = new bool[MaxPads];

    public void Poll(GameHost host)
    {
        int count = 0;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            bool available = Raylib_cs.Raylib.IsGamepadAvailable(pad);
            if (available != connected[pad])
            {
                connected[pad] = available;
                host.Log.Info(available ? $"gamepad {pad} connected: {Name(pad)}" : $"gamepad {pad} disconnected");
            }
            if (available) count++;
            for (int i = 0; i < Buttons.Length; i++)
                Set(host, pad, i, Buttons[i].To, available && Raylib_cs.Raylib.IsGamepadButtonDown(pad, Buttons[i].From));
            float x = available ? Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX) : 0;
            float y = available ? Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY) : 0;
            // The stick's y grows downwards.
            Stick(host, pad, 0, PadButton.DpadUp, -y);
            Stick(host, pad, 1, PadButton.DpadDown, y);
            Stick(host, pad, 2, PadButton.DpadLeft, -x);
            Stick(host, pad, 3, PadButton.DpadRight, x);
        }
        host.SetGamepadsConnected(count);
    }

    private void Stick(GameHost host, int pad, int slot, PadButton as_, float push)
    {
        int i = Buttons.Length + slot;
        Set(host, pad, i, as_, held[pad, i] ? push > StickRelease : push > StickPress);
    }

    private void Set(GameHost host, int pad, int i, PadButton button, bool down)
    {
        if (held[pad, i] == down) return;
        held[pad, i] = down;
        if (down) host.QueueButtonDown(button);
        else host.QueueButtonUp(button);
    }

    private static string Name(int pad)
    {
        try { return Raylib_cs.Raylib.GetGamepadName_(pad) ?? "unnamed"; }
        catch (Exception) { return "unnamed"; }
    }
}
