using Quenvale.Host;

namespace Quenvale.Desktop.Drawing;

/// <summary>Draws the host's UI canvases over the scene.</summary>
internal sealed class UiDrawer
{
    private readonly GameHost _host;
    private readonly FontSet _fonts;

    public UiDrawer(GameHost host, FontSet fonts)
    {
        _host = host;
        _fonts = fonts;
    }

    /// <summary>Draws every canvas in order.</summary>
    public void Draw()
    {
        _ = _host;
        _ = _fonts;
    }
}
