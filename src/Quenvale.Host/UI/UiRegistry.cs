using Quenvale.Host.Scenes;

namespace Quenvale.Host.UI;

/// <summary>
/// The enabled widgets and canvases, and each canvas's draw list. Components join and leave as they
/// are enabled and disabled; the draw lists are rebuilt (by walking the canvas trees) only after
/// something joined, left, changed sort order or moved to another parent.
/// </summary>
internal sealed class UiRegistry
{
    private readonly List<Widget> _widgets = new();
    private readonly List<Canvas> _canvases = new();
    private long _enableSerial;
    private bool _orderChanged = true;

    /// <summary>The enabled canvases, back to front. Valid after <see cref="Refresh"/>.</summary>
    public List<Canvas> Canvases { get; } = new();

    public void Join(Widget widget)
    {
        if (widget.RegistrySlot >= 0 && widget.RegistrySlot < _widgets.Count && ReferenceEquals(_widgets[widget.RegistrySlot], widget)) return;
        widget.RegistrySlot = _widgets.Count;
        widget.KnownParent = widget.Transform.Parent;
        _widgets.Add(widget);
        _orderChanged = true;
    }

    public void Leave(Widget widget)
    {
        var slot = widget.RegistrySlot;
        if (slot < 0 || slot >= _widgets.Count || !ReferenceEquals(_widgets[slot], widget)) return;
        var last = _widgets[^1];
        _widgets[slot] = last;
        last.RegistrySlot = slot;
        _widgets.RemoveAt(_widgets.Count - 1);
        widget.RegistrySlot = -1;
        _orderChanged = true;
    }

    public void Join(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableSerial = ++_enableSerial;
        _canvases.Add(canvas);
        _orderChanged = true;
    }

    public void Leave(Canvas canvas)
    {
        if (!_canvases.Remove(canvas)) return;
        canvas.DrawListStore.Clear();
        _orderChanged = true;
    }

    public void MarkOrderChanged() => _orderChanged = true;

    /// <summary>Brings the canvas order and the draw lists up to date.</summary>
    public void Refresh()
    {
        // The hierarchy has no change notification, so a move to another parent is noticed here.
        for (var i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            var parent = w.Transform.Parent;
            if (ReferenceEquals(parent, w.KnownParent)) continue;
            w.KnownParent = parent;
            _orderChanged = true;
        }
        if (!_orderChanged) return;
        _orderChanged = false;

        Canvases.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var at = Canvases.Count;
            while (at > 0 && DrawsAfter(Canvases[at - 1], c)) at--;
            Canvases.Insert(at, c);
        }
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            c.DrawListStore.Clear();
            Collect(c.SceneObject, c.DrawListStore, isRoot: true);
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSerial > b.EnableSerial);

    private static void Collect(SceneObject obj, List<Graphic> into, bool isRoot)
    {
        if (obj.IsDestroyed) return;
        if (!isRoot && (!obj.ActiveSelf || obj.GetComponent<Canvas>() is not null)) return;
        if (obj.GetComponent<Widget>() is { Enabled: false }) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, IsDestroyed: false } g) into.Add(g);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into, isRoot: false);
    }
}
