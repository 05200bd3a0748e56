using System.Numerics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>Small helpers that put primitive shapes together into scene objects and templates.</summary>
internal static class Shapes
{
    /// <summary>A child of <paramref name="parent"/> drawn as <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static SceneObject Mesh(SceneObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 localPosition, Vector3 localScale, Vector3 eulerDegrees = default)
    {
        var obj = parent.CreateChild(name);
        Place(obj, localPosition, localScale, eulerDegrees);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
        return obj;
    }

    /// <summary>An empty child at a local position.</summary>
    public static SceneObject Point(SceneObject parent, string name, Vector3 localPosition)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>Sets a transform's local position, scale and rotation (Euler degrees).</summary>
    public static void Place(SceneObject obj, Vector3 localPosition, Vector3 localScale, Vector3 eulerDegrees = default)
    {
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = localScale;
        obj.Transform.LocalEulerAngles = eulerDegrees;
    }
}
