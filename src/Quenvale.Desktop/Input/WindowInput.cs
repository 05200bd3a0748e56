using Quenvale.Host;
using Quenvale.Host.UI;
using Raylib_cs;

namespace Quenvale.Desktop.Input;

/// <summary>
/// Feeds the window's mouse and keyboard to the host's UI each frame: the left mouse button is the
/// finger (press, drag, release) at window pixel positions; typed characters, editing keys (with
/// key repeat) and Ctrl+V go to the focused input field; Escape is the back request; the held
/// left/right arrows or A/D steer (the host ignores them while an input field has the focus).
/// </summary>
/// <remarks>Call <see cref="Poll"/> once per frame, after raylib has polled its events and before the host's frame.</remarks>
internal sealed class WindowInput
{
    private static readonly (KeyboardKey Key, UiKey UiKey)[] EditingKeys =
    [
        (KeyboardKey.Backspace, UiKey.Backspace),
        (KeyboardKey.Delete, UiKey.Delete),
        (KeyboardKey.Left, UiKey.Left),
        (KeyboardKey.Right, UiKey.Right),
        (KeyboardKey.Home, UiKey.Home),
        (KeyboardKey.End, UiKey.End),
        (KeyboardKey.Enter, UiKey.Enter),
        (KeyboardKey.KpEnter, UiKey.Enter),
    ];

    private readonly UiSystem _ui;
    private System.Numerics.Vector2 _lastPosition = new(float.NaN);

    public WindowInput(GameHost host) => _ui = host.Ui;

    /// <summary>Reads this frame's input and queues it for the host's next frame.</summary>
    public void Poll()
    {
        PollPointer();
        PollKeyboard();
    }

    private void PollPointer()
    {
        var position = Raylib.GetMousePosition();
        var pointer = _ui.Pointer;
        if (position != _lastPosition)
        {
            pointer.Move(position);
            _lastPosition = position;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) pointer.Down(position);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) pointer.Up(position);
    }

    private void PollKeyboard()
    {
        for (var codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed()) _ui.TypeCharacter(codepoint);
        foreach (var (key, uiKey) in EditingKeys)
        {
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) _ui.PressKey(uiKey);
        }
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((control && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert))) _ui.Paste();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _ui.RequestBack();
        var left = Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A);
        var right = Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D);
        _ui.SteeringAxis = (right ? 1f : 0f) - (left ? 1f : 0f);
    }
}
