using System.Numerics;

namespace Quenvale.Host.UI;

/// <summary>
/// Where the window (or a headless driver) reports the pointer: presses, moves and releases at
/// screen positions in pixels (origin top-left, y downwards). Events are queued and routed to the
/// widgets in order at the host's next pointer dispatch, early in the next frame.
/// </summary>
/// <remarks>One pointer (the mouse, or one finger). Main thread only, between or during frames.</remarks>
public sealed class PointerInput
{
    private readonly UiSystem _ui;

    internal PointerInput(UiSystem ui) => _ui = ui;

    /// <summary>The last position reported, in screen pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The pointer went down at <paramref name="position"/>.</summary>
    public void Down(Vector2 position) => Report(UiInputKind.PointerDown, position);

    /// <summary>The pointer went down at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Down(float x, float y) => Down(new Vector2(x, y));

    /// <summary>The pointer moved to <paramref name="position"/> (pressed or not).</summary>
    public void Move(Vector2 position) => Report(UiInputKind.PointerMove, position);

    /// <summary>The pointer moved to (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Move(float x, float y) => Move(new Vector2(x, y));

    /// <summary>The pointer went up at <paramref name="position"/>.</summary>
    public void Up(Vector2 position) => Report(UiInputKind.PointerUp, position);

    /// <summary>The pointer went up at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Up(float x, float y) => Up(new Vector2(x, y));

    private void Report(UiInputKind kind, Vector2 position)
    {
        Position = position;
        _ui.Enqueue(new UiInput(kind, position));
    }
}
