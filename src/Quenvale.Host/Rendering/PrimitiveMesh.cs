namespace Quenvale.Host.Rendering;

/// <summary>
/// The built-in shapes a <see cref="MeshRenderer"/> draws, centred on the object's origin, in local
/// units before the transform's scale.
/// </summary>
public enum PrimitiveMesh
{
    /// <summary>A cube 1 unit on each side.</summary>
    Cube,

    /// <summary>A sphere 1 unit across.</summary>
    Sphere,

    /// <summary>A capsule 1 unit across and 2 units tall along local y.</summary>
    Capsule,

    /// <summary>A cylinder 1 unit across and 2 units tall along local y.</summary>
    Cylinder,

    /// <summary>A flat 1 × 1 square in the local x–z plane, facing +y.</summary>
    Plane,

    /// <summary>A flat 1 × 1 square in the local x–y plane, facing −z (towards a camera looking along +z).</summary>
    Quad,
}
