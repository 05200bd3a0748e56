using Quenvale.Host.Scenes;

namespace Quenvale.Game.Shell;

/// <summary>
/// Initialises every progress bar on its own object when it is created, so a bar built full (or left
/// full by its last run) is never drawn so before its fill begins.
/// </summary>
public sealed class ProgressBarAutoInitializer : Component
{
    /// <inheritdoc />
    protected override void OnCreated()
    {
        var bars = new List<IProgressBar>();
        SceneObject.GetComponents(bars);
        foreach (var bar in bars) bar.Initialize();
    }
}
