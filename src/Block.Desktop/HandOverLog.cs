using Glimtide.Engine.Diagnostics;

namespace Glimtide.Desktop;

/// <summary>
/// A log for work started before the game's log exists: it keeps the messages, in order, until it
/// is handed the real log, then writes them and everything after straight there.
/// </summary>
internal sealed class HandOverLog : ILog
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> kept = [];
    private ILog? target;

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (target == null)
            {
                kept.Add((level, message));
                return;
            }
        }
        target.Write(level, message);
    }

    public void HandTo(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        lock (gate)
        {
            if (target != null) throw new InvalidOperationException("the log was handed over already");
            // Under the lock, so a message written meanwhile cannot overtake the kept ones.
            foreach (var (level, message) in kept) log.Write(level, message);
            kept.Clear();
            target = log;
        }
    }
}
