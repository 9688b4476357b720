using Glimtide.Engine.Diagnostics;

namespace Glimtide.Engine.Storage;

/// <summary>
/// Reads a small settings file of ours (the preferences, the window's place) as every store does:
/// leftovers of an interrupted write are swept, the read is capped; a file that is not ours to read
/// is moved aside, and one that cannot be read for now is left alone and not written over this run.
/// </summary>
public static class SettingsFile
{
    public delegate bool Parser<T>(byte[] bytes, out T? value, out string? reason);

    /// <summary>The file's value, or null when it is missing, cannot be read or was moved aside.</summary>
    /// <param name="what">How the log names the file.</param>
    /// <param name="canWrite">False when the file must be left as it is for this run.</param>
    public static T? Load<T>(string path, long maxBytes, string what, ILog log, Parser<T> parse, out bool canWrite) where T : class
    {
        canWrite = true;
        if (AtomicFile.RemoveLeftoverTemps(path, out var leftover) > 0)
            log.Info($"{what}: removed a temporary file left by an interrupted write beside {path}");
        if (leftover != null)
            log.Warning($"{what}: could not remove leftover temporary file: {leftover}");

        string? reason;
        switch (AtomicFile.ReadCapped(path, maxBytes, out var bytes, out reason))
        {
            case AtomicFile.ReadOutcome.Missing:
                return null;
            case AtomicFile.ReadOutcome.Failed:
                // Could be a passing lock: the file is not known to be bad, so it is neither moved nor written over.
                log.Error($"{what}: cannot read {path}, changes stay in memory only: {reason}");
                canWrite = false;
                return null;
            case AtomicFile.ReadOutcome.Read:
                if (parse(bytes, out var value, out reason)) return value;
                break;
        }

        try
        {
            var aside = AtomicFile.MoveAside(path, reason);
            log.Warning($"{what}: unreadable file ({reason}); moved to {aside}, starting afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what}: unreadable file ({reason}) could not be moved aside, changes stay in memory only: {e.Message}");
            canWrite = false;
        }
        return null;
    }
}
