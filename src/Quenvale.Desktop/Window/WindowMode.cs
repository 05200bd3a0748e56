using Quenvale.Desktop.Platform;
using Raylib_cs;

namespace Quenvale.Desktop.Window;

/// <summary>
/// Windowed or filling the screen: F11 or Alt+Enter switches (borderless, at the monitor's size, so
/// the desktop's video mode is never changed). Keeps the windowed size and position while the window
/// fills the screen, so those are what is remembered at close, and puts a remembered window back
/// where it was when that place is still on a monitor.
/// </summary>
/// <remarks>Raylib calls only: main thread, with the window open.</remarks>
internal sealed class WindowMode
{
    private (int Width, int Height) _windowedSize;
    private (int X, int Y) _windowedPosition;

    /// <summary>True while the window fills the screen.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The size of the window as a window (also while it fills the screen).</summary>
    public (int Width, int Height) WindowedSize => IsFullscreen ? _windowedSize : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Where the window is and whether it fills the screen.</summary>
    public WindowPlacement Placement
    {
        get
        {
            var (x, y) = IsFullscreen ? _windowedPosition : Position();
            return new WindowPlacement(x, y, IsFullscreen);
        }
    }

    /// <summary>Moves the window to a remembered place (when it is on a monitor) and fills the screen if it did.</summary>
    public void Restore(WindowPlacement? placement)
    {
        if (placement is not { } place) return;
        if (IsOnAMonitor(place.X, place.Y)) Raylib.SetWindowPosition(place.X, place.Y);
        if (place.Fullscreen && !IsFullscreen) Toggle();
    }

    /// <summary>Switches on F11 or Alt+Enter; returns true when it switched.</summary>
    public bool Poll()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (!Raylib.IsKeyPressed(KeyboardKey.F11) && !(alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)))) return false;
        Toggle();
        return true;
    }

    private void Toggle()
    {
        if (!IsFullscreen)
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _windowedPosition = Position();
        }
        Raylib.ToggleBorderlessWindowed();
    }

    private static (int X, int Y) Position()
    {
        var position = Raylib.GetWindowPosition();
        return ((int)position.X, (int)position.Y);
    }

    private static bool IsOnAMonitor(int x, int y)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            if (x >= origin.X && y >= origin.Y && x < origin.X + Raylib.GetMonitorWidth(i) && y < origin.Y + Raylib.GetMonitorHeight(i)) return true;
        }
        return false;
    }
}
