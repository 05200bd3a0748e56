using Quenvale.Host.Scenes;

namespace Quenvale.Game.Contracts;

/// <summary>
/// The containers for short-lived effect objects (particles, knocked-off blocks, death particles),
/// emptied at every level load.
/// </summary>
public sealed class StuffParentGameObjects : SceneSingleton<StuffParentGameObjects>
{
    internal Transform? _particlesParent;
    internal Transform? _droppableCubesParent;

    /// <summary>Container for effect objects.</summary>
    public Transform? ParticlesParent => _particlesParent;

    /// <summary>Container for dropped blocks and enemy death particles.</summary>
    public Transform? DroppableCubesParent => _droppableCubesParent;

    /// <summary>Destroys the object of every direct child of <paramref name="parent"/> (at the end of the frame). Null: nothing.</summary>
    public void Clear(Transform? parent)
    {
        if (parent is null) return;
        for (var i = parent.ChildCount - 1; i >= 0; i--) Destroy(parent.GetChild(i).SceneObject);
    }

    /// <summary>Empties the particles container, then the blocks container.</summary>
    public void ClearAll()
    {
        Clear(_particlesParent);
        Clear(_droppableCubesParent);
    }
}
