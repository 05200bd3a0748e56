namespace Quenvale.Host.Routines;

/// <summary>
/// Names one delayed call (<see cref="Scenes.Component.StartDelayedCall"/>) so that it can be stopped
/// before it is due. The routine behind it is reused for later calls once this one has ended; the
/// handle remembers which of its lives it names and then stops nothing. The default handle names none.
/// </summary>
public readonly struct DelayedCallHandle
{
    private readonly Routine? _routine;
    private readonly int _life;

    internal DelayedCallHandle(Routine routine, int life)
    {
        _routine = routine;
        _life = life;
    }

    /// <summary>True while the call it names is still waiting.</summary>
    public bool IsPending => _routine is { IsRunning: true } r && r.Life == _life;

    /// <summary>Stops the call if it is still waiting; otherwise does nothing.</summary>
    public void Stop()
    {
        if (IsPending) _routine!.Stop();
    }
}
