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

    protected static T? instance;

    static Singleton() => GameStatics.OnReset(static () => instance = null);

    public static T Instance
    {
        get
        {
            var current = instance;
            if (current != null && current.IsAlive) return current;
            return FindOrCreate();
        }
    }

    private static T FindOrCreate()
    {
        var host = SingletonScene.Host;
        instance = host.FindObjectOfType<T>();
        if (instance != null) return instance;
        var created = host.CreateObject(typeof(T).Name).AddComponent<T>();
        // Asked for while a scene is being built, its creation step runs later: register it now.
        if (instance == null || !instance.IsAlive) instance = created;
        return instance;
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
        if (instance == null || !instance.IsAlive)
        {
            instance = (T)this;
            return;
        }
        if (ReferenceEquals(instance, this)) return;
        // Destroys are carried out at the end of the frame; switched off now, the duplicate
        // never starts, updates or hears app events in between.
        IsDuplicate = true;
        Owner.SetActive(false);
        Owner.Destroy();
    }
}

/// <summary>
/// The host whose loaded scene the singleton accessor searches and makes missing singletons in:
/// the one the game was booted on. The accessor and the record's instance are static, so they
/// need this one reference; everything else reaches the host through its components.
/// </summary>
internal static class SingletonScene
{
    private static GameHost? host;

    public static GameHost Host => host ?? throw new InvalidOperationException("the game has not been booted on a host");

    public static void Attach(GameHost booted) => host = booted;

    public static void Detach() => host = null;
}
