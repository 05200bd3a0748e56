using System.Numerics;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Collects every mesh instance of a frame and draws each mesh shape with one instanced call:
/// opaque instances first, then see-through ones without writing depth, so hundreds of missiles
/// cost a handful of draw calls. Buffers grow to the largest frame and are reused (no allocation
/// in steady state).
/// </summary>
internal sealed unsafe class InstanceBatcher : IDisposable
{
    private readonly MeshLibrary _meshes;
    private readonly Material _material;
    private readonly InstanceList[] _opaque;
    private readonly InstanceList[] _transparent;

    public InstanceBatcher(MeshLibrary meshes, LitShader shader)
    {
        _meshes = meshes;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader.Shader;
        var count = Enum.GetValues<MeshShape>().Length;
        _opaque = new InstanceList[count];
        _transparent = new InstanceList[count];
        for (var i = 0; i < count; i++)
        {
            _opaque[i] = new InstanceList();
            _transparent[i] = new InstanceList();
        }
    }

    /// <summary>Instances added since the last <see cref="Flush"/>.</summary>
    public int PendingInstances { get; private set; }

    /// <summary>Queues one instance of <paramref name="shape"/> with the world transform <paramref name="world"/> (row-vector convention) and a colour.</summary>
    public void Add(MeshShape shape, in Matrix4x4 world, Host.Rendering.Color color)
    {
        if (color.A <= 0.002f) return;
        var list = color.A < 0.999f ? _transparent[(int)shape] : _opaque[(int)shape];
        list.Add(LitShader.PackInstance(_meshes.Pivot(shape) * world, color));
        PendingInstances++;
    }

    /// <summary>Draws everything queued, inside a 3D mode; returns the number of draw calls issued.</summary>
    public int Flush()
    {
        var calls = 0;
        for (var i = 0; i < _opaque.Length; i++) calls += Draw((MeshShape)i, _opaque[i]);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _transparent.Length; i++) calls += Draw((MeshShape)i, _transparent[i]);
        Rlgl.EnableDepthMask();
        PendingInstances = 0;
        return calls;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        // The shader belongs to its LitShader; keep UnloadMaterial from unloading it too.
        var material = _material;
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
    }

    private int Draw(MeshShape shape, InstanceList list)
    {
        if (list.Count == 0) return 0;
        fixed (Matrix4x4* p = list.Items) Raylib.DrawMeshInstanced(_meshes[shape], _material, p, list.Count);
        list.Clear();
        return 1;
    }

    private sealed class InstanceList
    {
        public Matrix4x4[] Items = new Matrix4x4[64];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = m;
        }

        public void Clear() => Count = 0;
    }
}
