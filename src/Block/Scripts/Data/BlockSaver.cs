using Glimtide.Engine.Hosting;
using Glimtide.Engine.Storage;

namespace Glimtide;

/// <summary>
/// Keeps the stored record up with the one in memory. A change marks it dirty; at the end of the
/// frame a snapshot goes to a background write, one at a time, so a burst of changes costs one write
/// and no frame waits for the disk. Only the quit writes on the spot. A write that fails keeps the
/// previous file and is tried again at the next change or save moment; a stored record that could
/// not be read is never written over: this session is then not saved at all.
/// </summary>
public sealed class BlockSaver
{
    public const string UnreadableNotice = "Your saved progress could not be read, so this session will not be saved";
    public const string DiskFullNotice = "Progress could not be saved: the disk is full";
    public const string NotWritableNotice = "Progress could not be saved: the data folder cannot be written to";
    public const string FailedNotice = "Progress could not be saved";
    public const double NoticeSeconds = 4;

    private readonly GameHost host;
    private readonly RecordWriter writer;
    private readonly Func<BlockData> record;
    private bool dirty;     // changed since the last snapshot
    private bool unsaved;   // changed since the last write that reached the disk
    private bool toldFailure;
    // A background write handed in whose end this thread has not heard yet: it may be done on
    // disk, but until its result arrives the record is neither known saved nor known failed.
    private bool awaitingReport;
    // Notices waiting for a screen that can show them, one at a time.
    private readonly Queue<string> pendingNotices = new();
    private readonly List<Action> whenUpToDate = new();

    internal BlockSaver(GameHost host, Func<BlockData> record)
    {
        this.host = host;
        this.record = record;
        writer = host.RecordWriterOf(BlockData.Key);
        writer.Finished += OnWritten;
        host.AtFrameEnd(FrameEnd);
    }

    /// <summary>Saving is off for this session: the stored record could not be read and is still there.</summary>
    public bool IsOff { get; private set; }

    /// <summary>The problem of the last write, <see cref="SaveProblem.None"/> once one succeeds.</summary>
    public SaveProblem LastProblem { get; private set; }

    /// <summary>Every change so far is on disk.</summary>
    public bool IsUpToDate => !IsOff && !unsaved;

    /// <summary>A change is on its way to the disk (a write in flight, or one due at the end of a frame).</summary>
    public bool IsPending => !IsOff && (dirty || awaitingReport || writer.IsWriting);

    /// <summary>Raised on the main thread after every write.</summary>
    public event Action? Written;

    internal void TurnOff(string why)
    {
        if (IsOff) return;
        IsOff = true;
        dirty = false;
        host.Log.Error($"The saved record could not be read and is kept as it is; this session will not be saved ({why})");
        pendingNotices.Enqueue(UnreadableNotice);
    }

    /// <summary>Tells the player something about their saved progress, once, on the next screen that can.</summary>
    internal void Tell(string text)
    {
        host.Log.Info("told: " + text);
        pendingNotices.Enqueue(text);
    }

    /// <summary>Something the player owns changed: it goes to disk at the end of the frame.</summary>
    public void MarkDirty()
    {
        if (IsOff) return;
        dirty = true;
        unsaved = true;
    }

    /// <summary>A save moment: the write starts now, or as soon as the one in flight ends.</summary>
    public void SaveSoon()
    {
        if (IsOff) return;
        var bytes = host.SaveGames.Snapshot(BlockData.Key, record());
        if (bytes == null) return;
        dirty = false;
        unsaved = true;
        awaitingReport = true;
        writer.Begin(bytes);
    }

    /// <summary>Writes on the spot, after any write in flight: for the quit, after which the process may end.</summary>
    public bool SaveNow()
    {
        if (IsOff) return false;
        var bytes = host.SaveGames.Snapshot(BlockData.Key, record());
        if (bytes == null) return false;
        dirty = false;
        unsaved = true;
        bool saved = writer.WriteNow(bytes).Saved;
        // The newest snapshot is on disk now, whatever the background's reports still to come say:
        // what waited for it runs before the process ends (the quit waits for the writes it starts).
        if (saved) RunWhenUpToDate();
        return saved;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once every change made so far is on disk (at once if it is):
    /// for what must not happen before the record holds a gain. Never, if saving is off or keeps failing.
    /// </summary>
    public void WhenUpToDate(Action action)
    {
        if (IsUpToDate && !IsPending) action();
        else whenUpToDate.Add(action);
    }

    /// <summary>Blocks until the background write, if any, is done (a test's stand-in for time passing before a kill).</summary>
    public void WaitForWrite() => writer.WaitForWrite();

    private void FrameEnd()
    {
        Flush();
        if (pendingNotices.Count > 0 && ShowTip(pendingNotices.Peek())) pendingNotices.Dequeue();
    }

    private void Flush()
    {
        // While a write is in flight this snapshot waits for it, replacing any older one waiting.
        if (!dirty || IsOff) return;
        // The record is live, so it is serialised here, into room the writer has let go of.
        var buffer = buffers[0];
        foreach (var free in buffers)
            if (!writer.IsHolding(free))
            {
                buffer = free;
                break;
            }
        if (!host.SaveGames.SnapshotInto(BlockData.Key, record(), buffer)) return; // logged; the next change tries again
        dirty = false;
        awaitingReport = true;
        writer.Begin(buffer);
    }

    // Three in turn: the writer holds one waiting and one in hand at most.
    private readonly RecordBuffer[] buffers = [new(), new(), new()];

    private void OnWritten(SaveResult result)
    {
        LastProblem = result.Problem;
        if (!writer.IsWriting) awaitingReport = false;
        if (result.Saved)
        {
            unsaved = dirty;
            toldFailure = false;
        }
        else
        {
            // Not retried every frame: a full disk stays full. The next change or save moment tries again.
            unsaved = true;
            if (!toldFailure)
            {
                toldFailure = true;
                pendingNotices.Enqueue(NoticeFor(result.Problem));
            }
        }
        Written?.Invoke();
        if (IsUpToDate && !IsPending) RunWhenUpToDate();
    }

    private void RunWhenUpToDate()
    {
        if (whenUpToDate.Count == 0) return;
        var due = whenUpToDate.ToArray();
        whenUpToDate.Clear();
        foreach (var action in due) action();
    }

    public static string NoticeFor(SaveProblem problem) => problem switch
    {
        SaveProblem.DiskFull => DiskFullNotice,
        SaveProblem.NotWritable => NotWritableNotice,
        _ => FailedNotice,
    };

    // Whichever scene is up; the loading scene has no tip, so a notice waits for the next one.
    private static bool ShowTip(string text)
    {
        var tip = MainUI_System.Ins?.TipUI ?? GameUI_System.Ins?.TipUI;
        // One notice at a time: the next waits until this one has been read.
        if (tip == null || !tip.IsAlive || tip.IsShown) return false;
        tip.ShowFor(text, NoticeSeconds);
        return true;
    }
}
