using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Small opaque spheres (missiles, opaque particles) drawn as discs facing the camera, each shaded
/// per pixel as a lit ball by the scene's light or flat in its colour (an emissive one, a particle),
/// all in one upload and one draw call; or, as a blended batch, fading particles laid over what lies
/// behind them; or, as an additive batch, the flat halos added over it. A sphere mesh costs software GL
/// some twenty triangles of vertex work each, even at ten pixels across; a disc is one point sprite
/// (one vertex, sized in the shader to the sphere's diameter on screen), and its outline is rounder
/// than the mesh's. Filled on the CPU like <see cref="RibbonBatch"/>, through a few persistent
/// vertex buffers used in turn so an upload never waits for the GPU. Needs an open window.
/// </summary>
/// <remarks>
/// The disc lies in the plane through the sphere's centre facing the camera, so where a sphere
/// dips into a wall or an enemy the cut is straight rather than round: at missile sizes it cannot
/// be seen. A point is at most <see cref="MaxDiameterPixels"/> across (the caller draws a larger
/// sphere as a mesh), and one whose centre leaves the screen goes with it, as points do.
/// </remarks>
internal sealed unsafe class SphereBillboards : IDisposable
{
    /// <summary>The most spheres one frame can draw.</summary>
    public const int MaxSpheres = 65536;

    /// <summary>The largest disc drawn, in pixels across: well inside the point sizes every driver draws.</summary>
    public const float MaxDiameterPixels = 60f;

    private const int BufferCount = 3;
    private const int InitialCapacity = 256;

    private const string VertexSource =
        """
        #version 330
        in vec3 centre;
        in vec2 sphere;
        in vec4 color;
        uniform mat4 view;
        uniform mat4 projection;
        uniform float lift;
        uniform float viewportHeight;
        out vec4 tint;
        out float lit;
        void main()
        {
            vec4 c = view * vec4(centre, 1.0);
            c.z += lift * sphere.x;
            tint = color;
            lit = sphere.y;
            gl_Position = projection * c;
            // The diameter on screen: the radius at this depth through the projection's vertical scale.
            gl_PointSize = sphere.x * projection[1][1] * viewportHeight / gl_Position.w;
        }
        """;

    // The same shading as the lit meshes' vertices (diffuse, a faint back light, ambient), per pixel;
    // the point's coordinates run down the screen, the disc's offset up it.
    private const string FragmentSource =
        """
        #version 330
        in vec4 tint;
        in float lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec2 offset = vec2(gl_PointCoord.x * 2.0 - 1.0, 1.0 - gl_PointCoord.y * 2.0);
            float r2 = dot(offset, offset);
            if (r2 > 1.0) discard;
            vec3 normal = vec3(offset, sqrt(1.0 - r2));
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            float rim = max(dot(normal, lightDirection), 0.0) * 0.15;
            vec3 shade = mix(vec3(1.0), ambientColor + lightColor * (diffuse + rim), lit);
            finalColor = vec4(tint.rgb * shade, tint.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _viewLocation;
    private readonly int _projectionLocation;
    private readonly int _lightDirectionLocation;
    private readonly int _lightColorLocation;
    private readonly int _ambientLocation;
    private readonly uint _centreAttribute;
    private readonly uint _sphereAttribute;
    private readonly int _viewportHeightLocation;
    private readonly uint _colorAttribute;
    private readonly GpuBuffers[] _buffers = new GpuBuffers[BufferCount];
    private BillboardVertex[] _vertices = new BillboardVertex[InitialCapacity];
    private readonly DiscBlend _blend;
    private readonly float _lift;
    private readonly int _liftLocation;
    private int _next;

    /// <param name="blend">How the discs meet what is behind them: opaque, blended or added (the last two without writing depth).</param>
    /// <param name="lift">How far towards the camera each disc is moved, as a share of its radius (a halo starts at its body's front).</param>
    public SphereBillboards(DiscBlend blend, float lift = 0f)
    {
        _blend = blend;
        _lift = lift;
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsAvailable = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault()
            && GlFunctions.Enable != null && GlFunctions.Disable != null && GlFunctions.DrawArrays != null;
        if (!IsAvailable) return;
        _viewLocation = Raylib.GetShaderLocation(_shader, "view");
        _liftLocation = Raylib.GetShaderLocation(_shader, "lift");
        _projectionLocation = Raylib.GetShaderLocation(_shader, "projection");
        _lightDirectionLocation = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColorLocation = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLocation = Raylib.GetShaderLocation(_shader, "ambientColor");
        _centreAttribute = (uint)Raylib.GetShaderLocationAttrib(_shader, "centre");
        _sphereAttribute = (uint)Raylib.GetShaderLocationAttrib(_shader, "sphere");
        _viewportHeightLocation = Raylib.GetShaderLocation(_shader, "viewportHeight");
        _colorAttribute = (uint)Raylib.GetShaderLocationAttrib(_shader, "color");
    }

    /// <summary>False when the driver refused the shader (or raylib lacks the point entry points): the caller draws spheres as meshes then.</summary>
    public bool IsAvailable { get; }

    /// <summary>Spheres queued since the last draw.</summary>
    public int Count { get; private set; }

    /// <summary>True while another sphere fits into this frame.</summary>
    public bool HasRoom => IsAvailable && Count < MaxSpheres;

    /// <summary>Queues a sphere by its centre in drawing space, its radius and its colour, shaded by the light when <paramref name="lit"/>, else flat.</summary>
    public void Add(Vector3 centre, float radius, Raylib_cs.Color color, bool lit)
    {
        if (Count == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[Count++] = new BillboardVertex(centre, new Vector2(radius, lit ? 1f : 0f), color);
    }

    /// <summary>
    /// Draws the queued spheres lit by <paramref name="light"/> (inside a 3D mode, with raylib's view
    /// and projection current) and empties the batch; returns false when there was nothing.
    /// </summary>
    public bool Draw(in SceneLight light)
    {
        if (Count == 0 || !IsAvailable)
        {
            Count = 0;
            return false;
        }
        ref var buffer = ref _buffers[_next];
        _next = (_next + 1) % BufferCount;
        if (Count > buffer.Capacity) Recreate(ref buffer, Math.Min(MaxSpheres, Math.Max(Count, _vertices.Length)));
        fixed (BillboardVertex* p = _vertices) Rlgl.UpdateVertexBuffer(buffer.Vbo, p, Count * sizeof(BillboardVertex), 0);

        var view = Rlgl.GetMatrixModelview();
        // The light's direction as the camera sees it: the discs are shaded in view space.
        var direction = Vector3.Normalize(Raymath.Vector3Transform(light.Direction, view) - Raymath.Vector3Transform(Vector3.Zero, view));
        var color = light.Color;
        var ambient = light.Ambient;
        var lift = _lift;
        var height = (float)Rlgl.GetFramebufferHeight();
        if (_blend != DiscBlend.Opaque)
        {
            // Changing the blending draws raylib's pending batch, which unbinds any shader: set it first.
            Rlgl.SetBlendMode(_blend == DiscBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.DisableDepthMask();
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewLocation, view);
        Rlgl.SetUniformMatrix(_projectionLocation, Rlgl.GetMatrixProjection());
        Rlgl.SetUniform(_lightDirectionLocation, &direction, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_lightColorLocation, &color, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_ambientLocation, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_liftLocation, &lift, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_viewportHeightLocation, &height, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableVertexArray(buffer.Vao);
        GlFunctions.Enable(GlFunctions.ProgramPointSize);
        GlFunctions.DrawArrays(GlFunctions.Points, 0, Count);
        GlFunctions.Disable(GlFunctions.ProgramPointSize);
        Rlgl.DisableVertexArray();
        if (_blend != DiscBlend.Opaque)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        Count = 0;
        return true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (ref var buffer in _buffers.AsSpan()) buffer.Release();
        if (IsAvailable) Raylib.UnloadShader(_shader);
    }

    private void Recreate(ref GpuBuffers buffer, int capacity)
    {
        buffer.Release();
        buffer.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(buffer.Vao);
        // Loading leaves the new buffer bound, which is what the attribute pointers below refer to.
        buffer.Vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(BillboardVertex), true);
        var stride = sizeof(BillboardVertex);
        Rlgl.EnableVertexAttribute(_centreAttribute);
        Rlgl.SetVertexAttribute(_centreAttribute, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(_sphereAttribute);
        Rlgl.SetVertexAttribute(_sphereAttribute, 2, Rlgl.FLOAT, false, stride, sizeof(Vector3));
        Rlgl.EnableVertexAttribute(_colorAttribute);
        Rlgl.SetVertexAttribute(_colorAttribute, 4, Rlgl.UNSIGNED_BYTE, true, stride, sizeof(Vector3) + sizeof(Vector2));
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        buffer.Capacity = capacity;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct BillboardVertex(Vector3 centre, Vector2 sphere, Raylib_cs.Color color)
    {
        public readonly Vector3 Centre = centre;
        // x: the radius; y: 1 lit, 0 flat.
        public readonly Vector2 Sphere = sphere;
        public readonly Raylib_cs.Color Color = color;
    }
}

/// <summary>How a batch of <see cref="SphereBillboards"/> meets what is already drawn.</summary>
internal enum DiscBlend
{
    /// <summary>Opaque, writing depth.</summary>
    Opaque,

    /// <summary>Laid over by its alpha, without writing depth (fading particles).</summary>
    Blended,

    /// <summary>Added onto it, without writing depth (halos).</summary>
    Additive,
}
