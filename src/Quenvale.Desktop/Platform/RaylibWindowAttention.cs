using Quenvale.Host.Platform;
using Raylib_cs;

namespace Quenvale.Desktop.Platform;

/// <summary>Brings the window back after the player finished a sign-in in the browser. Only while the window is open (the host calls it during frames).</summary>
internal sealed class RaylibWindowAttention : IWindowAttention
{
    /// <inheritdoc />
    public void BringToFront()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }
}
