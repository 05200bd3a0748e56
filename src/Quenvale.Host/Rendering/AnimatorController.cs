namespace Quenvale.Host.Rendering;

/// <summary>
/// The data of an <see cref="Animator"/>'s state machine: named states, trigger and bool parameters,
/// and transitions between states. Built once (fluently) and shared by every animator that uses it;
/// it holds no per-object state. The first state added is the default state.
/// </summary>
/// <remarks>
/// A transition fires when its animator is in its source state (or any state, for <see cref="AnyState"/>),
/// its exit condition holds (with <c>atEnd</c>, the state has played its whole duration once) and its
/// parameter condition holds (a trigger that is set, which the transition then consumes, or a bool with
/// the given value; no parameter means no condition). At most one transition fires per animator update,
/// the first that qualifies in the order they were added. Build on the main thread before use.
/// </remarks>
public sealed class AnimatorController
{
    /// <summary>Source name that matches every state except the transition's own target.</summary>
    public const string AnyState = "Any State";

    private readonly List<StateData> _states = new();
    private readonly List<ParameterData> _parameters = new();
    private readonly List<TransitionData> _transitions = new();

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name) => Name = name;

    /// <summary>The controller's name (for logs).</summary>
    public string Name { get; }

    /// <summary>Name of the default state, entered when an animator is created; null before any state is added.</summary>
    public string? DefaultState => _states.Count > 0 ? _states[0].Name : null;

    internal IReadOnlyList<StateData> States => _states;

    internal IReadOnlyList<ParameterData> Parameters => _parameters;

    internal IReadOnlyList<TransitionData> Transitions => _transitions;

    /// <summary>Adds a state that lasts <paramref name="duration"/> seconds (0: ends at once), optionally looping.</summary>
    public AnimatorController AddState(string name, float duration = 0f, bool loop = false)
    {
        if (duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A state's duration cannot be negative.");
        if (name == AnyState || StateIndex(Animator.StringToHash(name)) >= 0)
            throw new ArgumentException($"'{Name}' already has a state '{name}'.", nameof(name));
        _states.Add(new StateData(Animator.StringToHash(name), name, duration, loop));
        return this;
    }

    /// <summary>Adds a trigger: set by <see cref="Animator.SetTrigger(string)"/>, cleared when a transition uses it.</summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, isTrigger: true, initial: false);

    /// <summary>Adds a bool parameter with its initial value.</summary>
    public AnimatorController AddBool(string name, bool initial = false) => AddParameter(name, isTrigger: false, initial);

    /// <summary>
    /// Adds a transition from <paramref name="from"/> (a state or <see cref="AnyState"/>) to <paramref name="to"/>.
    /// </summary>
    /// <param name="from">Source state name, or <see cref="AnyState"/>.</param>
    /// <param name="to">Target state name.</param>
    /// <param name="when">A trigger or bool parameter name; null for no parameter condition.</param>
    /// <param name="value">For a bool parameter, the value it must have.</param>
    /// <param name="atEnd">True waits until the source state has played its whole duration.</param>
    public AnimatorController AddTransition(string from, string to, string? when = null, bool value = true, bool atEnd = false)
    {
        var source = from == AnyState ? -1 : RequireState(from);
        var target = RequireState(to);
        var condition = -1;
        if (when is not null)
        {
            condition = ParameterIndex(Animator.StringToHash(when));
            if (condition < 0) throw new ArgumentException($"'{Name}' has no parameter '{when}'.", nameof(when));
        }
        _transitions.Add(new TransitionData(source, target, condition, value, atEnd));
        return this;
    }

    internal int StateIndex(int hash)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Hash == hash) return i;
        }
        return -1;
    }

    internal int ParameterIndex(int hash)
    {
        for (var i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Hash == hash) return i;
        }
        return -1;
    }

    private AnimatorController AddParameter(string name, bool isTrigger, bool initial)
    {
        if (ParameterIndex(Animator.StringToHash(name)) >= 0)
            throw new ArgumentException($"'{Name}' already has a parameter '{name}'.", nameof(name));
        _parameters.Add(new ParameterData(Animator.StringToHash(name), name, isTrigger, initial));
        return this;
    }

    private int RequireState(string name)
    {
        var index = StateIndex(Animator.StringToHash(name));
        return index >= 0 ? index : throw new ArgumentException($"'{Name}' has no state '{name}'.", nameof(name));
    }

    internal readonly record struct StateData(int Hash, string Name, float Duration, bool Loop);

    internal readonly record struct ParameterData(int Hash, string Name, bool IsTrigger, bool Initial);

    internal readonly record struct TransitionData(int From, int To, int Condition, bool Value, bool AtEnd);
}
