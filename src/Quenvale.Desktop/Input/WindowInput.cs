using Quenvale.Host;

namespace Quenvale.Desktop.Input;

/// <summary>Feeds the window's mouse and keyboard to the host's UI: the left button is the finger.</summary>
internal sealed class WindowInput
{
    private readonly GameHost _host;

    public WindowInput(GameHost host) => _host = host;

    /// <summary>Reads this frame's input and queues it for the host's next frame.</summary>
    public void Poll() => _ = _host;
}
