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

    private readonly string path;
    private readonly ILog log;

    public WindowMemory(string dataDirectory, ILog log)
    {
        path = Path.Combine(dataDirectory, FileName);
        this.log = log;
    }

    public WindowState? Load()
    {
        AtomicFile.RemoveLeftoverTemp(path);
        if (!File.Exists(path)) return null;
        try
        {
            var text = File.ReadAllText(path);
            if (JsonFields.TryFromJson<Stored>(text, out var s, out var error) && s.Width >= 200 && s.Height >= 200 && s.Width <= 16384 && s.Height <= 16384)
                return new WindowState(s.X, s.Y, s.Width, s.Height, s.Fullscreen);
            log.Warning($"window settings {path} not usable ({error ?? "size out of range"}): using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"window settings {path} cannot be read: {e.Message}");
        }
        return null;
    }

    public void Save(WindowState state)
    {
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
