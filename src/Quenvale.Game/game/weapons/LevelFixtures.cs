using Quenvale.Host.Scenes;

namespace Quenvale.Game.Weapons;

/// <summary>
/// Holds a level's arches as templates and puts fresh copies in place every time the level object
/// becomes active (every level load), so a level played again has all its arches back with their
/// full uses, however many wore out the last time.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class LevelFixtures : Component
{
    internal List<SceneObject> _archTemplates = new();
    internal List<SceneObject> _liveArches = new();

    /// <summary>The arches placed at the last activation (some may have worn out since).</summary>
    public IReadOnlyList<SceneObject> LiveArches => _liveArches;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        foreach (var arch in _liveArches) Destroy(arch);
        _liveArches.Clear();
        foreach (var template in _archTemplates) _liveArches.Add(SceneObject.Instantiate(template, Transform, Host));
    }
}
