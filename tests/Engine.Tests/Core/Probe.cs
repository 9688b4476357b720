/*
 * Turns lifecycle calls into text entries of the form Tag.Event, so a test can compare their order
 * across several components that share one list.
 */
using Glimtide.Engine;

namespace Glimtide.Engine.Tests.Core;

/// <summary>A component that writes every lifecycle call into a shared journal.</summary>
internal class Probe : Component
{
    /// <summary>
    /// Must be set before Awake runs, or Note fails on null; adding the component within a batch
    /// leaves time for that.
    /// </summary>
    public List<string> Journal = null!;
    public string Tag = "";

    private void Note(string what) => Journal.Add($"{Tag}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected internal override void OnApplicationFocus(bool focused) => Note(focused ? "Focus" : "Blur");
    protected internal override void OnApplicationQuit() => Note("Quit");
}
