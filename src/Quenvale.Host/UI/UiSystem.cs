using System.Numerics;
using System.Text;
using Quenvale.Host.Platform;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.UI;

/// <summary>
/// The UI widget model and pointer routing: the screen size, the enabled canvases in drawing order,
/// the input the window reports (pointer, typed text, editing keys, paste, back) and its routing to
/// widgets and receivers.
/// </summary>
/// <remarks>
/// <para>Screen positions are pixels with the origin at the top-left and y downwards.</para>
/// <para>Input reported through <see cref="Pointer"/>, <see cref="TypeText"/>, <see cref="TypeCharacter"/>,
/// <see cref="PressKey"/>, <see cref="Paste"/> and <see cref="RequestBack"/> is queued and handled in the
/// order reported at the host's pointer dispatch, which runs each frame after the fixed steps and
/// before the frame notifications. Input reported during the dispatch waits for the next frame.</para>
/// <para>Exceptions thrown by receivers and event handlers are logged and do not stop the dispatch
/// (rethrown when the host is set to rethrow component exceptions). Main thread only.</para>
/// </remarks>
public sealed class UiSystem
{
    private readonly FailureGuard _guard;
    private readonly IClipboard _clipboard;
    private readonly PointerRouter _router;
    private List<UiInput> _incoming = new();
    private List<UiInput> _working = new();
    private int _screenWidth = 540;
    private int _screenHeight = 960;
    private long _passCounter;
    private float _steeringAxis;

    internal UiSystem(FailureGuard guard, IClipboard clipboard)
    {
        _guard = guard;
        _clipboard = clipboard;
        _router = new PointerRouter(this);
        Pointer = new PointerInput(this);
        Script = new PointerScript(Pointer);
    }

    /// <summary>Raised with the new width and height (pixels) when the screen size changes.</summary>
    public event Action<int, int>? ScreenResized;

    /// <summary>Raised when the player asks to go back (Escape in the window) while no input field has the focus.</summary>
    public event Action? BackRequested;

    /// <summary>Screen width in pixels; setting it resizes (see <see cref="SetScreenSize"/>).</summary>
    public int ScreenWidth
    {
        get => _screenWidth;
        set => SetScreenSize(value, _screenHeight);
    }

    /// <summary>Screen height in pixels; setting it resizes (see <see cref="SetScreenSize"/>).</summary>
    public int ScreenHeight
    {
        get => _screenHeight;
        set => SetScreenSize(_screenWidth, value);
    }

    /// <summary>Where the pointer is reported.</summary>
    public PointerInput Pointer { get; }

    /// <summary>Scripted pointer gestures played over the next frames (headless runs).</summary>
    public PointerScript Script { get; }

    /// <summary>Pixels the pointer must move from the press before a drag starts (unless the receiver drags at once); default 8.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>
    /// The keyboard's sideways steering as held this frame: −1 (left), 0 or 1 (right). The window
    /// writes it every frame; it stays 0 while an input field has the focus (the arrows edit text then).
    /// </summary>
    public float SteeringAxis
    {
        get => FocusedInput is null ? _steeringAxis : 0f;
        set => _steeringAxis = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>The input field that receives typed text, or null.</summary>
    public InputField? FocusedInput { get; private set; }

    /// <summary>The control under the pointer (for hover tints), or null.</summary>
    public Selectable? Hovered => _router.Hovered;

    /// <summary>True between a routed press and its release.</summary>
    public bool IsPointerPressed => _router.IsPressed;

    /// <summary>The enabled canvases, back to front; draw each one's <see cref="Canvas.DrawList"/> in turn. Read with an index loop.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            Registry.Refresh();
            return Registry.Canvases;
        }
    }

    internal UiRegistry Registry { get; } = new();

    /// <summary>The current layout pass, or 0 outside one (placements are then always computed afresh).</summary>
    internal long LayoutPass { get; private set; }

    /// <summary>
    /// Starts a layout pass: until <see cref="EndLayoutPass"/>, each widget's placement is computed once
    /// and reused, which makes reading every graphic's placement cheap. The window draws inside a pass;
    /// nothing may change widgets, transforms or the screen size until the pass ends.
    /// </summary>
    public void BeginLayoutPass() => LayoutPass = ++_passCounter;

    /// <summary>Ends the layout pass; placements are computed afresh again.</summary>
    public void EndLayoutPass() => LayoutPass = 0;

    /// <summary>
    /// Sets the screen size in pixels (the window calls this when it is resized). Layout follows at
    /// once; <see cref="ScreenResized"/> is raised when the size changed.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative width or height.</exception>
    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (width == _screenWidth && height == _screenHeight) return;
        _screenWidth = width;
        _screenHeight = height;
        try
        {
            ScreenResized?.Invoke(width, height);
        }
        catch (Exception e) when (ShouldSwallow(e, this))
        {
        }
    }

    /// <summary>The topmost enabled graphic that takes pointer events at a screen point (pixels), or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        Registry.Refresh();
        if (LayoutPass != 0) return HitTestInPass(screenPoint);
        BeginLayoutPass();
        try
        {
            return HitTestInPass(screenPoint);
        }
        finally
        {
            EndLayoutPass();
        }
    }

    private Graphic? HitTestInPass(Vector2 screenPoint)
    {
        var canvases = Registry.Canvases;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var list = canvases[c].DrawListStore;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var g = list[i];
                if (g.RaycastTarget && g.IsActiveAndEnabled && !g.IsDestroyed && g.Widget.ContainsScreenPoint(screenPoint)) return g;
            }
        }
        return null;
    }

    /// <summary>Text typed in the window, for the focused input field.</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text)) Enqueue(new UiInput(UiInputKind.Text, Text: text));
    }

    /// <summary>One typed character as a Unicode code point (what the window's key queue gives); invalid code points are ignored.</summary>
    public void TypeCharacter(int codepoint)
    {
        if (Rune.IsValid(codepoint)) Enqueue(new UiInput(UiInputKind.Codepoint, Codepoint: codepoint));
    }

    /// <summary>An editing key pressed in the window, for the focused input field.</summary>
    public void PressKey(UiKey key) => Enqueue(new UiInput(UiInputKind.Key, Key: key));

    /// <summary>Paste (Ctrl+V): the host clipboard's text goes into the focused input field, read when the event is handled.</summary>
    public void Paste() => Enqueue(new UiInput(UiInputKind.Paste));

    /// <summary>
    /// The player asks to go back (Escape). Ends the edit when an input field has the focus;
    /// otherwise raises <see cref="BackRequested"/>.
    /// </summary>
    public void RequestBack() => Enqueue(new UiInput(UiInputKind.Back));

    internal void Enqueue(in UiInput input) => _incoming.Add(input);

    /// <summary>Handles the input queued since the last dispatch; the host calls it once per frame.</summary>
    internal void DispatchPointerEvents()
    {
        Script.Advance();
        if (_incoming.Count == 0) return;
        (_incoming, _working) = (_working, _incoming);
        try
        {
            for (var i = 0; i < _working.Count; i++) Handle(_working[i]);
        }
        finally
        {
            _working.Clear();
        }
    }

    /// <summary>Moves the keyboard focus; the field that loses it raises its end-edit event.</summary>
    internal void SetFocus(InputField? field)
    {
        if (ReferenceEquals(field, FocusedInput)) return;
        var previous = FocusedInput;
        FocusedInput = field;
        field?.FocusGained();
        if (previous is null) return;
        try
        {
            previous.RaiseEndEdit();
        }
        catch (Exception e) when (ShouldSwallow(e, previous))
        {
        }
    }

    /// <summary>Drops the focus without an end-edit event (the field went away).</summary>
    internal void DropFocus() => FocusedInput = null;

    internal void Forget(Selectable selectable) => _router.Forget(selectable);

    /// <summary>Logs a handler's exception through the host's guard and says whether to carry on (false: it goes on to the caller).</summary>
    internal bool ShouldSwallow(Exception e, object source) => _guard.Swallow(e, source is Component ? source : "UI");

    private void Handle(in UiInput input)
    {
        switch (input.Kind)
        {
            case UiInputKind.PointerDown:
                _router.Down(input.Position);
                return;
            case UiInputKind.PointerMove:
                _router.Move(input.Position);
                return;
            case UiInputKind.PointerUp:
                _router.Up(input.Position);
                return;
            case UiInputKind.Back when FocusedInput is not null:
                SetFocus(null);
                return;
            case UiInputKind.Back:
                try
                {
                    BackRequested?.Invoke();
                }
                catch (Exception e) when (ShouldSwallow(e, this))
                {
                }
                return;
        }

        if (FocusedInput is not { Interactable: true, IsActiveAndEnabled: true } field) return;
        try
        {
            switch (input.Kind)
            {
                case UiInputKind.Text:
                    field.Insert(input.Text);
                    break;
                case UiInputKind.Codepoint:
                    Span<char> buffer = stackalloc char[2];
                    field.Insert(buffer[..new Rune(input.Codepoint).EncodeToUtf16(buffer)]);
                    break;
                case UiInputKind.Paste:
                    field.Insert(_clipboard.GetText());
                    break;
                case UiInputKind.Key when input.Key == UiKey.Enter:
                    SetFocus(null);
                    break;
                case UiInputKind.Key:
                    field.Apply(input.Key);
                    break;
            }
        }
        catch (Exception e) when (ShouldSwallow(e, field))
        {
        }
    }
}
