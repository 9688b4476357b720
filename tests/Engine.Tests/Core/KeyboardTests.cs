/*
 * Drives a headless host frame by frame and records, after each step, whether Escape counts as
 * newly pressed and as held.
 */
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;

namespace Glimtide.Engine.Tests.Core;

public sealed class KeyboardTests
{
    [Fact]
    public void A_key_reads_down_in_the_frame_of_each_press_and_held_until_released()
    {
        using var host = HeadlessHost.CreateTemporary(rethrow: true);
        host.BootEmpty();
        var seen = new List<(bool Down, bool Held)>();
        void Look() => seen.Add((host.Keyboard.GetKeyDown(Key.Escape), host.Keyboard.GetKey(Key.Escape)));

        // PressKey runs a frame itself, and the release that goes with it lands only in the next
        // one.
        host.PressKey(Key.Escape);
        Look();
        // The release of the first press and the second press arrive in the same frame.
        host.PressKey(Key.Escape);
        Look();
        host.Frame();
        Look();
        // Only a press is queued here, so the key stays held in the second frame while Down lasts
        // for one.
        host.QueueKeyDown(Key.Escape);
        host.Frame();
        Look();
        host.Frame();
        Look();

        Assert.Equal([(true, true), (true, true), (false, false), (true, true), (false, true)], seen);
    }
}
