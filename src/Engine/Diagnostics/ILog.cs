namespace Glimtide.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's plain-text log. Every failure the game survives is written here.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);

    /// <summary>A message formatted into a caller's buffer; a log that keeps no strings writes it without making one.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message.ToString());

    void Info(string message) => Write(LogLevel.Info, message);

    void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message);

    void Warning(string message) => Write(LogLevel.Warning, message);

    void Error(string message) => Write(LogLevel.Error, message);
}
