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
        if (AtomicFile.RemoveLeftoverTemps(path, out var leftover) > 0)
            log.Info($"window settings: removed a temporary file left by an interrupted write beside {path}");
        if (leftover != null)
            log.Warning($"window settings: could not remove leftover temporary file: {leftover}");

        string? reason;
        switch (AtomicFile.ReadCapped(path, MaxFileBytes, out var bytes, out reason))
        {
            case AtomicFile.ReadOutcome.Missing:
                return null;
            case AtomicFile.ReadOutcome.Failed:
                log.Warning($"window settings {path} cannot be read, using the defaults and leaving the file alone: {reason}");
                canWrite = false;
                return null;
            case AtomicFile.ReadOutcome.Read:
                if (JsonFields.TryFromJson<Stored>(System.Text.Encoding.UTF8.GetString(bytes), out var s, out reason))
                {
                    if (s.Width >= 200 && s.Height >= 200 && s.Width <= 16384 && s.Height <= 16384)
                        return new WindowState(s.X, s.Y, s.Width, s.Height, s.Fullscreen);
                    // Readable, only the numbers are off: the next save replaces them.
                    log.Warning($"window settings {path} not usable (size out of range): using the defaults");
                    return null;
                }
                break;
        }

        try
        {
            var aside = AtomicFile.MoveAside(path, reason);
            log.Warning($"window settings {path} unreadable ({reason}): moved to {Path.GetFileName(aside)}, using the defaults");
        }
        catch (IOException e)
        {
            log.Warning($"window settings {path} unreadable ({reason}) and could not be moved aside, so it is not written this run: {e.Message}");
            canWrite = false;
        }
        return null;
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
