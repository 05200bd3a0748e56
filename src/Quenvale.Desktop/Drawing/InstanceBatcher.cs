using System.Numerics;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Collects every mesh instance of a frame and draws each mesh shape of each pass with one
/// instanced call through the shape's persistent <see cref="InstanceBuffer"/> (see
/// <see cref="InstancePass"/> for the order), so hundreds of missiles cost a handful of draw calls
/// and no GPU buffer is made per call. Buffers grow to the largest frame and are reused (no
/// allocation in steady state). Instances with a see-through colour are moved to the transparent passes.
/// </summary>
/// <remarks>
/// The world is drawn mirrored in x (see <see cref="ViewSpace"/>), which turns every triangle's
/// winding round: the faces facing the camera are the ones OpenGL calls back faces.
/// </remarks>
internal sealed class InstanceBatcher : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private static readonly int PassCount = Enum.GetValues<InstancePass>().Length;
    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;

    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;
    private readonly InstanceBuffer[] _buffers;
    private readonly InstanceList[] _lists;

    public InstanceBatcher(MeshLibrary meshes, LitShader shader)
    {
        _meshes = meshes;
        _shader = shader;
        _buffers = new InstanceBuffer[ShapeCount];
        for (var s = 0; s < ShapeCount; s++) _buffers[s] = new InstanceBuffer(meshes[(MeshShape)s], shader.InstanceLocation);
        _lists = new InstanceList[PassCount * ShapeCount];
        for (var i = 0; i < _lists.Length; i++) _lists[i] = new InstanceList();
    }

    /// <summary>Instances drawn by the last <see cref="Flush"/>.</summary>
    public int LastInstances { get; private set; }

    /// <summary>
    /// Queues one instance of <paramref name="shape"/> with the world transform <paramref name="world"/>
    /// (row-vector convention, already in view space) and a colour. Fully transparent instances are dropped.
    /// </summary>
    public void Add(InstancePass pass, MeshShape shape, in Matrix4x4 world, Host.Rendering.Color color)
    {
        if (color.A <= 0.002f) return;
        if (color.A < 0.999f)
        {
            if (pass == InstancePass.Lit) pass = InstancePass.LitTransparent;
            else if (pass is InstancePass.Flat or InstancePass.Emissive) pass = InstancePass.FlatTransparent;
        }
        _lists[(int)pass * ShapeCount + (int)shape].Add(LitShader.PackInstance(_meshes.Pivot(shape) * world, color));
    }

    /// <summary>Draws everything queued, inside a 3D mode; returns the number of draw calls issued.</summary>
    public int Flush()
    {
        var calls = 0;
        var instances = 0;
        for (var pass = 0; pass < PassCount; pass++)
        {
            var first = pass * ShapeCount;
            var any = false;
            for (var s = 0; s < ShapeCount; s++) any |= _lists[first + s].Count > 0;
            if (!any) continue;
            Begin((InstancePass)pass);
            for (var s = 0; s < ShapeCount; s++)
            {
                var list = _lists[first + s];
                if (list.Count == 0) continue;
                _buffers[s].Draw(list.Items.AsSpan(0, list.Count));
                instances += list.Count;
                calls++;
                list.Clear();
            }
        }
        if (calls > 0) Rlgl.DisableShader();
        End();
        LastInstances = instances;
        return calls;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var buffer in _buffers) buffer.Dispose();
    }

    private void Begin(InstancePass pass)
    {
        if (pass == InstancePass.Glow)
        {
            // Before the shader is bound: a change of blending draws out raylib's own batch and unbinds the shader.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Additive);
        }
        var lit = pass is InstancePass.Lit or InstancePass.LitTransparent;
        _shader.SetLit(lit);
        _shader.Enable();
        switch (pass)
        {
            case InstancePass.OutlineHull:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFaceBack);
                break;
            case InstancePass.Lit or InstancePass.LitTransparent or InstancePass.Emissive or InstancePass.Glow:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFaceFront);
                break;
            default:
                Rlgl.DisableBackfaceCulling();
                break;
        }
        if (pass is InstancePass.LitTransparent or InstancePass.FlatTransparent or InstancePass.Glow) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();

    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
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
