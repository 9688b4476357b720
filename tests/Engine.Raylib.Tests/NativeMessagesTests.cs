/*
 * Feeds sample raylib trace lines straight into `NativeMessages.Take` and checks which ones reach
 * the log and which are remembered. The class under test keeps its target, mute flag and driver
 * names in static state, so the test sets the target first and clears it in a `finally`.
 */
using Glimtide.Engine.Diagnostics;
using Raylib_cs;

namespace Glimtide.Engine.Raylib.Tests;

public class NativeMessagesTests
{
    [Fact]
    public void Warnings_and_errors_reach_the_log_info_does_not_and_the_renderer_is_kept()
    {
        var log = new MemoryLog();
        // Only the routing, without a window: raylib's callback itself needs one.
        NativeMessages.Target = log;
        try
        {
            // The label, the spaces around it and the trailing line break are all stripped before
            // the value is kept.
            NativeMessages.Take((int)TraceLogLevel.Info, "    > Renderer: llvmpipe (LLVM 15.0.6, 256 bits)\n");
            NativeMessages.Take((int)TraceLogLevel.Info, "    > Version:  4.5 (Core Profile) Mesa 22.3.6");
            NativeMessages.Take((int)TraceLogLevel.Info, "TEXTURE: [ID 3] Texture loaded successfully");
            NativeMessages.Take((int)TraceLogLevel.Warning, "IMAGE: Failed to load image data");
            NativeMessages.Take((int)TraceLogLevel.Error, "SHADER: failed to compile");
            NativeMessages.Muted = true;
            // This warning would be logged if it weren't muted, so its absence from the entries
            // below proves the flag works.
            NativeMessages.Take((int)TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");
            NativeMessages.Muted = false;

            Assert.Equal("llvmpipe (LLVM 15.0.6, 256 bits)", NativeMessages.Renderer);
            Assert.Equal("4.5 (Core Profile) Mesa 22.3.6", NativeMessages.GlVersion);
            Assert.Equal(
                [(LogLevel.Warning, "raylib: IMAGE: Failed to load image data"), (LogLevel.Error, "raylib: SHADER: failed to compile")],
                log.Entries);
        }
        finally
        {
            NativeMessages.Target = null;
        }
    }
}
