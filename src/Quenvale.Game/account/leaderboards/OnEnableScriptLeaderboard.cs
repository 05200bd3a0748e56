using System.Collections;
using Quenvale.Host.Physics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Routines;

namespace Quenvale.Game.Account.Leaderboards;

/// <summary>
/// Fires scene-configured actions when its object is shown (after <see cref="DelayTime"/> seconds), when it
/// is hidden (at once) and when an animation reports that it is complete.
/// </summary>
public sealed class OnEnableScriptLeaderboard : Host.Scenes.Component
{
    /// <summary>Wall-clock seconds between being shown and <see cref="InvokeFunc"/>.</summary>
    public float DelayTime;

    /// <summary>Run <see cref="DelayTime"/> seconds after the object is shown.</summary>
    public List<Action> InvokeFunc = [];

    /// <summary>Run when the object is hidden.</summary>
    public List<Action> InvokeDisFunc = [];

    /// <summary>Run by <see cref="OnCompleteScene"/>.</summary>
    public List<Action> OnAnimCompleteEvent = [];

    /// <summary>Fires <see cref="InvokeFunc"/>.</summary>
    public void InvokeStart() => Fire(InvokeFunc);

    /// <summary>An animation is complete: fires <see cref="OnAnimCompleteEvent"/>.</summary>
    public void OnCompleteScene() => Fire(OnAnimCompleteEvent);

    /// <summary>After 0.5 s, <see cref="WaitFor"/>.</summary>
    public void RigidBodyOn() => StartRoutine(RigidBodyLater());

    /// <summary>Lets the object's rigid body move under physics and enables its animation.</summary>
    public void WaitFor()
    {
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        if (GetComponent<Animator>() is { } animator) animator.Enabled = true;
    }

    /// <summary>Turns this component off (the object stays).</summary>
    public void DestroyObject() => Enabled = false;

    /// <inheritdoc />
    protected override void OnEnabled() => StartRoutine(InvokeLater());

    /// <inheritdoc />
    protected override void OnDisabled() => Fire(InvokeDisFunc);

    private IEnumerator InvokeLater()
    {
        yield return Wait.Realtime(DelayTime);
        InvokeStart();
    }

    private IEnumerator RigidBodyLater()
    {
        yield return Wait.Realtime(0.5f);
        WaitFor();
    }

    private static void Fire(List<Action> actions)
    {
        foreach (var action in actions) action();
    }
}
