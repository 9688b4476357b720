using System.Runtime.InteropServices;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// The C heap the native libraries allocate from. The software renderer's textures and the
/// decoders' buffers are freed into it in pieces too small to be unmapped, so glibc keeps them
/// resident after a burst of photos; trimming hands the free pages back.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable;

    /// <summary>Gives free C heap memory back to the system where the C library can (glibc); a no-op elsewhere.</summary>
    public static void Trim()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has no such call: nothing to hand back this way.
            unavailable = true;
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
