using Quenvale.Host.Scenes;

namespace Quenvale.Host.Rendering;

/// <summary>
/// Runs an <see cref="AnimatorController"/> state machine for one object: which named state it is in,
/// for how long, and its parameters. The game sets triggers and bools or plays states directly; the
/// window (or the game, through <see cref="StateEntered"/>) shows what each state means.
/// </summary>
/// <remarks>
/// <para>On creation the animator enters the controller's default state. Every frame while enabled
/// it advances the state's time (game time, or wall-clock with <see cref="UseWallClock"/>) and fires at
/// most one transition (see <see cref="AnimatorController"/>), so a trigger set now takes effect in the
/// next frame's update. <see cref="Play(string)"/> enters a state at once. A disabled animator holds its
/// state and parameters. Unknown state or parameter names are logged as warnings and ignored.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class Animator : Component
{
    private bool[] _values = [];
    private AnimatorController? _runningController;
    private int _state = -1;

    /// <summary>The state machine; set before the component is created, or later to restart in the new default state.</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>True advances state time on wall-clock time (menus over a paused game).</summary>
    public bool UseWallClock { get; set; }

    /// <summary>Raised after the animator enters a state (also when it re-enters the same one).</summary>
    public event Action<Animator>? StateEntered;

    /// <summary>Name of the current state; null without a controller.</summary>
    public string? CurrentState => Running is { } c && _state >= 0 ? c.States[_state].Name : null;

    /// <summary><see cref="StringToHash"/> of the current state's name; 0 without a controller.</summary>
    public int CurrentStateHash => Running is { } c && _state >= 0 ? c.States[_state].Hash : 0;

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime { get; private set; }

    /// <summary>How much of the current state has played: 0 at entry, 1 at its end (beyond 1 for a looping state's later loops). 1 for a state of no duration.</summary>
    public float NormalizedTime
    {
        get
        {
            if (Running is not { } c || _state < 0) return 0f;
            var duration = c.States[_state].Duration;
            return duration > 0f ? StateTime / duration : 1f;
        }
    }

    /// <summary>A stable 32-bit hash of a state or parameter name (the same in every run and on every machine).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var hash = 2166136261u;
            foreach (var ch in name) hash = (hash ^ ch) * 16777619u;
            return (int)hash;
        }
    }

    /// <summary>True when the current state has this name.</summary>
    public bool IsInState(string state) => CurrentStateHash == StringToHash(state) && _state >= 0;

    /// <summary>Enters a state now (restarting it if it is the current one).</summary>
    public void Play(string state) => Play(StringToHash(state), state);

    /// <summary>Enters the state with this name hash now.</summary>
    public void Play(int stateHash) => Play(stateHash, null);

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger(string)"/> clears it.</summary>
    public void SetTrigger(string name) => SetParameter(StringToHash(name), name, true, expectTrigger: true);

    /// <summary>Sets the trigger with this name hash.</summary>
    public void SetTrigger(int hash) => SetParameter(hash, null, true, expectTrigger: true);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => SetParameter(StringToHash(name), name, false, expectTrigger: true);

    /// <summary>Clears the trigger with this name hash.</summary>
    public void ResetTrigger(int hash) => SetParameter(hash, null, false, expectTrigger: true);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => SetParameter(StringToHash(name), name, value, expectTrigger: false);

    /// <summary>Sets the bool parameter with this name hash.</summary>
    public void SetBool(int hash, bool value) => SetParameter(hash, null, value, expectTrigger: false);

    /// <summary>The value of a bool parameter (or whether a trigger is set); false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        var index = Running?.ParameterIndex(StringToHash(name)) ?? -1;
        return index >= 0 && _values[index];
    }

    /// <inheritdoc />
    protected override void OnCreated() => Restart();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Running is not { } controller || _state < 0) return;
        StateTime += UseWallClock ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        var transitions = controller.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From >= 0 ? t.From != _state : t.To == _state) continue;
            if (t.AtEnd && NormalizedTime + 1e-6f < 1f) continue;
            if (t.Condition >= 0)
            {
                var parameter = controller.Parameters[t.Condition];
                if (parameter.IsTrigger)
                {
                    if (!_values[t.Condition]) continue;
                    _values[t.Condition] = false;
                }
                else if (_values[t.Condition] != t.Value)
                {
                    continue;
                }
            }
            Enter(t.To);
            return;
        }
    }

    private AnimatorController? Running
    {
        get
        {
            if (!ReferenceEquals(_runningController, Controller)) Restart();
            return _runningController;
        }
    }

    private void Restart()
    {
        _runningController = Controller;
        _state = -1;
        StateTime = 0f;
        if (Controller is null)
        {
            _values = [];
            return;
        }
        var parameters = Controller.Parameters;
        _values = new bool[parameters.Count];
        for (var i = 0; i < _values.Length; i++) _values[i] = parameters[i].Initial;
        if (Controller.States.Count > 0) Enter(0);
    }

    private void Enter(int state)
    {
        _state = state;
        StateTime = 0f;
        StateEntered?.Invoke(this);
    }

    private void Play(int hash, string? name)
    {
        var index = Running?.StateIndex(hash) ?? -1;
        if (index < 0)
        {
            Warn($"no state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'");
            return;
        }
        Enter(index);
    }

    private void SetParameter(int hash, string? name, bool value, bool expectTrigger)
    {
        var controller = Running;
        var index = controller?.ParameterIndex(hash) ?? -1;
        if (index < 0 || controller!.Parameters[index].IsTrigger != expectTrigger)
        {
            Warn($"no {(expectTrigger ? "trigger" : "bool")} parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'");
            return;
        }
        _values[index] = value;
    }

    private void Warn(string what)
    {
        if (SceneObject.Host is { } host) host.Log.Warning($"{this} ({Controller?.Name ?? "no controller"}): {what}.");
    }
}
