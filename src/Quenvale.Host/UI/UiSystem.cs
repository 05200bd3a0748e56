namespace Quenvale.Host.UI;

/// <summary>The UI widget model and pointer routing (placeholder until the widget model lands).</summary>
public sealed class UiSystem
{
    internal UiSystem(GameHost host) => _ = host;

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; } = 960;

    internal void DispatchPointerEvents() { }
}
