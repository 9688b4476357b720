using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glimtide.Engine.Diagnostics;
using Raylib_cs;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// raylib's own messages go through our log instead of stdout: warnings and errors as they come,
/// and the renderer's name kept for the log's opening line. raylib takes one callback per process,
/// so the target is process-wide; the last window opened owns it.
/// </summary>
internal static unsafe class NativeMessages
{
    private static volatile ILog? target;

    /// <summary>Where the messages go; set by <see cref="Route"/> (tests set it alone).</summary>
    internal static ILog? Target
    {
        get => target;
        set => target = value;
    }

    /// <summary>"GL: Renderer: llvmpipe ..." and "GL: Version: ..." as raylib reported them.</summary>
    public static string? Renderer { get; private set; }

    public static string? GlVersion { get; private set; }

    // Per thread: the sound device opens beside the frame loop, whose messages still count.
    [ThreadStatic]
    private static bool muted;

    /// <summary>While set on a thread, raylib's messages from that thread are not logged (a caller says the same in one line).</summary>
    public static bool Muted
    {
        get => muted;
        set => muted = value;
    }

    public static void Route(ILog log)
    {
        target = log;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
        // Info is asked for only to hear the renderer's name; only warnings and errors are logged.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
    }

    public static void Quiet()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            Take(level, Format(format, args));
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    internal static void Take(int level, string text)
    {
        text = text.Trim();
        // raylib lists the GL device as "    > Renderer: llvmpipe (LLVM 15.0.6, 256 bits)".
        var item = text.TrimStart('>', ' ');
        if (item.StartsWith("Renderer:", StringComparison.Ordinal)) Renderer ??= item["Renderer:".Length..].Trim();
        else if (item.StartsWith("Version:", StringComparison.Ordinal)) GlVersion ??= item["Version:".Length..].Trim();
        var log = target;
        if (log == null || Muted) return;
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Warning: log.Warning("raylib: " + text); break;
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal: log.Error("raylib: " + text); break;
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        // The arguments are a C va_list: only the C library can format them.
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = OperatingSystem.IsWindows() ? WinFormat(buffer, size, format, args) : UnixFormat(buffer, size, format, args);
        return n < 0 ? Marshal.PtrToStringUTF8((IntPtr)format) ?? "" : Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, size - 1));
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WinFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
