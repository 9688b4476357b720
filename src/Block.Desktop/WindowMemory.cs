using System.Runtime.CompilerServices;
using System.Text.Json;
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
        var s = SettingsFile.Load<Stored>(path, MaxFileBytes, "window settings", log, TryRead, out canWrite);
        if (s == null) return null;
        if (s.Width >= 200 && s.Height >= 200 && s.Width <= 16384 && s.Height <= 16384)
            return new WindowState(s.X, s.Y, s.Width, s.Height, s.Fullscreen);
        // Readable, only the numbers are off: the next save replaces them.
        log.Warning($"window settings {path} not usable (size out of range): using the defaults");
        return null;
    }

    /// <summary>
    /// Read member by member, as the record reader would (exact names, unknown ones skipped,
    /// missing ones left at 0), but without it: its first use in a process costs some 17 ms even with
    /// generated metadata (24 against 8 here, measured), and the window cannot open before this file is read.
    /// </summary>
    private static bool TryRead(byte[] bytes, out Stored? stored, out string? reason)
    {
        stored = null;
        var utf8 = bytes.AsMemory();
        // Editors on some systems add a byte order mark, which the other stores accept too.
        if (utf8.Span.StartsWith(System.Text.Encoding.UTF8.Preamble)) utf8 = utf8[System.Text.Encoding.UTF8.Preamble.Length..];
        try
        {
            using var doc = JsonDocument.Parse(utf8);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"the file holds {doc.RootElement.ValueKind}, not an object";
                return false;
            }
            var s = new Stored();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var value = member.Value;
                bool read = member.Name switch
                {
                    nameof(Stored.X) => Whole(value, out s.X),
                    nameof(Stored.Y) => Whole(value, out s.Y),
                    nameof(Stored.Width) => Whole(value, out s.Width),
                    nameof(Stored.Height) => Whole(value, out s.Height),
                    nameof(Stored.Fullscreen) => Flag(value, out s.Fullscreen),
                    _ => true,
                };
                if (!read)
                {
                    reason = $"{member.Name} is not a {(member.Name == nameof(Stored.Fullscreen) ? "true or false" : "whole number")}";
                    return false;
                }
            }
            stored = s;
            reason = null;
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }

        static bool Whole(JsonElement e, out int value)
        {
            value = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
        }

        static bool Flag(JsonElement e, out bool value)
        {
            value = e.ValueKind == JsonValueKind.True;
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
        }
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
