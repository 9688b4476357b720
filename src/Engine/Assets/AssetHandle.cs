using Glimtide.Engine.Hosting;
using Glimtide.Engine.Time;

namespace Glimtide.Engine.Assets;

public enum AssetStatus
{
    InProgress,
    Succeeded,
    Failed,
}

/// <summary>
/// One template load. Its state changes on the main thread only, in the frame step that delivers
/// async work, so a routine can <c>yield return Wait.ForAsync(handle)</c> and read it when it resumes.
/// </summary>
public sealed class AssetHandle : IAsyncOperation
{
    private readonly GameHost host;
    private Action<AssetHandle>? completed;

    internal AssetHandle(GameHost host, string key)
    {
        this.host = host;
        Key = key;
    }

    /// <summary>The address key the load was asked for, as given.</summary>
    public string Key { get; }

    public AssetStatus Status { get; private set; }

    public bool IsDone => Status != AssetStatus.InProgress;

    /// <summary>The template (never live; copy it with <see cref="SceneObject.Instantiate"/>); null unless succeeded and not released.</summary>
    public SceneObject? Result { get; private set; }

    /// <summary>Why the load failed; null while loading and on success.</summary>
    public string? Error { get; private set; }

    /// <summary>Released: the result was let go and no completion is delivered any more.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// Raised once, on the main thread, when the load finishes. A handler added after that is
    /// not called at once: it is called in the async step of the next frame (unless the handle
    /// is released first), so every handler sees the same order of events.
    /// </summary>
    public event Action<AssetHandle>? Completed
    {
        add
        {
            if (value == null) return;
            if (!IsDone)
            {
                completed += value;
                return;
            }
            host.Post(() =>
            {
                if (!IsReleased) value(this);
            });
        }
        remove => completed -= value;
    }

    internal void Finish(SceneObject? result, string? error)
    {
        if (IsDone || IsReleased) return;
        Result = result;
        Error = error;
        Status = error == null ? AssetStatus.Succeeded : AssetStatus.Failed;
        var handlers = completed;
        completed = null;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<AssetHandle>)d)(this); }
            catch (Exception e) { host.ReportError(e, $"completion of asset '{Key}'"); }
        }
    }

    internal void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        completed = null;
        Result = null;
        if (!IsDone)
        {
            // Whatever the worker brings back is dropped; a routine waiting on it may go on.
            Status = AssetStatus.Failed;
            Error = "the load was released before it finished";
        }
    }

    public override string ToString() =>
        $"asset {Key} ({(IsReleased ? "released, " : "")}{Status}{(Error == null ? "" : ": " + Error)})";
}
