namespace Quenvale.Host.Routines;

/// <summary>
/// Names one run of a kept routine body (<see cref="Scenes.Component.StartKeptRoutine"/>), so it can be
/// stopped or asked about. The routine behind it serves later runs once this one has ended; the handle
/// remembers which of its lives it names and then stops nothing. The default handle names none.
/// </summary>
public readonly struct RoutineHandle
{
    private readonly Routine? _routine;
    private readonly int _life;

    internal RoutineHandle(Routine routine, int life)
    {
        _routine = routine;
        _life = life;
    }

    /// <summary>True while the run it names goes on.</summary>
    public bool IsRunning => _routine is { IsRunning: true } r && r.Life == _life;

    /// <summary>Stops the run if it still goes on (its body's <c>Dispose</c> runs); otherwise does nothing.</summary>
    public void Stop()
    {
        if (IsRunning) _routine!.Stop();
    }
}
