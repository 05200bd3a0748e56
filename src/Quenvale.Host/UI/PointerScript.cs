using System.Numerics;

namespace Quenvale.Host.UI;

/// <summary>
/// Scripted pointer gestures for headless runs (tests, the simulation's bot): each step reports one
/// pointer event at the start of one frame's pointer dispatch, so a gesture plays out over frames as
/// a real one would. Steps queue behind each other; calls chain.
/// </summary>
/// <example><code>host.Ui.Script.Tap(270, 480); headless.Step(2);</code></example>
/// <remarks>Main thread only.</remarks>
public sealed class PointerScript
{
    private readonly PointerInput _pointer;
    private readonly List<Step> _steps = new();
    private int _next;
    private Vector2 _at;
    private bool _holding;

    internal PointerScript(PointerInput pointer) => _pointer = pointer;

    private enum StepKind
    {
        Nothing,
        Down,
        Move,
        Up,
    }

    /// <summary>True when every queued step has been played.</summary>
    public bool IsIdle => _next >= _steps.Count;

    /// <summary>Frames still needed to play the queued steps.</summary>
    public int PendingFrames => _steps.Count - _next;

    /// <summary>Presses at <paramref name="at"/> (one frame) and releases there <paramref name="holdFrames"/> frames later.</summary>
    public PointerScript Tap(Vector2 at, int holdFrames = 1)
    {
        Press(at);
        Wait(Math.Max(1, holdFrames) - 1);
        return Release();
    }

    /// <summary>Taps at (<paramref name="x"/>, <paramref name="y"/>); see <see cref="Tap(Vector2, int)"/>.</summary>
    public PointerScript Tap(float x, float y, int holdFrames = 1) => Tap(new Vector2(x, y), holdFrames);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> equal frames, then releases there.</summary>
    public PointerScript Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        MoveTo(to, steps);
        return Release();
    }

    /// <summary>Presses at <paramref name="at"/> (one frame).</summary>
    public PointerScript Press(Vector2 at)
    {
        Add(StepKind.Down, at);
        _holding = true;
        return this;
    }

    /// <summary>Moves from the last scripted position to <paramref name="to"/> in <paramref name="steps"/> equal frames (at least one).</summary>
    public PointerScript MoveTo(Vector2 to, int steps = 1)
    {
        var from = _at;
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++) Add(StepKind.Move, Vector2.Lerp(from, to, (float)i / steps));
        return this;
    }

    /// <summary>Releases at the last scripted position (one frame).</summary>
    public PointerScript Release()
    {
        Add(StepKind.Up, _at);
        _holding = false;
        return this;
    }

    /// <summary>Lets <paramref name="frames"/> frames pass without pointer events.</summary>
    public PointerScript Wait(int frames)
    {
        for (var i = 0; i < frames; i++) Add(StepKind.Nothing, _at);
        return this;
    }

    /// <summary>Drops the steps not yet played; a scripted press still held is released at once.</summary>
    public void Clear()
    {
        var release = _holding;
        _steps.Clear();
        _next = 0;
        _holding = false;
        if (release) _pointer.Up(_at);
    }

    /// <summary>Plays this frame's step.</summary>
    internal void Advance()
    {
        if (_next >= _steps.Count) return;
        var step = _steps[_next++];
        switch (step.Kind)
        {
            case StepKind.Down:
                _pointer.Down(step.Position);
                break;
            case StepKind.Move:
                _pointer.Move(step.Position);
                break;
            case StepKind.Up:
                _pointer.Up(step.Position);
                break;
        }
        if (_next < _steps.Count) return;
        _steps.Clear();
        _next = 0;
    }

    private void Add(StepKind kind, Vector2 at)
    {
        _steps.Add(new Step(kind, at));
        _at = at;
    }

    private readonly record struct Step(StepKind Kind, Vector2 Position);
}
