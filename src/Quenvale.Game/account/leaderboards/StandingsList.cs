using System.Numerics;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Leaderboards;

/// <summary>
/// The standings' viewport: stacks the active rows under <see cref="Content"/> from its top, one
/// <see cref="RowHeight"/> apart, and scrolls them with a drag. Rows outside the viewport are moved out of
/// the screen (the UI has no clipping), so only the rows in view are seen.
/// </summary>
public sealed class StandingsList : Component, IDragReceiver
{
    private static readonly Vector2 OutOfView = new(0f, 100_000f);

    /// <summary>The object whose children are the rows.</summary>
    public SceneObject? Content;

    /// <summary>Canvas units from one row's top to the next.</summary>
    public float RowHeight = 38f;

    private float _scroll;

    /// <summary>How far the list is scrolled, in canvas units from its top.</summary>
    public float Scroll => _scroll;

    /// <inheritdoc />
    public void OnBeginDrag(in PointerEvent e) { }

    /// <inheritdoc />
    public void OnDrag(in PointerEvent e)
    {
        var placement = GetComponent<Widget>()?.GetPlacement();
        var scale = placement is { } p && p.ScreenScale.Y > 0f ? p.ScreenScale.Y : 1f;
        // Dragging up brings the lower rows into view.
        _scroll -= e.Delta.Y / scale;
    }

    /// <inheritdoc />
    public void OnEndDrag(in PointerEvent e) { }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (SceneObject.IsNullOrDestroyed(Content) || GetComponent<Widget>() is not { } viewport) return;
        var rows = Content!.Transform;
        var count = 0;
        for (var i = 0; i < rows.ChildCount; i++)
        {
            if (rows.GetChild(i).SceneObject.ActiveSelf) count++;
        }
        var height = viewport.RectSize.Y;
        _scroll = Math.Clamp(_scroll, 0f, Math.Max(0f, count * RowHeight - height));
        var index = 0;
        for (var i = 0; i < rows.ChildCount; i++)
        {
            var row = rows.GetChild(i).SceneObject;
            if (!row.ActiveSelf || row.GetComponent<Widget>() is not { } widget) continue;
            var top = index * RowHeight - _scroll;
            index++;
            widget.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            widget.AnchoredPosition = top >= -0.5f && top + RowHeight <= height + 0.5f ? new Vector2(0f, top + RowHeight / 2f) : OutOfView;
        }
    }
}
