using System.Collections;

namespace Quenvale.Host.Routines;

/// <summary>
/// The iterator of <see cref="Scenes.Component.StartDelayedCall"/>: yields its wait once, then calls
/// its callback with its state. Goes back to its scheduler's store when the routine ends (finished or
/// stopped), so one instance serves call after call.
/// </summary>
internal sealed class DelayedCall(Stack<DelayedCall> store) : IEnumerator, IDisposable
{
    private WaitInstruction? _wait;
    private Action<object>? _then;
    private object? _state;
    private int _step;

    public object? Current { get; private set; }

    public void Set(WaitInstruction wait, Action<object> then, object state)
    {
        _wait = wait;
        _then = then;
        _state = state;
        _step = 0;
        Current = null;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                Current = _wait;
                return true;
            case 1:
                _step = 2;
                Current = null;
                _then!(_state!);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        if (_then is null) return; // already back in the store
        _wait = null;
        _then = null;
        _state = null;
        Current = null;
        store.Push(this);
    }
}
