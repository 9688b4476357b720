using Raylib_cs;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// Picks the window's own shortcuts (F11, Alt+Enter: fullscreen) out of the key edges, in the order
/// they came, so a tap inside one poll still counts; their keys never reach the game.
/// </summary>
internal sealed class WindowShortcuts
{
    private bool leftAlt, rightAlt;
    private readonly HashSet<KeyboardKey> taken = new();

    /// <summary>Set when a shortcut went down since the last <see cref="TakeToggle"/>.</summary>
    private bool toggle;

    /// <summary>True when the edge belongs to a shortcut and is not for the game.</summary>
    public bool Take(KeyboardKey key, bool down)
    {
        if (key == KeyboardKey.LeftAlt) leftAlt = down;
        else if (key == KeyboardKey.RightAlt) rightAlt = down;
        if (!down) return taken.Remove(key);
        bool shortcut = key == KeyboardKey.F11 ||
                        ((leftAlt || rightAlt) && key is KeyboardKey.Enter or KeyboardKey.KpEnter);
        if (!shortcut) return false;
        taken.Add(key);
        toggle = true;
        return true;
    }

    /// <summary>Whether fullscreen should be switched now (once per shortcut).</summary>
    public bool TakeToggle()
    {
        bool was = toggle;
        toggle = false;
        return was;
    }
}
