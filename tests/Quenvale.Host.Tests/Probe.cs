/*
 * Turns the lifecycle callbacks it overrides into "label.event" entries in a list the test
 * supplies, so probes sharing one list show their relative order. The created and frame callbacks
 * then run an optional hook, after their own entry is written, so anything the hook sets off is
 * journaled behind it.
 */
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests;

/// <summary>A component that records every notification it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string>? Journal;
    public string Label = "p";
    public Action<Probe>? OnCreatedHook;
    public Action<Probe>? OnFrameHook;

    /// <summary>
    /// Without a journal the event is dropped, so a probe can serve for its hooks alone.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected override void OnCreated()
    {
        Note("created");
        OnCreatedHook?.Invoke(this);
    }

    protected override void OnEnabled() => Note("enabled");

    protected override void OnStarted() => Note("started");

    protected override void OnFrame()
    {
        Note("frame");
        OnFrameHook?.Invoke(this);
    }

    protected override void OnFixedStep() => Note("fixed");

    protected override void OnDisabled() => Note("disabled");

    protected override void OnDestroyed() => Note("destroyed");

    protected override void OnFocusChanged(bool hasFocus) => Note(hasFocus ? "focus" : "blur");

    protected override void OnQuit() => Note("quit");
}
