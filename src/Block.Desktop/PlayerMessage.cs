using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Glimtide.Desktop;

/// <summary>
/// What the program says outside its window: the help, a bad switch, a second start. On Windows the
/// game is a windowed program with no console of its own, so it writes into the console it was
/// started from, if any, and otherwise shows the text in a message box. Output sent to a file or a
/// pipe is written there as on every other platform.
/// </summary>
internal static partial class PlayerMessage
{
    public const string Caption = "Glimtide Blocks";

    internal enum Route { Stream, ParentConsole, MessageBox }

    /// <summary>Where a message goes: only a Windows program with nowhere to write needs another way.</summary>
    internal static Route Choose(bool windows, bool haveStream, Func<bool> attachParentConsole) =>
        !windows || haveStream ? Route.Stream : attachParentConsole() ? Route.ParentConsole : Route.MessageBox;

    public static void Info(string text) => Show(text, error: false);

    public static void Error(string text) => Show(text, error: true);

    private static void Show(string text, bool error)
    {
        if (OperatingSystem.IsWindows())
        {
            switch (Choose(true, HaveStream(error), AttachParent))
            {
                case Route.ParentConsole:
                    UseConsole();
                    break;
                case Route.MessageBox:
                    MessageBoxW(0, text, Caption, MbOk | (error ? MbIconError : MbIconInformation));
                    return;
            }
        }
        (error ? Console.Error : Console.Out).WriteLine(text);
    }

    [SupportedOSPlatform("windows")]
    private static bool HaveStream(bool error)
    {
        var handle = GetStdHandle(error ? StdError : StdOutput);
        // A file, a pipe or a console: the parent gave us somewhere to write.
        return handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;
    }

    private static bool attached;

    [SupportedOSPlatform("windows")]
    private static bool AttachParent() => attached || (attached = AttachConsole(AttachParentProcess));

    // The streams were made before there was a console; they are made again on the one just joined.
    [SupportedOSPlatform("windows")]
    private static void UseConsole()
    {
        Console.SetOut(ConsoleWriter(StdOutput));
        Console.SetError(ConsoleWriter(StdError));
    }

    [SupportedOSPlatform("windows")]
    private static TextWriter ConsoleWriter(int which)
    {
        var handle = GetStdHandle(which);
        var stream = handle != 0 && handle != -1
            ? new FileStream(new SafeFileHandle(handle, ownsHandle: false), FileAccess.Write)
            : new FileStream(CreateFileW("CONOUT$", GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0), FileAccess.Write);
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private const int AttachParentProcess = -1, StdOutput = -11, StdError = -12, FileTypeUnknown = 0;
    private const uint MbOk = 0, MbIconError = 0x10, MbIconInformation = 0x40;
    private const uint GenericWrite = 0x40000000, FileShareWrite = 2, OpenExisting = 3;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial int GetFileType(nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial SafeFileHandle CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
