namespace Quenvale.Desktop.Drawing;

/// <summary>The meshes the window can draw; each is generated once at start.</summary>
internal enum MeshShape
{
    /// <summary>A 1×1×1 cube centred on the origin.</summary>
    Cube,

    /// <summary>A sphere of diameter 1, smooth enough for large objects.</summary>
    Sphere,

    /// <summary>A sphere of diameter 1 with few faces, for the many small ones (missiles, particles).</summary>
    LowSphere,

    /// <summary>A capsule of diameter 1 and height 2 centred on the origin, along Y.</summary>
    Capsule,

    /// <summary>The capsule with fewer faces, for capsules small on screen (a crowd of far enemies).</summary>
    LowCapsule,

    /// <summary>A cylinder of diameter 1 and height 2 centred on the origin, along Y.</summary>
    Cylinder,

    /// <summary>A flat square of side 1 in the XZ plane, facing +Y.</summary>
    Plane,

    /// <summary>A flat square of side 1 in the XY plane, facing −Z (towards a camera looking along +Z).</summary>
    Quad,

    /// <summary>A flat disc of diameter 1 in the XY plane, facing −Z (splats).</summary>
    Disc,
}
