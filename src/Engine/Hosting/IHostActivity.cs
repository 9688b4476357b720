namespace Glimtide.Engine.Hosting;

/// <summary>
/// The app's host activity: the part of the app outside the game that shows advertisements and
/// sends analytics. The game calls it by method name with plain arguments (numbers, text) and it
/// answers with text messages. A host has none unless one is installed (<see cref="GameHost.HostActivity"/>).
/// </summary>
public interface IHostActivity
{
    /// <summary>Calls the host's method <paramref name="method"/>; nothing comes back.</summary>
    void Call(string method, params object[] args);

    /// <summary>
    /// Where the host sends its answers: a message name (such as "Callback") and one text argument.
    /// The host delivers them on the main thread (through <see cref="GameHost.Post"/>). A later
    /// receiver replaces the earlier one.
    /// </summary>
    void SetReceiver(Action<string, string> onMessage);

    /// <summary>
    /// An advertisement of the host covers the game (a video, an interstitial): every key is its
    /// own while it does, as on a phone, where the game under it hears none.
    /// </summary>
    bool HoldsKeys => false;

    /// <summary>The back key went down while <see cref="HoldsKeys"/>: the advertisement's own close, where it has one.</summary>
    void Back() { }
}
