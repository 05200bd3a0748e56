namespace Quenvale.Host.UI;

// A component implements these on a UI object to take pointer events. Each event goes to the
// nearest object, from the topmost hit graphic upwards, that has a receiver of its kind; every
// enabled component on that object that implements the interface gets it, on the main thread,
// while the host dispatches pointer events (before the frame notifications).

/// <summary>Takes the press of the pointer.</summary>
public interface IPointerDownReceiver
{
    /// <summary>The pointer went down on this object.</summary>
    void OnPointerDown(in PointerEvent e);
}

/// <summary>Takes the release of a press that this object took, wherever the pointer is then.</summary>
public interface IPointerUpReceiver
{
    /// <summary>The pointer that went down on this object went up (or the press was taken over by a drag elsewhere).</summary>
    void OnPointerUp(in PointerEvent e);
}

/// <summary>Takes a completed tap: pressed and released over this same object.</summary>
public interface IPointerClickReceiver
{
    /// <summary>The pointer went down and up on this object.</summary>
    void OnPointerClick(in PointerEvent e);
}

/// <summary>Takes the movement of a press that started on this object (or on a child without its own drag receiver).</summary>
public interface IDragReceiver
{
    /// <summary>
    /// True starts the drag with the first movement; false (the default) waits until the pointer has
    /// moved <see cref="UiSystem.DragThreshold"/> pixels from the press, so small jitters stay taps.
    /// </summary>
    bool DragsWithoutThreshold => false;

    /// <summary>The drag started.</summary>
    void OnBeginDrag(in PointerEvent e);

    /// <summary>The pointer moved during the drag.</summary>
    void OnDrag(in PointerEvent e);

    /// <summary>The pointer was released; the drag is over.</summary>
    void OnEndDrag(in PointerEvent e);
}
