using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.UI;

/// <summary>
/// Turns the pointer's presses, moves and releases into receiver calls. A press goes to the
/// nearest object, from the topmost hit graphic upwards, that takes presses (down, up or click
/// receivers): the press owner. Its release goes to the same owner wherever it happens, and a click
/// follows when the release is over the same owner. Movement goes to the nearest drag receiver of
/// the pressed graphic; when a drag starts on another object than the press owner, the owner gets
/// its release at once and no click follows (the drag took the gesture over).
/// </summary>
internal sealed class PointerRouter
{
    private readonly UiSystem _ui;
    private bool _pressed;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private SceneObject? _pressOwner;
    private SceneObject? _dragOwner;

    public PointerRouter(UiSystem ui) => _ui = ui;

    private enum Kind
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    /// <summary>The control under the pointer, if any.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>True between a routed press and its release.</summary>
    public bool IsPressed => _pressed;

    public void Down(Vector2 p)
    {
        if (_pressed) Up(_lastPosition);
        var hit = _ui.HitTest(p)?.SceneObject;
        Hover(hit);
        _pressed = true;
        _dragging = false;
        _pressPosition = _lastPosition = p;
        _pressOwner = FindPressOwner(hit);
        _dragOwner = FindDragOwner(hit);

        if (_ui.FocusedInput is { } focused && !ReferenceEquals(focused.SceneObject, _pressOwner)) _ui.SetFocus(null);
        Deliver(_pressOwner, Kind.Down, new PointerEvent(p, Vector2.Zero, p));
    }

    public void Move(Vector2 p)
    {
        Hover(_ui.HitTest(p)?.SceneObject);
        if (!_pressed)
        {
            _lastPosition = p;
            return;
        }
        var e = new PointerEvent(p, p - _lastPosition, _pressPosition);
        _lastPosition = p;
        if (!_dragging && _dragOwner is not null && DragStarts(e))
        {
            _dragging = true;
            if (_pressOwner is not null && !ReferenceEquals(_pressOwner, _dragOwner))
            {
                var owner = _pressOwner;
                _pressOwner = null;
                Deliver(owner, Kind.Up, e);
            }
            Deliver(_dragOwner, Kind.BeginDrag, e);
        }
        if (_dragging) Deliver(_dragOwner, Kind.Drag, e);
    }

    public void Up(Vector2 p)
    {
        if (!_pressed)
        {
            Move(p);
            return;
        }
        if (p != _lastPosition) Move(p);
        var e = new PointerEvent(p, Vector2.Zero, _pressPosition);
        var owner = _pressOwner;
        var dragOwner = _dragOwner;
        var wasDragging = _dragging;
        _pressed = false;
        _dragging = false;
        _pressOwner = null;
        _dragOwner = null;

        Deliver(owner, Kind.Up, e);
        if (owner is not null && ReferenceEquals(FindPressOwner(_ui.HitTest(p)?.SceneObject), owner)) Deliver(owner, Kind.Click, e);
        if (wasDragging) Deliver(dragOwner, Kind.EndDrag, e);
    }

    /// <summary>Stops treating a control that was disabled as hovered.</summary>
    public void Forget(Selectable selectable)
    {
        if (ReferenceEquals(Hovered, selectable)) Hovered = null;
    }

    private bool DragStarts(in PointerEvent e)
    {
        if (Vector2.Distance(e.Position, e.PressPosition) >= _ui.DragThreshold) return true;
        if (e.Delta == Vector2.Zero) return false;
        var components = _dragOwner!.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDragReceiver { DragsWithoutThreshold: true } && IsLive(components[i])) return true;
        }
        return false;
    }

    private void Hover(SceneObject? hit)
    {
        var next = (Selectable?)FindLiveUpwards(hit, static c => c is Selectable);
        if (ReferenceEquals(next, Hovered)) return;
        var previous = Hovered;
        Hovered = next;
        previous?.SetHovered(false);
        next?.SetHovered(true);
    }

    private static SceneObject? FindPressOwner(SceneObject? hit) =>
        FindLiveUpwards(hit, static c => c is IPointerDownReceiver or IPointerUpReceiver or IPointerClickReceiver)?.SceneObject;

    private static SceneObject? FindDragOwner(SceneObject? hit) => FindLiveUpwards(hit, static c => c is IDragReceiver)?.SceneObject;

    /// <summary>The first live component that <paramref name="matches"/>, on <paramref name="hit"/> or the nearest ancestor that has one.</summary>
    private static Component? FindLiveUpwards(SceneObject? hit, Func<Component, bool> matches)
    {
        for (var obj = hit; obj is not null; obj = obj.Transform.Parent?.SceneObject)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (matches(components[i]) && IsLive(components[i])) return components[i];
            }
        }
        return null;
    }

    private static bool IsLive(Component c) => c.IsActiveAndEnabled && !c.IsDestroyed;

    private void Deliver(SceneObject? target, Kind kind, in PointerEvent e)
    {
        if (target is null) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!IsLive(c)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down when c is IPointerDownReceiver r:
                        r.OnPointerDown(e);
                        break;
                    case Kind.Up when c is IPointerUpReceiver r:
                        r.OnPointerUp(e);
                        break;
                    case Kind.Click when c is IPointerClickReceiver r:
                        r.OnPointerClick(e);
                        break;
                    case Kind.BeginDrag when c is IDragReceiver r:
                        r.OnBeginDrag(e);
                        break;
                    case Kind.Drag when c is IDragReceiver r:
                        r.OnDrag(e);
                        break;
                    case Kind.EndDrag when c is IDragReceiver r:
                        r.OnEndDrag(e);
                        break;
                }
            }
            catch (Exception ex) when (_ui.ShouldSwallow(ex, c))
            {
            }
        }
    }
}
