using Quenvale.Host.Scene;

namespace Quenvale.Game.Scenes;

/// <summary>The physics bodies and colliders of the game's objects.</summary>
internal static class PhysicsShapes
{
    /// <summary>A static box collider matching the object's scale (a trigger when asked).</summary>
    public static void StaticBox(SceneObject obj, bool trigger)
    {
    }
}
