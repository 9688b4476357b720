using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Input;
using Glimtide.Engine.Time;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// Switches all pointer input of the interface off and on, optionally for a while, and turns the
/// back key (Escape) into an event for whichever screens listen. One lives in each scene.
/// </summary>
public sealed class InputManager : Singleton<InputManager>
{
    public const string EnableRoutineName = "EnbaleTouchAfterDelay";

    /// <summary>Touch input is currently allowed in the running game.</summary>
    public static bool isTouchAvailable
    {
        get => RunningGame.Current.IsTouchAvailable;
        set => RunningGame.Current.IsTouchAvailable = value;
    }

    /// <summary>The switch itself: the host's event system, shared by every scene.</summary>
    public EventSystem? eventSystem;

    /// <summary>For pointer-release notifications; nothing raises it yet.</summary>
    public static event Action<Vector2> OnMouseUpEvent
    {
        add => Combine(ref RunningGame.Current.MouseUp, value);
        remove => Remove(ref RunningGame.Current.MouseUp, value);
    }

    /// <summary>Raised in the frame the back key goes down.</summary>
    public static event Action OnBackButtonPressedEvent
    {
        add => Combine(ref RunningGame.Current.BackButtonPressed, value);
        remove => Remove(ref RunningGame.Current.BackButtonPressed, value);
    }

    internal static bool HasBackButtonSubscribers => Volatile.Read(ref RunningGame.Current.BackButtonPressed) != null;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        // One made on demand has nobody to set its switch.
        eventSystem ??= Host.Events;
    }

    protected override void Update()
    {
        // The gamepad's B is the back key too.
        if (!Host.Keyboard.GetKeyDown(Key.Escape) && !Host.Gamepad.GetButtonDown(GamepadButton.B)) return;
        // Under an advertisement the key is its own: the screen under it would close and drop the answer.
        if (BlockAdMgr.HoldsKeys(Host))
        {
            Host.HostActivity!.Back();
            return;
        }
        Volatile.Read(ref RunningGame.Of(Host).BackButtonPressed)?.Invoke();
    }

    /// <summary>
    /// A pending re-enable dies with this component, and the event system outlives the scene:
    /// leaving a scene while touch is off must not hand the next scene a dead screen.
    /// </summary>
    protected override void OnDestroy()
    {
        if (IsDuplicate || RunningGame.Of(Host).IsTouchAvailable) return;
        EnableTouch();
    }

    public void DisableTouch()
    {
        RunningGame.Of(Host).IsTouchAvailable = false;
        if (eventSystem != null) eventSystem.Enabled = false;
    }

    public void EnableTouch()
    {
        RunningGame.Of(Host).IsTouchAvailable = true;
        if (eventSystem != null) eventSystem.Enabled = true;
    }

    /// <summary>Touch off now and back on after <paramref name="delay"/> seconds; a new delay replaces a pending one.</summary>
    public void DisableTouchForDelay(float delay)
    {
        DisableTouch();
        StopRoutine(EnableRoutineName);
        StartRoutine(EnbaleTouchAfterDelay(delay), EnableRoutineName);
    }

    /// <summary>
    /// Whether touch is on; when it is and <paramref name="disableAfter"/> holds, touch is also locked
    /// for <paramref name="delay"/>, so a second tap during a transition is refused.
    /// </summary>
    public bool CanInput(float delay, bool disableAfter)
    {
        bool available = RunningGame.Of(Host).IsTouchAvailable;
        if (available && disableAfter) DisableTouchForDelay(delay);
        return available;
    }

    public IEnumerator<Wait> EnbaleTouchAfterDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        EnableTouch();
    }

    // Handlers are swapped in whole, so a raise never sees a half-changed list.
    private static void Combine<T>(ref T? field, T handler) where T : Delegate
    {
        T? current, next;
        do
        {
            current = Volatile.Read(ref field);
            next = (T?)Delegate.Combine(current, handler);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, current), current));
    }

    private static void Remove<T>(ref T? field, T handler) where T : Delegate
    {
        T? current, next;
        do
        {
            current = Volatile.Read(ref field);
            next = (T?)Delegate.Remove(current, handler);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, current), current));
    }
}
