using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Raylib;
using Glimtide.Engine.Storage;

namespace Glimtide.Desktop;

/// <summary>The window's place, size and fullscreen state between runs, in a small file of the program's own.</summary>
public sealed class WindowMemory
{
    public const string FileName = "window.json";

    public sealed class Stored
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public bool Fullscreen;
    }

    /// <summary>A few numbers: anything much larger is not a file of ours.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private readonly string path;
    private readonly ILog log;
    private bool canWrite = true;

    public WindowMemory(string dataDirectory, ILog log)
    {
        path = Path.Combine(dataDirectory, FileName);
        this.log = log;
    }

    /// <summary>
    /// The remembered geometry, or null for the defaults. Like the other stores, a file that is not
    /// ours to read (too large, not JSON) is moved aside, and one that cannot be read for now is
    /// left alone and not written over this run.
    /// </summary>
    public WindowState? Load()
    {
        var s = SettingsFile.Load<Stored>(path, MaxFileBytes, "window settings", log,
            (byte[] bytes, out Stored? stored, out string? reason) => JsonFields.TryFromJson(Text(bytes), out stored, out reason),
            out canWrite);
        if (s == null) return null;
        if (s.Width >= 200 && s.Height >= 200 && s.Width <= 16384 && s.Height <= 16384)
            return new WindowState(s.X, s.Y, s.Width, s.Height, s.Fullscreen);
        // Readable, only the numbers are off: the next save replaces them.
        log.Warning($"window settings {path} not usable (size out of range): using the defaults");
        return null;
    }

    /// <summary>The file's text without the byte order mark some editors write, which the other stores accept too.</summary>
    private static string Text(byte[] bytes)
    {
        var utf8 = bytes.AsSpan();
        if (utf8.StartsWith(System.Text.Encoding.UTF8.Preamble)) utf8 = utf8[System.Text.Encoding.UTF8.Preamble.Length..];
        return System.Text.Encoding.UTF8.GetString(utf8);
    }

    public void Save(WindowState state)
    {
        if (!canWrite) return;
        try
        {
            AtomicFile.WriteAllText(path, JsonFields.ToJson(new Stored
            {
                X = state.X,
                Y = state.Y,
                Width = state.Width,
                Height = state.Height,
                Fullscreen = state.Fullscreen,
            }, indented: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"window settings {path} could not be written: {e.Message}");
        }
    }
}

/// <summary>The window's stored place, with its JSON generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(WindowMemory.Stored))]
internal sealed partial class DesktopJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void AddToStore() => JsonFields.AddTypes(Default);
}
