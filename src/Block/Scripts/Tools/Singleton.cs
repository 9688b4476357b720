using Glimtide.Engine;
using Glimtide.Engine.Hosting;

namespace Glimtide;

/// <summary>
/// A component of which one instance is reached through <see cref="Instance"/>: the one in the
/// scene, or one made on demand. A second one created while the first lives is destroyed.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>The object survives scene changes.</summary>
    public bool isPersistent;

    /// <summary>The instance of one running game, kept on its host: each game has its own.</summary>
    private sealed class Slot
    {
        public T? Instance;
    }

    private static Slot SlotOf(GameHost host)
    {
        var slot = host.Items.Find<Slot>();
        if (slot == null) host.Items.Set(slot = new Slot());
        return slot;
    }

    /// <summary>The running game's instance: the registered one, the one in its scene, or one made there.</summary>
    public static T Instance
    {
        get
        {
            var host = RunningGame.Host;
            var slot = SlotOf(host);
            var current = slot.Instance;
            if (current != null && current.IsAlive) return current;
            return FindOrCreate(host, slot);
        }
    }

    private static T FindOrCreate(GameHost host, Slot slot)
    {
        slot.Instance = host.FindObjectOfType<T>();
        if (slot.Instance != null) return slot.Instance;
        var created = host.CreateObject(typeof(T).Name).AddComponent<T>();
        // Asked for while a scene is being built, its creation step runs later: register it now.
        if (slot.Instance == null || !slot.Instance.IsAlive) slot.Instance = created;
        return slot.Instance;
    }

    /// <summary>This component was a second instance and is being destroyed; subclasses skip their set-up.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void Awake() => RegisterOnCreate();

    /// <summary>
    /// The creation step: keep the object across scenes if asked, register this instance, or
    /// destroy the object as a duplicate. A subclass that leaves this out is registered by the
    /// scene search in <see cref="Instance"/> on first access.
    /// </summary>
    protected virtual void RegisterOnCreate()
    {
        if (isPersistent) Owner.MarkPersistent();
        var slot = SlotOf(Host);
        if (slot.Instance == null || !slot.Instance.IsAlive)
        {
            slot.Instance = (T)this;
            return;
        }
        if (ReferenceEquals(slot.Instance, this)) return;
        // Destroys are carried out at the end of the frame; switched off now, the duplicate
        // never starts, updates or hears app events in between.
        IsDuplicate = true;
        Owner.SetActive(false);
        Owner.Destroy();
    }
}
