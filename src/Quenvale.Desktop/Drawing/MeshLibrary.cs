using System.Numerics;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// The generated meshes, each with the pivot that brings raylib's generated shape to the size and
/// origin <see cref="MeshShape"/> promises. Needs an open window (meshes live on the GPU).
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;
    private readonly Matrix4x4[] _pivots;

    public MeshLibrary()
    {
        var count = Enum.GetValues<MeshShape>().Length;
        _meshes = new Mesh[count];
        _pivots = new Matrix4x4[count];
        Add(MeshShape.Cube, Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity);
        Add(MeshShape.Sphere, Upload(Icosphere.Build(2)), Matrix4x4.Identity);
        Add(MeshShape.LowSphere, Upload(Icosphere.Build(0)), Matrix4x4.Identity);
        Add(MeshShape.Capsule, Upload(Capsule.Build()), Matrix4x4.Identity);
        Add(MeshShape.LowCapsule, Upload(Capsule.Build(Capsule.LowSegments, Capsule.LowRings)), Matrix4x4.Identity);
        // raylib's cylinder stands on the origin; move it to be centred.
        Add(MeshShape.Cylinder, Raylib.GenMeshCylinder(0.5f, 2f, 16), Matrix4x4.CreateTranslation(0, -1f, 0));
        Add(MeshShape.Plane, Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity);
        // The plane faces +Y; turned about X it faces −Z.
        Add(MeshShape.Quad, Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.CreateRotationX(-MathF.PI / 2));
        Add(MeshShape.Disc, Raylib.GenMeshPoly(16, 0.5f), Matrix4x4.CreateRotationX(-MathF.PI / 2));
    }

    /// <summary>The GPU mesh of <paramref name="shape"/>.</summary>
    public Mesh this[MeshShape shape] => _meshes[(int)shape];

    /// <summary>The transform applied before an object's own, so the shape has its promised size and origin.</summary>
    public ref readonly Matrix4x4 Pivot(MeshShape shape) => ref _pivots[(int)shape];

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
    }

    private static unsafe Mesh Upload(IndexedMesh geometry)
    {
        var mesh = new Mesh(geometry.Positions.Length, geometry.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        geometry.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        geometry.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        geometry.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private void Add(MeshShape shape, Mesh mesh, Matrix4x4 pivot)
    {
        _meshes[(int)shape] = mesh;
        _pivots[(int)shape] = pivot;
    }
}
