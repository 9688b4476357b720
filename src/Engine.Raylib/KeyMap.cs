/*
 * Builds one table of window-to-engine key pairs on first use, then indexes it by window key for
 * lookups.
 */
using Glimtide.Engine.Input;
using Raylib_cs;

namespace Glimtide.Engine.Raylib;

/// <summary>The window's keys as the engine's keys.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey From, Key To)[] Keys = Build();

    /// <summary>
    /// Must stay below Keys: static fields initialise in textual order, and this one reads it. A
    /// window key listed twice would make ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByCode = Keys.ToDictionary(static k => k.From, static k => k.To);

    /// <summary>
    /// An unlisted key gives false and leaves the default Key value, so check the result first.
    /// </summary>
    public static bool TryMap(KeyboardKey code, out Key key) => ByCode.TryGetValue(code, out key);

    private static (KeyboardKey, Key)[] Build()
    {
        // Several window keys may share one engine key, as both shifts do.
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftShift, Key.Shift),
            (KeyboardKey.RightShift, Key.Shift),
            (KeyboardKey.LeftControl, Key.Control),
            (KeyboardKey.RightControl, Key.Control),
        };
        // These loops need consecutive values in both enums: i = 11 takes F1 to F12.
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        return list.ToArray();
    }
}
