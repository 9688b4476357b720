namespace Glimtide.Engine.Raylib;

/// <summary>
/// Opens a device on a thread of its own, so a sound server that never answers cannot hold up the
/// window: the frame loop asks each frame whether it is there yet. The opening thread is the only
/// one to touch the device until it is handed over under the lock; after that only the taker does.
/// An opening given up on (the game closed first) closes its device on the opening thread, once
/// nothing else can use it.
/// </summary>
internal sealed class DeviceOpening<T> where T : class, IDisposable
{
    private readonly object gate = new();
    private bool done;
    private bool abandoned;
    private T? device;

    private DeviceOpening() { }

    /// <param name="open">Runs on the opening thread; null means there is no device.</param>
    /// <param name="failed">Told an exception <paramref name="open"/> threw, on the opening thread.</param>
    public static DeviceOpening<T> Start(string name, Func<T?> open, Action<Exception> failed)
    {
        var opening = new DeviceOpening<T>();
        // A background thread: a server that never answers must not keep the process alive after the game ends.
        var thread = new Thread(() => opening.Run(open, failed)) { IsBackground = true, Name = name };
        thread.Start();
        return opening;
    }

    private void Run(Func<T?> open, Action<Exception> failed)
    {
        T? opened = null;
        try
        {
            opened = open();
        }
        catch (Exception e)
        {
            failed(e);
        }
        lock (gate)
        {
            if (!abandoned)
            {
                device = opened;
                done = true;
                return;
            }
        }
        opened?.Dispose();
    }

    /// <summary>Whether the open has returned (taken or not).</summary>
    public bool HasEnded
    {
        get
        {
            lock (gate) return done;
        }
    }

    /// <summary>Whether the opening has ended; if so, the device (null: none) is the caller's from now on.</summary>
    public bool TryTake(out T? taken)
    {
        lock (gate)
        {
            taken = null;
            if (!done || abandoned) return false;
            taken = device;
            device = null;
            abandoned = true; // taken once
            return true;
        }
    }

    /// <summary>
    /// Gives the opening up: a device opened but not taken is handed back for the caller to close;
    /// one still opening is closed by its own thread when the open returns.
    /// </summary>
    public T? Abandon()
    {
        lock (gate)
        {
            var left = done && !abandoned ? device : null;
            device = null;
            abandoned = true;
            return left;
        }
    }
}
