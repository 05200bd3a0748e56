using Quenvale.Host.Scenes;

namespace Quenvale.Game.Shell;

/// <summary>
/// Marks a dialog or panel that the back control (Escape) closes. While its object is shown, the
/// scene's <see cref="BackNavigator"/> counts it as open; of several open ones the back control
/// closes the one on the highest <see cref="Layer"/>, and on the same layer the one shown last.
/// </summary>
public sealed class BackClosable : Component
{
    /// <summary>Higher layers are closed first (a dialog's layer follows how it is drawn: above is higher).</summary>
    public int Layer;

    /// <summary>What closing does; null hides the object.</summary>
    public Action? Close;

    /// <summary>The frame in which the object was last shown.</summary>
    internal long ShownInFrame { get; private set; }

    /// <summary>Closes the dialog as its own close control would.</summary>
    public void CloseNow()
    {
        if (Close is { } close) close();
        else SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnEnabled() => ShownInFrame = Clock.FrameCount;
}
